/*
 * Covers the track graph: how GameManager builds it from curve names at scene start, how it
 * measures distance to it, and how PathData segments are joined, linked and turned into curves.
 * SceneWith loads a holder node, dressed by the caller, together with a manager, and returns once
 * the graph is in place. Curves fills the holder with straights and Shape prints a graph as text
 * for comparison. The later tests work on PathData directly and need no manager.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests.Track;

public class TrackGraphTests
{
    /// <summary>Builds "GamePath" holding curves with the given names, each a separate straight.</summary>
    private static (HeadlessHost Host, GameManager Manager) SceneWith(Action<Node>? dress, string holderName = "GamePath", PathData? authored = null)
    {
        var host = Fixtures.Host();
        GameManager manager = null!;
        host.Load(scene =>
        {
            var holder = scene.CreateNode(holderName);
            dress?.Invoke(holder);
            manager = scene.CreateNode("GameManager").Add<GameManager>();
            // Set inside the load callback, so the authored graph is already there when the
            // manager decides whether to replace it.
            manager.track = authored;
        });
        return (host, manager);
    }

    private static void Curves(Node holder, params string[] names)
    {
        var z = 0f;
        foreach (var name in names)
        {
            // The straights lie end to end along +Z: the first name covers z = 0 to 100, the
            // second 100 to 200. The proximity tests take their distances from this layout.
            Fixtures.Curve(holder, name, new Vector3(0, 0, z), new Vector3(0, 0, z + 100));
            z += 100;
        }
    }

    private static string Shape(PathData root)
    {
        // A leaf prints as its name and a parent as name[successors] in list order, so the text
        // also fixes the order of successors. The walk has no guard against a loop in the graph.
        static string Walk(PathData p) => p.connectedPath.Count == 0
            ? Fixtures.Name(p)
            : $"{Fixtures.Name(p)}[{string.Join(", ", p.connectedPath.Select(Walk))}]";
        return Walk(root);
    }

    /// <summary>
    /// The name alone decides a curve's place: "Node" leads to (1) and (2), (1) to (3) and (4), and
    /// (2) to (6) and then (5). A missing curve takes its successors with it, so (3) is dropped
    /// when (1) is absent, and (6) when (2) is. The order of curves in the scene does not matter,
    /// as the row starting with "Node (6)" shows.
    /// </summary>
    public static TheoryData<string[], string> Layouts => new()
    {
        { ["Node", "Node (1)", "Node (2)", "Node (3)", "Node (4)", "Node (5)", "Node (6)"], "Node[Node (1)[Node (3), Node (4)], Node (2)[Node (6), Node (5)]]" },
        { ["Node", "Node (2)"], "Node[Node (2)]" },
        { ["Node", "Node (2)", "Node (5)", "Node (6)"], "Node[Node (2)[Node (6), Node (5)]]" },
        { ["Node", "Node (3)", "Node (2)"], "Node[Node (2)]" },
        { ["Node (6)", "Node", "Node (1)", "Node (4)"], "Node[Node (1)[Node (4)]]" },
        { ["Node"], "Node" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_graph_follows_the_curve_names(string[] names, string expected)
    {
        var (host, manager) = SceneWith(holder => Curves(holder, names));
        using var _ = host;

        Assert.Equal(expected, Shape(manager.track!));
        Assert.Null(manager.track!.parentData);
        // Segments found by name carry a curve but no points.
        Assert.Empty(manager.track.pointsInPath);
    }

    [Fact]
    public void Without_the_holder_or_its_root_curve_the_authored_track_stays()
    {
        var authored = new PathData();
        var (noHolder, m1) = SceneWith(holder => Curves(holder, "Node"), holderName: "Elsewhere", authored: authored);
        var (noRoot, m2) = SceneWith(holder => Curves(holder, "Node (1)", "Node (2)"), authored: authored);
        using var _ = noHolder;
        using var __ = noRoot;

        Assert.Same(authored, m1.track);
        Assert.Same(authored, m2.track);
    }

    /// <summary>
    /// "Branch" precedes the second "Node (1)" among the holder's children, so the search reaches
    /// the nested curve first although it lies deeper. "Node (2)" would be the root's other
    /// successor, but its parent is inactive, which leaves a single one.
    /// </summary>
    [Fact]
    public void The_first_of_two_equal_names_in_hierarchy_order_wins_and_inactive_curves_are_not_found()
    {
        PathCurve nested = null!;
        var (host, manager) = SceneWith(holder =>
        {
            Curves(holder, "Node");
            var branch = holder.CreateChild("Branch");
            nested = Fixtures.Curve(branch, "Node (1)", new Vector3(5, 0, 0), new Vector3(5, 0, 50));
            Fixtures.Curve(holder, "Node (1)", new Vector3(9, 0, 0), new Vector3(9, 0, 50));
            var hidden = holder.CreateChild("Hidden");
            hidden.SetActive(false);
            Fixtures.Curve(hidden, "Node (2)", Vector3.Zero, Vector3.UnitZ * 10);
        });
        using var _ = host;

        Assert.Single(manager.track!.connectedPath);
        Assert.Same(nested, manager.track.connectedPath[0].pathCurve);
    }

    [Fact]
    public void FindPath_returns_a_fresh_segment_each_time_and_none_for_an_unknown_name()
    {
        var (host, _) = SceneWith(holder => Curves(holder, "Node"));
        using var __ = host;
        var curves = host.Scene.CollectAll<PathCurve>();

        var a = GameManager.FindPath(curves, "Node");
        var b = GameManager.FindPath(curves, "Node");

        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Same(a!.pathCurve, b!.pathCurve);
        // Names are matched with case.
        Assert.Null(GameManager.FindPath(curves, "node"));
    }

    [Theory]
    [InlineData(4.9f, 5f, true)]
    [InlineData(5f, 5f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(30f, 50f, true)]
    public void Proximity_is_strict(float offset, float distance, bool closer)
    {
        var (host, manager) = SceneWith(holder => Curves(holder, "Node"));
        using var _ = host;
        var probe = host.Scene.CreateNode("Probe");
        // The curve runs from z = 0 to 100 at x = 0, so beside its middle the distance equals the
        // offset. An offset equal to the limit is not closer, even when both are 0.
        probe.Position = new Vector3(offset, 0, 50);

        Assert.Equal(closer, manager.IsCloserToTrack(probe, distance));
    }

    [Fact]
    public void Avoid_curves_count_even_far_from_the_graph_and_segments_without_a_curve_are_skipped()
    {
        var (host, manager) = SceneWith(holder => Curves(holder, "Node", "Node (1)"));
        using var _ = host;
        var avoid = Fixtures.Curve(host.Scene.CreateNode("Avoid"), "Fence", new Vector3(500, 0, 0), new Vector3(500, 0, 100));
        var probe = host.Scene.CreateNode("Probe");
        probe.Position = new Vector3(503, 0, 50);

        // The probe is 3 m from the fence and 503 m from the track, so the answer turns true only
        // through avoidpath. The empty segment added first must be passed over on the way to the
        // fence.
        Assert.False(manager.IsCloserToTrack(probe, 5));
        manager.avoidpath.Add(new PathData());
        manager.avoidpath.Add(new PathData { pathCurve = avoid });
        Assert.True(manager.IsCloserToTrack(probe, 5));

        manager.track!.connectedPath.Insert(0, new PathData());
        // Here "Node" is about 50 m away and "Node (1)" 2 m, so the walk has to get past the
        // curveless segment at index 0 to find it.
        probe.Position = new Vector3(2, 0, 150);
        Assert.True(manager.IsCloserToTrack(probe, manager.track, 5));
        Assert.False(manager.IsCloserToTrack(probe, null, 5));
    }

    [Fact]
    public void Every_successor_is_visited_even_after_one_is_close()
    {
        var (host, manager) = SceneWith(holder => Curves(holder, "Node", "Node (1)", "Node (2)"));
        using var _ = host;
        // A curve that cannot be sampled makes any visit to it visible.
        var broken = manager.track!.connectedPath[1].pathCurve!;
        // Point 3 is the end anchor of this two-anchor path. The probe is 1 m from the first
        // successor, so a walk that stopped at the first hit would return true; the exception
        // proves that the second one is sampled too.
        broken.Path.SetPointRaw(3, new Vector3(float.NaN, 0, 0));
        var probe = host.Scene.CreateNode("Probe");
        probe.Position = new Vector3(1, 0, 150);

        Assert.Throws<ArgumentException>(() => manager.IsCloserToTrack(probe, 5));
    }

    [Fact]
    public void A_joined_successor_starts_at_its_parents_end()
    {
        var parent = new PathData();
        parent.AddPoint(new Vector3(0, 0, 0));
        parent.AddPoint(new Vector3(500, 20, 300));
        var child = new PathData();
        child.AddPoint(Vector3.Zero);
        child.AddPoint(new Vector3(600, 20, 400));

        parent.AddConnectedPath(child);

        // Joining overwrites the child's first point with the parent's last one, so (0, 0, 0)
        // becomes (500, 20, 300).
        Assert.Equal(new Vector3(500, 20, 300), child.pointsInPath[0]);
        Assert.Same(child, Assert.Single(parent.connectedPath));
        Assert.Same(parent, child.parentData);
        // A parent without points has no end to join to, so the call throws.
        Assert.Throws<InvalidOperationException>(() => new PathData().AddConnectedPath(new PathData()));
    }

    [Fact]
    public void A_generated_curve_leaves_its_parent_smoothly()
    {
        using var host = Fixtures.Host();
        host.Load(_ => { });
        var holder = host.Scene.CreateNode("Generated");
        holder.Position = new Vector3(3, 0, 0);
        var parent = new PathData();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(40, 0, 60), new Vector3(60, 0, 140) })
            parent.AddPoint(p);
        var child = new PathData();
        child.AddPoint(Vector3.Zero);
        child.AddPoint(new Vector3(120, 0, 220));
        child.AddPoint(new Vector3(200, 0, 260));
        parent.AddConnectedPath(child);

        // The parent's curve must exist first, because the child takes its opening handle from it.
        parent.GeneratePath(holder);
        child.GeneratePath(holder);

        var parentPath = parent.pathCurve!.Path;
        var childPath = child.pathCurve!.Path;
        Assert.Equal(ControlMode.Aligned, childPath.ControlMode);
        Assert.Equal(90f, childPath.GlobalNormalsAngle);
        Assert.Equal(child.pointsInPath, Enumerable.Range(0, childPath.AnchorCount).Select(a => childPath[a * 3]));
        // The child's first handle is the parent's last one mirrored through the shared anchor,
        // which puts the two handles and the junction on one line.
        Assert.Equal(2 * parentPath[parentPath.PointCount - 1] - parentPath[parentPath.PointCount - 2], childPath[1]);
        // The world stays where the points say, whatever the holder's pose.
        Assert.Equal(new Vector3(200, 0, 260), child.pathCurve.PointAt(child.pathCurve.Length - 1e-4f), new Near(0.01f));
        // Stop makes it possible to ask for the direction at the exact ends. A dot product above
        // 0.9999 allows a turn of about 0.8 degrees.
        var arriving = parent.pathCurve.DirectionAt(parent.pathCurve.Length, EndOfPath.Stop);
        var leaving = child.pathCurve.DirectionAt(0, EndOfPath.Stop);
        Assert.True(Vector3.Dot(arriving, leaving) > 0.9999f, $"junction turns: {arriving} then {leaving}");
    }

    [Fact]
    public void Parent_links_are_given_depth_first_and_the_root_keeps_its_own()
    {
        var root = new PathData();
        var a = new PathData();
        var b = new PathData();
        var a1 = new PathData();
        // Filling connectedPath directly leaves parentData unset, unlike AddConnectedPath, so the
        // links checked below come from LinkParents.
        root.connectedPath.AddRange([a, b]);
        a.connectedPath.Add(a1);

        TrackGraph.LinkParents(root);

        Assert.Null(root.parentData);
        Assert.Same(root, a.parentData);
        Assert.Same(root, b.parentData);
        Assert.Same(a, a1.parentData);
    }
}
