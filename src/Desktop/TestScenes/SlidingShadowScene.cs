using System.Globalization;
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Desktop.Rendering;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// A row of static slabs high over pale ground, one every <see cref="Spacing"/> metres
/// along x, seen from straight above by a camera that slides along the row from frame
/// <see cref="StartFrame"/> to <see cref="EndFrame"/>, far past the area one shadow map
/// covers. The cached map must move with it without ever being drawn or copied whole in one
/// frame, and at the end the slab under the camera still casts its shadow into the middle of the
/// picture, with lit ground between it and its neighbours'.
/// </summary>
public static class SlidingShadowScene
{
    public const string Name = "sliding-shadow";

    /// <summary>Late enough that the slabs sit in chunks by then.</summary>
    public const int StartFrame = 30;

    public const int EndFrame = StartFrame + 160;

    public const float Spacing = 8f;

    /// <summary>Metres a frame: the whole slide is 80 m, so the camera ends over a slab.</summary>
    public const float Speed = 0.5f;

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        env.SunDirection = MovingShadowScene.Sun;

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 25f, MovingShadowScene.ShadowOffset);
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2);
        camera.Add<Camera>().FieldOfView = 60f;

        var ground = scene.CreateNode("Ground");
        ground.IsStatic = true;
        ground.Position = new Vector3(60f, 0, 0);
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(400f, 300f);
        groundRenderer.SharedMaterial = new Material("Ground", new Color(0.85f, 0.85f, 0.8f));

        var grey = new Material("Slab", new Color(0.4f, 0.4f, 0.45f));
        for (var x = -40f; x <= 140f; x += Spacing)
        {
            var slab = scene.CreateNode("Slab");
            slab.IsStatic = true;
            slab.Position = new Vector3(x, MovingShadowScene.Height, 0);
            var r = slab.Add<MeshRenderer>();
            r.Mesh = Shapes.Box(2.5f, 0.3f, 2.5f);
            r.SharedMaterial = grey;
        }
        scene.CreateNode("Slider").Add(new Slider(camera));
    }

    private sealed class Slider(Node camera) : Component
    {
        private int _frames;
        private int _wholeAtStart;
        private int _spreadAtStart;
        private float _largestCopy;

        protected override void OnFrame()
        {
            _frames++;
            var renderer = Runtime.Renderer as SceneRenderer;
            if (_frames == StartFrame)
            {
                _wholeAtStart = renderer?.ShadowRedraws ?? 0;
                _spreadAtStart = renderer?.ShadowSpreadRedraws ?? 0;
            }
            if (_frames <= StartFrame || _frames > EndFrame)
                return;
            camera.Position += new Vector3(Speed, 0, 0);
            // The frame before's figure: this one is drawn after its components' frame.
            _largestCopy = float.Max(_largestCopy, renderer?.Stats.ShadowCopied ?? 0);
            if (_frames == EndFrame && renderer is not null)
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"sliding-shadow: redrawn whole {renderer.ShadowRedraws - _wholeAtStart} times and spread over frames {renderer.ShadowSpreadRedraws - _spreadAtStart} times while sliding, at most {_largestCopy:0.000} of a map copied in a frame"));
        }
    }
}
