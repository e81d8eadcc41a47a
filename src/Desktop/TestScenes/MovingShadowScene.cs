using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Two slabs high over pale ground, seen from straight above, with the sun a little off
/// the vertical so that each shadow falls clear of its slab: a static one on the left,
/// merged into a chunk, and a moving one in the middle that jumps to the right at frame
/// <see cref="MoveFrame"/>. Afterwards the shadows lie left and right, and the ground
/// where the moving one's shadow was is lit again.
/// </summary>
public static class MovingShadowScene
{
    public const string Name = "moving-shadow";

    public const int MoveFrame = 20;

    /// <summary>The slabs' height, and how far along +z their shadows fall from under them.</summary>
    public const float Height = 6f;

    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0, -0.85f, 0.53f));

    public static float ShadowOffset => Height * -Sun.Z / Sun.Y;

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = Sun;

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 25f, ShadowOffset);
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2);
        camera.Add<Camera>().FieldOfView = 60f;

        var ground = scene.CreateNode("Ground");
        ground.IsStatic = true;
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(300f, 300f);
        groundRenderer.SharedMaterial = new Material("Ground", new Color(0.85f, 0.85f, 0.8f));

        var grey = new Material("Slab", new Color(0.4f, 0.4f, 0.45f));
        Slab(scene, "Static slab", -6f, grey).IsStatic = true;
        var moving = Slab(scene, "Moving slab", 0f, grey);
        scene.CreateNode("Mover").Add(new Mover(moving));
    }

    private static Node Slab(Scene scene, string name, float x, Material material)
    {
        var slab = scene.CreateNode(name);
        slab.Position = new Vector3(x, Height, 0);
        var r = slab.Add<MeshRenderer>();
        r.Mesh = Shapes.Box(2.5f, 0.3f, 2.5f);
        r.SharedMaterial = material;
        return slab;
    }

    private sealed class Mover(Node slab) : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == MoveFrame)
                slab.Position = new Vector3(6f, Height, 0);
        }
    }
}
