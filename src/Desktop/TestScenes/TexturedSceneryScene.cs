using System.Numerics;
using Branchline.Content.Art;
using Branchline.Desktop.Rendering;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Plain and textured static scenery in one ground cell, seen from straight above: pale
/// ground; a tile striped by a small texture and one tinted, tiled and shifted by a large
/// one; a plain slab above the ground that casts its shadow and a textured one that casts
/// none; and a row of small magenta boxes of one material that move along +x until
/// <see cref="EndFrame"/>. At frame <see cref="ChangeFrame"/> the large texture's tile turns orange. Its
/// twin, <see cref="PerTextureName"/>, is the same scene with the texture array turned off,
/// so that the two pictures can be laid side by side. Each logs its draws after merging and
/// after the change.
/// </summary>
public static class TexturedSceneryScene
{
    public const string Name = "textured-scenery";

    public const string PerTextureName = "textured-scenery-per-texture";

    /// <summary>Late enough that the scenery sits in chunks by then.</summary>
    public const int MergedFrame = 20;

    public const int ChangeFrame = 25;

    /// <summary>Late enough that the changed material has merged again under its own chunk.</summary>
    public const int EndFrame = 50;

    public static readonly Color Orange = new(0.95f, 0.55f, 0.15f);

    /// <summary>The middle of the scene, in the ground cell from 0 to 96 m on both sides.</summary>
    public static readonly Vector3 Centre = new(48f, 0, 48f);

    public const float CameraHeight = 30f;

    public const float SlabHeight = 4f;

    /// <summary>Towards +z and down, so that a slab's shadow falls clear of it, further along +z.</summary>
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0, -0.7f, 0.71f));

    /// <summary>The tiles' and slabs' middles, on the ground.</summary>
    public static readonly Vector3 SmallTile = Centre + new Vector3(-12f, 0, 4f);
    public static readonly Vector3 LargeTile = Centre + new Vector3(0, 0, 4f);
    public static readonly Vector3 CastingSlab = Centre + new Vector3(-8f, 0, -8f);
    public static readonly Vector3 QuietSlab = Centre + new Vector3(8f, 0, -8f);

    /// <summary>Where the moving boxes start, and how far each moves a frame.</summary>
    public static readonly Vector3[] Movers = [Centre + new Vector3(4f, 1f, -14f), Centre + new Vector3(8f, 1f, -14f), Centre + new Vector3(12f, 1f, -14f)];

    public const float MoverStep = 0.1f;

    /// <summary>Where a moving box stands from <see cref="EndFrame"/> on.</summary>
    public static Vector3 MoverEnd(int i) => Movers[i] + new Vector3(MoverStep * EndFrame, 0, 0);

    [DesktopTestScene(Name)]
    public static void Build(Scene scene) => Build(scene, arrays: true);

    /// <summary>Where the point <paramref name="p"/> shows on the screen, as fractions of its width and height from the top left.</summary>
    public static (float X, float Y) OnScreen(Vector3 p)
    {
        var halfHeight = (CameraHeight - p.Y) * float.Tan(float.Pi / 6);
        var halfWidth = halfHeight * 16f / 9f;
        return (0.5f + (p.X - Centre.X) / halfWidth * 0.5f, 0.5f - (p.Z - Centre.Z) / halfHeight * 0.5f);
    }

    /// <summary>Where a slab's shadow falls on the ground, past the slab as seen from above.</summary>
    public static Vector3 ShadowOf(Vector3 slab) => slab + new Vector3(0, 0, SlabHeight * Sun.Z / -Sun.Y + 0.8f);

    private static void Build(Scene scene, bool arrays)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = Sun;

        var camera = scene.CreateNode("Camera");
        camera.Position = Centre + new Vector3(0, CameraHeight, 0);
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2);
        camera.Add<Camera>().FieldOfView = 60f;

        Piece(scene, "Ground", Shapes.Plane(70f, 70f), Centre, new Material("Ground", new Color(0.85f, 0.85f, 0.8f)));
        var stripes = TextureKit.Stripes(64, 3, new Color(0.9f, 0.15f, 0.1f), new Color(0.1f, 0.2f, 0.9f));
        Piece(scene, "Small tile", Shapes.Box(8f, 0.2f, 8f), SmallTile + new Vector3(0, 0.1f, 0), new Material("Small stripes", Color.White, stripes));
        var large = new Material("Large stripes", new Color(0.6f, 0.95f, 0.6f), TextureKit.Stripes(128, 5, Color.White, new Color(0.2f, 0.2f, 0.2f), diagonal: true));
        large.SetTextureScale(Material.MainTextureSlot, new Vector2(2f, 1.5f));
        large.SetTextureOffset(Material.MainTextureSlot, new Vector2(0.25f, 0.1f));
        Piece(scene, "Large tile", Shapes.Box(8f, 0.2f, 8f), LargeTile + new Vector3(0, 0.1f, 0), large);
        Piece(scene, "Casting slab", Shapes.Box(3f, 0.3f, 3f), CastingSlab + new Vector3(0, SlabHeight, 0), new Material("Slab", new Color(0.4f, 0.4f, 0.45f)));
        var quiet = Piece(scene, "Quiet slab", Shapes.Box(3f, 0.3f, 3f), QuietSlab + new Vector3(0, SlabHeight, 0), new Material("Quiet stripes", new Color(0.9f, 0.9f, 0.5f), stripes));
        quiet.CastShadows = false;

        var magenta = new Material("Mover", new Color(0.9f, 0.1f, 0.85f));
        var movers = new Node[Movers.Length];
        for (var i = 0; i < Movers.Length; i++)
        {
            movers[i] = scene.CreateNode("Mover");
            movers[i].Position = Movers[i];
            var r = movers[i].Add<MeshRenderer>();
            r.Mesh = Shapes.Box(1.5f, 1.5f, 1.5f);
            r.SharedMaterial = magenta;
        }

        scene.CreateNode("Changer").Add(new Changer(large, arrays, movers));
    }

    private static MeshRenderer Piece(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var node = scene.CreateNode(name);
        node.IsStatic = true;
        node.Position = position;
        var r = node.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>The same scene drawn with a chunk per texture.</summary>
    public static class PerTexture
    {
        [DesktopTestScene(PerTextureName)]
        public static void Build(Scene scene) => TexturedSceneryScene.Build(scene, arrays: false);
    }

    private sealed class Changer(Material large, bool arrays, Node[] movers) : Component
    {
        private int _frames;

        protected override void OnCreate()
        {
            if (Runtime.Renderer is SceneRenderer renderer)
                renderer.TextureArrays = arrays;
        }

        protected override void OnFrame()
        {
            _frames++;
            if (_frames <= EndFrame)
            {
                foreach (var mover in movers)
                    mover.Position += new Vector3(MoverStep, 0, 0);
            }
            if (_frames == ChangeFrame)
                large.Color = Orange;
            if ((_frames == MergedFrame || _frames == EndFrame) && Runtime.Renderer is SceneRenderer renderer)
                Log.Info($"textured-scenery: {renderer.Stats.DrawCalls} draws {(_frames == MergedFrame ? "merged" : "after the change")}");
        }
    }
}
