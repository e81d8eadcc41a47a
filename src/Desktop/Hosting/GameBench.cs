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
/// measured.
/// </summary>
internal static class GameBench
{
    /// <summary>Frames a warm-up drives on after the page is down.</summary>
    private const int WarmUpDriveFrames = 120;

    /// <summary>A drive that has not ended in this much game time is stuck; it is cut off and reported.</summary>
    private const float LongestDrive = 300f;

    public const string Header =
        "| quality | load to page down ms | worst build frame ms | drive frames | median ms | p99 ms | draw calls | triangles | bytes / frame | outcome |\n" +
        "|---------|----------------------|----------------------|--------------|-----------|--------|------------|-----------|---------------|---------|";

    public static string Measure(Runtime runtime, SceneRenderer renderer, int quality)
    {
        renderer.BatchStatic = true;
        Content.SceneCatalog.RegisterAll(runtime, new Content.SceneOptions { Autopilot = true });
        Drive(runtime, renderer, quality, warmUp: true);
        return Drive(runtime, renderer, quality, warmUp: false);
    }

    private static string Drive(Runtime runtime, SceneRenderer renderer, int quality, bool warmUp)
    {
        var clock = Stopwatch.StartNew();
        runtime.LoadSceneNow(Content.SceneCatalog.Game);
        // The game applies the player's stored quality as it starts; the bench keeps its own.
        runtime.Graphics.Quality = quality;
        var scene = runtime.Scene;
        var page = scene.FindFirst<LevelDesigner>()?.loadingpage?.Node;
        var hud = scene.FindFirst<GameGuiManager>();

        // Loading: every frame until the page goes; the worst of those while blocks still build.
        var worstBuild = 0.0;
        var start = runtime.Clock.Time;
        var last = clock.Elapsed.TotalMilliseconds;
        while (page is { ActiveSelf: true } && runtime.Clock.Time - start < LongestDrive && !Rl.WindowShouldClose())
        {
            var building = LevelDesigner.lb.Count > 0;
            runtime.Frame(Rl.GetFrameTime());
            var now = clock.Elapsed.TotalMilliseconds;
            if (building)
                worstBuild = double.Max(worstBuild, now - last);
            last = now;
        }
        var loadMs = clock.Elapsed.TotalMilliseconds;
        if (warmUp)
        {
            for (var i = 0; i < WarmUpDriveFrames; i++)
                runtime.Frame(Rl.GetFrameTime());
            return "";
        }

        var times = new List<double>(8192);
        long drawCalls = 0, triangles = 0, allocated = 0;
        last = clock.Elapsed.TotalMilliseconds;
        while (hud?.Outcome is null && runtime.Clock.Time - start < LongestDrive && !Rl.WindowShouldClose())
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(Rl.GetFrameTime());
            var now = clock.Elapsed.TotalMilliseconds;
            times.Add(now - last);
            last = now;
            drawCalls += renderer.Stats.DrawCalls + renderer.Stats.ShadowDrawCalls;
            triangles += renderer.Stats.Triangles;
            // The frame that ends the run pays, saves and shows its panel once; the garbage that counts is the driving's.
            if (hud?.Outcome is null)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var frames = Math.Max(1, times.Count);
        var bytesPerFrame = allocated / (double)Math.Max(1, times.Count - 1);
        times.Sort();
        var median = times.Count > 0 ? times[times.Count / 2] : 0;
        var p99 = times.Count > 0 ? times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)] : 0;
        var outcome = hud?.Outcome?.Replace('\n', ' ') ?? "none (cut off)";
        return string.Create(CultureInfo.InvariantCulture,
            $"| {runtime.Graphics.Current.Name,-7} | {loadMs,20:0} | {worstBuild,20:0.0} | {times.Count,12} | {median,9:0.0} | {p99,6:0.0} | {drawCalls / frames,10} | {triangles / frames,9} | {bytesPerFrame,13:0} | {outcome} |");
    }
}
