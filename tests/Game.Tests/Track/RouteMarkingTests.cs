/*
 * Checks how a level's route is drawn over a branching railway and dressed with barricades and
 * direction markers. Rig builds the track from a short table and loads it, and the placer does its
 * work as the scene starts, so a test reads the finished Route, Barricades and Markers straight
 * after construction. The level number seeds the choice at junctions, which lets LevelChoosing
 * pick a level for a wanted branch. Later tests look at the parts behind the markers: followers
 * that run along a curve, and avoid curves that clear scenery.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests.Track;

public class RouteMarkingTests
{
    /// <summary>
    /// Points and directions are compared loosely, as they are read off measured curves; plain
    /// distances are held to a thousandth.
    /// </summary>
    private static readonly Near s_near = new(0.05f);
    private static readonly Tolerance s_close = new(1e-3f);

    /// <summary>
    /// A scene with a game manager over a graph of straight segments and a barricade placer
    /// with small templates. <paramref name="track"/>: name, length, parent name or null; each
    /// segment carries straight on from its parent's end, turned by its angle in degrees.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public HeadlessHost Host { get; } = Fixtures.Host();
        public BaricatePlacer Placer { get; private set; } = null!;
        public Dictionary<string, PathData> Segments { get; } = [];

        /// <summary>
        /// The first entry is the root, and a parent must come before its children, because its end
        /// and segment are looked up by name. The before action can add nodes ahead of the placer,
        /// and reshape can bend the finished graph before the manager receives it.
        /// </summary>
        public Rig((string Name, float Length, string? Parent, float Turn)[] track, int level = 1, Action<Scene>? before = null, Action<Dictionary<string, PathData>>? reshape = null)
        {
            // The level seeds the route, so it has to be stored before the scene starts.
            Host.Settings.SetInt(ProgressKeys.CurrentLevel, level);
            Host.Load(scene =>
            {
                var manager = scene.CreateNode("GameManager").Add<GameManager>();
                before?.Invoke(scene);
                var holder = scene.CreateNode("GamePath");
                var ends = new Dictionary<string, (Vector3 At, float Heading)>();
                foreach (var (name, length, parent, turn) in track)
                {
                    var (start, heading) = parent is null ? (Vector3.Zero, 0f) : ends[parent];
                    // Turns add up from parent to child. Heading 0 runs along +Z, so a 200 m root
                    // ends at (0, 0, 200) and a child turned by 20 degrees leans towards +X from
                    // there.
                    heading += turn * float.Pi / 180;
                    var end = start + new Vector3(float.Sin(heading), 0, float.Cos(heading)) * length;
                    var curve = holder.CreateChild(name).Add<PathCurve>();
                    // The middle anchor lies on the line between the ends, so the segment stays
                    // straight and its length matches the table.
                    curve.Path = new BezierPath([start, (start + end) / 2, end]) { GlobalNormalsAngle = 90 };
                    ends[name] = (end, heading);
                    var segment = new PathData { pathCurve = curve };
                    Segments[name] = segment;
                    if (parent is not null)
                        Segments[parent].connectedPath.Add(segment);
                }
                reshape?.Invoke(Segments);
                manager.track = Segments[track[0].Name];

                // The templates are made outside the scene, so the searches for markers and
                // barricades find only the placer's copies.
                var follower = new Node("Arrow");
                follower.Add<PathFollower>();
                var marker = new Node("Marker");
                marker.Add<DirectionObject>().folower = follower;
                Placer = scene.CreateNode("Route").Add<BaricatePlacer>();
                Placer.baricate = new Node("Barricade");
                Placer.direction = marker;
            });
        }

        /// <summary>
        /// Copies are told by the suffix that instantiating adds to the template's name.
        /// </summary>
        public List<Node> Barricades => [.. Host.Scene.AllNodes().Where(n => n.Name == "Barricade (Clone)")];

        public List<DirectionObject> Markers => Host.Scene.CollectAll<DirectionObject>();

        public PathCurve Curve(string name) => Segments[name].pathCurve!;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The points a marker's curve was built through.</summary>
    private static Vector3[] Anchors(DirectionObject marker)
    {
        var curve = marker.Node.FindInTree<PathCurve>()!;
        var path = curve.Path;
        // Anchors sit at each third point with control points between them. They are held in the
        // curve's own space and are turned into world space for comparison.
        return [.. Enumerable.Range(0, path.AnchorCount).Select(i => curve.Node.TransformPoint(path[i * 3]))];
    }

    /// <summary>
    /// Markers hang one unit above the line, so expected points on the track are raised by the same
    /// amount.
    /// </summary>
    private static Vector3 Lifted(Vector3 p) => p + Axes.Up;

    /// <summary>The first level whose route takes successor <paramref name="branch"/> at its first junction.</summary>
    private static int LevelChoosing(int branch) =>
        Enumerable.Range(1, 100).First(level => new RandomStream(level).Range(0, 2) == branch);

    [Fact]
    public void A_root_without_successors_gets_one_end_marker_over_its_stopping_zone_and_no_barricade()
    {
        using var rig = new Rig([("Root", 300f, null, 0f)]);

        var marker = Assert.Single(rig.Markers);
        var root = rig.Curve("Root");
        // The end marker is placed around the middle of the segment: 150 m on a 300 m root, with
        // its first point 10 m before and its last 25 m after.
        Assert.Equal([Lifted(root.PointAt(140)), Lifted(root.PointAt(150)), Lifted(root.PointAt(175))], Anchors(marker), s_near);
        Assert.Same(root.Node, marker.Node.Parent);
        Assert.Empty(rig.Barricades);
        Assert.Equal([rig.Segments["Root"]], rig.Placer.Route);
    }

    [Fact]
    public void Single_successors_are_passed_through_and_the_junction_after_them_is_marked()
    {
        // The level's first draw has to fall on the junction, so this also shows that passing a
        // single successor uses up no draw.
        var level = LevelChoosing(1);
        using var rig = new Rig(
        [
            ("Root", 200f, null, 0f), ("Single", 150f, "Root", 0f), ("Junction", 180f, "Single", 0f),
            ("Left", 160f, "Junction", -20f), ("Right", 160f, "Junction", 20f),
        ], level);

        // Nothing on the root or the single successor: one barricade and one marker at the junction, the end marker after it.
        Assert.Empty(rig.Curve("Root").Node.Children);
        Assert.Empty(rig.Curve("Single").Node.Children);
        Assert.Equal(["Root", "Single", "Junction", "Right"], rig.Placer.Route.Select(Fixtures.Name));
        var barricade = Assert.Single(rig.Barricades);
        Assert.Same(rig.Curve("Left").Node, barricade.Parent);
        Assert.Equal(2, rig.Markers.Count);
        // The junction marker hangs on the branch taken, and Right is also the last segment, so
        // both markers share one parent.
        Assert.All(rig.Markers, m => Assert.Same(rig.Curve("Right").Node, m.Node.Parent));
        // The result is the index of the successor taken: 0 where there is only one, and −1 for a
        // segment off the route.
        Assert.Equal(1, rig.Placer.ChosenBranch(rig.Segments["Junction"]));
        Assert.Equal(0, rig.Placer.ChosenBranch(rig.Segments["Root"]));
        Assert.Equal(-1, rig.Placer.ChosenBranch(rig.Segments["Left"]));
    }

    /// <summary>
    /// A 160 m branch has its barricade at 100 m; a 60 m branch is too short for that and has it at
    /// 40 m.
    /// </summary>
    [Theory]
    [InlineData(160f, 100f)]
    [InlineData(60f, 40f)]
    public void Choosing_branch_one_blocks_successor_zero_a_hundred_metres_in_and_marks_the_way_into_branch_one(float blockedLength, float barricadeAt)
    {
        using var rig = new Rig([("Root", 200f, null, 0f), ("Blocked", blockedLength, "Root", -20f), ("Taken", 160f, "Root", 20f)], LevelChoosing(1));

        var barricade = Assert.Single(rig.Barricades);
        var blocked = rig.Curve("Blocked");
        Assert.Same(blocked.Node, barricade.Parent);
        Assert.Equal(blocked.PointAt(barricadeAt), barricade.Position, s_near);
        Assert.Equal(blocked.DirectionAt(barricadeAt), barricade.Forward, s_near);
        // The barricade stands upright across the line.
        Assert.Equal(Axes.Up, barricade.Up, s_near);

        var root = rig.Curve("Root");
        var taken = rig.Curve("Taken");
        // The root ends at Z = 200. The junction marker starts 10 m before that, at 190, while the
        // end marker starts 70 m into Taken, near Z = 266.
        var junctionMarker = rig.Markers.Single(m => Anchors(m)[0].Z < 200);
        // The marker leads from the root's last 10 m over the joint to 20 m into the taken branch.
        Assert.Equal([Lifted(root.PointAt(190)), Lifted(taken.PointAt(0)), Lifted(taken.PointAt(20))], Anchors(junctionMarker), s_near);
        Assert.Equal(["Root", "Taken"], rig.Placer.Route.Select(Fixtures.Name));
    }

    [Fact]
    public void The_route_follows_the_current_level_whatever_was_drawn_before_it()
    {
        (string, float, string?, float)[] graph =
        [
            ("Root", 200f, null, 0f), ("A", 160f, "Root", -20f), ("B", 160f, "Root", 20f),
            ("A0", 160f, "A", -20f), ("A1", 160f, "A", 20f), ("B0", 160f, "B", -20f), ("B1", 160f, "B", 20f),
        ];
        var routes = new HashSet<string>();
        for (var level = 1; level <= 12; level++)
        {
            // Builds the whole scene afresh for each call, so two runs of one level differ only in
            // how many numbers were drawn from the shared stream.
            string Route(int noise)
            {
                using var rig = new Rig(graph, level, before: scene => scene.CreateNode("Noise").Add(new NoisyStart { draws = noise }));
                return string.Join(" ", rig.Placer.Route.Select(Fixtures.Name));
            }
            var first = Route(0);
            // Seven extra draws would shift the choices if the placer used the shared stream
            // instead of one seeded by the level.
            Assert.Equal(first, Route(7));
            routes.Add(first);
        }
        // Over a dozen levels every one of the four routes comes up.
        Assert.Equal(4, routes.Count);
    }

    public static TheoryData<string> Faults => ["loop", "no curve"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_railway_that_is_not_a_tree_of_curves_is_marked_as_far_as_it_is_sound(string fault)
    {
        using var rig = new Rig([("Root", 200f, null, 0f), ("Next", 150f, "Root", 0f)], reshape: segments =>
        {
            // The loop leads from Next back to a segment already on the route; the other fault
            // adds a successor that has no curve.
            if (fault == "loop")
                segments["Next"].connectedPath.Add(segments["Root"]);
            else
                segments["Next"].connectedPath.Add(new PathData());
        });

        // The route keeps the sound segments and stops before the fault. No end is reached, so
        // there is no end marker either, and the error in the log is the only other trace.
        Assert.Equal(["Root", "Next"], rig.Placer.Route.Select(Fixtures.Name));
        Assert.Empty(rig.Markers);
        Assert.Contains(rig.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("barricade placer", StringComparison.Ordinal));
    }

    /// <summary>Draws from the shared stream at scene start, as other dressing does.</summary>
    private sealed class NoisyStart : Component
    {
        public int draws;

        protected override void OnStart()
        {
            for (var i = 0; i < draws; i++)
                Rng.Range(0, 2);
        }
    }

    [Fact]
    public void A_marker_spreads_its_ten_followers_a_tenth_of_its_curve_apart()
    {
        using var rig = new Rig([("Root", 70f, null, 0f)]);
        var marker = Assert.Single(rig.Markers);
        // The end marker on a 70 m root runs from 25 m to 60 m: 35 m long.
        var followers = marker.Node.CollectInTree<PathFollower>();

        Assert.Equal(35f, followers[0].pathCurve!.Length, s_close);
        // The spacing is a tenth of 35 m, so the tenth follower stands at 31.5 m. None stands at
        // 35 m, where it would meet the first one once the curve wraps round.
        Assert.Equal([0f, 3.5f, 7f, 10.5f, 14f, 17.5f, 21f, 24.5f, 28f, 31.5f], followers.Select(f => f.offset), s_close);
        Assert.All(followers, f => Assert.Same(marker.Node, f.Node.Parent));
        // The record that held the three points is replaced at the marker's start; the curve stays.
        Assert.Empty(marker.track!.pointsInPath);
        Assert.Null(marker.track.pathCurve);
    }

    /// <summary>
    /// Both results fit 5 m/s from an offset of 31.5 m: 0.6 s adds 3 m and gives 34.5, while 1 s
    /// gives 36.5, which passes the end of the 35 m curve and comes out at 1.5.
    /// </summary>
    public static TheoryData<float, float> FollowerRuns => new()
    {
        { 0.6f, 34.5f },
        { 1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(FollowerRuns))]
    public void A_follower_runs_on_past_the_end_of_its_curve_from_the_start(float seconds, float expected)
    {
        using var host = Fixtures.Host();
        PathFollower follower = null!;
        host.Load(scene =>
        {
            var curve = scene.CreateNode("Marker curve").Add<PathCurve>();
            curve.Path = new BezierPath([Vector3.Zero, new Vector3(0, 0, 17.5f), new Vector3(0, 0, 35)]) { GlobalNormalsAngle = 90 };
            follower = scene.CreateNode("Arrow").Add<PathFollower>();
            follower.pathCurve = curve;
            // The offset is set before the first frame, so the follower starts there and not at
            // the beginning of the curve.
            follower.offset = 31.5f;
        });

        host.RunSeconds(seconds);

        Assert.Equal(new Vector3(0, 0, expected), follower.Node.Position, new Near(0.02f));
        // A quarter turn about its own forward axis: its right side faces up.
        Assert.Equal(Vector3.UnitZ, follower.Node.Forward, s_near);
        Assert.Equal(Axes.Up, follower.Node.Right, s_near);
    }

    [Fact]
    public void A_follower_without_a_curve_stands_still_and_stops_while_time_stands_still()
    {
        using var host = Fixtures.Host();
        PathFollower idle = null!, running = null!;
        host.Load(scene =>
        {
            var curve = scene.CreateNode("Marker curve").Add<PathCurve>();
            curve.Path = new BezierPath([Vector3.Zero, new Vector3(0, 0, 50), new Vector3(0, 0, 100)]);
            idle = scene.CreateNode("Idle").Add<PathFollower>();
            idle.Node.Position = new Vector3(3, 0, 3);
            running = scene.CreateNode("Running").Add<PathFollower>();
            running.pathCurve = curve;
        });
        host.RunSeconds(1);
        host.Runtime.Clock.TimeScale = 0;
        // Read after time has stopped but before more frames run, so any later movement would show
        // as a difference.
        var stopped = running.Node.Position;
        host.RunSeconds(1);

        Assert.Equal(new Vector3(3, 0, 3), idle.Node.Position);
        // Without a curve the travelled distance must not grow either, or a curve given later
        // would find the follower already part of the way along.
        Assert.Equal(0f, idle.distanceTravelled);
        Assert.Equal(stopped, running.Node.Position);
    }

    [Fact]
    public void Avoid_curves_on_show_are_registered_before_later_scenery_clears_itself_away()
    {
        using var host = Fixtures.Host();
        GameManager manager = null!;
        PathData lane = null!;
        host.Load(scene =>
        {
            manager = scene.CreateNode("GameManager").Add<GameManager>();
            var curve = Fixtures.Curve(scene.CreateNode("Lanes"), "Lane", new Vector3(100, 0, 0), new Vector3(100, 0, 200));
            lane = new PathData { pathCurve = curve };
            scene.CreateNode("Lane avoid").Add<PushPath>().path = lane;
            // No path is set here, so this one has nothing to register and must not add an empty
            // entry.
            scene.CreateNode("Empty avoid").Add<PushPath>();
            var hidden = scene.CreateNode("Unused layout");
            // The curve's parent is inactive, so the curve is not on show although its PushPath
            // node is active.
            hidden.SetActive(false);
            var unused = Fixtures.Curve(hidden, "Lane", new Vector3(0, 0, 50), new Vector3(200, 0, 50));
            scene.CreateNode("Hidden avoid").Add<PushPath>().path = new PathData { pathCurve = unused };
            var tree = scene.CreateNode("Tree");
            // The tree stands 4 m from the lane at x = 100, within its distance of 5, so it is
            // removed if the lane is registered by the time it checks.
            tree.Position = new Vector3(104, 0, 50);
            tree.Add<TrainOverlap>().distance = 5;
        });
        host.RunFrame();

        // One entry proves both exclusions: neither the empty path nor the hidden curve was added.
        Assert.Equal([lane], manager.avoidpath);
        Assert.Null(host.Scene.Find("Tree"));
    }
}
