using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Branchline.Desktop.Rendering;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// What the post pass costs with each edge filter, on its own: one finished frame of the
/// game's autopilot drive (the level and quality of the command line, High unless told) is
/// kept twice, drawn whole and drawn into the 0.6 corner of its target as dynamic resolution
/// draws it, and each is scaled onto the 1280x720 window through every filter again and
/// again, the GL finished before and after each pass. The filters take turns round by round,
/// so that a change in the machine's load falls on all of them alike. Each filter's picture
/// of both frames is saved, to compare the edges by eye; the corner's stale rest is filled
/// with a loud colour, so that a filter that reads outside the corner shows it.
/// </summary>
internal static unsafe class EdgeFilterBench
{
    private const int DefaultDriveFrames = 240;
    private const int Rounds = 6;
    private const int PassesPerRound = 25;
    private const int WarmUpPasses = 3;
    private const float CornerShare = 0.6f;

    private static readonly Raylib_cs.Color s_stale = new(255, 0, 255, 255);

    public static int Run(Runtime runtime, LaunchArguments launch, TextWriter output, string pictures)
    {
        using var window = Window.Open(runtime.Log);
        if (window is null)
            return Launcher.Failure;
        var finish = Finisher();
        if (finish == null)
        {
            runtime.Log.Error("edge bench: the GL's glFinish was not found; passes cannot be timed");
            return Launcher.Failure;
        }
        using var renderer = new SceneRenderer(runtime.Log);
        runtime.Renderer = renderer;
        Rl.SetTargetFPS(0);
        Content.SceneCatalog.RegisterAll(runtime, new Content.SceneOptions { Autopilot = true });
        runtime.LoadSceneNow(Content.SceneCatalog.Game);
        runtime.Graphics.Quality = launch.Quality ?? 2;

        renderer.HeldShare = 1f;
        for (var i = 0; i < (launch.Frames ?? DefaultDriveFrames) && !Rl.WindowShouldClose(); i++)
            runtime.Frame(1f / 60f);
        using var whole = Keep(renderer.Target, 1f);
        renderer.HeldShare = CornerShare;
        runtime.Frame(1f / 60f);
        using var corner = Keep(renderer.Target, CornerShare);
        renderer.HeldShare = null;
        var quality = runtime.Graphics.Current.Name;
        runtime.Renderer = null;
        runtime.Shutdown();

        var candidates = EdgeFilterCandidates.All;
        // For each filter, its program for the whole frame and for the corner.
        var programs = new ShaderProgram?[candidates.Count, 2];
        for (var i = 0; i < candidates.Count; i++)
        {
            programs[i, 0] = Compile(candidates[i].Name, candidates[i].Whole, runtime.Log);
            programs[i, 1] = candidates[i].Scaled == candidates[i].Whole ? programs[i, 0] : Compile(candidates[i].Name + ", scaled", candidates[i].Scaled, runtime.Log);
        }
        try
        {
            if (programs.Cast<ShaderProgram?>().FirstOrDefault(p => p is { Valid: false }) is { } broken)
            {
                runtime.Log.Error($"edge bench: the filter '{broken.Name}' did not compile");
                return Launcher.Failure;
            }
            SceneTarget[] frames = [whole, corner];
            var times = new List<double>[candidates.Count, frames.Length];
            foreach (var i in Enumerable.Range(0, candidates.Count))
            {
                foreach (var f in Enumerable.Range(0, frames.Length))
                    times[i, f] = new List<double>(Rounds * PassesPerRound);
            }
            for (var round = 0; round < Rounds && !Rl.WindowShouldClose(); round++)
            {
                for (var i = 0; i < candidates.Count; i++)
                {
                    for (var f = 0; f < frames.Length; f++)
                    {
                        Rl.BeginDrawing();
                        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                        for (var pass = 0; pass < WarmUpPasses + PassesPerRound; pass++)
                        {
                            Rlgl.DrawRenderBatchActive();
                            finish();
                            var began = Stopwatch.GetTimestamp();
                            PresentPass.Draw(frames[f].Target.Texture, frames[f].DrawnWidth, frames[f].DrawnHeight, programs[i, f]);
                            finish();
                            if (pass >= WarmUpPasses)
                                times[i, f].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                        }
                        if (round == 0)
                            SavePicture(runtime.Log, Path.Combine(pictures, $"{Slug(candidates[i].Name)}-{(f == 0 ? "whole" : "corner")}.png"));
                        Rl.EndDrawing();
                    }
                }
            }
            output.WriteLine();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"edge filters: one {quality} frame, {whole.Width}x{whole.Height} source and its {CornerShare} corner, scaled onto {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}; ms per pass, GL finished around each, {Rounds} rounds of {PassesPerRound} passes; pictures in {pictures}"));
            output.WriteLine("| filter                 | reads    | whole median | p10  | p90  | corner median | p10  | p90  |");
            output.WriteLine("|------------------------|----------|--------------|------|------|---------------|------|------|");
            for (var i = 0; i < candidates.Count; i++)
            {
                var a = Percentiles(times[i, 0]);
                var b = Percentiles(times[i, 1]);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {candidates[i].Name,-22} | {candidates[i].Reads,-8} | {a.Median,12:0.00} | {a.Low,4:0.00} | {a.High,4:0.00} | {b.Median,13:0.00} | {b.Low,4:0.00} | {b.High,4:0.00} |"));
            }
            return Launcher.Success;
        }
        finally
        {
            foreach (var program in programs.Cast<ShaderProgram?>().Distinct())
                program?.Dispose();
        }
    }

    private static ShaderProgram? Compile(string name, string? fragment, Logger log) =>
        fragment is null ? null : new ShaderProgram(name, ShaderSources.PostVertex, fragment, log);

    /// <summary>A copy of the corner of <paramref name="target"/> last drawn, in a target of its size whose rest is the stale colour.</summary>
    private static SceneTarget Keep(SceneTarget target, float share)
    {
        var copy = new SceneTarget();
        copy.Ensure(target.Width, target.Height);
        copy.UseShare(share);
        copy.Begin();
        Rl.ClearBackground(s_stale);
        Rlgl.DrawRenderBatchActive();
        // A copy texel for texel, alpha and all.
        Rlgl.DisableColorBlend();
        var source = new Raylib_cs.Rectangle(0, 0, target.DrawnWidth, -target.DrawnHeight);
        var destination = new Raylib_cs.Rectangle(0, 0, target.Width, target.Height);
        Rl.DrawTexturePro(target.Target.Texture, source, destination, default, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rl.EndTextureMode();
        return copy;
    }

    private static void SavePicture(Logger log, string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            if (Png.Encode(image) is not { } png)
                log.Error($"edge bench: the picture for {path} could not be encoded");
            else if (Png.Save(path, png) is { } failure)
                log.Error($"edge bench: {failure}");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static string Slug(string name) =>
        string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-')).Replace("--", "-", StringComparison.Ordinal).Trim('-');

    private static (double Median, double Low, double High) Percentiles(List<double> times)
    {
        if (times.Count == 0)
            return default;
        var sorted = times.Order().ToArray();
        return (sorted[sorted.Length / 2], sorted[sorted.Length / 10], sorted[sorted.Length * 9 / 10]);
    }

    /// <summary>The GL's glFinish, which waits until every pass sent is drawn, or null where the GL library is not found.</summary>
    private static delegate* unmanaged<void> Finisher()
    {
        foreach (var library in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var finish))
                return (delegate* unmanaged<void>)finish;
        }
        return null;
    }
}
