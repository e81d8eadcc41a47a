using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Hosting;

/// <summary>What the program in a window tells the person who started it when something it needs is missing.</summary>
public sealed class ProgramOutputTests : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly VirtualDisplay _display;

    public ProgramOutputTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported_once_with_the_reason()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        // A file where the screenshot's folder should be stops even a user who may write anywhere.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");

        var run = ProgramRun.Run(_display.Name, ["--test-scene", ColourBoxesScene.Name, "--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "3"], Timeout, folder);

        Assert.True(run.ExitCode == 1, run.ToString());
        var reports = run.Errors.Split('\n').Where(l => l.Contains("could not write", StringComparison.Ordinal)).ToList();
        var report = Assert.Single(reports);
        Assert.Matches(@"could not write .*shot\.png: \S", report);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_says_once_that_it_runs_silent_and_nothing_reaches_the_error_stream()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        // No sound server, and a sound system configured with no devices at all.
        var noDevices = Path.Combine(folder, "no-devices.conf");
        File.WriteAllText(noDevices, "");
        var environment = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-server"),
            ["ALSA_CONFIG_PATH"] = noDevices,
        };

        var run = ProgramRun.Run(_display.Name, ["--test-scene", ColourBoxesScene.Name, "--frames", "3"], Timeout, folder, environment);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Errors);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("runs silent", StringComparison.Ordinal));
    }
}
