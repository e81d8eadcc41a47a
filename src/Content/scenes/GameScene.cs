using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The game scene (build index 3): the railway a level is played on, its sounds and its game manager.</summary>
public static class GameScene
{
    public const string Name = "game";

    /// <summary>Top speed the scene's train is authored for: twice its half top speed.</summary>
    public const float AuthoredTopSpeed = 20f;

    public static void Build(Scene scene) => Build(scene, new SceneOptions());

    public static void Build(Scene scene, SceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var mood = Moods.Of(scene);
        var env = Sky(scene, mood);
        var manager = scene.CreateNode("GameManager").Add<GameManager>();
        BuildSounds(scene.CreateNode("AudioManager"));

        // Before everything that reads the track at scene start: a drawn railway is handed to the game manager then.
        var railway = Railway.Build(scene, PlayedLine.Of(scene));
        if (mood.LampsLit)
            env.Lights = LampLight(LevelDressing.GridOf(railway));

        var road = scene.CreateNode("Road");
        Countryside.Build(scene, railway, road, mood);
        var train = scene.Clone(TrainTemplate.Train(new TrainLooks())).Get<TrainController>()!;
        if (mood.LampsLit)
            scene.Clone(TrainTemplate.Headlight(mood), train.compartmentList[0]);
        train.Road = road;
        var run = manager.Node.Add<LevelRun>();
        run.manager = manager;
        run.train = train;
        var hud = GameHud.Build(scene, train, run);
        var ghosts = GhostRun.Build(scene, hud.Hud, run);
        manager.coincount = hud.Coins;
        AdPanels.Build(scene);
        hud.Hud.Node.Get<Autopilot>()!.engaged = options.Autopilot;
        // Scene start runs in hierarchy order: the level designer prunes and dresses the
        // line before anything that marks a route on what is left of it.
        LevelDressing.Build(scene, hud.Hud.Node, railway);
        var route = MarkRoute(scene, mood);
        hud.Hud.Node.Get<Autopilot>()!.route = route;
        DrivingAids.Build(scene, hud, route, run, ghosts);

        var camera = scene.CreateNode("Main Camera");
        var lens = camera.Add<Camera>();
        lens.FieldOfView = 55f;
        lens.NearPlane = 0.4f;
        lens.FarPlane = 1500f;
        var chase = camera.Add<ChaseCamera>();
        chase.target = train.compartmentList[0];
        hud.Keys.view = chase;
        DrivingAids.Camera(scene, hud, train, chase);
        UiKit.ShareRoom(scene, GameHud.Room);
        var (eye, target) = railway.StartView();
        camera.Position = eye;
        camera.LookAt(target);
    }

    /// <summary>
    /// The placer that picks and marks the level's route. It starts after everything that
    /// shapes the railway, so that it marks the railway as the level leaves it.
    /// </summary>
    private static BaricatePlacer MarkRoute(Scene scene, LevelMood mood)
    {
        var placer = scene.CreateNode("Route").Add<BaricatePlacer>();
        placer.baricate = BarricadeTemplate.Build(mood);
        placer.direction = DirectionMarkerTemplate.Build();
        return placer;
    }

    /// <summary>The level's sky, light and fog.</summary>
    private static SceneEnvironment Sky(Scene scene, LevelMood mood)
    {
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.Atmosphere = mood.Air;
        return env;
    }

    /// <summary>Where the lamps are lit, the field their light is painted into: over the level's blocks and what their edges hold, about as fine on a long level as on a short one.</summary>
    private static LightField LampLight(LandArea grid)
    {
        var covered = grid.Grown(LevelBlockSet.Side / 2);
        var resolution = float.Max(covered.Size.X, covered.Size.Y) > 2400f ? 2048 : 1024;
        return new LightField(covered.Min, covered.Size, resolution);
    }

    /// <summary>The names the game's callers ask the sound registry for.</summary>
    public static readonly string[] SoundNames = ["trainmove", "trainhorn", "trainbreak", "buttonclick"];

    private static void BuildSounds(Node node)
    {
        var registry = node.Add<AudioManager>();
        registry.sounds =
        [
            new Sound { clipname = "trainmove", clip = SoundLibrary.EngineRumble, volume = 0.7f, pitch = 1f, loop = true, blend3d = 0f, maxdistance = 250f, bus = Preferences.EngineBus },
            new Sound { clipname = "trainhorn", clip = SoundLibrary.Horn, volume = 0.9f, pitch = 1f, blend3d = 0f, maxdistance = 250f },
            new Sound { clipname = "trainbreak", clip = SoundLibrary.BrakeSqueal, volume = 0.5f, pitch = 1f, loop = true, blend3d = 0f, maxdistance = 250f },
            new Sound { clipname = "buttonclick", clip = SoundLibrary.Click, volume = 0.8f, pitch = 1f, blend3d = 0f, maxdistance = 250f },
        ];
    }
}
