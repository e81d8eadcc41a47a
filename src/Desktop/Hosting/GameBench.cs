using System.Diagnostics;
using System.Globalization;
using Branchline.Desktop.Rendering;
using Branchline.Engine;
using Branchline.Game;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The game scene as a player sees it, HUD and all: the level loads behind its loading
/// page while its blocks build, then the autopilot drives the whole route to its outcome.
/// Each quality level is warmed up by one load and a short drive before the load that is
/// measured; the drive's frames are counted from the moment the HUD's cover goes, as a
/// player sees them. Besides the figures of the drive, a row of where its frames went,
/// stage by stage, on average and in the slowest hundredth of them.
/// <para>
/// Every <see cref="FloorEvery"/>th frame of the drive is drawn again, twice, by the
/// renderer's floor: the same draws with nothing else around them. The floor's median is
/// printed beside the drive's, so the ratio says how far the game is from what this machine
/// can draw.
/// </para>
/// <para>
/// The route map's own cost is shown apart, as part of the logic and the UI it sits in: its
/// layout (the plan turned, scaled and clipped, and its lines filled), timed again on the
/// floor's frames, and the drawing of its lines within the UI stage, timed every frame.
/// </para>
/// </summary>
internal static class GameBench
{
    /// <summary>A build frame longer than this, two frames at 60 Hz, is counted as slow.</summary>
    private const double SlowBuildFrame = 33.4;

    /// <summary>Frames a warm-up drives on once the train may move.</summary>
    private const int WarmUpDriveFrames = 120;

    /// <summary>A drive that has not ended in this much game time is stuck; it is cut off and reported.</summary>
    private const float LongestDrive = 300f;

    /// <summary>One frame in this many is drawn again by the floor.</summary>
    public const int FloorEvery = 15;

    private const int FloorRepeats = 2;

    /// <summary>Frames with garbage named in the log, each with where its bytes went; the rest are only counted.</summary>
    private const int LitterReported = 40;

    public const string Header =
        "| quality | load to page down ms | worst build frame ms | drive frames | median ms | p99 ms | floor median ms | ratio | render share | draw calls | triangles | bytes / frame | frames with garbage | outcome |\n" +
        "|---------|----------------------|----------------------|--------------|-----------|--------|-----------------|-------|--------------|------------|-----------|---------------|---------------------|---------|";

    public const string StagesHeader =
        "| quality | frames | mean ms: logic | gather | shadow | scene | present | UI | swap | slowest 1%: frame | logic | gather | shadow | scene | present | UI | swap | gen0 GCs | route map ms: layout | lines |\n" +
        "|---------|--------|----------------|--------|--------|-------|---------|----|------|-------------------|-------|--------|--------|-------|---------|----|------|----------|----------------------|-------|";

    /// <summary>One quality level's drive, its row (see <see cref="Header"/>) and where its frames went (see <see cref="StagesHeader"/>); <paramref name="dynamicResolution"/> off holds the level's own render scale.</summary>
    public static DriveRows Measure(Runtime runtime, SceneRenderer renderer, int quality, bool dynamicResolution = true)
    {
        renderer.BatchStatic = true;
        runtime.Graphics.DynamicResolution = dynamicResolution;
        Content.SceneCatalog.RegisterAll(runtime, new Content.SceneOptions { Autopilot = true });
        Drive(runtime, renderer, quality, warmUp: true);
        return Drive(runtime, renderer, quality, warmUp: false);
    }

    /// <summary>The name of a row: the level's, and whether its scale was held where it could follow the load.</summary>
    private static string RowName(Runtime runtime) =>
        runtime.Graphics.Current.ScalesWithLoad && !runtime.Graphics.DynamicResolution ? runtime.Graphics.Current.Name + " fixed" : runtime.Graphics.Current.Name;

    public const string LoadHeader =
        "| quality | scene load ms | load to page down ms | build frames | worst build frame ms | build frames over 33 ms | frames under the page |\n" +
        "|---------|---------------|----------------------|--------------|----------------------|-------------------------|-----------------------|";

    /// <summary>One quality level's load, after a warm-up load and drive, as a row of <see cref="LoadHeader"/>.</summary>
    public static string MeasureLoad(Runtime runtime, SceneRenderer renderer, int quality)
    {
        renderer.BatchStatic = true;
        Content.SceneCatalog.RegisterAll(runtime, new Content.SceneOptions { Autopilot = true });
        Drive(runtime, renderer, quality, warmUp: true);
        var load = Load(runtime, quality, Stopwatch.StartNew());
        return string.Create(CultureInfo.InvariantCulture,
            $"| {RowName(runtime),-7} | {load.SceneMs,13:0} | {load.PageDownMs,20:0} | {load.BuildFrames,12} | {load.WorstBuildMs,20:0.0} | {load.SlowBuildFrames,23} | {load.Frames,21} |");
    }

    /// <summary>
    /// Loads the game scene and runs every frame until its loading page goes: how long the load
    /// itself took, when the page went (from <paramref name="clock"/>'s start), and the frames
    /// while blocks still built or the railway was still being laid, the load's own frame not among them.
    /// </summary>
    private static LoadRecord Load(Runtime runtime, int quality, Stopwatch clock)
    {
        runtime.LoadSceneNow(Content.SceneCatalog.Game);
        var sceneMs = clock.Elapsed.TotalMilliseconds;
        // The game applies the player's stored quality as it starts; the bench keeps its own.
        runtime.Graphics.Quality = quality;
        var page = runtime.Scene.FindFirst<LevelDesigner>()?.loadingpage?.Node;
        double worstBuild = 0;
        int buildFrames = 0, slow = 0, frames = 0;
        var start = runtime.Clock.Time;
        var last = clock.Elapsed.TotalMilliseconds;
        while (page is { ActiveSelf: true } && runtime.Clock.Time - start < LongestDrive && !Rl.WindowShouldClose())
        {
            var building = LevelDesigner.StillBuilding(runtime);
            runtime.Frame(Rl.GetFrameTime());
            frames++;
            var now = clock.Elapsed.TotalMilliseconds;
            if (building)
            {
                buildFrames++;
                worstBuild = double.Max(worstBuild, now - last);
                if (now - last > SlowBuildFrame)
                    slow++;
            }
            last = now;
        }
        return new LoadRecord(sceneMs, clock.Elapsed.TotalMilliseconds, buildFrames, worstBuild, slow, frames);
    }

    private static DriveRows Drive(Runtime runtime, SceneRenderer renderer, int quality, bool warmUp)
    {
        var clock = Stopwatch.StartNew();
        var load = Load(runtime, quality, clock);
        var scene = runtime.Scene;
        var hud = scene.FindFirst<GameGuiManager>();
        var map = scene.FindFirst<RouteMap>();
        var train = scene.FindFirst<TrainController>();
        var start = runtime.Clock.Time;
        var worstBuild = load.WorstBuildMs;
        var loadMs = load.PageDownMs;
        // The HUD's own cover stays a while after the page: those frames draw no scene and are no player's.
        while (hud is { Covered: true } && runtime.Clock.Time - start < LongestDrive && !Rl.WindowShouldClose())
            runtime.Frame(Rl.GetFrameTime());
        if (warmUp)
        {
            // On until the train has moved off, as a player's first minute would.
            for (var i = 0; i < WarmUpDriveFrames; i++)
                runtime.Frame(Rl.GetFrameTime());
            return default;
        }

        var frames = new List<FrameRecord>(8192);
        var floor = new List<double>(2048);
        double shares = 0;
        long drawCalls = 0, triangles = 0, allocated = 0;
        var littered = 0;
        double mapLines = 0, mapLayout = 0;
        var mapLayouts = 0;
        var collections = GC.CollectionCount(0);
        var lastCollections = collections;
        var metres = new SlowFrames.Odometer();
        var last = clock.Elapsed.TotalMilliseconds;
        while (hud?.Outcome is null && runtime.Clock.Time - start < LongestDrive && !Rl.WindowShouldClose())
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var begun = clock.Elapsed.TotalMilliseconds;
            runtime.Frame(Rl.GetFrameTime());
            var now = clock.Elapsed.TotalMilliseconds;
            var garbage = GC.GetAllocatedBytesForCurrentThread() - before;
            var collected = GC.CollectionCount(0);
            var frameMs = now - last;
            last = now;
            var stages = renderer.Stats.Stages;
            frames.Add(new FrameRecord(frameMs, now - begun - stages.Total, stages,
                SlowFrames.Facts.Of(renderer.Stats, metres.Along(train?.DistanceTraveled), collected != lastCollections)));
            lastCollections = collected;
            drawCalls += renderer.Stats.DrawCalls + renderer.Stats.ShadowDrawCalls;
            triangles += renderer.Stats.Triangles;
            shares += renderer.Stats.RenderShare;
            mapLines += renderer.Ui?.Stats.LinesMilliseconds ?? 0;
            // The frame that ends the run pays, saves and shows its panel once; the garbage that counts is the driving's.
            if (hud?.Outcome is null && garbage > 0)
            {
                allocated += garbage;
                if (++littered <= LitterReported)
                    runtime.Log.Info(LitterLine(frames.Count, garbage, renderer.Stats.Garbage));
            }
            if (frames.Count % FloorEvery == 0)
            {
                for (var i = 0; i < FloorRepeats; i++)
                {
                    var floorStart = clock.Elapsed.TotalMilliseconds;
                    renderer.DrawFloor();
                    floor.Add(clock.Elapsed.TotalMilliseconds - floorStart);
                }
                var layoutStart = clock.Elapsed.TotalMilliseconds;
                if (map is { Shown: true } && map.Layout())
                {
                    mapLayout += clock.Elapsed.TotalMilliseconds - layoutStart;
                    mapLayouts++;
                }
                last = clock.Elapsed.TotalMilliseconds;
            }
        }
        collections = GC.CollectionCount(0) - collections;
        // What a level's first view cost: the frame that shows it and the slowest of its first second.
        if (frames.Count > 0)
            runtime.Log.Info(FirstFramesLine(frames));
        // Quickest first: the median and the 99th percentile are read off by rank.
        frames.Sort(static (a, b) => a.Milliseconds.CompareTo(b.Milliseconds));
        var name = RowName(runtime);
        var slow = frames.ConvertAll(static f => new SlowFrames.Frame(f.Milliseconds, f.Stages, f.Facts));
        var stageRow = StageRow(name, frames, collections, mapLayouts > 0 ? mapLayout / mapLayouts : 0, frames.Count > 0 ? mapLines / frames.Count : 0);
        floor.Sort();
        var floorMedian = floor.Count > 0 ? floor[floor.Count / 2] : 0;
        var n = frames.Count;
        var count = Math.Max(1, n);
        var bytesPerFrame = allocated / (double)Math.Max(1, n - 1);
        var median = n > 0 ? frames[n / 2].Milliseconds : 0;
        var p99 = n > 0 ? frames[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)].Milliseconds : 0;
        var outcome = hud?.Outcome?.Replace('\n', ' ') ?? "none (cut off)";
        return new DriveRows(string.Create(CultureInfo.InvariantCulture,
            $"| {name,-7} | {loadMs,20:0} | {worstBuild,20:0.0} | {n,12} | {median,9:0.0} | {p99,6:0.0} | {floorMedian,15:0.0} | {(floorMedian > 0 ? median / floorMedian : 0),5:0.00} | {shares / count,12:0.00} | {drawCalls / count,10} | {triangles / count,9} | {bytesPerFrame,13:0.0} | {littered,19} | {outcome} |"), stageRow, SlowFrames.Row(name, slow), SlowFrames.List(name, slow));
    }

    private static string FirstFramesLine(List<FrameRecord> frames)
    {
        var slowest = 0.0;
        for (var i = 0; i < Math.Min(60, frames.Count); i++)
            slowest = double.Max(slowest, frames[i].Milliseconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: the drive's first frame took {frames[0].Milliseconds:0.0} ms (scene {frames[0].Stages.Scene:0.0}), the slowest of its first 60 {slowest:0.0} ms");
    }

    /// <summary>A frame of the drive that allocated: how much, and in which stage (logic is everything outside rendering).</summary>
    private static string LitterLine(int frame, long bytes, StageBytes stages) => string.Create(CultureInfo.InvariantCulture,
        $"bench: drive frame {frame} allocated {bytes} B: logic {bytes - stages.Total}, gather {stages.Gather}, shadow {stages.Shadow}, scene {stages.Scene}, present {stages.Present}, UI {stages.Ui}, swap {stages.Swap}");

    /// <summary>Where the frames (sorted quickest first) went on average, and in the slowest hundredth of them: what makes the 99th percentile.</summary>
    private static string StageRow(string quality, List<FrameRecord> frames, int collections, double mapLayout, double mapLines)
    {
        if (frames.Count == 0)
            return $"| {quality,-7} | 0 | | | | | | | | | | | | | | | | | | |";
        var all = Mean(frames);
        var tail = Math.Max(1, frames.Count / 100);
        var slowest = Mean(frames.GetRange(frames.Count - tail, tail));
        return string.Create(CultureInfo.InvariantCulture,
            $"| {quality,-7} | {frames.Count,6} | {all.Logic,14:0.00} | {all.Stages.Gather,6:0.00} | {all.Stages.Shadow,6:0.00} | {all.Stages.Scene,5:0.00} | {all.Stages.Present,7:0.00} | {all.Stages.Ui,2:0.00} | {all.Stages.Swap,4:0.00} | " +
            $"{slowest.Milliseconds,17:0.0} | {slowest.Logic,5:0.00} | {slowest.Stages.Gather,6:0.00} | {slowest.Stages.Shadow,6:0.00} | {slowest.Stages.Scene,5:0.00} | {slowest.Stages.Present,7:0.00} | {slowest.Stages.Ui,2:0.00} | {slowest.Stages.Swap,4:0.00} | {collections,8} | {mapLayout,20:0.000} | {mapLines,5:0.000} |");
    }

    private static FrameRecord Mean(List<FrameRecord> frames)
    {
        double total = 0, logic = 0;
        var stages = default(RenderStages);
        foreach (var f in frames)
        {
            total += f.Milliseconds;
            logic += f.Logic;
            stages += f.Stages;
        }
        var n = 1.0 / frames.Count;
        return new FrameRecord(total * n, logic * n, stages.Scaled(n), default);
    }

    /// <summary>A load: the scene's build, when its page went, the frames while blocks built (the worst, those over two 60 Hz frames) and all frames under the page.</summary>
    private readonly record struct LoadRecord(double SceneMs, double PageDownMs, int BuildFrames, double WorstBuildMs, int SlowBuildFrames, int Frames);

    /// <summary>One driving frame: its whole time, the time outside rendering (input, steps, sound), the rendering's stages and what the frame drew and did.</summary>
    private readonly record struct FrameRecord(double Milliseconds, double Logic, RenderStages Stages, SlowFrames.Facts Facts);

    /// <summary>A measured drive's rows: the figures (<see cref="Header"/>), the stages (<see cref="StagesHeader"/>) and its slowest frames (<see cref="SlowFrames"/>).</summary>
    public readonly record struct DriveRows(string Row, string Stages, string Slow, string SlowList);
}
