using System.Numerics;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content.Tests;

/// <summary>Every level of the level grid, loaded in the real game scene and driven by the autopilot, one share of the levels to a class.</summary>
public abstract class LevelTests<TShare>
    where TShare : ILevelShare
{
    /// <summary>Long enough for any route at a crawl: ten minutes of frames.</summary>
    private const int Budget = 60 * 600;

    /// <summary>The room a train takes on the line: half its width across, from just above the rails to over its roof.</summary>
    private static readonly Vector3 s_trainHalfExtents = new(1.6f, 2.1f, 1f);

    private const float TrainFloor = 0.4f;

    public static TheoryData<int> Levels => LevelShares.Levels<TShare>();

    private static readonly string[] s_fragments = ["h1", "h2", "h3", "h4", "h5"];

    private static List<PathData> Segments(PathData root) => [root, .. root.connectedPath.SelectMany(Segments)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_dresses_its_line_clear_of_the_train_and_the_autopilot_completes_it(int level)
    {
        using var host = LevelLoads.Level(level, autopilot: true);
        var page = host.Scene.Find(LevelDressing.LoadingPageName)!;
        // Once the blocks are built and one more frame has run, everything has started: what cleared
        // itself away at its start is gone, and what moves has taken its place.
        Assert.True(host.RunUntil(() => !LevelDesigner.StillBuilding(host.Runtime), 600), "the level never finished building");
        host.RunFrame();
        var segments = Segments(GameManager.SharedManager(host.Runtime)!.track!);
        var extras = LevelLoads.Extras(host);

        // A station at the root and at every end, and every extra at its segment's middle, on the ground.
        var ends = segments.Count(s => s.connectedPath.Count == 0);
        Assert.Equal(ends + 1, extras.Count(e => e.Name == "Station (Clone)"));
        foreach (var extra in extras)
        {
            Assert.Equal(0f, extra.Position.Y);
            Assert.Single(segments, s =>
            {
                var curve = s.pathCurve!;
                var middle = curve.PointAt(curve.Length / 2);
                return Vector3.Distance(extra.Position, middle with { Y = 0 }) < 0.01f;
            });
        }

        var train = GameManager.SharedManager(host.Runtime)!.trainController!.Node;
        var envelope = new Envelope(segments);
        foreach (var collider in host.Scene.CollectAll<BoxCollider>())
        {
            if (collider.Body?.Node == train || collider.Node.Tag == Obstacle.TerrainTag || collider.Node.FindInAncestors<Obstacle>() is not null)
                continue;
            var box = collider.WorldBox;
            Assert.False(envelope.Hits(box), $"'{LevelLoads.Path(collider.Node)}' stands on the line at {box.Center}");
        }
        foreach (var extra in extras)
        {
            foreach (var renderer in extra.CollectInTree<MeshRenderer>())
            {
                var world = renderer.Node.WorldMatrix;
                foreach (var vertex in renderer.Mesh!.Positions)
                {
                    var p = Vector3.Transform(vertex, world);
                    if (envelope.Contains(p))
                        Assert.Fail($"'{LevelLoads.Path(renderer.Node)}' reaches into the train's way at {p}");
                }
            }
        }

        // The loading page is down once nothing is left to build.
        host.RunSeconds(1.1f);
        Assert.False(page.ActiveSelf);

        // Scenery that gives way has made room for the stations and their surroundings.
        var surroundings = host.Scene.CollectAll<BoxCollider>().Where(c => c.Node.Parent is { } p && s_fragments.Any(h => p.Name.Contains(h, StringComparison.Ordinal))).ToList();
        Assert.NotEmpty(surroundings);
        foreach (var giving in host.Scene.CollectAll<destroyer>())
        {
            var box = giving.Node.Get<BoxCollider>()!.WorldBox;
            Assert.DoesNotContain(surroundings, c => c.WorldBox.Intersects(box));
        }

        var hud = host.Scene.FindFirst<GameGuiManager>()!;
        // Long frames of several fixed steps each: the drive is decided in the fixed steps.
        for (var frame = 0; frame < Budget / 6 && hud.Outcome is null; frame++)
            host.Runtime.Frame(0.1f);
        Assert.NotNull(hud.Outcome);
        Assert.Equal(GameGuiManager.FirstCompleteText, hud.Outcome);
    }

    /// <summary>The room the train takes along every segment: boxes a metre apart, looked up near a point.</summary>
    private sealed class Envelope(List<PathData> segments)
    {
        private readonly PathCurve[] _curves = [.. segments.Select(s => s.pathCurve!)];

        private static OrientedBox At(PathCurve curve, float d)
        {
            var at = curve.PointAt(d, EndOfPath.Stop) + Axes.Up * (TrainFloor + s_trainHalfExtents.Y);
            return new OrientedBox(at, s_trainHalfExtents, Node.LookRotation(curve.DirectionAt(d, EndOfPath.Stop), Axes.Up));
        }

        public bool Hits(in OrientedBox box)
        {
            var reach = box.BoundsExtents.Length() + s_trainHalfExtents.Length();
            foreach (var curve in _curves)
            {
                var along = curve.ClosestDistance(box.Center);
                if (Vector3.Distance(curve.PointAt(along, EndOfPath.Stop), box.Center) > reach + 2)
                    continue;
                for (var d = float.Max(0, along - reach - 1); d <= float.Min(curve.Length, along + reach + 1); d += 1f)
                {
                    if (At(curve, d).Intersects(box))
                        return true;
                }
            }
            return false;
        }

        /// <summary>Whether a point lies within the train's width of a segment, between its floor and its roof.</summary>
        public bool Contains(Vector3 p)
        {
            if (p.Y <= TrainFloor || p.Y >= TrainFloor + 2 * s_trainHalfExtents.Y)
                return false;
            foreach (var curve in _curves)
            {
                var q = curve.ClosestPoint(p);
                if (new Vector2(p.X - q.X, p.Z - q.Z).Length() < s_trainHalfExtents.X)
                    return true;
            }
            return false;
        }
    }

}

public sealed class LevelTestsOfTheFirstShare : LevelTests<FirstShare>;

public sealed class LevelTestsOfTheSecondShare : LevelTests<SecondShare>;

public sealed class LevelTestsOfTheThirdShare : LevelTests<ThirdShare>;

public sealed class LevelTestsOfTheFourthShare : LevelTests<FourthShare>;

public sealed class LevelTestsOfTheFifthShare : LevelTests<FifthShare>;

/// <summary>How a level loads: the same every time, whatever the frame times, and unlike every other level.</summary>
public sealed class LevelLayoutTests
{
    /// <summary>What a level's load decided: the extras with their poses and scales, the blocks with theirs, and the graph's shape.</summary>
    private static List<string> Layout(int level)
    {
        using var host = LevelLoads.Level(level);
        var layout = new List<string>();
        static string Shape(PathData p) => $"{p.pathCurve!.Node.Name}[{string.Join(", ", p.connectedPath.Select(Shape))}]";
        layout.Add(Shape(GameManager.SharedManager(host.Runtime)!.track!));
        foreach (var extra in LevelLoads.Extras(host))
            layout.Add($"{extra.Name} {extra.Position} {extra.Rotation} {extra.LocalScale}");
        foreach (var block in host.Scene.Find(LevelDressing.DesignerName)!.Children)
            layout.Add($"{block.Name} {block.LocalPosition} {block.LocalRotation}");
        return layout;
    }

    /// <summary>Everything the blocks of a level built, with where it stands, once they finished with frames lasting <paramref name="frameTimes"/> in turn.</summary>
    private static List<string> Built(int level, float[] frameTimes)
    {
        using var host = LevelLoads.Level(level);
        for (var i = 0; LevelDesigner.StillBuilding(host.Runtime); i++)
        {
            Assert.True(i < 3000, "the blocks never finished");
            host.Runtime.Frame(frameTimes[i % frameTimes.Length]);
        }
        // Let the last clones start and the scenery near the line or a station clear itself away.
        for (var i = 0; i < 30; i++)
            host.Runtime.Frame(frameTimes[i % frameTimes.Length]);
        var built = new List<string>();
        void Walk(Node node)
        {
            foreach (var child in node.Children)
            {
                built.Add($"{LevelLoads.Path(child)} {child.Position} {child.Rotation}");
                Walk(child);
            }
        }
        Walk(host.Scene.FindFirst<LevelDesigner>()!.levelholder!);
        return built;
    }

    // In a window frames last as long as they take, and the villages pause between columns by
    // time; the towns and villages must not come out differently for that.
    [Fact]
    public void A_level_builds_the_same_towns_and_villages_whatever_the_frame_times()
    {
        var steady = Built(4, [1f / 60]);
        Assert.True(steady.Count > 1000, $"only {steady.Count} things built");
        Assert.Equal(steady, Built(4, [1f / 20, 1f / 90, 1f / 35, 1f / 144]));
    }

    [Fact]
    public void A_level_loads_the_same_way_every_time_and_no_two_levels_alike()
    {
        var first = Layout(8);
        Assert.Equal(first, Layout(8));

        var layouts = Enumerable.Range(PlayedLevel.First, PlayedLevel.Count).Select(l => string.Join("\n", Layout(l))).ToList();
        var alike = layouts.Select((l, i) => (l, i: PlayedLevel.First + i)).GroupBy(x => x.l).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(x => x.i)));
        Assert.True(layouts.Distinct().Count() == layouts.Count, $"levels {string.Join("; ", alike)} are laid out alike");
    }
}

/// <summary>A level loaded in the real game scene, and what tests look for in it.</summary>
internal static class LevelLoads
{
    private static readonly string[] s_extraNames = ["Station (Clone)", "Level crossing (Clone)", "River (Clone)"];

    public static HeadlessHost Level(int level, bool autopilot = false)
    {
        var host = Scenes.Host();
        PlayedLevel.Start(host.Settings, level);
        SceneCatalog.RegisterAll(host.Runtime, new SceneOptions { Autopilot = autopilot });
        host.Load(SceneCatalog.Game);
        return host;
    }

    public static List<Node> Extras(HeadlessHost host) => [.. host.Scene.Roots.Where(r => s_extraNames.Contains(r.Name))];

    public static string Path(Node node) => node.Parent is null ? node.Name : $"{Path(node.Parent)}/{node.Name}";
}
