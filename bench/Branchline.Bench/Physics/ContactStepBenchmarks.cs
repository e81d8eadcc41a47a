using System.Numerics;
using BenchmarkDotNet.Attributes;
using Branchline.Engine;

namespace Branchline.Bench.Physics;

/// <summary>
/// One fixed step of the physics world in a dressed level: a train of four compartments on
/// one body runs down a line lined with scenery boxes, passing trigger markers on the track.
/// The level grows with the scenery count at the same density, as a longer level would, and
/// the train runs the same first kilometre in every case, so a flat cost means the step does
/// not pay for scenery it is not near.
/// </summary>
[MemoryDiagnoser]
public class ContactStepBenchmarks
{
    private const float BoxesPerMetre = 5f;
    private const float RunMetres = 1000f;
    private const float MetresPerStep = 0.5f;

    private Runtime _runtime = null!;
    private PhysicsWorld _physics = null!;
    private Node _train = null!;
    private float _along;
    private int _contactsSeen;

    [Params(5_000, 20_000)]
    public int SceneryBoxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { EchoLog = false, Seed = 5 });
        _contactsSeen = 0;
        _along = 0;
        var random = new Random(17);
        var length = SceneryBoxes / BoxesPerMetre;
        _runtime.LoadScene(scene =>
        {
            for (var i = 0; i < SceneryBoxes; i++)
            {
                var node = scene.CreateNode("Scenery");
                node.IsStatic = true;
                var box = node.Add<BoxCollider>();
                var z = random.NextSingle() * length;
                if (i % 40 == 0)
                {
                    // A marker between the rails: signals, hazards, station limits.
                    node.LocalPosition = new Vector3(0, 1, z);
                    box.Size = new Vector3(1, 2, 1);
                    box.IsTrigger = true;
                    continue;
                }
                var side = random.NextSingle() < 0.5f ? -1 : 1;
                node.LocalPosition = new Vector3(side * (4 + random.NextSingle() * 56), random.NextSingle() * 4, z);
                node.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, random.NextSingle() * float.Tau);
                box.Size = new Vector3(0.5f + random.NextSingle() * 5.5f, 0.5f + random.NextSingle() * 8f, 0.5f + random.NextSingle() * 5.5f);
                box.IsTrigger = random.NextSingle() < 0.1f;
            }

            _train = scene.CreateNode("Train");
            _train.Add<RigidBody>();
            for (var c = 0; c < 4; c++)
            {
                var compartment = scene.CreateNode("Compartment", _train);
                compartment.LocalPosition = new Vector3(0, 2, -c * 13f);
                compartment.Add<BoxCollider>().Size = new Vector3(3, 4, 12);
            }
        });
        _physics = _runtime.Physics;
        // Fill the pair sets and lists to their working size before anything is measured.
        for (var i = 0; i < (int)(RunMetres / MetresPerStep); i++)
            Step();
        Console.WriteLine($"// {SceneryBoxes} scenery boxes over {length:0} m; {_contactsSeen} contact-steps over one run");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int Step()
    {
        _along += MetresPerStep;
        if (_along > RunMetres)
            _along = 60;
        // A gentle curve, so the compartments are not aligned with the world axes.
        _train.SetPose(new Vector3(6 * float.Sin(_along * 0.01f), 0, _along), Quaternion.CreateFromAxisAngle(Axes.Up, 0.06f * float.Cos(_along * 0.01f)));
        _physics.Step();
        _contactsSeen += _physics.ContactCount;
        return _physics.ContactCount;
    }
}
