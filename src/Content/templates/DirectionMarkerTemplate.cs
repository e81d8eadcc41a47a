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
        marker.Add<DirectionObject>().folower = Arrow(new Material("Marker arrow", Color.FromHex(0xFFC81E)) { Shading = ShadingModel.Unlit });
        return marker;
    }

    /// <summary>One chevron on a follower.</summary>
    private static Node Arrow(Material material)
    {
        var follower = new Node(ArrowName);
        follower.Add<PathFollower>().speed = ArrowSpeed;
        var shape = follower.CreateChild("Chevron");
        shape.LocalRotation = s_unroll;
        var renderer = shape.Add<MeshRenderer>();
        renderer.Mesh = Chevron;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        return follower;
    }

    /// <summary>A chevron 2.2 m across pointing forward, its tip raised, made of two slabs that meet at the tip.</summary>
    private static readonly Mesh Chevron = BuildChevron();

    private static Mesh BuildChevron()
    {
        const float halfWidth = 1.1f, tip = 0.9f, stroke = 0.5f, thickness = 0.1f;
        var frames = new[]
        {
            new PathFrame(new Vector3(0, 0, -thickness / 2), Vector3.UnitZ, Axes.Up),
            new PathFrame(new Vector3(0, 0, thickness / 2), Vector3.UnitZ, Axes.Up),
        };
        // Each arm is drawn in the plane across its frames, tip up, and walked clockwise.
        var right = new Profile([new(0, tip - stroke), new(0, tip), new(halfWidth, 0), new(halfWidth, -stroke)], closed: true);
        var left = new Profile([new(-halfWidth, -stroke), new(-halfWidth, 0), new(0, tip), new(0, tip - stroke)], closed: true);
        // Turn the drawing plane's up onto forward, then lift the tip.
        var lay = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2 - LeanBack);
        return new MeshCombiner()
            .Add(Extrusion.Along(right, frames, capEnds: true, name: "chevron arm"), Vector3.Zero, lay)
            .Add(Extrusion.Along(left, frames, capEnds: true, name: "chevron arm"), Vector3.Zero, lay)
            .Build("marker chevron");
    }
}
