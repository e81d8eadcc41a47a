using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The lit stage every menu screen shows: the engine and its first coach in the player's
/// livery on a turntable that turns slowly, on a length of track over a stone plinth, in
/// a warm evening light with the sky behind. The camera frames the stage so that it sits
/// where the screen leaves room for it.
/// </summary>
public static class Stage
{
    public const string TurntableName = "Turntable";

    /// <summary>How fast the turntable turns, in degrees per second.</summary>
    public const float TurnSpeed = 12f;

    /// <summary>What a screen wires to its livery holder: the painted parts in model order, the colours and the two materials.</summary>
    public sealed record Parts(Node Turntable, Node[] Trainparts, Color[] Colours, Material[] Materials);

    /// <summary>
    /// Builds the stage and its camera. <paramref name="screenShift"/> moves the stage about
    /// the picture of a wide window: x from -1 (its centre on the left edge) to 1 (the right
    /// edge), y from -1 (the top edge) to 1 (the bottom); <paramref name="distance"/> above 1
    /// steps the camera back.
    /// </summary>
    public static Parts Build(Scene scene, Vector2 screenShift, float distance = 1f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Light(scene);
        var looks = new TrainLooks();
        var ground = new Material("Stage ground", Color.White, TextureKit.Grass(128, 17));
        var stone = new Material("Stage stone", Color.White, TextureKit.Gravel(128, Color.FromHex(0x8E8A82), 23));
        var rail = new Material("Stage rail", Color.FromHex(0x6F6A64));
        var wood = new Material("Stage sleepers", Color.White, TextureKit.Wood(64, Color.FromHex(0x5A4632)));

        Fixed(scene, "Ground", Shapes.Plane(600f, 600f, 60f), ground, new Vector3(0, -0.05f, 0));
        Fixed(scene, "Plinth", Shapes.Cylinder(16.5f, 0.8f, 48), stone, new Vector3(0, 0.35f, 0));

        var turntable = scene.CreateNode(TurntableName);
        turntable.Position = new Vector3(0, 0.75f, 0);
        turntable.Add<Turntable>().degreesPerSecond = TurnSpeed;
        Part(turntable, "Deck", Shapes.Cylinder(15f, 0.3f, 48), stone, new Vector3(0, 0.1f, 0));
        // A length of track across the deck for the train to stand on.
        foreach (var side in new[] { -0.72f, 0.72f })
            Part(turntable, "Rail", Shapes.Box(0.12f, 0.16f, 29f), rail, new Vector3(side, 0.38f, 0));
        for (var i = 0; i < 19; i++)
            Part(turntable, "Sleeper", Shapes.Box(2.5f, 0.14f, 0.34f), wood, new Vector3(0, 0.28f, -13.5f + i * 1.5f));

        var model = scene.Clone(ShortTrain(looks), turntable);
        // The engine and the coach stand centred over the turntable's axis.
        model.LocalPosition = new Vector3(0, 0.5f, (TrainTemplate.CoachLength + 0.6f) / 2f);
        model.LocalRotation = Quaternion.Identity;

        Camera(scene, screenShift, distance);
        return new Parts(turntable, [.. TrainTemplate.PaintedParts(model)], TrainTemplate.LiveryColours, looks.Liveries);
    }

    /// <summary>The model with its first coach only: a stage's worth of train, and the three parts the market paints.</summary>
    private static Node ShortTrain(TrainLooks looks)
    {
        var model = TrainTemplate.Model(looks);
        while (model.Children.Count > 2)
            model.Children[^1].SetParent(null, keepWorldPose: false);
        return model;
    }

    private static void Light(Scene scene)
    {
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.62f, -0.55f));
        env.SunColor = new Color(1f, 0.9f, 0.76f);
        env.SunIntensity = 1.1f;
        env.SkyAmbient = new Color(0.5f, 0.56f, 0.7f);
        env.GroundAmbient = new Color(0.34f, 0.3f, 0.25f);
        env.SkyTop = Color.FromHex(0x2B4C86);
        env.SkyHorizon = Color.FromHex(0xF0C48E);
        env.FogColor = Color.FromHex(0xE3C29A);
        env.FogStart = 90f;
        env.FogEnd = 420f;
    }

    private static void Camera(Scene scene, Vector2 screenShift, float distance)
    {
        const float fieldOfView = 40f;
        var node = scene.CreateNode("Main Camera");
        var lens = node.Add<Camera>();
        lens.FieldOfView = fieldOfView;
        lens.NearPlane = 0.5f;
        lens.FarPlane = 800f;
        var target = new Vector3(0, 2.2f, 0);
        var position = target + new Vector3(23f, 10f, 30f) * distance;
        // Aiming beside the stage moves it the other way across the picture, by the share of
        // the half width that the aim's offset takes at the stage's distance.
        var halfHeight = float.Tan(fieldOfView / 2f * float.Pi / 180f);
        var toStage = target - position;
        var right = Vector3.Normalize(Vector3.Cross(Axes.Up, toStage));
        var up = Vector3.Normalize(Vector3.Cross(toStage, right));
        var reach = toStage.Length();
        node.Position = position;
        node.LookAt(target - right * (screenShift.X * halfHeight * 16f / 9f * reach) + up * (screenShift.Y * halfHeight * reach));
    }

    private static void Fixed(Scene scene, string name, Mesh mesh, Material material, Vector3 at) =>
        Scenery.Draw(scene.CreateNode(name), mesh, material).Position = at;

    private static void Part(Node parent, string name, Mesh mesh, Material material, Vector3 at) =>
        Scenery.Piece(parent, name, mesh, material, at, isStatic: false);
}
