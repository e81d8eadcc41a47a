using System.Diagnostics;
using System.Globalization;
using Branchline.Desktop.Rendering;
using Branchline.Engine;
using Branchline.Game;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// What the night's lights cost, measured on one drive of a level with its lamps lit: the
/// lamps, windows and headlight are switched on and off on alternate frames, so that the
/// frames with them and the frames without share the same stretch of line and the same
/// load on the machine, and the difference between the two is the lights' own.
/// </summary>
internal static class NightLightsBench
{
    /// <summary>A drive that has not ended in this much game time is cut off.</summary>
    private const float LongestDrive = 300f;

    public const string Header =
        "| quality | frames lit / dark | median ms lit | dark | mean ms lit | dark | mean scene + present + swap ms lit | dark |\n" +
        "|---------|-------------------|---------------|------|-------------|------|------------------------------------|------|";

    public static string Measure(Runtime runtime, SceneRenderer renderer, int quality)
    {
        runtime.LoadSceneNow(Content.SceneCatalog.Game);
        runtime.Graphics.Quality = quality;
        var hud = runtime.Scene.FindFirst<GameGuiManager>();
        var start = runtime.Clock.Time;
        while (hud is { Covered: true } && runtime.Clock.Time - start < LongestDrive && !Rl.WindowShouldClose())
            runtime.Frame(Rl.GetFrameTime());

        var lit = new List<(double Frame, double Drawing)>(4096);
        var dark = new List<(double Frame, double Drawing)>(4096);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var frame = 0;
        while (hud?.Outcome is null && runtime.Clock.Time - start < LongestDrive && !Rl.WindowShouldClose())
        {
            var on = frame++ % 2 == 0;
            renderer.NightLights = on;
            runtime.Frame(Rl.GetFrameTime());
            var now = clock.Elapsed.TotalMilliseconds;
            var stages = renderer.Stats.Stages;
            (on ? lit : dark).Add((now - last, stages.Scene + stages.Present + stages.Swap));
            last = now;
        }
        renderer.NightLights = true;
        return string.Create(CultureInfo.InvariantCulture,
            $"| {runtime.Graphics.Current.Name,-7} | {lit.Count,8} / {dark.Count,-8} | {Median(lit),13:0.00} | {Median(dark),4:0.00} | {Mean(lit, f => f.Frame),11:0.00} | {Mean(dark, f => f.Frame),4:0.00} | {Mean(lit, f => f.Drawing),34:0.00} | {Mean(dark, f => f.Drawing),4:0.00} |");
    }

    private static double Median(List<(double Frame, double Drawing)> frames)
    {
        if (frames.Count == 0)
            return 0;
        var sorted = frames.Select(f => f.Frame).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static double Mean(List<(double Frame, double Drawing)> frames, Func<(double Frame, double Drawing), double> of) =>
        frames.Count == 0 ? 0 : frames.Average(of);
}
