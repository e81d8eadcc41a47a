/*
 * Measures the railway's curves against what the train, the turn control and the scenery need. The
 * first tests build the authored layout on a bare node and address its curves by number; the last
 * one lays the railway of each level in turn and walks it as a graph of segments. Both sample
 * directions and positions along the curves, so a limit is checked at fixed distances and not in
 * between. Where a train must stop or start, the room is worked out from the constants of
 * TrainController and RailwayLayout.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content.Tests;

/// <summary>Limits the authored railway must respect, so that an edit that breaks one fails here.</summary>
public class RailwayTests
{
    /// <summary>A speed a player drives at comfortably, to size the routes.</summary>
    private const float ComfortableSpeed = 14f;

    /// <summary>
    /// Builds the layout under a node outside any scene, so these tests need no host.
    /// </summary>
    private static Node Holder(string name)
    {
        var holder = new Node(name);
        RailwayLayout.Build(holder);
        return holder;
    }

    /// <summary>
    /// Puts curve n at index n, whatever its depth in the tree, because RailwayLayout.Parent is
    /// indexed by the same number. Single fails on a missing or doubled name.
    /// </summary>
    private static PathCurve[] Curves(Node holder) =>
        [.. Enumerable.Range(0, RailwayLayout.CurveCount).Select(n => holder.SelfAndDescendants().Single(x => x.Name == TrackGraph.CurveName(n)).Get<PathCurve>()!)];

    [Fact]
    public void The_game_scene_loads_the_seven_segments_in_the_order_the_turn_control_expects()
    {
        using var host = Scenes.Host();
        host.Load(SceneCatalog.Game);

        // The graph as authored, before a level prunes it.
        var authored = new Node(TrackGraph.RootNodeName);
        RailwayLayout.Build(authored);
        var root = TrackGraph.Load(authored)!;
        // Writes a segment as its name, followed by its successors in brackets in their stored
        // order.
        static string Walk(PathData p) => p.connectedPath.Count == 0
            ? p.pathCurve!.Node.Name
            : $"{p.pathCurve!.Node.Name}[{string.Join(", ", p.connectedPath.Select(Walk))}]";
        // The order inside the brackets matters, as the turn control takes successor 1. After Node
        // (2) that is Node (5), which is why 6 stands before 5.
        Assert.Equal("Node[Node (1)[Node (3), Node (4)], Node (2)[Node (6), Node (5)]]", Walk(root));
        Assert.NotNull(host.Scene.Find(RailwayLayout.TwinNodeName));
    }

    [Theory]
    [InlineData("GamePath")]
    [InlineData("Blackpath")]
    public void Every_curve_sits_under_the_curve_it_leaves_and_on_the_ground(string holderName)
    {
        var holder = Holder(holderName);
        var curves = Curves(holder);
        for (var n = 0; n < curves.Length; n++)
        {
            // A negative parent number marks a curve that hangs directly under the holder.
            var expectedParent = RailwayLayout.Parent[n] < 0 ? holder : curves[RailwayLayout.Parent[n]].Node;
            Assert.Same(expectedParent, curves[n].Node.Parent);
            var path = curves[n].Path;
            for (var i = 0; i < path.PointCount; i++)
                Assert.Equal(0f, path[i].Y);
        }
    }

    [Fact]
    public void Junctions_are_smooth()
    {
        var curves = Curves(Holder("GamePath"));
        // Starts at 1, since curve 0 is the root and has no parent to join.
        for (var n = 1; n < curves.Length; n++)
        {
            var parent = curves[RailwayLayout.Parent[n]];
            Assert.Equal(parent.PointAt(parent.Length, EndOfPath.Stop), curves[n].PointAt(0, EndOfPath.Stop), new Near(1e-3f));
            var arriving = parent.DirectionAt(parent.Length, EndOfPath.Stop);
            var leaving = curves[n].DirectionAt(0, EndOfPath.Stop);
            // A dot product of 0.9999 allows a kink of about 0.8 degrees.
            Assert.True(Vector3.Dot(arriving, leaving) > 0.9999f, $"{curves[n].Node.Name} leaves at an angle: {arriving} then {leaving}");
        }
    }

    [Fact]
    public void Curves_are_gentle_enough_to_take_at_speed()
    {
        const float step = 5f;
        const float minimumRadius = 150f;
        foreach (var curve in Curves(Holder("GamePath")))
        {
            // Compares the headings 5 m apart. On a circle the turn is distance over radius, so at
            // 150 m radius the limit is 5 / 150 = 0.033 radians, about 1.9 degrees. A remainder
            // shorter than one step at the end of the curve is not measured.
            for (var d = 0f; d + step <= curve.Length; d += step)
            {
                var a = curve.DirectionAt(d, EndOfPath.Stop);
                var b = curve.DirectionAt(d + step, EndOfPath.Stop);
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // would return NaN and fail a straight stretch.
                var angle = float.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
                Assert.True(angle < step / minimumRadius, $"{curve.Node.Name} bends with a radius under {minimumRadius} m at {d} m");
            }
        }
    }

    [Fact]
    public void The_first_segment_leaves_room_for_the_consist_and_the_last_ones_for_a_bad_stop()
    {
        var curves = Curves(Holder("GamePath"));
        var root = curves[0].Length;
        Assert.True(root >= 20f, $"the first segment is {root} m");
        // The train starts StartBeforeMiddle short of the segment's middle, and its cars stand
        // behind it. The track from the segment's beginning to that point must hold the longest
        // consist.
        Assert.True(root / 2 - TrainController.StartBeforeMiddle >= RailwayLayout.LongestConsist,
            $"the first segment leaves {root / 2 - TrainController.StartBeforeMiddle} m behind the start for a consist of up to {RailwayLayout.LongestConsist} m");

        // The train moves in fixed steps, so this is the furthest it can go between two checks of
        // its position.
        var stepAtTopSpeed = GameScene.AuthoredTopSpeed * Clock.FixedStep;
        for (var n = 3; n <= 6; n++)
        {
            var length = curves[n].Length;
            Assert.True(length >= 50f + 2 * stepAtTopSpeed, $"{curves[n].Node.Name} is {length} m");
            // The stop is judged around the middle of an end segment. Two steps at top speed are
            // added past the margin, so a train that overruns is still on the track when this is
            // noticed.
            Assert.True(length / 2 + TrainController.BadStopMargin + 2 * stepAtTopSpeed < length, $"{curves[n].Node.Name} has no room past its stopping zone");
        }
    }

    [Fact]
    public void Every_route_takes_one_to_three_minutes_at_a_comfortable_speed()
    {
        var curves = Curves(Holder("GamePath"));
        var start = curves[0].Length / 2 - TrainController.StartBeforeMiddle;
        // The four ways through the tree, each given as its middle and its end curve.
        foreach (var (middle, end) in new[] { (1, 3), (1, 4), (2, 5), (2, 6) })
        {
            // Adds the root from the starting point on, the whole middle curve and half of the end
            // curve, where the train stops. At 14 m/s, 60 to 180 seconds means 840 to 2520 m.
            var route = curves[0].Length - start + curves[middle].Length + curves[end].Length / 2;
            var seconds = route / ComfortableSpeed;
            Assert.InRange(seconds, 60f, 180f);
        }
    }

    [Fact]
    public void The_two_sides_of_the_railway_stay_well_apart()
    {
        var curves = Curves(Holder("GamePath"));
        int[] left = [1, 3, 4], right = [2, 5, 6];
        foreach (var l in left)
        {
            foreach (var r in right)
            {
                var nearest = float.MaxValue;
                for (var d = 0f; d <= curves[l].Length; d += 5f)
                {
                    var p = curves[l].PointAt(d, EndOfPath.Stop);
                    // Samples one curve every 5 m but measures to the closest point of the whole
                    // other curve, so a near pass is not missed because two samples fall out of
                    // step.
                    nearest = float.Min(nearest, Vector3.Distance(p, curves[r].ClosestPoint(p)));
                }
                // They share only the root's end, where both leave side by side.
                var fromJunction = l == 1 && r == 2 ? 0f : 100f;
                Assert.True(nearest >= fromJunction, $"{curves[l].Node.Name} comes within {nearest} m of {curves[r].Node.Name}");
            }
        }
    }

    public static TheoryData<int> Levels => [.. Enumerable.Range(PlayedLevel.First, PlayedLevel.Count)];

    /// <summary>
    /// Lists a segment before its successors, so the root comes first.
    /// </summary>
    private static List<PathData> Segments(PathData root) => [root, .. root.connectedPath.SelectMany(Segments)];

    /// <summary>The railway of <paramref name="level"/> as its game scene lays it, before the level designer dresses it.</summary>
    private static PathData LaidRailway(HeadlessHost host, int level)
    {
        // The manager is created before the railway is built, and the finished track is read back
        // from it.
        host.Load(scene =>
        {
            scene.CreateNode("GameManager").Add<GameManager>();
            Railway.Build(scene, level);
        });
        return GameManager.SharedManager()!.track!;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_s_railway_is_smooth_gentle_and_roomy_with_the_turn_way_on_the_right(int level)
    {
        using var host = Scenes.Host();
        var root = LaidRailway(host, level);
        var segments = Segments(root);
        Assert.True(root.pathCurve!.Length / 2 - TrainController.StartBeforeMiddle >= RailwayLayout.LongestConsist, $"the first segment is {root.pathCurve.Length} m");
        var stepAtTopSpeed = GameScene.AuthoredTopSpeed * Clock.FixedStep;
        const float step = 5f;
        foreach (var segment in segments)
        {
            var curve = segment.pathCurve!;
            // The same measure of bends as for the authored layout, here against the plan's own
            // smallest radius.
            for (var d = 0f; d + step <= curve.Length; d += step)
            {
                var angle = float.Acos(Math.Clamp(Vector3.Dot(curve.DirectionAt(d, EndOfPath.Stop), curve.DirectionAt(d + step, EndOfPath.Stop)), -1f, 1f));
                Assert.True(angle < step / RailwayPlan.MinimumRadius, $"level {level}: '{curve.Node.Name}' bends with a radius under {RailwayPlan.MinimumRadius} m at {d} m");
            }
            if (segment.connectedPath.Count == 0)
                Assert.True(curve.Length / 2 + TrainController.BadStopMargin + 2 * stepAtTopSpeed < curve.Length, $"level {level}: '{curve.Node.Name}' has no room past its stopping zone");
            foreach (var next in segment.connectedPath)
            {
                // The tolerance is a centimetre here, wider than the millimetre used for the
                // authored curves.
                Assert.Equal(curve.PointAt(curve.Length, EndOfPath.Stop), next.pathCurve!.PointAt(0, EndOfPath.Stop), new Near(1e-2f));
                Assert.True(Vector3.Dot(curve.DirectionAt(curve.Length, EndOfPath.Stop), next.pathCurve.DirectionAt(0, EndOfPath.Stop)) > 0.9999f, $"level {level}: '{next.pathCurve.Node.Name}' leaves at an angle");
            }
            if (segment.connectedPath.Count == 2)
            {
                // The turn control takes successor 1: it must be the branch to the driver's right.
                var f = curve.DirectionAt(curve.Length, EndOfPath.Stop);
                // Turns the heading a quarter turn on the ground: a train heading along +Z gets +X
                // as its right.
                var right = new Vector3(f.Z, 0, -f.X);
                // Compared 150 m along, because at the junction itself both branches are at the
                // same point and the difference would be zero.
                var apart = segment.connectedPath[1].pathCurve!.PointAt(150f, EndOfPath.Stop) - segment.connectedPath[0].pathCurve!.PointAt(150f, EndOfPath.Stop);
                Assert.True(Vector3.Dot(apart, right) > 0, $"level {level}: the turn way after '{curve.Node.Name}' is not on the right");
            }
        }

        // Lines that do not meet at a junction keep well apart, so their dressing does too.
        var parent = segments.SelectMany(s => s.connectedPath.Select(n => (n, s))).ToDictionary(x => x.n, x => x.s);
        PathData? Parent(PathData s) => parent.GetValueOrDefault(s);
        foreach (var a in segments)
        {
            foreach (var b in segments)
            {
                // Skips a segment paired with itself, with its parent or child, and with its
                // sibling, since these meet at a junction. The pattern on Parent(a) keeps the
                // root, which has no parent, out of the sibling test.
                if (a == b || Parent(a) == b || Parent(b) == a || Parent(a) is { } pa && pa == Parent(b))
                    continue;
                // Steps of 10 m are enough with the closest point taken on the other line, and
                // each pair is measured both ways round.
                for (var d = 0f; d <= a.pathCurve!.Length; d += 10f)
                {
                    var p = a.pathCurve.PointAt(d, EndOfPath.Stop);
                    var gap = Vector3.Distance(p, b.pathCurve!.ClosestPoint(p));
                    Assert.True(gap >= 70f, $"level {level}: '{a.pathCurve.Node.Name}' comes within {gap:F0} m of '{b.pathCurve.Node.Name}'");
                }
            }
        }
    }

    /// <summary>
    /// Lets Assert.Equal accept two points that lie within the tolerance of each other.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// A constant, because points that count as equal must share a hash code and nearby points
        /// would otherwise hash differently.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
