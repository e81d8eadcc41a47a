using System.Runtime.InteropServices;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// Checks that an X display can be reached before the window library tries: when it
/// cannot, the library gives up half-way and the process dies, so the program asks first
/// and explains instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened here; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run it on a desktop, or under xvfb-run)";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
                return $"the display {display} cannot be reached";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library will say for itself what is missing.
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
