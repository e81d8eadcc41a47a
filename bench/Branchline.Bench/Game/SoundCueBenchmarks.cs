using BenchmarkDotNet.Attributes;
using Branchline.Content;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Bench.Game;

/// <summary>
/// What the sound cues cost a frame in the real game scene, headless: reading the aids'
/// facts, working out the cue and sounding it, on the approach to the board (pips) and
/// before a junction with the turn set for the barricade (repeated chirps).
/// </summary>
[MemoryDiagnoser]
public class SoundCueBenchmarks
{
    private HeadlessHost _host = null!;
    private CuePlayer _cues = null!;

    [Params("approach", "junction")]
    public string Where { get; set; } = "approach";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { EchoLog = false, Seed = 3 });
        SceneCatalog.RegisterAll(_host.Runtime);
        PlayedLevel.Start(_host.Runtime.Settings, 4);
        _host.Load(SceneCatalog.Game);
        _host.RunSeconds(4);
        var manager = GameManager.SharedManager(_host.Runtime)!;
        var train = manager.trainController!;
        var route = _host.Scene.FindFirst<BaricatePlacer>()!.Route;
        var segment = Where == "approach" ? route[^1] : route.First(s => s.connectedPath.Count == 2);
        segment.parentData = route.Count > 1 && segment == route[^1] ? route[^2] : segment.parentData;
        manager.track = segment;
        var curve = segment.pathCurve!;
        train.SetDistance(Where == "approach" ? curve.Length / 2 - 30f : curve.Length - 60f);
        train.speed = 0.001f;
        // Set against the route at the junction, so the chirp repeats.
        train.trackchange = Where == "junction" && _host.Scene.FindFirst<BaricatePlacer>()!.ChosenBranch(segment) == 0;
        _host.RunFrames(3);
        _cues = _host.Scene.FindFirst<CuePlayer>()!;
        if (_cues.Now.Kind == CueKind.None)
            throw new InvalidOperationException($"no cue to measure at the {Where}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame's cue work, as the cue player does it each frame.</summary>
    [Benchmark]
    public void Frame() => _cues.Follow(1f / 60f);
}
