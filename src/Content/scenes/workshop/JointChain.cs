using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>
/// Three curves in a row beside the test network, shown by rows of markers. The middle
/// curve is welded to both neighbours; the first swings its last anchor to and fro and the
/// last lifts its first anchor up and down, so the middle curve's ends are seen to follow.
/// The middle curve knows its joints: two of its own along it and the one at its end that
/// the last curve owns.
/// </summary>
public static class JointChain
{
    public const string WestName = "Chain west";
    public const string MiddleName = "Chain middle";
    public const string EastName = "Chain east";

    /// <summary>Height of the curves above the ground under them.</summary>
    private const float Lift = 4f;

    public sealed record Parts(PathCurve West, PathCurve Middle, PathCurve East, ConnectedPath Joints);

    public static Parts Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Every curve hangs straight under one node at the origin: a weld copies points as stored.
        var chain = scene.CreateNode("Joint chain");
        Vector3 At(float x, float z) => new(x, WorkshopLand.GroundAt(x, z) + Lift, z);

        var west = Curve(chain, WestName, [At(548, 10), At(562, 38), At(585, 56)], Color.FromHex(0xE0483A));
        var middle = Curve(chain, MiddleName, [At(585, 56), At(605, 70), At(627, 72), At(645, 60)], Color.FromHex(0xF2C230));
        var east = Curve(chain, EastName, [At(645, 60), At(655, 38), At(660, 12)], Color.FromHex(0x3A8FE0));

        var swing = chain.Add<AnchorSway>();
        swing.curve = west;
        swing.point = -1;
        swing.reach = new Vector3(0, 0, 9);
        swing.period = 6f;
        var lift = chain.Add<AnchorSway>();
        lift.curve = east;
        lift.point = 0;
        lift.reach = new Vector3(0, 6, 0);
        lift.period = 4f;

        var weld = middle.Node.Add<PathJoint>();
        weld.previousJoint = west;
        weld.nextJoint = east;

        var eastJoints = east.Node.Add<ConnectedPath>();
        var joints = middle.Node.Add<ConnectedPath>();
        var atEnd = new JointPath { pathone = eastJoints, pathtwo = joints, jointpointone = 0, jointpointtwo = 9 };
        joints.connectedpath =
        [
            new JointPath { pathone = joints, jointpointone = 1 },
            new JointPath { pathone = joints, jointpointone = 2 },
            atEnd,
        ];
        eastJoints.connectedpath = [atEnd];
        return new Parts(west, middle, east, joints);
    }

    private static PathCurve Curve(Node chain, string name, Vector3[] anchors, Color colour)
    {
        var node = chain.CreateChild(name);
        var curve = node.Add<PathCurve>();
        curve.Path = new BezierPath(anchors) { GlobalNormalsAngle = 90 };
        var markers = node.Add<CurveMarkers>();
        markers.curve = curve;
        markers.count = 28;
        markers.marker = Marker(colour);
        return curve;
    }

    private static Node Marker(Color colour)
    {
        return Scenery.Shell("Marker", Shapes.Sphere(0.55f, 10, 6), new Material($"Chain marker {colour}", colour));
    }
}
