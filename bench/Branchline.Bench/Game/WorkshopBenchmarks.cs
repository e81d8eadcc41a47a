using BenchmarkDotNet.Attributes;
using Branchline.Content;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Bench.Game;

/// <summary>
/// The track workshop, headless: laying the whole test network's track in one go (the
/// frame a click on "Lay track" costs, without drawing), and shaping the land under the
/// root curve as a load of the workshop does.
/// </summary>
[MemoryDiagnoser]
public class WorkshopBenchmarks
{
    private HeadlessHost _host = null!;
    private MapGenerator _map = null!;
    private Node _generated = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { EchoLog = false, Seed = 3 });
        SceneCatalog.RegisterAll(_host.Runtime);
        _host.Load(SceneCatalog.TrackWorkshop);
        _map = _host.Scene.Find("Test map")!.Get<MapGenerator>()!;
        _generated = _host.Scene.Find(TrackWorkshopScene.GeneratedName)!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every metre of the three curves gets its piece; the pieces go again at the end of the frame that follows.</summary>
    [Benchmark]
    public void LayTrack()
    {
        _map.GenerateMap();
        foreach (var piece in _generated.Children)
        {
            if (piece.Get<PathCurve>() is null)
                piece.Remove();
        }
        _host.RunFrame();
    }

    /// <summary>A whole load of the workshop: its land shaped under the root at start and given back at unload.</summary>
    [Benchmark]
    public void LoadWorkshop() => _host.Load(SceneCatalog.TrackWorkshop);
}
