using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Two rolling ground grids of more than 65,535 vertices each, seen from above: the left
/// one static (merged into a chunk), the right one moving (drawn on its own). Both must be
/// cut into several GPU parts; a cut that lost or scrambled triangles shows as holes.
/// </summary>
public static class LargeMeshScene
{
    public const string Name = "large-meshes";

    /// <summary>Cells a side: (256 + 1)² = 66,049 vertices.</summary>
    public const int Cells = 256;

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = Vector3.Normalize(new Vector3(0.1f, -1f, 0.2f));

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 60f, 0);
        camera.LookAt(Vector3.Zero, Vector3.UnitZ);
        camera.Add<Camera>().FieldOfView = 70f;

        static float Waves(float x, float z) => 0.6f * float.Sin(x * 0.7f) * float.Cos(z * 0.5f);
        var mesh = Shapes.HeightGrid(60f, 90f, Cells, Cells, Waves);
        Grid(scene, "Static grid", mesh, new Vector3(-30.5f, 0, 0), new Color(0.9f, 0.15f, 0.1f), isStatic: true);
        var moving = Grid(scene, "Moving grid", mesh, new Vector3(30.5f, 0, 0), new Color(0.1f, 0.25f, 0.95f), isStatic: false);
        moving.Add<Animator>().Motion = static (a, _) => a.Node.LocalPosition = new Vector3(30.5f, 0.05f * float.Sin(a.Time), 0);
    }

    private static Node Grid(Scene scene, string name, Mesh mesh, Vector3 position, Color colour, bool isStatic)
    {
        var node = scene.CreateNode(name);
        node.IsStatic = isStatic;
        node.Position = position;
        var r = node.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, colour);
        return node;
    }
}
