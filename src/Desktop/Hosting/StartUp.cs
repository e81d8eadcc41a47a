using System.Diagnostics;
using Branchline.Desktop.Rendering;
using Branchline.Engine;

namespace Branchline.Desktop.Hosting;

/// <summary>How long the program took to show something, counted from the system's record of the process start (so the runtime's own start-up is included).</summary>
internal static class StartUp
{
    public static TimeSpan SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return TimeSpan.Zero;
        }
    }

    /// <summary>
    /// One line for the first frame: when it was on screen and what the frame itself spent,
    /// the engine's own work (scene starts, shaders built on first use) apart from the drawing stages.
    /// </summary>
    public static void ReportFirstFrame(Logger log, TimeSpan frame, RenderStages stages)
    {
        ArgumentNullException.ThrowIfNull(log);
        var total = frame.TotalMilliseconds;
        log.Info(
            $"desktop: first frame drawn {SinceProcessStart().TotalMilliseconds:0} ms after the program started; the frame took {total:0} ms: " +
            $"frame logic and set-up {total - stages.Total:0}, gather {stages.Gather:0}, shadow {stages.Shadow:0}, scene {stages.Scene:0}, " +
            $"present {stages.Present:0}, UI {stages.Ui:0}, swap {stages.Swap:0}");
    }
}
