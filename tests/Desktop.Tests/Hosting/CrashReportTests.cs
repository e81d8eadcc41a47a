/*
 * Crashes the real program with an unhandled exception, then starts it twice more on the same data
 * folder. That folder carries the state between the runs: the crash leaves a report and the saved
 * progress, the next start logs the report's path, and the one after says nothing of it. The runs
 * must therefore keep this order.
 */
using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Hosting;

/// <summary>The built program failing in a way nothing in it catches, and the start after.</summary>
public sealed class CrashReportTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(CrashScene.MainThreadName)]
    [InlineData(CrashScene.OtherThreadName)]
    public void An_unhandled_exception_leaves_a_report_and_the_progress_and_the_next_start_tells_of_the_report_once(string scene)
    {
        var folder = ProgramRun.NewDataFolder();
        var crashed = ProgramRun.Run(null, ["--headless", "--frames", "600", "--test-scene", scene], Timeout, folder);

        // The exit code after an unhandled exception differs between systems, so anything but 0
        // will do.
        Assert.True(crashed.ExitCode != 0, crashed.ToString());
        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains("Time: ", text, StringComparison.Ordinal);
        Assert.Contains("Version: 0.", text, StringComparison.Ordinal);
        Assert.Contains($"System.InvalidOperationException: {CrashScene.Message}", text, StringComparison.Ordinal);
        Assert.Contains("crash-scene: earned the coins", text, StringComparison.Ordinal);
        Assert.Contains($"\"Coin_Mine\": {CrashScene.Coins}", File.ReadAllText(crashed.SettingsPath), StringComparison.Ordinal);

        var next = ProgramRun.Run(null, ["--headless", "--frames", "5"], Timeout, folder);
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains($"crash: the last run stopped with an error; its report is {report}", next.Log, StringComparison.Ordinal);

        var after = ProgramRun.Run(null, ["--headless", "--frames", "5"], Timeout, folder);
        Assert.DoesNotContain("the last run stopped", after.Log, StringComparison.Ordinal);
        // The report is still there, so the silence of the last start does not come from its
        // deletion.
        Assert.True(File.Exists(report));
    }
}
