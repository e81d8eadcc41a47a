using BenchmarkDotNet.Attributes;
using Branchline.Content;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Bench.Game;

/// <summary>
/// The real game scene, headless: one fixed step with everything it carries (the train,
/// the HUD, the physics, the decorations and their frame hooks), and one placement of the
/// consist on the curves. Ops per second of the first is fixed steps per second.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private HeadlessHost _host = null!;
    private TrainController _train = null!;
    private float _distance;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { EchoLog = false, Seed = 3 });
        SceneCatalog.RegisterAll(_host.Runtime);
        _host.Load(SceneCatalog.Game);
        _host.RunSeconds(4);
        _train = GameManager.SharedManager(_host.Runtime)!.trainController!;
        _train.speed = 14f;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of exactly one fixed step.</summary>
    [Benchmark]
    public void FixedStep()
    {
        // Keep the train rolling along the first segment, away from the end-of-line tests.
        if (++_steps % 1000 == 0)
            _train.SetDistance(160f);
        _host.Runtime.Frame(Clock.FixedStep);
    }

    [Benchmark]
    public void ConsistPlacement()
    {
        _distance = _distance > 150f ? 60f : _distance + 0.3f;
        _train.SetPositionAndRotation(_distance);
    }
}
