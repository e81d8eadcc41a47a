using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Branchline.Desktop.Tests.Support;

/// <summary>
/// Drives a window on a virtual display the way a person would: find it by its title,
/// move the pointer, click, press keys, resize it, and ask it to close through the
/// window manager's close message.
/// </summary>
public sealed class WindowControl
{
    private readonly string _display;

    private WindowControl(string display, long id)
    {
        _display = display;
        Id = id;
    }

    public long Id { get; }

    /// <summary>True when xdotool is installed.</summary>
    public static bool ToolAvailable => VirtualDisplay.FindOnPath("xdotool") is not null;

    /// <summary>Waits for a visible window titled exactly <paramref name="title"/>.</summary>
    public static WindowControl? Find(string display, string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var (code, output) = Xdotool(display, "search", "--onlyvisible", "--name", $"^{title}$");
            if (code == 0)
            {
                var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (first is not null && long.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    return new WindowControl(display, id);
            }
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The window's size in pixels, from its geometry.</summary>
    public (int Width, int Height) Size() => Geometry("Geometry:", 'x');

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public (int X, int Y) Position() => Geometry("Position:", ',');

    private (int, int) Geometry(string label, char separator)
    {
        var (_, output) = Xdotool(_display, "getwindowgeometry", Id.ToString(CultureInfo.InvariantCulture));
        foreach (var line in output.Split('\n'))
        {
            var at = line.IndexOf(label, StringComparison.Ordinal);
            if (at < 0)
                continue;
            // "Position: 100,80 (screen: 0)" and "Geometry: 1280x720".
            var parts = line[(at + label.Length)..].Trim().Split(' ')[0].Split(separator);
            return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        throw new InvalidOperationException($"no {label} for window {Id}: {output}");
    }

    public void Move(int x, int y) =>
        Run("windowmove", Id.ToString(CultureInfo.InvariantCulture), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void MovePointer(int x, int y) =>
        Run("mousemove", "--window", Id.ToString(CultureInfo.InvariantCulture), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A click with a person's timing. A press and release that both fall between two frames
    /// reach no program that reads the mouse once a frame, so the button is held a moment.
    /// </summary>
    public void Click(int x, int y, int button = 1) => HoldPointer(x, y, HumanHold, button);

    /// <summary>
    /// A click with no hold at all, as a touchpad tap or a fast mouse gives: the press and
    /// the release go out back to back, so both reach the program between two frames.
    /// </summary>
    public void Tap(int x, int y, int button = 1) =>
        Run("mousemove", "--window", Id.ToString(CultureInfo.InvariantCulture), N(x), N(y), "sleep", "0.1",
            "mousedown", N(button), "mouseup", N(button));

    /// <summary>Presses the pointer at (x, y), holds it for <paramref name="seconds"/>, and lets go there.</summary>
    public void HoldPointer(int x, int y, double seconds, int button = 1) =>
        Run("mousemove", "--window", Id.ToString(CultureInfo.InvariantCulture), N(x), N(y), "sleep", "0.1",
            "mousedown", N(button), "sleep", S(seconds), "mouseup", N(button));

    /// <summary>Presses at one point, moves through the middle to another, and lets go there.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY)
    {
        var window = Id.ToString(CultureInfo.InvariantCulture);
        var hold = S(HumanHold);
        Run("mousemove", "--window", window, N(fromX), N(fromY), "sleep", "0.1", "mousedown", "1", "sleep", hold,
            "mousemove", "--window", window, N((fromX + toX) / 2), N((fromY + toY) / 2), "sleep", hold,
            "mousemove", "--window", window, N(toX), N(toY), "sleep", hold, "mouseup", "1");
    }

    /// <summary>Holds a key down for <paramref name="seconds"/>, as a driver holds the throttle.</summary>
    public void HoldKey(string key, double seconds) =>
        Run("keydown", "--window", Id.ToString(CultureInfo.InvariantCulture), key, "sleep", S(seconds),
            "keyup", "--window", Id.ToString(CultureInfo.InvariantCulture), key);

    /// <summary>How long a quick click or tap holds its button: several frames at 60 a second.</summary>
    private const double HumanHold = 0.12;

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string S(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Presses and releases a key by its X name ("F11", "alt+Return", "space").</summary>
    public void Key(string keys) => Run("key", "--window", Id.ToString(CultureInfo.InvariantCulture), keys);

    public void KeyDown(string key) => Run("keydown", "--window", Id.ToString(CultureInfo.InvariantCulture), key);

    public void KeyUp(string key) => Run("keyup", "--window", Id.ToString(CultureInfo.InvariantCulture), key);

    public void Resize(int width, int height) =>
        Run("windowsize", Id.ToString(CultureInfo.InvariantCulture), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sends the close request a window manager sends when the close button is pressed.</summary>
    public void RequestClose()
    {
        var display = X11.XOpenDisplay(_display);
        if (display == 0)
            throw new InvalidOperationException($"cannot open display {_display}");
        try
        {
            var protocols = X11.XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = X11.XInternAtom(display, "WM_DELETE_WINDOW", false);
            var message = new X11.ClientMessageEvent
            {
                Type = X11.ClientMessage,
                Display = display,
                Window = (nint)Id,
                MessageType = protocols,
                Format = 32,
                Data0 = delete,
                Data1 = 0,
            };
            X11.XSendEvent(display, (nint)Id, false, 0, ref message);
            X11.XFlush(display);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    private void Run(params string[] args)
    {
        var (code, output) = Xdotool(_display, args);
        if (code != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    private static (int Code, string Output) Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static class X11
    {
        public const int ClientMessage = 33;

        [StructLayout(LayoutKind.Sequential)]
        public struct ClientMessageEvent
        {
            public int Type;
            public nint Serial;
            public int SendEvent;
            public nint Display;
            public nint Window;
            public nint MessageType;
            public int Format;
            public nint Data0;
            public nint Data1;
            public nint Data2;
            public nint Data3;
            public nint Data4;
            // XEvent is a union padded to 24 longs.
            public nint Pad0;
            public nint Pad1;
            public nint Pad2;
            public nint Pad3;
            public nint Pad4;
            public nint Pad5;
            public nint Pad6;
            public nint Pad7;
            public nint Pad8;
            public nint Pad9;
            public nint Pad10;
            public nint Pad11;
        }

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
        public static extern nint XOpenDisplay(string name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
        public static extern nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

        [DllImport("libX11.so.6")]
        public static extern int XSendEvent(nint display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref ClientMessageEvent message);

        [DllImport("libX11.so.6")]
        public static extern int XFlush(nint display);
    }
}
