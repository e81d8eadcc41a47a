using Branchline.Engine;
using Branchline.Game;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The native window. It opens where and as large as the player last left it (1280x720,
/// centred, the first time), and in fullscreen when that is the stored choice; F11 and
/// Alt+Enter flip that choice, and the window follows the stored choice every frame, so the
/// settings screen's switch works the same way. Fullscreen is borderless on the monitor the
/// window is on, so switching is instant and the desktop keeps its resolution.
/// </summary>
internal sealed class Window : IDisposable
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    private readonly Logger _log;
    private (int X, int Y, int Width, int Height) _windowed;

    private Window(Logger log)
    {
        _log = log;
        _windowed = Place();
    }

    /// <summary>True while the window covers its monitor.</summary>
    public static bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window; with <paramref name="remembered"/>, at the place and in the mode
    /// stored there. Null, with the reason logged, when no window can be opened here.
    /// </summary>
    public static Window? Open(Logger log, SettingsStore? remembered = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var display = DisplayProbe.Probe();
        if (display.Problem is { } problem)
        {
            log.Error($"desktop: cannot open a window: {problem}");
            return null;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLog.RouteTo(log);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        var place = remembered is null ? null : Preferences.WindowPlace(remembered);
        var (width, height) = WindowFit.Size(place?.Width, place?.Height, display.Screen);
        if (place is { } stored && (stored.Width, stored.Height) != (width, height))
            log.Info($"desktop: the stored window size {stored.Width}x{stored.Height} does not fit here; opening at {width}x{height}");
        Rl.InitWindow(width, height, DesktopHost.Title);
        if (!Rl.IsWindowReady())
        {
            log.Error("desktop: cannot open a window; a display (DISPLAY) and OpenGL 3.3 are needed");
            return null;
        }
        Rl.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (pause), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        GameIcon.SetOnWindow();
        // A size kept from a larger monitor than this one is brought within it.
        var monitor = Rl.GetCurrentMonitor();
        var (fitWidth, fitHeight) = (Math.Min(width, Rl.GetMonitorWidth(monitor)), Math.Min(height, Rl.GetMonitorHeight(monitor)));
        if (fitWidth >= MinWidth && fitHeight >= MinHeight && (fitWidth, fitHeight) != (width, height))
            Rl.SetWindowSize(fitWidth, fitHeight);
        if (place is { } p && OnSomeMonitor(p.X, p.Y, width))
            Rl.SetWindowPosition(p.X, p.Y);
        var window = new Window(log);
        log.Info($"desktop: window {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}");
        if (remembered is not null)
            window.FollowFullscreen(remembered);
        return window;
    }

    /// <summary>
    /// F11 or Alt+Enter flip the stored fullscreen choice. Read from the frame's input,
    /// which also holds a key pressed and let go between two frames.
    /// </summary>
    public void HandleFullscreenKeys(InputState input, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Alt let go in the same instant as Enter came down still counts as held.
        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt) || input.WasReleased(Key.LeftAlt) || input.WasReleased(Key.RightAlt);
        if (input.WasPressed(Key.F11) || (alt && input.WasPressed(Key.Enter)))
            Preferences.SetFullscreen(settings, !IsFullscreen);
    }

    /// <summary>Switches to or from fullscreen when the stored choice says otherwise, and notes the windowed place meanwhile.</summary>
    public void FollowFullscreen(SettingsStore settings)
    {
        var wanted = Preferences.Fullscreen(settings);
        if (wanted == IsFullscreen)
        {
            if (!wanted)
                _windowed = Place();
            return;
        }
        if (wanted)
            _windowed = Place();
        Rl.ToggleBorderlessWindowed();
        _log.Info($"desktop: fullscreen {(IsFullscreen ? "on" : "off")} ({Rl.GetScreenWidth()}x{Rl.GetScreenHeight()})");
    }

    /// <summary>Stores where the window was last left windowed, for the next start.</summary>
    public void Remember(SettingsStore settings)
    {
        if (!IsFullscreen)
            _windowed = Place();
        var (x, y, width, height) = _windowed;
        if (width >= MinWidth && height >= MinHeight)
            Preferences.SetWindowPlace(settings, x, y, width, height);
    }

    private static (int X, int Y, int Width, int Height) Place()
    {
        var position = Rl.GetWindowPosition();
        return ((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>True when the window's top edge would lie on a connected monitor, so it is not restored out of sight.</summary>
    private static bool OnSomeMonitor(int x, int y, int width)
    {
        for (var m = 0; m < Rl.GetMonitorCount(); m++)
        {
            var origin = Rl.GetMonitorPosition(m);
            var right = origin.X + Rl.GetMonitorWidth(m);
            var bottom = origin.Y + Rl.GetMonitorHeight(m);
            // In long: a stored place may lie anywhere in the integers' range.
            if ((long)x + width > origin.X + 40 && x < right - 40 && y >= origin.Y && y < bottom - 40)
                return true;
        }
        return false;
    }

    public void Dispose() => Rl.CloseWindow();
}
