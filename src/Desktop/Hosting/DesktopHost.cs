using System.Diagnostics;
using Branchline.Desktop.Rendering;
using Branchline.Engine;
using Branchline.Game;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The window and its loop: one engine frame per displayed frame with the real frame
/// time, the frame rate the game asks for, the fullscreen toggle, and a clean end when
/// the window is closed or the game quits.
/// </summary>
internal static class DesktopHost
{
    public const string Title = "Branchline";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>How long a screenshot run waits for the scene to be ready before it takes the frame as it is: half a minute at 60 frames a second.</summary>
    public const int ScreenshotPatienceFrames = 1800;

    public static int Run(Runtime runtime, LaunchArguments launch, Action start)
    {
        using var window = Window.Open(runtime.Log, runtime.Settings);
        if (window is null)
            return Launcher.Failure;
        using var renderer = new SceneRenderer(runtime.Log);
        using var peripherals = Peripherals.Open(runtime, withSound: true);
        renderer.Ui = peripherals.Ui;
        renderer.HeldShare = launch.RenderShare / 100f;
        runtime.Renderer = renderer;
        runtime.InputSource = peripherals.Input;
        using var stop = new StopSignal();

        start();
        var limit = launch.FrameLimit;
        var frames = 0;
        var appliedRate = int.MinValue;
        var shotRequested = false;
        string? picture = null;
        var smallestTold = false;
        while (!Rl.WindowShouldClose() && !runtime.QuitRequested && !stop.Requested && (limit is null || frames < limit))
        {
            if (runtime.TargetFrameRate != appliedRate)
            {
                appliedRate = runtime.TargetFrameRate;
                Rl.SetTargetFPS(Math.Max(0, appliedRate));
                renderer.Paced = appliedRate > 0;
            }
            if (launch.Screenshot is { } path && !shotRequested && ScreenshotDue(runtime, launch, frames))
            {
                renderer.RequestCapture(path);
                shotRequested = true;
            }
            else if (picture is null && runtime.Input.WasPressed(Key.PrintScreen))
            {
                picture = Pictures.NextPath(DateTime.Now);
                renderer.RequestCapture(picture);
            }
            var frameStart = Stopwatch.GetTimestamp();
            runtime.Frame(Rl.GetFrameTime());
            if (frames++ == 0)
                StartUp.ReportFirstFrame(runtime.Log, Stopwatch.GetElapsedTime(frameStart), renderer.Stats.Stages);
            if (picture is not null && renderer.CaptureOutcome is { } outcome)
            {
                peripherals.Ui?.Note.Show(outcome == "" ? $"Picture saved as {Path.GetFileName(picture)}" : "The picture could not be saved");
                if (outcome != "")
                    runtime.Log.Error($"screenshot: {outcome}");
                picture = null;
            }
            if (shotRequested && !smallestTold && renderer.CaptureOutcome is not null)
            {
                // Told with the picture, so that one can check the smallest text of a screen is still readable.
                smallestTold = true;
                if (peripherals.Ui?.Stats is { SmallestText: { } smallest } stats)
                    runtime.Log.Info($"screenshot: smallest text {stats.SmallestTextPixels:0.#} px, \"{smallest.Text.Replace('\n', ' ')}\"");
            }
            // A ghost another player shared, dropped on the window, is kept for its level.
            if (Rl.IsFileDropped())
            {
                foreach (var dropped in Rl.GetDroppedFiles())
                    GhostFiles.Dropped(runtime, dropped, text => peripherals.Ui?.Note.Show(text));
            }
            // A screenshot run without a frame count ends with the frame it waited for.
            if (shotRequested && launch.Frames is null)
                break;
            // Looking elsewhere silences the game, unless the player wants it heard.
            runtime.Audio.Muted = !runtime.Input.WindowFocused && Preferences.PauseOnFocusLoss(runtime.Settings);
            peripherals.PumpAudio();
            window.HandleFullscreenKeys(runtime.Input, runtime.Settings);
            window.FollowFullscreen(runtime.Settings);
        }
        runtime.Log.Info($"desktop: closing after {frames} frames");
        window.Remember(runtime.Settings);
        runtime.Renderer = null;
        runtime.InputSource = null;
        runtime.Shutdown();

        var failed = false;
        if (launch.Screenshot is { } file && renderer.CaptureOutcome != "")
        {
            runtime.Log.Error(renderer.CaptureOutcome is null
                ? $"screenshot: the run ended before the frame for {file} was drawn"
                : $"screenshot: {renderer.CaptureOutcome}");
            failed = true;
        }
        failed |= Launcher.EndsUnsaved(runtime, "desktop");
        return failed ? Launcher.Failure : Launcher.Success;
    }

    /// <summary>
    /// Whether this frame is the one to save: the last of <c>--frames</c> when given, else
    /// the first in which the scene is ready: its static scenery merged and no loading
    /// cover up. A scene that never gets ready is taken as it is, with a word in the log.
    /// </summary>
    private static bool ScreenshotDue(Runtime runtime, LaunchArguments launch, int frames)
    {
        if (launch.Frames is { } count)
            return frames == count - 1;
        if (frames < LaunchArguments.DefaultScreenshotFrames - 1)
            return false;
        if (runtime.Scene.FindFirst<LoadingCover>() is null)
            return true;
        if (frames < ScreenshotPatienceFrames)
            return false;
        runtime.Log.Error($"screenshot: the scene was still loading after {frames} frames; it is taken as it is");
        return true;
    }
}
