using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// A red box left of centre and a blue one right of it, on green ground under a sky: the
/// screenshot test checks each colour is where it should be.
/// </summary>
public static class ColourBoxesScene
{
    public const string Name = "colour-boxes";

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        // From behind the camera, so the faces the camera sees are lit.
        env.SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        env.FogStart = 200f;
        env.FogEnd = 900f;

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 2.5f, -8f);
        camera.LookAt(new Vector3(0, 1.2f, 0));
        camera.Add<Camera>().FieldOfView = 60f;

        var ground = scene.CreateNode("Ground");
        ground.IsStatic = true;
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(400f, 400f, 40f);
        groundRenderer.SharedMaterial = new Material("Grass", new Color(0.35f, 0.75f, 0.3f));

        AddBox(scene, "Red box", new Vector3(-2.2f, 1f, 0), new Color(0.9f, 0.1f, 0.08f));
        AddBox(scene, "Blue box", new Vector3(2.2f, 1f, 0), new Color(0.1f, 0.2f, 0.95f));
    }

    private static void AddBox(Scene scene, string name, Vector3 position, Color colour)
    {
        var node = scene.CreateNode(name);
        node.Position = position;
        node.IsStatic = true;
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = Shapes.Box(2f, 2f, 2f);
        renderer.SharedMaterial = new Material(name, colour);
    }
}
