using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>A little train running round a loop of its own beyond the fields.</summary>
public static class HeritageLoop
{
    /// <summary>The loop's centre and radii, well away from the railway.</summary>
    public static readonly Vector3 Centre = new(-420, 0, 230);
    public const float RadiusX = 130f;
    public const float RadiusZ = 95f;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var painted = new Material("Painted", Color.White);
        var loop = scene.CreateNode("Heritage loop");
        var curveNode = loop.CreateChild("Loop line");
        var curve = curveNode.Add<PathCurve>();
        var anchors = new List<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            var a = i * float.Tau / 6;
            anchors.Add(Centre + new Vector3(float.Cos(a) * RadiusX, 0, float.Sin(a) * RadiusZ));
        }
        // Normals at 0° lie across the track; the follower's roll stands its carriages up on them.
        curve.Path = new BezierPath(anchors, isClosed: true) { GlobalNormalsAngle = 0 };
        loop.Add<PushPath>().path = new PathData { pathCurve = curve };

        TrackDressing.LayBallast([curve]);
        TrackDressing.LayTrack([curve]);

        var follower = loop.Add<Follower>();
        follower.creator = curve;
        follower.speed = 9f;
        var colours = new[] { Color.FromHex(0x1E5B3A), Color.FromHex(0x7B2D26), Color.FromHex(0x7B2D26) };
        var lengths = new[] { 10f, 9f, 9f };
        for (var i = 0; i < lengths.Length; i++)
        {
            var car = loop.CreateChild(i == 0 ? "Tank engine" : $"Carriage {i}");
            car.Add<BoxCollider>().Size = new Vector3(2.6f, 3f, lengths[i]);
            // A moving body, not scenery: scenery boxes are filed in a grid that a mover would keep re-filing itself in.
            car.Add<RigidBody>().IsKinematic = true;
            var body = new MeshCombiner()
                .Add(Shapes.BevelledBox(new Vector3(2.5f, 2.4f, lengths[i] - 0.6f), 0.2f), new Vector3(0, 1.9f, 0), tint: colours[i])
                .Add(Shapes.Box(2.6f, 0.3f, lengths[i] - 0.4f), new Vector3(0, 3.2f, 0), tint: Color.FromHex(0x2B2D31))
                .Add(Shapes.Box(2.2f, 0.5f, lengths[i] - 1f), new Vector3(0, 0.55f, 0), tint: Color.FromHex(0x1C1C1E))
                .Build("heritage car");
            Scenery.Draw(car, body, painted, isStatic: false);
            follower.compartmentList.Add(car);
        }
    }
}
