using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

/// <summary>A level block that takes a given number of frames to build, then leaves the block list.</summary>
internal sealed class TimedBlock : Component, ILevelBlock
{
    public int frames = 1;

    public int started;

    public Node? holder { get; set; }

    public RandomStream? draws { get; set; }

    public void CreateBlock()
    {
        started++;
        StartRoutine(Build());
    }

    private IEnumerator<Wait> Build()
    {
        for (var i = 0; i < frames; i++)
            yield return Wait.NextFrame;
        LevelDesigner.Building(Runtime).Remove(this);
    }
}

/// <summary>
/// A game scene with a railway of straight segments under "GamePath", its twin under
/// "Blackpath", and a level designer with marker templates for its extras.
/// </summary>
internal sealed class DesignerRig : IDisposable
{
    /// <summary>The seven curves as (curve number, start, end): a root along +Z and two branches each way.</summary>
    public static readonly (int N, Vector3 From, Vector3 To)[] Layout =
    [
        (0, new(0, 0, 0), new(0, 0, 200)),
        (1, new(0, 0, 200), new(-100, 0, 400)),
        (2, new(0, 0, 200), new(100, 0, 400)),
        (3, new(-100, 0, 400), new(-200, 0, 600)),
        (4, new(-100, 0, 400), new(-50, 0, 600)),
        (5, new(100, 0, 400), new(200, 0, 600)),
        (6, new(100, 0, 400), new(50, 0, 600)),
    ];

    public HeadlessHost Host { get; }

    public LevelDesigner Designer { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    /// <param name="curves">Curve numbers of the track graph, in hierarchy order.</param>
    /// <param name="twin">Curve numbers under "Blackpath", in hierarchy order; the track's when null.</param>
    public DesignerRig(int seed, int[]? curves = null, int[]? twin = null, Action<LevelDesigner>? configure = null, int runtimeSeed = 1, (Vector3 From, Vector3 To)? single = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { EchoLog = false, RethrowHookErrors = true, Seed = runtimeSeed });
        curves ??= [0, 1, 2, 3, 4, 5, 6];
        Host.Load(scene =>
        {
            var gamePath = scene.CreateNode(TrackGraph.RootNodeName);
            var blackPath = scene.CreateNode(LevelDesigner.TwinNodeName);
            foreach (var n in curves)
                Lay(gamePath, n, single);
            foreach (var n in twin ?? curves)
                Lay(blackPath, n, single);
            Manager = scene.CreateNode("GameManager").Add<GameManager>();
            Designer = scene.CreateNode("Level designer").Add<LevelDesigner>();
            Designer.station = new Node("Station");
            Designer.road = new Node("Crossing");
            Designer.river = new Node("River");
            Designer.river.LocalScale = new Vector3(7);
            Designer.seed = seed;
            configure?.Invoke(Designer);
        });
    }

    private static void Lay(Node holder, int n, (Vector3 From, Vector3 To)? single)
    {
        var (_, from, to) = Layout[n];
        if (single is { } only)
            (from, to) = only;
        Fixtures.Curve(holder, TrackGraph.CurveName(n), from, to);
    }

    /// <summary>The extras the designer placed, as clones at the scene's root.</summary>
    public List<Node> Extras(string template) => [.. Host.Scene.Roots.Where(r => r.Name == template + " (Clone)")];

    public void Dispose() => Host.Dispose();

    /// <summary>A seed whose first draws from the generator satisfy <paramref name="wanted"/>.</summary>
    public static int SeedWhere(Func<RandomStream, bool> wanted)
    {
        for (var seed = 0; ; seed++)
        {
            if (wanted(new RandomStream(seed)))
                return seed;
        }
    }

    /// <summary>The graph below <paramref name="p"/> as curve names, successors in brackets.</summary>
    public static string Shape(PathData? p) => p is null
        ? "none"
        : p.connectedPath.Count == 0
            ? Fixtures.Name(p)
            : $"{Fixtures.Name(p)}[{string.Join(", ", p.connectedPath.Select(Shape))}]";
}
