using System.Diagnostics;
using System.Globalization;

namespace Branchline.Desktop.Tests.Ui;

/// <summary>
/// Pointer gestures with a person's timing. A click whose press and release arrive between
/// two frames reaches no program that reads the mouse once a frame, so every gesture here
/// holds the button for a few frames.
/// </summary>
internal static class PointerGestures
{
    private const string Hold = "0.12";

    public static void Click(string display, long window, int x, int y) =>
        Xdotool(display, "mousemove", "--window", Id(window), N(x), N(y), "sleep", "0.1", "mousedown", "1", "sleep", Hold, "mouseup", "1");

    public static void Drag(string display, long window, int fromX, int fromY, int toX, int toY) =>
        Xdotool(display,
            "mousemove", "--window", Id(window), N(fromX), N(fromY), "sleep", "0.1", "mousedown", "1", "sleep", Hold,
            "mousemove", "--window", Id(window), N((fromX + toX) / 2), N((fromY + toY) / 2), "sleep", Hold,
            "mousemove", "--window", Id(window), N(toX), N(toY), "sleep", Hold, "mouseup", "1");

    private static string Id(long window) => window.ToString(CultureInfo.InvariantCulture);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Xdotool(string display, params string[] args)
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
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {output}");
    }
}
