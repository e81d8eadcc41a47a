using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The train: a diesel engine and three coaches, each a compartment under the train's
/// node with a box collider as long as the compartment. The model alone is what a
/// screen shows on its stage; the driven train adds one kinematic rigid body that
/// gathers the compartments' colliders, so that a contact of any compartment reaches
/// the train, and the controller with its sounds.
/// </summary>
public static class TrainTemplate
{
    public const float EngineLength = 14f;
    public const float CoachLength = 12f;
    public const int CoachCount = 3;

    /// <summary>The tag of the parts that take the livery.</summary>
    public const string LiveryTag = "livery";

    /// <summary>Height of the compartments' origin above the rails' curve: the model is built to ride where the controller sets it down.</summary>
    private const float Lift = TrainController.LiftHeight;

    /// <summary>The gap left between compartments when the model stands on a stage.</summary>
    private const float StageGap = 0.6f;

    /// <summary>The livery colours of indexes 0 to 3: signal red, ocean blue, forest green, golden yellow.</summary>
    public static readonly Color[] LiveryColours =
    [
        Color.FromHex(0xC62E24),
        Color.FromHex(0x2756A8),
        Color.FromHex(0x237A45),
        Color.FromHex(0xE5A823),
    ];

    /// <summary>The distance from the engine's centre to the last coach's centre.</summary>
    public static float ConsistSpan => EngineLength / 2 + CoachLength / 2 + (CoachCount - 1) * CoachLength;

    /// <summary>
    /// The model alone, engine in front (+Z) and the coaches behind it in a row, for a
    /// screen's stage. Its livery parts carry <see cref="LiveryTag"/>; the two livery
    /// materials are <paramref name="looks"/>' <see cref="TrainLooks.Liveries"/>.
    /// </summary>
    public static Node Model(TrainLooks looks)
    {
        ArgumentNullException.ThrowIfNull(looks);
        var trainNode = new Node("Train");
        var engine = Engine(trainNode, looks);
        var z = -EngineLength / 2 - StageGap;
        for (var i = 1; i <= CoachCount; i++)
        {
            var coach = Coach(trainNode, i, looks);
            coach.LocalPosition = new Vector3(0, 0, z - CoachLength / 2);
            z -= CoachLength + StageGap;
        }
        engine.LocalPosition = Vector3.Zero;
        return trainNode;
    }

    /// <summary>The driven train: the model with its rigid body, its controller and its sounds. The scene sets the controller's road.</summary>
    public static Node Train(TrainLooks looks)
    {
        var trainNode = Model(looks);
        trainNode.Add<RigidBody>().IsKinematic = true;
        var train = trainNode.Add<TrainController>();
        // The train waits at the platform for its driver rather than rolling off under the loading cover.
        train.speed = 0;
        foreach (var compartment in trainNode.Children)
            train.compartmentList.Add(compartment);
        var engine = train.compartmentList[0];

        train.Trainparts = [.. PaintedParts(trainNode)];
        train.mycolor = LiveryColours;
        train.datmat = looks.Liveries;
        train.pb = [engine.FindChild(ExhaustName)!.Get<ParticleEffect>()!, engine.FindChild(PuffName)!.Get<ParticleEffect>()!];

        var run = engine.Add<SoundSource>();
        run.Clip = SoundLibrary.EngineRumble;
        run.Loop = true;
        run.PlayOnStart = true;
        run.SpatialBlend = 0.6f;
        run.MinDistance = 15f;
        run.MaxDistance = 400f;
        run.Volume = train.speed * 0.1f;
        run.Bus = Preferences.EngineBus;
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
        return trainNode;
    }

    /// <summary>The parts of a model, or of a clone of one, that take the livery, in hierarchy order.</summary>
    public static List<Node> PaintedParts(Node model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return [.. model.SelfAndDescendants().Where(n => n.Tag == LiveryTag)];
    }

    /// <summary>The sparks under the engine of a train, or of a clone of one.</summary>
    public static ParticleEffect BrakeSparks(Node train)
    {
        ArgumentNullException.ThrowIfNull(train);
        return train.Children[0].FindChild(SparksName)!.Get<ParticleEffect>()!;
    }

    /// <summary>Where the engine's headlight sits, in the engine's own space.</summary>
    public static readonly Vector3 HeadlightPosition = new(0, 1.0f - Lift + 3.45f, EngineLength / 2 - 0.3f);

    /// <summary>
    /// The headlight switched on, for the engine of a train driven with the lamps lit: a
    /// glowing glass over the lamp and a beam down the line ahead, dipped a little.
    /// </summary>
    public static Node Headlight(LevelMood mood)
    {
        ArgumentNullException.ThrowIfNull(mood);
        var root = new Node("Headlight");
        root.LocalPosition = HeadlightPosition;
        Scenery.Piece(root, "Glass", Shapes.Box(0.42f, 0.27f, 0.04f), SceneryLooks.Lamp(mood), new Vector3(0, 0, 0.06f), castShadows: false, isStatic: false);
        var beam = root.CreateChild("Beam");
        beam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.DegreesToRadians(5f));
        var spot = beam.Add<SpotLight>();
        spot.Range = 90f;
        spot.InnerAngle = 9f;
        spot.OuterAngle = 22f;
        spot.Color = new Color(1.6f, 1.5f, 1.25f);
        return root;
    }

    private const string ExhaustName = "Exhaust";
    private const string PuffName = "Shutdown puff";
    private const string SparksName = "Brake sparks";

    private static Node Compartment(Node train, string name, float length)
    {
        var node = train.CreateChild(name);
        var collider = node.Add<BoxCollider>();
        collider.Size = new Vector3(3.1f, 3.2f, length);
        collider.Center = new Vector3(0, 2.2f, 0);
        collider.IsTrigger = true;
        return node;
    }

    private static Node Engine(Node train, TrainLooks m)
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
        gear.Add(Shapes.Box(0.4f, 0.25f, 0.1f), HeadlightPosition, tint: Color.FromHex(0xFFF4C8));
        foreach (var side in new[] { -0.9f, 0.9f })
        {
            gear.Add(Shapes.Cylinder(0.18f, 0.5f, 8), new Vector3(side, floor + 0.55f, EngineLength / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2), tint: Color.FromHex(0x26282B));
            gear.Add(Shapes.Cylinder(0.18f, 0.5f, 8), new Vector3(side, floor + 0.55f, -EngineLength / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2), tint: Color.FromHex(0x26282B));
        }
        Part(engine, "Running gear", gear.Build("engine gear"), m.Fittings);

        // The hood and the cab take the livery.
        Painted(Part(engine, "Hood", Shapes.BevelledBox(new Vector3(2.6f, 2.3f, 8.6f), 0.25f), m.Paint, new Vector3(0, floor + 1.75f, -1.8f)));
        Painted(Part(engine, "Cab", Shapes.BevelledBox(new Vector3(3.0f, 2.9f, 4.1f), 0.3f), m.Paint, new Vector3(0, floor + 2.05f, 4.5f)));

        Smoke(engine, ExhaustName, floor + 4.2f, running: true);
        Smoke(engine, PuffName, floor + 4.2f, running: false);

        var sparksNode = engine.CreateChild(SparksName);
        sparksNode.LocalPosition = new Vector3(0, floor - 0.2f, -4.6f);
        var sparks = sparksNode.Add<ParticleEffect>();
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

    private static Node Coach(Node train, int number, TrainLooks m)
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
        Painted(Part(coach, "Body", Shapes.BevelledBox(new Vector3(2.85f, 2.75f, CoachLength - 0.6f), 0.2f), m.Paint, new Vector3(0, floor + 1.95f, 0)));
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

    private static void Painted(Node part) => part.Tag = LiveryTag;

    private static Node Part(Node compartment, string name, Mesh mesh, Material material, Vector3? at = null) =>
        Scenery.Piece(compartment, name, mesh, material, at ?? Vector3.Zero, isStatic: false);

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
}
