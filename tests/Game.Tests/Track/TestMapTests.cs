/*
 * Tests the small built-in network of MapGenerator in two stages: GeneratePathData makes the graph
 * of points, then GeneratePath turns a graph into curve nodes under mainPath. Workshop supplies a
 * loaded host and a map ready for both calls, and the caller disposes the host. The last test
 * builds its own scene instead, to check how the map's graph reaches GameManager when a scene
 * starts.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.Track;

public class TestMapTests
{
    private static (HeadlessHost Host, MapGenerator Map) Workshop(bool withManager = false)
    {
        var host = Fixtures.Host();
        MapGenerator map = null!;
        host.Load(scene =>
        {
            if (withManager)
                scene.CreateNode("GameManager").Add<GameManager>();
            map = scene.CreateNode("Map").Add<MapGenerator>();
            // Generated curves become children of this node, so the tests count them and read
            // their order from its Children.
            map.mainPath = scene.CreateNode("Generated");
        });
        return (host, map);
    }

    [Fact]
    public void The_test_network_is_a_root_that_splits_in_two_without_curves()
    {
        var (host, map) = Workshop();
        using var _ = host;

        map.GeneratePathData();

        var root = map.mainPathData!;
        Assert.Equal(MapGenerator.RootPoints, root.pointsInPath);
        Assert.Null(root.parentData);
        Assert.Equal(2, root.connectedPath.Count);
        Assert.Equal(MapGenerator.FirstBranchPoints, root.connectedPath[0].pointsInPath);
        Assert.Equal(MapGenerator.SecondBranchPoints, root.connectedPath[1].pointsInPath);
        foreach (var branch in root.connectedPath)
        {
            Assert.Same(root, branch.parentData);
            Assert.Empty(branch.connectedPath);
            Assert.Equal(new Vector3(500, 20, 300), branch.pointsInPath[0]);
        }
        // The first stage yields points and links; a segment has no curve until GeneratePath has
        // run.
        Assert.All(new[] { root, root.connectedPath[0], root.connectedPath[1] }, p => Assert.Null(p.pathCurve));
    }

    [Fact]
    public void Building_the_curves_twice_leaves_two_sets_and_the_graph_on_the_newer()
    {
        var (host, map) = Workshop();
        using var _ = host;
        map.GeneratePathData();
        var root = map.mainPathData!;

        map.GeneratePath(root);

        var first = map.mainPath!.Children.Select(c => c.Get<PathCurve>()).ToArray();
        // Children stand in the order they were made: root, first branch, second branch.
        Assert.Equal([root.pathCurve, root.connectedPath[0].pathCurve, root.connectedPath[1].pathCurve], first);
        var near = new Near(1e-3f);
        Assert.Equal(MapGenerator.RootPoints, Anchors(root.pathCurve!), near);
        Assert.Equal(MapGenerator.SecondBranchPoints, Anchors(root.connectedPath[1].pathCurve!), near);
        // The branch leaves the junction the way the root arrives at it.
        Assert.Equal(root.pathCurve!.DirectionAt(root.pathCurve.Length - 0.01f), root.connectedPath[0].pathCurve!.DirectionAt(0.01f), new Near(0.02f));

        map.GeneratePath(root);

        Assert.Equal(6, map.mainPath.Children.Count);
        // The second run appends three curves behind the first three, so index 3 is the new root
        // curve. The graph now points at the new set, while the old curves stay alive in the
        // scene.
        Assert.Same(map.mainPath.Children[3].Get<PathCurve>(), root.pathCurve);
        Assert.All(first, c => Assert.True(c!.Alive));
    }

    /// <summary>
    /// The manager takes its track from the map once, at scene start, when parent links are filled
    /// in as well. GeneratePathData then gives the map a new graph object, but the manager keeps
    /// the one it had, so the two differ from there on.
    /// </summary>
    [Fact]
    public void Scene_start_makes_the_authored_graph_current_and_a_later_network_leaves_it_there()
    {
        var host = Fixtures.Host();
        using var _ = host;
        var authored = new PathData { pointsInPath = [Vector3.Zero] };
        var child = new PathData();
        authored.connectedPath.Add(child);
        GameManager manager = null!;
        MapGenerator map = null!;
        host.Load(scene =>
        {
            manager = scene.CreateNode("GameManager").Add<GameManager>();
            map = scene.CreateNode("Map").Add<MapGenerator>();
            map.mainPath = scene.CreateNode("Generated");
            map.mainPathData = authored;
        });

        Assert.Same(map.mainPathData, manager.track);
        Assert.Same(map.mainPathData, map.mainPathData!.connectedPath[0].parentData);

        var before = manager.track;
        map.GeneratePathData();

        Assert.Same(before, manager.track);
        Assert.NotSame(before, map.mainPathData);
    }

    /// <summary>
    /// Every third path point is an anchor, with two handles between neighbours: four points make
    /// two anchors, at 0 and 3. The node's transform brings them into world space, where they can
    /// be compared with the segment's points.
    /// </summary>
    private static Vector3[] Anchors(PathCurve curve) =>
        Enumerable.Range(0, curve.Path.AnchorCount).Select(i => curve.Node.TransformPoint(curve.Path[i * 3])).ToArray();
}
