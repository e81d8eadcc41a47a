using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Static scenery that changes after it has been merged: at frame <see cref="ChangeFrame"/>
/// the red wall on the left is switched off, the shared material of the middle column
/// turns yellow, and the right column takes its own copy of its material and turns
/// magenta. A screenshot after that must show each change.
/// </summary>
public static class StaticChangesScene
{
    public const string Name = "static-changes";

    /// <summary>Late enough that the static boxes sit in chunks by then.</summary>
    public const int ChangeFrame = 20;

    public static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);
    public static readonly Color Magenta = new(0.9f, 0.1f, 0.85f);

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = Vector3.Normalize(new Vector3(0.2f, -0.9f, 0.4f));

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 3f, -14f);
        camera.LookAt(new Vector3(0, 2.5f, 0));
        camera.Add<Camera>();

        var ground = scene.CreateNode("Ground");
        ground.IsStatic = true;
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(300f, 300f);
        groundRenderer.SharedMaterial = new Material("Ground", new Color(0.3f, 0.5f, 0.3f));

        var wall = Column(scene, "Red wall", -5f, new Material("Red", new Color(0.9f, 0.1f, 0.1f)));
        var shared = new Material("Shared white", new Color(0.9f, 0.9f, 0.9f));
        Column(scene, "Shared column", 0f, shared);
        var own = Column(scene, "Own column", 5f, new Material("Grey", new Color(0.5f, 0.5f, 0.5f)));

        scene.CreateNode("Changer").Add(new Changer(wall, shared, own));
    }

    /// <summary>A 3 × 5 stack of static boxes, each its own node, so that the stack lands in one chunk.</summary>
    private static Node Column(Scene scene, string name, float x, Material material)
    {
        var root = scene.CreateNode(name);
        root.Position = new Vector3(x, 0, 0);
        for (var row = 0; row < 5; row++)
        {
            for (var i = 0; i < 3; i++)
            {
                var box = root.CreateChild("Box");
                box.IsStatic = true;
                box.LocalPosition = new Vector3((i - 1) * 1.05f, 0.5f + row * 1.05f, 0);
                var r = box.Add<MeshRenderer>();
                r.Mesh = Shapes.Box(Vector3.One);
                r.SharedMaterial = material;
            }
        }
        return root;
    }

    private sealed class Changer : Component
    {
        private readonly Node _wall;
        private readonly Material _shared;
        private readonly Node _own;
        private int _frames;

        public Changer(Node wall, Material shared, Node own)
        {
            _wall = wall;
            _shared = shared;
            _own = own;
        }

        protected override void OnFrame()
        {
            if (++_frames != ChangeFrame)
                return;
            _wall.SetActive(false);
            _shared.Color = Yellow;
            foreach (var r in _own.CollectInTree<MeshRenderer>())
                r.Material!.Color = Magenta;
            Log.Info("static-changes: changed");
        }
    }
}
