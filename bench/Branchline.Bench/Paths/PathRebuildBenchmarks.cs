using System.Numerics;
using BenchmarkDotNet.Attributes;
using Branchline.Paths;

namespace Branchline.Bench.Paths;

/// <summary>Re-sampling a path into an existing instance, as an editor does on every drag: time, and no garbage.</summary>
[MemoryDiagnoser]
public class PathRebuildBenchmarks
{
    private BezierPath _source = null!;
    private SampledPath _path = null!;

    [Params(1000, 4000)]
    public int LengthMetres { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _source = BenchPaths.Winding(LengthMetres);
        _path = SampledPath.Build(_source);
    }

    [Benchmark]
    public float Rebuild()
    {
        _path.Rebuild(_source, Matrix4x4.Identity, SamplingSettings.Default);
        return _path.Length;
    }
}
