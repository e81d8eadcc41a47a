using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Four boxes whose far meshes are painted green and near ones red, so that a screenshot shows
/// which is drawn: a static (merged) and a moving one near the camera, and the same pair far
/// beyond where far meshes take over, in clear air.
/// </summary>
public static class FarShapesScene
{
    public const string Name = "far-shapes";

    /// <summary>Where the boxes stand, left to right: static far, static near, moving near, moving far.</summary>
    public static readonly (Vector3 Centre, float Size, bool IsStatic)[] Boxes =
    [
        (new Vector3(-170f, 10f, 300f), 36f, true),
        (new Vector3(-15f, 10f, 60f), 10f, true),
        (new Vector3(15f, 10f, 60f), 10f, false),
        (new Vector3(170f, 10f, 300f), 36f, false),
    ];

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = Vector3.Normalize(new Vector3(0.2f, -0.8f, 0.5f));
        // The fog starts past the far boxes.
        env.FogStart = 480f;
        env.FogEnd = 2000f;

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 10f, 0);
        camera.LookAt(new Vector3(0, 10f, 100f));
        camera.Add<Camera>().FieldOfView = 60f;

        var near = new MeshCombiner().Add(Shapes.Box(Vector3.One), Vector3.Zero, tint: new Color(0.9f, 0.15f, 0.1f)).Build("near box");
        var far = new MeshCombiner().Add(Shapes.Box(Vector3.One), Vector3.Zero, tint: new Color(0.1f, 0.85f, 0.15f)).Build("far box");
        var material = new Material("Paint", Color.White);
        for (var i = 0; i < Boxes.Length; i++)
        {
            var (centre, size, isStatic) = Boxes[i];
            var node = scene.CreateNode($"Box {i}");
            node.IsStatic = isStatic;
            node.Position = centre;
            node.LocalScale = new Vector3(size);
            var renderer = node.Add<MeshRenderer>();
            renderer.Mesh = near;
            renderer.FarMesh = far;
            renderer.SharedMaterial = material;
        }
    }

    /// <summary>Where <paramref name="point"/> shows in a 16:9 frame, as shares of its width and height.</summary>
    public static (float X, float Y) OnScreen(Vector3 point)
    {
        var tan = float.Tan(float.Pi / 6);
        return (0.5f + 0.5f * point.X / point.Z / (tan * 16f / 9f), 0.5f - 0.5f * (point.Y - 10f) / point.Z / tan);
    }
}
