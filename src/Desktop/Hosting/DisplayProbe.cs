using System.Runtime.InteropServices;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// Checks that an X display can be reached, and that it offers what the window library needs
/// (OpenGL through GLX), before the library tries: when either is missing, the library gives
/// up half-way and the process dies, so the program asks first and explains instead. It also
/// measures the screen, so that a stored window size is fitted to it before the window opens.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>What the probe found: why no window can be opened (null when one can), and the screen's size when known.</summary>
    public readonly record struct Findings(string? Problem, (int Width, int Height)? Screen);

    private const string GlLibrary = "libGL.so.1";

    public static Findings Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new Findings(null, null);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new Findings("no display: DISPLAY is not set (run it on a desktop, or under xvfb-run)", null);
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
                return new Findings($"the display {display} cannot be reached", null);
            try
            {
                var screen = XDefaultScreen(connection);
                var size = (XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
                if (XQueryExtension(connection, "GLX", out _, out _, out _) == 0)
                    return new Findings($"the display {display} offers no OpenGL (its X server has no GLX); OpenGL 3.3 is needed", size);
                if (!NativeLibrary.TryLoad(GlLibrary, out var gl))
                    return new Findings($"OpenGL is not installed ({GlLibrary} cannot be loaded); OpenGL 3.3 is needed", size);
                NativeLibrary.Free(gl);
                return new Findings(null, size);
            }
            finally
            {
                _ = XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library will say for itself what is missing.
            return new Findings(null, null);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
}
