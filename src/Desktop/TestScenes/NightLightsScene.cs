/*
 * Dims sun and ambient light almost to nothing, so that a pool light, an emissive material and a
 * spot light can each be told apart on one pale ground. Build places the three from the public
 * positions, so code that reads those positions follows any move of a light.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Dark ground under a night sky, seen from above: a lamp's pool of light on the left, a
/// glowing box on the right, a beam shone on the ground beyond the middle and nothing
/// lit nearer the middle. The screenshot test checks each light shows where it should.
/// </summary>
public static class NightLightsScene
{
    public const string Name = "night-lights";

    public static readonly Vector3 Lamp = new(-7f, 4f, 0f);
    public static readonly Vector3 GlowingBox = new(7f, 1f, 0f);
    public static readonly Vector3 BeamTarget = new(0f, 0f, 7f);

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        // Starts from the clear day and overrides only what is listed. The sun keeps 0.05
        // intensity and casts no shadow, so brightness on the ground comes mainly from the lights
        // below.
        env.Atmosphere = Atmosphere.ClearDay with
        {
            SunDirection = Vector3.Normalize(new Vector3(0.2f, -0.8f, 0.4f)),
            SunIntensity = 0.05f,
            SkyAmbient = new Color(0.05f, 0.05f, 0.08f),
            GroundAmbient = new Color(0.03f, 0.03f, 0.04f),
            SkyTop = Color.FromHex(0x0D1630),
            SkyHorizon = Color.FromHex(0x35466E),
            FogColor = Color.FromHex(0x1E2946),
            ShadowStrength = 0f,
        };
        env.Lights = new LightField(new Vector2(-50f, -50f), new Vector2(100f, 100f), resolution: 256);

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 24f, -10f);
        camera.LookAt(new Vector3(0, 0, 1f));
        camera.Add<Camera>().FieldOfView = 60f;

        var ground = scene.CreateNode("Ground");
        ground.IsStatic = true;
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(200f, 200f, 20f);
        groundRenderer.SharedMaterial = new Material("Ground", new Color(0.8f, 0.8f, 0.8f));

        var lamp = scene.CreateNode("Lamp");
        lamp.Position = Lamp;
        var pool = lamp.Add<PoolLight>();
        pool.Radius = 6f;
        pool.Color = new Color(1f, 0.8f, 0.5f);

        var box = scene.CreateNode("Glowing box");
        // The box is 2 high and its centre is at y = 1, so it stands exactly on the ground.
        box.Position = GlowingBox;
        box.IsStatic = true;
        var boxRenderer = box.Add<MeshRenderer>();
        boxRenderer.Mesh = Shapes.Box(3f, 2f, 3f);
        boxRenderer.SharedMaterial = new Material("Glowing", new Color(0.2f, 0.2f, 0.2f)) { Emission = new Color(0.1f, 0.9f, 0.3f) };

        var beam = scene.CreateNode("Beam");
        // From (0, 6, 1) to the target at (0, 0, 7) is 6 down and 6 forward: a 45° slant about 8.5
        // long, well within the range of 30.
        beam.Position = new Vector3(0f, 6f, 1f);
        beam.LookAt(BeamTarget);
        var spot = beam.Add<SpotLight>();
        spot.Range = 30f;
        spot.InnerAngle = 10f;
        spot.OuterAngle = 20f;
        spot.Color = new Color(0.4f, 0.6f, 1.5f);
    }
}
