/*
 * Runs the benchmark in one window and prints its results as tables once all measuring is over.
 * Run takes the box field first: Measure loads a scene made by BuildField, waits until it can be
 * drawn as intended and passes it to Timed, which returns a finished table row. The game scene
 * follows, driven by GameBench and NightLightsBench. All of them share one runtime and one
 * renderer, so the quality, the way of drawing and the HUD are set on those before the measurement
 * that depends on them. Rows wait as text in lists, and a table without rows is left out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Desktop.Rendering;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The benchmark drive, in one window at 1280x720: a field of static boxes in front of the
/// camera, at two sizes, drawn merged into chunks and then one draw per object, at the
/// game's default quality (Low) and at High; then the game scene's whole autopilot drive
/// at every quality level. <c>--quality</c> picks one level for both. Prints frame time
/// (median and 99th percentile), load time, draw calls and allocations as two tables.
/// </summary>
internal static class BenchDrive
{
    /// <summary>
    /// Run by Timed before its clock starts, so these frames enter none of a row's figures except
    /// the load time's absence of them: the load is timed earlier still.
    /// </summary>
    private const int WarmUpFrames = 20;
    /// <summary>
    /// Used when --frames is not given. It is also the number of samples behind the median and the
    /// 99th percentile, so a small count makes both coarse.
    /// </summary>
    private const int MeasuredFrames = 180;

    /// <summary>
    /// Fails only when no window opens, before anything is measured. Closing the window early is
    /// still a success: the loops skip what is left, and the rows already gathered are printed.
    /// </summary>
    public static int Run(Runtime runtime, LaunchArguments launch, TextWriter output)
    {
        using var window = Window.Open(runtime.Log);
        if (window is null)
            return Launcher.Failure;
        // Disposal runs in reverse order at the return, so the peripherals and then the renderer
        // go while the window is still open.
        using var renderer = new SceneRenderer(runtime.Log);
        using var peripherals = Peripherals.Open(runtime, withSound: false);
        runtime.Renderer = renderer;
        // Zero lifts Raylib's frame cap. With a cap, the wait for the next frame would be counted
        // in the frame times.
        Rl.SetTargetFPS(0);
        var rows = new List<string>();
        // This count reaches the box field alone; the game's drives are not given it.
        var frames = launch.Frames ?? MeasuredFrames;
        // The pattern tests for null, not for zero, so --quality 0 counts as a choice.
        int[] qualities = launch.Quality is { } chosen ? [chosen] : [0, 2];
        // A chosen level asks about the game's drive, and the loads alone about the game's: the box field is left out.
        if (launch.Level is not null || launch.BenchLoadOnly)
            qualities = [];
        // Without --quality this makes 2 levels x 2 box counts x 2 ways of drawing = 8 rows.
        foreach (var quality in qualities)
        {
            runtime.Graphics.Quality = quality;
            foreach (var boxes in new[] { 5_000, 20_000 })
            {
                foreach (var merged in new[] { true, false })
                {
                    // The break leaves only the innermost loop, but the outer ones come back to
                    // this same test before they measure again, so nothing more is run.
                    if (Rl.WindowShouldClose())
                        break;
                    rows.Add(Measure(runtime, renderer, boxes, merged, frames));
                }
            }
        }
        // A drive adds one entry to gameRows, stageRows, slowRows and slowLists together, so the
        // same position in these four is the same drive.
        var gameRows = new List<string>();
        var stageRows = new List<string>();
        var slowRows = new List<string>();
        var slowLists = new List<string>();
        var lightRows = new List<string>();
        var loadRows = new List<string>();
        // When the game scene is not registered both branches are passed over, the lists stay
        // empty and only the box field's table can appear.
        if (launch.BenchLoadOnly && runtime.HasScene(Content.SceneCatalog.Game))
        {
            renderer.Ui = peripherals.Ui;
            foreach (var quality in launch.Quality is { } one ? [one] : new[] { 0, 1, 2, 3 })
            {
                if (!Rl.WindowShouldClose())
                    loadRows.Add(GameBench.MeasureLoad(runtime, renderer, quality));
            }
            // The renderer lets go of the HUD here, before the peripherals that supplied it are
            // disposed at the end of the method.
            renderer.Ui = null;
        }
        else if (runtime.HasScene(Content.SceneCatalog.Game))
        {
            // The game is drawn with its HUD, as the player sees it.
            renderer.Ui = peripherals.Ui;
            int[] levels = launch.Quality is { } one ? [one] : [0, 1, 2, 3];
            // The first pass drives all the chosen levels with dynamic resolution, the second only
            // those that scale with the load. If two of four levels do, that is 4 + 2 = 6 drives,
            // those for the lights not counted.
            foreach (var dynamic in new[] { true, false })
            {
                foreach (var quality in levels)
                {
                    // Held at its own scale, a level that never follows the load would only be measured twice.
                    if (Rl.WindowShouldClose() || (!dynamic && !GraphicsSettings.Levels[quality].ScalesWithLoad))
                        continue;
                    // The test for lights below looks at the scene as this drive leaves it, so it
                    // has to come after.
                    var drive = GameBench.Measure(runtime, renderer, quality, dynamic);
                    gameRows.Add(drive.Row);
                    stageRows.Add(drive.Stages);
                    slowRows.Add(drive.Slow);
                    slowLists.Add(drive.SlowList);
                    // A level with its lamps lit is driven once more, its lights on and off by turns: what they cost.
                    if (dynamic && SceneEnvironment.Of(runtime.Scene)?.Lights is not null && !Rl.WindowShouldClose())
                        lightRows.Add(NightLightsBench.Measure(runtime, renderer, quality));
                }
            }
            renderer.Ui = null;
        }
        // Detaching and shutting down come before the return, while the renderer and the window
        // still exist.
        runtime.Renderer = null;
        runtime.Shutdown();
        output.WriteLine();
        output.WriteLine($"bench: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {frames} frames a row after {WarmUpFrames} to warm up; draw calls count the shadow pass too");
        if (rows.Count > 0)
        {
            output.WriteLine("| quality | boxes      | drawing        | median ms | p99 ms | load ms | draw calls | triangles | bytes / frame |");
            output.WriteLine("|---------|------------|----------------|-----------|--------|---------|------------|-----------|---------------|");
            foreach (var row in rows)
                output.WriteLine(row);
        }
        if (loadRows.Count > 0)
        {
            output.WriteLine();
            output.WriteLine("game, its loads alone: each after a warm-up load and a short drive; the scene's load is the frame that builds it, and build frames are those while its blocks build or its railway is laid, that load not among them (the player sees the screen before it held still through it)");
            output.WriteLine(GameBench.LoadHeader);
            foreach (var row in loadRows)
                output.WriteLine(row);
        }
        // One test serves four tables, since their lists grow together. The lights have their own
        // test further down, because a scene without lights adds no row there.
        if (gameRows.Count > 0)
        {
            output.WriteLine();
            output.WriteLine($"game: the whole autopilot drive after a warm-up load, HUD drawn, from when the HUD's cover goes; draw calls, triangles and render share (dynamic resolution) are means over the drive; the floor draws every {GameBench.FloorEvery}th frame's draws again with nothing else, and the ratio is median over floor");
            output.WriteLine(GameBench.Header);
            foreach (var row in gameRows)
                output.WriteLine(row);
            output.WriteLine();
            output.WriteLine("game, by stage: logic is everything outside rendering (input, steps, routines, sound)");
            output.WriteLine(GameBench.StagesHeader);
            foreach (var row in stageRows)
                output.WriteLine(row);
            output.WriteLine();
            output.WriteLine("game, the slowest 1 % of frames against the whole drive: where along the line they fell (50 m stretches, most frames first), mean triangles drawn (all / slowest) and what a thousand more cost a frame over the drive, mean particles drawn, and in how many frames (all / slowest) the kept shadow map was drawn again whole, a slice of the map to replace it was drawn, that map replaced the kept one, chunks were merged, meshes or textures uploaded, or garbage collected, and in how many none of these happened");
            output.WriteLine(SlowFrames.Header);
            foreach (var row in slowRows)
                output.WriteLine(row);
            output.WriteLine();
            output.WriteLine($"game, the {SlowFrames.Listed} slowest frames of each drive: the static scenery's shadow triangles are those of a map drawn again whole (redrawn) or a slice of its successor, and the share of a shadow map copied is that of patches restored and maps copied into use");
            output.WriteLine(SlowFrames.ListHeader);
            foreach (var list in slowLists)
                output.WriteLine(list);
            if (lightRows.Count > 0)
            {
                output.WriteLine();
                output.WriteLine("game, the night's lights: one more drive with the lamps, windows and headlight on and off on alternate frames");
                output.WriteLine(NightLightsBench.Header);
                foreach (var row in lightRows)
                    output.WriteLine(row);
            }
        }
        return Launcher.Success;
    }

    /// <summary>
    /// Loads one field and times it. The load time runs from before the scene is built to the end
    /// of the last loading frame, so it includes at least one drawn frame.
    /// </summary>
    private static string Measure(Runtime runtime, SceneRenderer renderer, int boxes, bool merged, int frames)
    {
        // Set before the load, so that the field is handled in this row's way from its first
        // frame.
        renderer.BatchStatic = merged;
        var load = Stopwatch.StartNew();
        runtime.LoadScene(scene => BuildField(scene, boxes), $"bench {boxes}");
        // Loaded means drawable as it will be drawn: for the merged path, once every box sits in a chunk.
        var loadFrames = 0;
        // Drawn one per object, the field needs one frame. Merged, it goes on until no static
        // object waits for a chunk, or stops at 200 frames, so that a queue that never empties
        // cannot hang the bench; the load time is then the time spent waiting. The step is fixed,
        // so slow loading frames do not stretch the scene's time.
        do
        {
            runtime.Frame(1f / 60f);
            loadFrames++;
        }
        while (merged && renderer.WaitingStatic > 0 && loadFrames < 200);
        var loadMs = load.Elapsed.TotalMilliseconds;
        return Timed(runtime, renderer, frames, boxes.ToString(CultureInfo.InvariantCulture), merged ? "chunked" : "one per object", loadMs);
    }

    private static string Timed(Runtime runtime, SceneRenderer renderer, int frames, string what, string drawing, double loadMs)
    {
        // Unlike the loading frames, these and the timed ones step by the frame time Raylib
        // measured, so the scene moves at its real pace.
        for (var i = 0; i < WarmUpFrames; i++)
            runtime.Frame(Rl.GetFrameTime());
        var times = new double[frames];
        // Read after the array of times is made, so that array is not charged to the frames. Only
        // allocations on this thread are counted, not those of worker threads.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(Rl.GetFrameTime());
            var now = clock.Elapsed.TotalMilliseconds;
            // Measured from the end of one frame to the end of the next, so no time falls between
            // two samples and together they cover the whole run.
            times[i] = now - last;
            last = now;
        }
        // The cast keeps the fraction: 90 bytes over 180 frames is 0.5, where whole-number
        // division would give 0.
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        Array.Sort(times);
        // For an even count this is the upper of the two middle values, not their mean: of 180
        // sorted times, index 90.
        var median = times[times.Length / 2];
        // Nearest rank: 180 x 0.99 = 178.2, rounded up to 179, less one is index 178, the second
        // slowest frame. With 50 frames it is index 49, the slowest.
        var p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        // Read once, after the last timed frame, so the draw calls and triangles are not averaged
        // over the run as the bytes are.
        var stats = renderer.Stats;
        // The widths repeat those of the header in Run, so a column changed here must change there
        // too. The invariant culture keeps the decimal point a point on any machine.
        return string.Create(CultureInfo.InvariantCulture,
            $"| {runtime.Graphics.Current.Name,-7} | {what,10} | {drawing,-14} | {median,9:0.0} | {p99,6:0.0} | {loadMs,7:0} | {stats.DrawCalls + stats.ShadowDrawCalls,10} | {stats.Triangles,9} | {bytesPerFrame,13:0} |");
    }

    /// <summary>Boxes scattered evenly over the ground the camera sees, out to 300 m, in eight colours.</summary>
    public static void BuildField(Scene scene, int boxes)
    {
        scene.CreateNode("Environment").Add<SceneEnvironment>();
        var camera = scene.CreateNode("Camera");
        camera.Position = new Vector3(0, 14f, 0);
        camera.LookAt(new Vector3(0, 0, 120f));
        camera.Add<Camera>().FieldOfView = 60f;

        var ground = scene.CreateNode("Ground");
        ground.IsStatic = true;
        ground.Position = new Vector3(0, 0, 200);
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(800f, 600f, 60f);
        groundRenderer.SharedMaterial = new Material("Ground", new Color(0.42f, 0.55f, 0.3f), TextureKit.Grass(256));

        // The boxes share one mesh and take these materials in turn, so 5,000 boxes put 625 on
        // each.
        var materials = new Material[8];
        for (var i = 0; i < materials.Length; i++)
        {
            // Runs from 0 to 0.875, and 6.28 turns it into an angle round the circle. For i = 2 it
            // is 0.25, a quarter turn: red is at its highest, about 0.85, and green near 0.5.
            var hue = i / (float)materials.Length;
            materials[i] = new Material($"Box {i}", new Color(0.45f + 0.4f * float.Sin(hue * 6.28f), 0.5f + 0.3f * float.Cos(hue * 6.28f), 0.55f));
        }
        var mesh = Shapes.Box(Vector3.One);
        // The fixed seed gives the same field on each load, so the rows for the two ways of
        // drawing compare like with like. The draws below share this stream: adding or reordering
        // one moves all the boxes after it.
        var random = new RandomStream(12345);
        var field = scene.CreateNode("Field");
        for (var i = 0; i < boxes; i++)
        {
            // Uniform over the area of a wedge: distance by the square root.
            var d = float.Sqrt(random.Range(20f * 20f, 300f * 300f));
            // The wedge widens with distance: 80 m to either side at 100 m, 240 m at 300 m. The
            // square root above makes up for that by placing more boxes far out, half of them
            // beyond about 213 m.
            var x = random.Range(-0.8f, 0.8f) * d;
            var node = field.CreateChild("Box");
            node.IsStatic = true;
            var size = random.Range(1f, 3f);
            node.LocalPosition = new Vector3(x, size * 0.5f, d);
            node.LocalScale = new Vector3(size, size * random.Range(0.6f, 1.6f), size);
            // Half a turn is enough, as a box with a square base looks the same after a quarter
            // turn.
            node.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, random.Range(0f, float.Pi));
            var r = node.Add<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = materials[i % materials.Length];
        }
    }
}
