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

    public static int Run(Runtime runtime, LaunchArguments launch, Action start)
    {
        using var window = Window.Open(runtime.Log);
        if (window is null)
            return Launcher.Failure;
        using var renderer = new SceneRenderer(runtime.Log);
        using var peripherals = Peripherals.Open(runtime, withSound: true);
        renderer.Ui = peripherals.Ui;
        runtime.Renderer = renderer;
        runtime.InputSource = peripherals.Input;
        using var stop = new StopSignal();

        start();
        var limit = launch.FrameLimit;
        var frames = 0;
        var appliedRate = int.MinValue;
        while (!Rl.WindowShouldClose() && !runtime.QuitRequested && !stop.Requested && (limit is null || frames < limit))
        {
            if (runtime.TargetFrameRate != appliedRate)
            {
                appliedRate = runtime.TargetFrameRate;
                Rl.SetTargetFPS(Math.Max(0, appliedRate));
            }
            if (launch.Screenshot is { } path && frames == limit - 1)
                renderer.RequestCapture(path);
            runtime.Frame(Rl.GetFrameTime());
            // Looking elsewhere silences the game, unless the player wants it heard.
            runtime.Audio.Muted = !runtime.Input.WindowFocused && Preferences.PauseOnFocusLoss(runtime.Settings);
            peripherals.PumpAudio();
            window.HandleFullscreenKeys(runtime.Input, runtime.Log);
            frames++;
        }
        runtime.Log.Info($"desktop: closing after {frames} frames");
        runtime.Renderer = null;
        runtime.InputSource = null;
        runtime.Shutdown();

        if (launch.Screenshot is { } file && renderer.CaptureOutcome != "")
        {
            runtime.Log.Error(renderer.CaptureOutcome is null
                ? $"screenshot: the run ended before the frame for {file} was drawn"
                : $"screenshot: {renderer.CaptureOutcome}");
            return Launcher.Failure;
        }
        return Launcher.Success;
    }
}

/// <summary>The native window: opened resizable at 1280x720, closed with everything drawn in it.</summary>
internal sealed class Window : IDisposable
{
    private Window()
    {
    }

    public static Window? Open(Logger log)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            log.Error($"desktop: cannot open a window: {problem}");
            return null;
        }
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        NativeLog.RouteTo(log);
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        Rl.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, DesktopHost.Title);
        if (!Rl.IsWindowReady())
        {
            log.Error("desktop: cannot open a window; a display (DISPLAY) and OpenGL 3.3 are needed");
            return null;
        }
        Rl.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause), not to closing the window.
        Rl.SetExitKey(Raylib_cs.KeyboardKey.Null);
        log.Info($"desktop: window {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}");
        return new Window();
    }

    /// <summary>
    /// F11 or Alt+Enter switch between the window and the whole screen. Read from the
    /// frame's input, which also holds a key pressed and let go between two frames.
    /// </summary>
    public void HandleFullscreenKeys(InputState input, Logger log)
    {
        // Alt let go in the same instant as Enter came down still counts as held.
        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt) || input.WasReleased(Key.LeftAlt) || input.WasReleased(Key.RightAlt);
        if (!input.WasPressed(Key.F11) && !(alt && input.WasPressed(Key.Enter)))
            return;
        // Borderless on the whole monitor rather than a video mode change: switching is instant and the desktop keeps its resolution.
        Rl.ToggleBorderlessWindowed();
        var on = Rl.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        log.Info($"desktop: fullscreen {(on ? "on" : "off")} ({Rl.GetScreenWidth()}x{Rl.GetScreenHeight()})");
    }

    public void Dispose() => Rl.CloseWindow();
}
