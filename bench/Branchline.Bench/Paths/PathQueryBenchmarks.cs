using System.Numerics;
using BenchmarkDotNet.Attributes;
using Branchline.Paths;

namespace Branchline.Bench.Paths;

/// <summary>
/// Per-query cost of a sampled path at two lengths, so the growth of the indexed nearest-point search can be set
/// against the full scan it replaces. Each invocation runs a batch of varied queries to keep branch prediction honest.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBenchmarks
{
    private const int Batch = 1024;

    private SampledPath _path = null!;
    private float[] _distances = [];
    private Vector3[] _probes = [];

    [Params(1000, 4000)]
    public int LengthMetres { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _path = SampledPath.Build(BenchPaths.Winding(LengthMetres));
        Console.WriteLine($"// {LengthMetres} m path: {_path.Length:0.0} m, {_path.VertexCount} vertices");

        // Distances run past both ends so the end rules are part of the cost; probes sit a few metres off the track,
        // where the game asks.
        var random = new Random(42);
        _distances = new float[Batch];
        _probes = new Vector3[Batch];
        for (int i = 0; i < Batch; i++)
        {
            _distances[i] = (random.NextSingle() * 1.2f - 0.1f) * _path.Length;
            var offset = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.4f, random.NextSingle() - 0.5f);
            _probes[i] = _path.PointAt(random.NextSingle() * _path.Length) + (offset * 10f);
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Vector3 PointAt()
    {
        var sum = Vector3.Zero;
        foreach (float d in _distances)
        {
            sum += _path.PointAt(d);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Quaternion RotationAt()
    {
        var sum = Quaternion.Zero;
        foreach (float d in _distances)
        {
            sum += _path.RotationAt(d, EndOfPath.Reverse);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Vector3 ClosestPoint()
    {
        var sum = Vector3.Zero;
        foreach (var p in _probes)
        {
            sum += _path.ClosestPoint(p);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public float ClosestDistance()
    {
        float sum = 0f;
        foreach (var p in _probes)
        {
            sum += _path.ClosestDistance(p);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public float ClosestDistanceBruteForce()
    {
        float sum = 0f;
        foreach (var p in _probes)
        {
            sum += _path.ClosestBruteForce(p).Distance;
        }

        return sum;
    }
}
