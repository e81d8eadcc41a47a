using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// A direction marker: a row of glowing chevrons that run along the marker's curve,
/// pointing and moving the way the train is to go. Each chevron leans back with its tip
/// raised, so that from the cab, low behind it, it still reads as an arrow.
/// </summary>
public static class DirectionMarkerTemplate
{
    public const string Name = "Direction marker";

    public const string ArrowName = "Marker arrow";

    /// <summary>How fast the chevrons run along the marker, in metres per second.</summary>
    public const float ArrowSpeed = 6f;

    /// <summary>The follower stands rolled a quarter turn about its forward axis; the chevron undoes it to stand upright.</summary>
    private static readonly Quaternion s_unroll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -float.Pi / 2);

    /// <summary>How far the chevron's tip is raised from lying flat.</summary>
    private const float LeanBack = 35f * float.Pi / 180;

    public static Node Build()
    {
        var marker = new Node(Name);
        marker.Add<DirectionObject>().folower = Arrow(new Material("Marker arrow", Color.White) { Shading = ShadingModel.Unlit });
        return marker;
    }

    /// <summary>One chevron on a follower.</summary>
    private static Node Arrow(Material material)
    {
        var follower = new Node(ArrowName);
        follower.Add<PathFollower>().speed = ArrowSpeed;
        Scenery.Piece(follower, "Chevron", Chevron, material, castShadows: false, isStatic: false).LocalRotation = s_unroll;
        return follower;
    }

    /// <summary>
    /// A glowing chevron 2.2 m across pointing forward, its tip raised, on a dark backing a
    /// little larger than itself, so that the chevrons of a row stay apart where they overlap
    /// in a low view.
    /// </summary>
    private static readonly Mesh Chevron = BuildChevron();

    private static Mesh BuildChevron()
    {
        // Turn the drawing plane's up onto forward, then lift the tip.
        var lay = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2 - LeanBack);
        var chevron = new MeshCombiner();
        // The face towards a driver behind lies on the drawing plane's near side; the backing sits behind it.
        Arms(chevron, lay, halfWidth: 1.1f, tip: 0.9f, stroke: 0.42f, from: -0.06f, to: 0.02f, Color.FromHex(0xFFC81E));
        Arms(chevron, lay, halfWidth: 1.28f, tip: 1.1f, stroke: 0.78f, from: 0f, to: 0.08f, Color.FromHex(0x1D1F24));
        return chevron.Build("marker chevron");
    }

    /// <summary>The two arms of a chevron, each drawn in the plane across its frames with the tip up, walked clockwise.</summary>
    private static void Arms(MeshCombiner into, Quaternion lay, float halfWidth, float tip, float stroke, float from, float to, Color tint)
    {
        var frames = new[]
        {
            new PathFrame(new Vector3(0, 0, from), Vector3.UnitZ, Axes.Up),
            new PathFrame(new Vector3(0, 0, to), Vector3.UnitZ, Axes.Up),
        };
        var right = new Profile([new(0, tip - stroke), new(0, tip), new(halfWidth, 0), new(halfWidth, -stroke)], closed: true);
        var left = new Profile([new(-halfWidth, -stroke), new(-halfWidth, 0), new(0, tip), new(0, tip - stroke)], closed: true);
        into.Add(Extrusion.Along(right, frames, capEnds: true, name: "chevron arm"), Vector3.Zero, lay, tint: tint);
        into.Add(Extrusion.Along(left, frames, capEnds: true, name: "chevron arm"), Vector3.Zero, lay, tint: tint);
    }
}
