using System.Diagnostics;
using Branchline.Engine;

namespace Branchline.Desktop.Hosting;

/// <summary>Runs the game without a window: 1/60 s of game time per frame, as fast as it goes.</summary>
internal static class HeadlessRun
{
    /// <summary>Half an hour of game time: far beyond any drive, so only a drive that is stuck meets it.</summary>
    public const int AutopilotGuardFrames = 30 * 60 * 60;

    public static int Run(Runtime runtime, LaunchArguments launch, Action start)
    {
        // A drive of the autopilot runs to its outcome; the guard only ends one that never gets there.
        var limit = launch.FrameLimit ?? AutopilotGuardFrames;
        if (launch.Frames is null)
        {
            runtime.Log.Info(launch.FrameLimit is null
                ? "headless: no --frames given; running until the autopilot's drive ends"
                : $"headless: no --frames given; running {limit} frames");
        }
        using var stop = new StopSignal();
        var clock = Stopwatch.StartNew();
        start();
        var frames = 0;
        while (frames < limit && !runtime.QuitRequested && !stop.Requested)
        {
            runtime.Frame(HeadlessHost.FrameTime);
            frames++;
        }
        runtime.Log.Info($"headless: ran {frames} frames ({frames * HeadlessHost.FrameTime:0.0} s of game time) in {clock.Elapsed.TotalSeconds:0.00} s");
        runtime.Shutdown();
        if (Launcher.EndsUnsaved(runtime, "headless"))
            return Launcher.Failure;
        // A demo drive ends when its outcome shows; running out of frames first means it never got there.
        if (launch.Autopilot && !runtime.QuitRequested && !stop.Requested)
        {
            runtime.Log.Error($"headless: the autopilot reached no outcome within {frames} frames ({frames * HeadlessHost.FrameTime:0} s of game time)");
            return Launcher.Failure;
        }
        return Launcher.Success;
    }
}

/// <summary>Turns Ctrl+C into a request to stop after the current frame, so that settings are still written.</summary>
internal sealed class StopSignal : IDisposable
{
    private volatile bool _requested;

    public StopSignal() => Console.CancelKeyPress += OnCancel;

    public bool Requested => _requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _requested = true;
    }

    public void Dispose() => Console.CancelKeyPress -= OnCancel;
}
