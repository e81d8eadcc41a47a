/*
 * Covers two ways in which curves are joined. ConnectedPath picks the next joint from its list
 * when CalculateNextJointPath is called and keeps the distance to it for GetNextJointDistance.
 * PathJoint instead works during each frame and pulls the ends of its own curve onto the
 * neighbouring curves. The first group of tests therefore calls the calculation directly, while
 * the second runs frames and compares points before and after.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests.Track;

public class JointPathTests
{
    /// <summary>A straight curve along +X with an anchor every 10 m: segment i starts at x = 10 i.</summary>
    private static PathCurve Straight(Node node, int segments)
    {
        var curve = node.Add<PathCurve>();
        // One more anchor than segments, since each segment needs an anchor at both ends.
        curve.Path = new BezierPath(Enumerable.Range(0, segments + 1).Select(i => new Vector3(10 * i, 0, 0)));
        return curve;
    }

    /// <summary>
    /// Joints described as "1,3,5,F": own joints at those segments, F a joint owned by another
    /// curve. The current joint is "none", "own:N" (the listed own joint at N) or "other:N".
    /// Expected is the index in the list of the joint chosen, −1 for none; a distance of −1 means the curve's length.
    /// </summary>
    public static TheoryData<string, int, string, int, float> Selections => new()
    {
        { "1,3,5", 2, "none", 1, 30f },
        { "1,3,5,F", 0, "own:5", 3, -1f },
        { "1,3,5", 0, "own:3", 2, 50f },
        { "3,3", 2, "none", 0, 30f },
        { "", 0, "none", -1, 0f },
        { "1,3,5", 0, "other:4", 0, 10f },
        { "1,3", 5, "none", -1, 0f },
        { "F,1", 0, "none", 1, 10f },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_next_joint_is_the_first_own_joint_ahead_else_the_first_foreign_one(string joints, int offset, string current, int expected, float distance)
    {
        using var host = Fixtures.Host();
        ConnectedPath path = null!, other = null!;
        host.Load(scene =>
        {
            var node = scene.CreateNode("Line");
            Straight(node, 6);
            path = node.Add<ConnectedPath>();
            var otherNode = scene.CreateNode("Other line");
            Straight(otherNode, 6);
            other = otherNode.Add<ConnectedPath>();
        });
        path.offset = offset;
        foreach (var entry in joints.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The foreign joint's segment counts along the other curve, so it gives no distance on
            // this one; the whole length is expected instead.
            path.connectedpath.Add(entry == "F"
                ? new JointPath { pathone = other, pathtwo = path, jointpointone = 2 }
                : new JointPath { pathone = path, pathtwo = other, jointpointone = int.Parse(entry, System.Globalization.CultureInfo.InvariantCulture) });
        }
        // "own:N" must name a listed joint, or First throws. "other:N" makes a joint that is in no
        // list, and "none" falls through to null.
        path.nextjoinpath = current.Split(':') switch
        {
            ["own", var n] => path.connectedpath.First(j => j.pathone == path && j.jointpointone == int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)),
            ["other", var n] => new JointPath { pathone = other, jointpointone = int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) },
            _ => null,
        };

        path.CalculateNextJointPath();

        // Identity is compared, not content, because the case "3,3" holds two joints with equal
        // values.
        Assert.Same(expected < 0 ? null : path.connectedpath[expected], path.nextjoinpath);
        var want = distance < 0 ? path.path!.Length : distance;
        Assert.Equal(want, path.GetNextJointDistance(), new Tolerance(0.05f));
    }

    [Fact]
    public void The_distance_is_the_one_last_worked_out_even_after_the_curve_changed()
    {
        using var host = Fixtures.Host();
        ConnectedPath path = null!;
        host.Load(scene =>
        {
            var node = scene.CreateNode("Line");
            Straight(node, 6);
            path = node.Add<ConnectedPath>();
        });
        path.connectedpath.Add(new JointPath { pathone = path, jointpointone = 3 });
        path.CalculateNextJointPath();

        // Anchors sit at each third point, so point 9 is the anchor that starts segment 3. It
        // moves from x = 30 to x = 45, yet the stored 30 m stays until the joint is worked out
        // again.
        path.path!.Path.SetPointRaw(9, new Vector3(45, 0, 0));

        Assert.Equal(30f, path.GetNextJointDistance(), new Tolerance(0.05f));
    }

    public static TheoryData<bool, bool> Neighbours => new()
    {
        { true, true },
        { true, false },
        { false, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void A_joint_moves_only_the_end_anchors_onto_its_neighbours(bool withPrevious, bool withNext)
    {
        using var host = Fixtures.Host();
        PathCurve middle = null!, before = null!, after = null!;
        host.Load(scene =>
        {
            before = Fixtures.Curve(scene.CreateNode("Chain"), "Before", new Vector3(-10, 0, 0), new Vector3(10, 0, 5));
            middle = Fixtures.Curve(scene.CreateNode("Chain"), "Middle", new Vector3(12, 0, 4), new Vector3(30, 0, 9));
            after = Fixtures.Curve(scene.CreateNode("Chain"), "After", new Vector3(31, 1, 10), new Vector3(50, 0, 0));
            var joint = middle.Node.Add<PathJoint>();
            joint.previousJoint = withPrevious ? before : null;
            joint.nextJoint = withNext ? after : null;
        });
        // Points returns a new array of vectors, so these are snapshots that the frame cannot
        // change.
        var original = Points(middle.Path);
        var neighbours = Points(before.Path).Concat(Points(after.Path)).ToArray();

        host.RunFrame();

        var points = Points(middle.Path);
        // The first anchor takes the last point of Before, (10, 0, 5), and the last anchor takes
        // the first point of After; a null neighbour leaves its end alone.
        Assert.Equal(withPrevious ? new Vector3(10, 0, 5) : original[0], points[0]);
        Assert.Equal(withNext ? new Vector3(31, 1, 10) : original[^1], points[^1]);
        // The control points next to a moved end stay where they were, so only the anchor itself
        // shifts.
        Assert.Equal(original[1..^1], points[1..^1]);
        Assert.Equal(neighbours, Points(before.Path).Concat(Points(after.Path)).ToArray());
        // Positions are the log lines that start with a bracket. A next neighbour logs its point
        // twice in the frame, a previous one logs nothing.
        var logged = host.LogLines.Select(l => l.Text).Where(t => t.StartsWith('(')).ToArray();
        Assert.Equal(withNext ? ["(31.00, 1.00, 10.00)", "(31.00, 1.00, 10.00)"] : [], logged);
    }

    [Fact]
    public void A_welded_end_follows_its_neighbour_every_frame()
    {
        using var host = Fixtures.Host();
        PathCurve middle = null!, before = null!;
        host.Load(scene =>
        {
            before = Fixtures.Curve(scene.CreateNode("Chain"), "Before", new Vector3(-10, 0, 0), new Vector3(10, 0, 5));
            middle = Fixtures.Curve(scene.CreateNode("Chain"), "Middle", new Vector3(12, 0, 4), new Vector3(30, 0, 9));
            middle.Node.Add<PathJoint>().previousJoint = before;
        });
        // This frame makes the first weld. Without it the length taken next would be that of the
        // loose curve, and the weld alone would change it.
        host.RunFrame();
        var lengthBefore = middle.Length;

        before.Path.SetPointRaw(before.Path.PointCount - 1, new Vector3(10, 0, -5));
        host.RunFrame();

        Assert.Equal(new Vector3(10, 0, -5), middle.Path[0]);
        // A new length shows that the curve's measurements are worked out again after the move,
        // not just its points.
        Assert.NotEqual(lengthBefore, middle.Length);
    }

    private static Vector3[] Points(BezierPath path) => Enumerable.Range(0, path.PointCount).Select(i => path[i]).ToArray();
}
