using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The track workshop (build index 4): a sandbox for the test-map tools. A free camera
/// flies over hilly, wooded land; the test network is generated into it as an editor
/// would, and the land is shaped under its root at scene start; buttons generate the
/// network again and lay its track, stations, poles and lights; beside it a chain of
/// welded curves follows its moving ends and reports its next joint.
/// </summary>
public static class TrackWorkshopScene
{
    public const string Name = "track workshop";

    public const string GeneratedName = "Generated";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Sky(scene);
        var land = WorkshopLand.NewData();

        var terrainNode = scene.CreateNode("Terrain");
        terrainNode.Tag = Obstacle.TerrainTag;
        terrainNode.Position = WorkshopLand.Corner;
        var terrain = terrainNode.Add<Terrain>();
        terrain.Data = land;
        terrain.Material = new Material("Workshop ground", Color.White, Art.TextureKit.Grass(256));
        terrain.TextureTile = 10f;
        // The ground's collider: a slab under the lowest ground, for scenery that asks what it stands on.
        var ground = terrainNode.Add<BoxCollider>();
        ground.Size = new Vector3(WorkshopLand.Size.X, 1f, WorkshopLand.Size.Z);
        ground.Center = new Vector3(WorkshopLand.Size.X / 2, -0.5f, WorkshopLand.Size.Z / 2);

        var generated = scene.CreateNode(GeneratedName);
        var mapNode = scene.CreateNode("Test map");
        var map = mapNode.Add<MapGenerator>();
        map.mainPath = generated;
        map.track = TrackPieceTemplate.Build();
        map.stationPrefabs = [TestStationTemplate.Build()];
        map.electricPrefabs = [ElectricPoleTemplate.Build()];
        map.lightPrefabs = [TracksideLightTemplate.Build()];
        // The network as it was generated while the scene was authored; the land is shaped to its root.
        map.GeneratePathData();
        map.GeneratePath(map.mainPathData!);
        var controls = mapNode.Add<TestMapControls>();
        controls.map = map;

        var shaper = terrainNode.Add<TrackGenerator>();
        shaper.pathList = [map.mainPathData!.pathCurve!];
        shaper.land = terrain;
        shaper.landData = land;

        var chain = JointChain.Build(scene);
        WorkshopPanel.Build(scene, controls, chain.Joints);
        // Above the controls' hint line.
        NoticeBar.Build(scene, UiAnchor.Bottom, new Vector2(0, -52), 600);

        var camera = scene.CreateNode("Free camera");
        var lens = camera.Add<Camera>();
        lens.FieldOfView = 60f;
        lens.NearPlane = 0.5f;
        lens.FarPlane = 1800f;
        var fly = camera.Add<FreeCam>();
        // The land is a kilometre across: faster than a walk, and fast indeed with Shift.
        fly.speedNormal = 20f;
        fly.speedFast = 90f;
        var lookout = WorkshopLand.Lookout;
        camera.Position = new Vector3(lookout.X, WorkshopLand.GroundAt(lookout.X, lookout.Y) + 24f, lookout.Y);
        camera.LookAt(new Vector3(520, 20, 110));
        fly.rotY = FreeCam.Tilt(camera.LocalRotation);
    }

    private static void Sky(Scene scene)
    {
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.7f, 0.55f));
        env.FogStart = 400f;
        env.FogEnd = 1500f;
    }
}
