using System.Numerics;
using Branchline.Content;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// A night scene that builds behind an opaque cover, as a level does, and is then looked
/// round in a full turn: crowds of small moving figures in several paints come into view
/// one after another, each paint with more of them than the last, and a box switched off under
/// the cover, before any frame was drawn, is switched on. Just after the cover one of two lamps
/// is taken away: the light field, painted again in place, must show it gone. From a while after the cover goes
/// to the end, every byte the frames allocate is counted and told in the log; a steady
/// drive makes none.
/// </summary>
public static class SteadyDriveScene
{
    public const string Name = "steady-drive";

    /// <summary>Frames the cover is up.</summary>
    public const int CoverFrames = 90;

    /// <summary>Frames after the cover before counting begins: the first view's own work and the light field's repaint done.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames counted; the turn is done by the end of them.</summary>
    public const int CountedFrames = 360;

    /// <summary>Frames a run of the scene should be given, the picture's own frame after the counting.</summary>
    public const int Frames = CoverFrames + SettleFrames + CountedFrames + 5;

    /// <summary>The line in the log that says how much the counted frames allocated.</summary>
    public const string Told = "steady-drive: the counted frames allocated ";

    private const float Ring = 30f;

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var env = scene.CreateNode("Environment").Add<SceneEnvironment>();
        // The game's night, lit from behind where the turn ends and casting shadows, so that the small movers cast too.
        env.Atmosphere = Moods.Night.Air with
        {
            SunDirection = Vector3.Normalize(new Vector3(0.2f, -0.6f, 0.75f)),
            SunIntensity = 0.9f,
            ShadowStrength = 0.6f,
        };
        env.Lights = new LightField(new Vector2(-60f, -60f), new Vector2(120f, 120f), resolution: 256);

        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 5f, 0);
        camera.Add<Camera>().FieldOfView = 60f;

        var ground = scene.CreateNode("Ground");
        ground.IsStatic = true;
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(200f, 200f, 20f);
        groundRenderer.SharedMaterial = new Material("Ground", new Color(0.6f, 0.6f, 0.6f));

        var turn = scene.CreateNode("Turn").Add<LookRound>();
        turn.camera = camera;

        // Round the ring, each paint's crowd twice the last; the first paint comes back late, with more.
        var paints = new[] { new Color(0.9f, 0.2f, 0.2f), new Color(0.2f, 0.8f, 0.3f), new Color(0.3f, 0.4f, 0.95f), new Color(0.95f, 0.8f, 0.2f) };
        var figures = new List<Node>();
        var count = 4;
        for (var i = 0; i < 6; i++)
        {
            Crowd(scene, figures, i * 60f, count, paints[i % paints.Length]);
            count *= 2;
        }
        turn.figures = [.. figures];

        // Two lamps either side of where the turn ends; the left one is taken away on the way.
        Lamp(scene, "Lamp", LitLamp);
        turn.goneLamp = Lamp(scene, "Gone lamp", GoneLamp);

        var late = scene.CreateNode("Late box");
        late.Position = AtAngle(200f, 14f) + new Vector3(0, 1f, 0);
        var lateRenderer = late.Add<MeshRenderer>();
        // A mesh of its own, which nothing in view has uploaded before it is switched on.
        lateRenderer.Mesh = Shapes.Box(2.3f, 2.1f, 2.2f);
        lateRenderer.SharedMaterial = new Material("Late", new Color(0.8f, 0.8f, 0.9f));
        turn.late = late;

        var cover = scene.CreateNode("Cover");
        cover.Add<Canvas>();
        var page = cover.CreateChild("Page");
        page.Add<UiBox>().Stretch();
        page.Add<UiImage>().Color = Color.FromHex(0x101418);
        turn.cover = cover;
    }

    /// <summary>Where the lamp that stays and the one taken away stand, either side of where the turn ends.</summary>
    public static readonly Vector3 LitLamp = AtAngle(20f, 12f) + new Vector3(0, 4f, 0);

    public static readonly Vector3 GoneLamp = AtAngle(-20f, 12f) + new Vector3(0, 4f, 0);

    private static Node Lamp(Scene scene, string name, Vector3 at)
    {
        var lamp = scene.CreateNode(name);
        lamp.Position = at;
        var pool = lamp.Add<PoolLight>();
        pool.Radius = 6f;
        pool.Color = new Color(1f, 0.8f, 0.5f);
        return lamp;
    }

    private static Vector3 AtAngle(float degrees, float distance)
    {
        var a = float.DegreesToRadians(degrees);
        return new Vector3(float.Sin(a), 0, float.Cos(a)) * distance;
    }

    /// <summary>Small moving figures of one paint, each with a copy of it, in rows facing the ring's centre.</summary>
    private static void Crowd(Scene scene, List<Node> figures, float degrees, int count, Color paint)
    {
        var centre = AtAngle(degrees, Ring);
        var across = Vector3.Normalize(Vector3.Cross(Axes.Up, centre));
        var shared = new Material($"Paint {degrees}", paint);
        var perRow = (int)float.Ceiling(float.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var figure = scene.CreateNode("Figure");
            var row = i / perRow;
            var column = i % perRow - perRow / 2;
            figure.Position = centre + across * (column * 1.2f) + Vector3.Normalize(centre) * (row * 1.2f) + new Vector3(0, 0.9f, 0);
            var r = figure.Add<MeshRenderer>();
            r.Mesh = Shapes.Box(0.6f, 1.8f, 0.5f);
            r.SharedMaterial = shared.Copy();
            figures.Add(figure);
        }
    }

    /// <summary>Turns the camera round once the cover goes, bobs the figures, takes a lamp away and switches the box on on the way, and counts what the frames allocate.</summary>
    public sealed class LookRound : Component
    {
        public Node? camera;
        public Node? cover;
        public Node? goneLamp;
        public Node? late;
        public Node[] figures = [];

        private int _frame;
        private long _last;
        private long _allocated;
        private bool _told;

        // Switched off before the first frame is drawn, so that nothing of it has been seen in view.
        protected override void OnStart() => late?.SetActive(false);

        protected override void OnFrame()
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var counting = _frame > CoverFrames + SettleFrames && _frame <= CoverFrames + SettleFrames + CountedFrames;
            if (counting)
                _allocated += now - _last;
            _frame++;
            if (_frame == CoverFrames)
                cover?.SetActive(false);
            var turned = Math.Max(0, _frame - CoverFrames) / (float)(SettleFrames + CountedFrames);
            camera?.LookAt(camera.Position + AtAngle(float.Min(turned, 1f) * 360f, 10f) - new Vector3(0, 2.5f, 0));
            for (var i = 0; i < figures.Length; i++)
            {
                var p = figures[i].Position;
                figures[i].Position = p with { Y = 0.9f + 0.1f * float.Sin(_frame * 0.2f + i) };
            }
            // Before the counting: a node taken away costs the engine its own bookkeeping.
            if (_frame == CoverFrames + 5)
                goneLamp?.Remove();
            if (_frame == CoverFrames + SettleFrames + 160)
                late?.SetActive(true);
            if (!counting && _frame > CoverFrames + SettleFrames + CountedFrames && !_told)
            {
                _told = true;
                Log.Info($"{Told}{_allocated} B");
            }
            _last = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
