using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The player's train: a diesel engine and three coaches, each a compartment under the
/// train's node with a box collider as long as the compartment, gathered by one kinematic
/// rigid body, so that a contact of any compartment reaches the train.
/// </summary>
public static class TrainModel
{
    public const float EngineLength = 14f;
    public const float CoachLength = 12f;
    public const int CoachCount = 3;

    /// <summary>Height of the compartments' origin above the rails' curve (the train's lift).</summary>
    private const float Lift = 0.75f;

    /// <summary>The livery colours of indexes 0 to 3: signal red, ocean blue, forest green, golden yellow.</summary>
    public static readonly Color[] LiveryColours =
    [
        Color.FromHex(0xC62E24),
        Color.FromHex(0x2756A8),
        Color.FromHex(0x237A45),
        Color.FromHex(0xE5A823),
    ];

    /// <summary>What the scene's other parts need to know of the train.</summary>
    public sealed record Parts(TrainController Train, Node Engine, ParticleEffect BrakeSparks);

    /// <summary>The distance from the engine's centre to the last coach's centre.</summary>
    public static float ConsistSpan => EngineLength / 2 + CoachLength / 2 + (CoachCount - 1) * CoachLength;

    public static Parts Build(Scene scene, Node road)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var materials = new TrainMaterials();
        var trainNode = scene.CreateNode("Train");
        trainNode.Add<RigidBody>().IsKinematic = true;
        var train = trainNode.Add<TrainController>();
        // The train waits at the platform for its driver rather than rolling off under the loading cover.
        train.speed = 0;
        train.Road = road;

        var painted = new List<Node>();
        var engine = Engine(trainNode, materials, painted, out var exhaust, out var puff, out var sparks);
        train.compartmentList.Add(engine);
        for (var i = 1; i <= CoachCount; i++)
            train.compartmentList.Add(Coach(trainNode, i, materials, painted));

        train.Trainparts = [.. painted];
        train.mycolor = LiveryColours;
        train.datmat = [materials.Paint, materials.Heritage];
        train.pb = [exhaust, puff];

        var run = engine.Add<SoundSource>();
        run.Clip = SoundLibrary.EngineRumble;
        run.Loop = true;
        run.PlayOnStart = true;
        run.SpatialBlend = 0.6f;
        run.MinDistance = 15f;
        run.MaxDistance = 400f;
        run.Volume = train.speed * 0.1f;
        train.movesond = run;

        var squeal = engine.Add<SoundSource>();
        squeal.Clip = SoundLibrary.BrakeSqueal;
        squeal.PlayOnEnable = true;
        squeal.SpatialBlend = 0.5f;
        squeal.MinDistance = 15f;
        squeal.MaxDistance = 300f;
        squeal.Volume = 0.6f;
        // Off until the first brake step switches it on.
        squeal.Enabled = false;
        train.brksond = squeal;

        return new Parts(train, engine, sparks);
    }

    private static Node Compartment(Node train, string name, float length)
    {
        var node = train.CreateChild(name);
        var collider = node.Add<BoxCollider>();
        collider.Size = new Vector3(3.1f, 3.2f, length);
        collider.Center = new Vector3(0, 2.2f, 0);
        collider.IsTrigger = true;
        return node;
    }

    private static Node Engine(Node train, TrainMaterials m, List<Node> painted, out ParticleEffect exhaust, out ParticleEffect puff, out ParticleEffect sparks)
    {
        var engine = Compartment(train, "Engine", EngineLength);
        const float floor = 1.0f - Lift;

        // Running gear, frame, glass and roof in one mesh: one draw for everything that is never repainted.
        var gear = new MeshCombiner();
        gear.Add(Shapes.Box(2.7f, 0.45f, EngineLength - 0.3f), new Vector3(0, floor + 0.2f, 0), tint: Color.FromHex(0x2B2D31));
        foreach (var z in new[] { -4.6f, 4.6f })
            Bogie(gear, z, floor);
        gear.Add(Shapes.Box(2.5f, 0.55f, 8.8f), new Vector3(0, floor + 3.25f, -1.8f), tint: Color.FromHex(0x8D949C));
        gear.Add(Shapes.Box(2.96f, 0.9f, 0.1f), new Vector3(0, floor + 2.75f, EngineLength / 2 - 0.35f), tint: Color.FromHex(0x1E2A36));
        foreach (var side in new[] { -1f, 1f })
        {
            gear.Add(Shapes.Box(0.1f, 0.8f, 1.8f), new Vector3(side * 1.51f, floor + 2.75f, 4.8f), tint: Color.FromHex(0x1E2A36));
            // Louvres along the hood.
            for (var i = 0; i < 5; i++)
                gear.Add(Shapes.Box(0.06f, 0.7f, 0.5f), new Vector3(side * 1.33f, floor + 1.9f, -4.6f + i * 1.6f), tint: Color.FromHex(0x3A3F46));
        }
        gear.Add(Shapes.Cylinder(0.22f, 0.9f, 10), new Vector3(0, floor + 3.7f, -0.8f), tint: Color.FromHex(0x26282B));
        // Headlights and buffers.
        gear.Add(Shapes.Box(0.4f, 0.25f, 0.1f), new Vector3(0, floor + 3.45f, EngineLength / 2 - 0.3f), tint: Color.FromHex(0xFFF4C8));
        foreach (var side in new[] { -0.9f, 0.9f })
        {
            gear.Add(Shapes.Cylinder(0.18f, 0.5f, 8), new Vector3(side, floor + 0.55f, EngineLength / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2), tint: Color.FromHex(0x26282B));
            gear.Add(Shapes.Cylinder(0.18f, 0.5f, 8), new Vector3(side, floor + 0.55f, -EngineLength / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2), tint: Color.FromHex(0x26282B));
        }
        Part(engine, "Running gear", gear.Build("engine gear"), m.Fittings);

        // The hood and the cab take the livery.
        painted.Add(Part(engine, "Hood", Shapes.BevelledBox(new Vector3(2.6f, 2.3f, 8.6f), 0.25f), m.Paint, new Vector3(0, floor + 1.75f, -1.8f)));
        painted.Add(Part(engine, "Cab", Shapes.BevelledBox(new Vector3(3.0f, 2.9f, 4.1f), 0.3f), m.Paint, new Vector3(0, floor + 2.05f, 4.5f)));

        exhaust = Smoke(engine, "Exhaust", floor + 4.2f, running: true);
        puff = Smoke(engine, "Shutdown puff", floor + 4.2f, running: false);

        var sparksNode = engine.CreateChild("Brake sparks");
        sparksNode.LocalPosition = new Vector3(0, floor - 0.2f, -4.6f);
        sparks = sparksNode.Add<ParticleEffect>();
        sparks.Rate = 70;
        sparks.Lifetime = 0.35f;
        sparks.Velocity = new Vector3(0, 1.2f, -2.5f);
        sparks.Spread = new Vector3(1.8f, 0.8f, 1.2f);
        sparks.Acceleration = new Vector3(0, -9f, 0);
        sparks.StartSize = 0.12f;
        sparks.EndSize = 0.04f;
        sparks.StartColor = new Color(1f, 0.85f, 0.35f, 1f);
        sparks.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        sparks.MaxParticles = 80;
        return engine;
    }

    private static Node Coach(Node train, int number, TrainMaterials m, List<Node> painted)
    {
        var coach = Compartment(train, $"Coach {number}", CoachLength);
        const float floor = 1.0f - Lift;
        var gear = new MeshCombiner();
        gear.Add(Shapes.Box(2.6f, 0.4f, CoachLength - 0.4f), new Vector3(0, floor + 0.2f, 0), tint: Color.FromHex(0x2B2D31));
        foreach (var z in new[] { -4.1f, 4.1f })
            Bogie(gear, z, floor);
        gear.Add(Shapes.BevelledBox(new Vector3(2.9f, 0.4f, CoachLength - 0.6f), 0.15f), new Vector3(0, floor + 3.35f, 0), tint: Color.FromHex(0x9BA1A8));
        foreach (var side in new[] { -1f, 1f })
        {
            // A band of windows down each side.
            for (var i = 0; i < 6; i++)
                gear.Add(Shapes.Box(0.08f, 0.85f, 1.2f), new Vector3(side * 1.47f, floor + 2.45f, -4.2f + i * 1.68f), tint: Color.FromHex(0x1E2A36));
            gear.Add(Shapes.Box(0.08f, 1.9f, 0.9f), new Vector3(side * 1.47f, floor + 1.95f, CoachLength / 2 - 1.1f), tint: Color.FromHex(0x3A3F46));
        }
        // The gangway bellows between coaches.
        gear.Add(Shapes.Box(1.6f, 2.4f, 0.6f), new Vector3(0, floor + 1.9f, CoachLength / 2), tint: Color.FromHex(0x1C1C1E));
        Part(coach, "Running gear", gear.Build("coach gear"), m.Fittings);
        painted.Add(Part(coach, "Body", Shapes.BevelledBox(new Vector3(2.85f, 2.75f, CoachLength - 0.6f), 0.2f), m.Paint, new Vector3(0, floor + 1.95f, 0)));
        return coach;
    }

    /// <summary>A two-axle bogie: frame and four wheels, into a combined mesh.</summary>
    private static void Bogie(MeshCombiner gear, float z, float floor)
    {
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2);
        gear.Add(Shapes.Box(2.2f, 0.35f, 2.8f), new Vector3(0, floor - 0.05f, z), tint: Color.FromHex(0x34373C));
        foreach (var dz in new[] { -0.95f, 0.95f })
        {
            foreach (var side in new[] { -0.72f, 0.72f })
                gear.Add(Shapes.Cylinder(0.46f, 0.16f, 14), new Vector3(side, floor - 0.22f, z + dz), axle, tint: Color.FromHex(0x45474B));
        }
    }

    private static Node Part(Node compartment, string name, Mesh mesh, Material material, Vector3? at = null)
    {
        var node = compartment.CreateChild(name);
        node.LocalPosition = at ?? Vector3.Zero;
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return node;
    }

    private static ParticleEffect Smoke(Node engine, string name, float height, bool running)
    {
        var node = engine.CreateChild(name);
        node.LocalPosition = new Vector3(0, height, -0.8f);
        var smoke = node.Add<ParticleEffect>();
        smoke.Velocity = new Vector3(0, running ? 2.6f : 4f, 0);
        smoke.Spread = running ? new Vector3(0.35f, 0.4f, 0.35f) : new Vector3(0.8f, 0.9f, 0.8f);
        smoke.Acceleration = new Vector3(0, 0.4f, -0.6f);
        smoke.Rate = running ? 14 : 30;
        smoke.Lifetime = running ? 2.2f : 1.3f;
        smoke.StartSize = running ? 0.4f : 0.6f;
        smoke.EndSize = running ? 2.0f : 2.4f;
        smoke.StartColor = running ? new Color(0.42f, 0.42f, 0.44f, 0.45f) : new Color(0.3f, 0.3f, 0.32f, 0.6f);
        smoke.EndColor = new Color(0.75f, 0.75f, 0.77f, 0f);
        smoke.MaxParticles = running ? 40 : 45;
        return smoke;
    }

    /// <summary>The train's materials; made per scene so that nothing one scene does to them leaks into the next.</summary>
    private sealed class TrainMaterials
    {
        /// <summary>The coloured liveries: white, so each part's own copy takes the livery colour.</summary>
        public readonly Material Paint = new("Livery paint", Color.White, TextureKit.NoiseTexture(64, 41, new Color(0.9f, 0.9f, 0.9f), Color.White, 6f, 2));

        /// <summary>Every livery from index 4 on: a striped heritage scheme, worn in white.</summary>
        public readonly Material Heritage = new("Heritage livery", Color.White, TextureKit.Stripes(128, 6, Color.FromHex(0x5B2A86), Color.FromHex(0xE9E2D0)));

        /// <summary>Vertex-coloured fittings.</summary>
        public readonly Material Fittings = new("Fittings", Color.White);
    }
}
