/*
 * Starts the program with a window under bad conditions and checks that it either copes or ends
 * with a clear message and exit code 1. Stored sizes are planted in settings.json before the
 * start, and the size really opened is read from the log. Two tests share the class's virtual
 * display, while the one without OpenGL starts a display of its own.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Hosting;

/// <summary>The window where what it is given cannot be trusted: a stored size of any value, a display without OpenGL, a folder that cannot be saved to.</summary>
public sealed partial class WindowSafetyTests : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    private readonly VirtualDisplay _display;

    public WindowSafetyTests(VirtualDisplay display) => _display = display;

    /// <summary>
    /// The groups hold the width and height the program logs for the window it opened, so a change
    /// to that log line must be made here too.
    /// </summary>
    [GeneratedRegex(@"desktop: window (\d+)x(\d+)")]
    private static partial Regex WindowLine();

    [WindowTheory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-640, -1, -50, -50)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(VirtualDisplay.Width * 3, VirtualDisplay.Height * 4, 10, 10)]
    [InlineData(65536, 40000, int.MinValue, 0)]
    public void A_stored_window_size_of_any_value_opens_a_window_that_fits_the_screen(int width, int height, int x, int y)
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        // Written before the start, so the program meets these values as if an earlier run had
        // stored them. Coin_Mine stands beside them as progress that must survive.
        File.WriteAllText(Path.Combine(folder, "settings.json"), string.Create(CultureInfo.InvariantCulture,
            $"{{\"Coin_Mine\": 120, \"WindowWidth\": {width}, \"WindowHeight\": {height}, \"WindowX\": {x}, \"WindowY\": {y}}}"));

        var run = ProgramRun.Run(_display.Name, ["--test-scene", ColourBoxesScene.Name, "--frames", "5"], Wait, folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var size = WindowLine().Match(run.Log);
        Assert.True(size.Success, run.Log);
        var (w, h) = (int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
        // Whatever was stored, the size has to end up between 320x180 and the screen: 0x0 must
        // grow, and three times the screen's width must shrink.
        Assert.InRange(w, 320, VirtualDisplay.Width);
        Assert.InRange(h, 180, VirtualDisplay.Height);
        // Bad window values must not make the program throw away the rest of the file.
        Assert.Contains("\"Coin_Mine\": 120", File.ReadAllText(run.SettingsPath), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_display_without_OpenGL_gives_the_clear_message_and_exit_code_instead_of_a_crash()
    {
        // The server option turns GLX off for a whole display, so the shared one cannot be used:
        // the other tests need it to open their windows.
        using var noGl = new VirtualDisplay("-extension GLX");
        Assert.True(noGl.Available, noGl.Problem);

        var run = ProgramRun.Run(noGl.Name, ["--test-scene", ColourBoxesScene.Name, "--frames", "3"], Wait);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("cannot open a window", run.Errors, StringComparison.Ordinal);
        Assert.Contains("GLX", run.Errors, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_window_run_whose_progress_could_not_be_saved_fails_and_says_so()
    {
        Assert.True(_display.Available, _display.Problem);
        // A file where the folder should go makes saving impossible while the window itself can
        // still open.
        var blocked = Path.Combine(ProgramRun.NewDataFolder(), "data");
        File.WriteAllText(blocked, "a file where the data folder should be");

        var run = ProgramRun.Run(_display.Name, ["--data-dir", blocked, "--test-scene", SettingsProbeScene.Name, "--frames", "5"], Wait);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("was not saved", run.Errors, StringComparison.Ordinal);
        // The obstacle must be left as it was, not replaced by a folder.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocked));
    }
}
