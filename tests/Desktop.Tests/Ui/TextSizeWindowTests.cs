using System.Globalization;
using System.Text.RegularExpressions;
using Branchline.Desktop.Tests.Support;

namespace Branchline.Desktop.Tests.Ui;

/// <summary>
/// The smallest text on every screen, as the window draws it: at least 12 pixels. The
/// display is 1280x720; the canvas scale there is the same as at 1280x800 (the reference
/// screen fits the height first), so the sizes are those of a 1280x800 window.
/// </summary>
public sealed partial class TextSizeWindowTests : IClassFixture<VirtualDisplay>
{
    private const float Readable = 12f;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly VirtualDisplay _display;

    public TextSizeWindowTests(VirtualDisplay display) => _display = display;

    /// <summary>
    /// Each screen, with its ads on; the pause panel, the help page and the settings screen
    /// opened over one, and their later pages where a larger scale pages them; at the UI
    /// scales the settings offer (a larger scale only grows texts, but a screen that fits
    /// its room stops short of the full factor).
    /// </summary>
    [WindowTheory]
    [InlineData(0, "", 100)]
    [InlineData(1, "", 100)]
    [InlineData(2, "", 100)]
    [InlineData(3, "", 100)]
    [InlineData(4, "", 100)]
    [InlineData(0, "F1", 100)]
    [InlineData(3, "Escape", 100)]
    [InlineData(3, "Escape o", 100)]
    [InlineData(0, "", 150)]
    [InlineData(1, "", 150)]
    [InlineData(2, "", 150)]
    [InlineData(3, "", 150)]
    [InlineData(4, "", 150)]
    [InlineData(0, "F1", 150)]
    [InlineData(3, "Escape o", 125)]
    [InlineData(3, "Escape o", 150)]
    [InlineData(0, "F1 Page_Down", 150)]
    [InlineData(3, "Escape o Page_Up", 150)]
    public void The_smallest_text_of_a_screen_is_at_least_twelve_pixels(int scene, string keys, int uiScale)
    {
        var (pixels, text) = SmallestText(scene, keys, uiScale);
        Assert.True(pixels >= Readable, $"the smallest text is {pixels} px: {text}");
    }

    /// <summary>The level select and the market reflow rather than shrink: every text they draw grows by the whole factor, the smallest too.</summary>
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_smallest_text_of_the_level_select_and_the_market_grows_by_the_whole_factor(int scene)
    {
        var (small, _) = SmallestText(scene, "", 100);
        var (large, _) = SmallestText(scene, "", 150);
        Assert.InRange(large / small, 1.5f * 0.95f, 1.5f * 1.05f);
    }

    /// <summary>The smallest text the window draws on a screen, in pixels, and what it says.</summary>
    private (float Pixels, string Text) SmallestText(int scene, string keys, int uiScale)
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"UiScale\": {uiScale}}}");
        var file = Path.Combine(folder, "screen.png");
        using var program = ProgramRun.Start(_display.Name, ["--scene", scene.ToString(CultureInfo.InvariantCulture), "--ads", "house", "--quality", "0", "--frames", "420", "--screenshot", file], folder);
        if (keys.Length > 0)
        {
            var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(60));
            Assert.NotNull(window);
            // The game scene takes the keys once its loading cover has gone.
            Thread.Sleep(scene == 3 ? 6000 : 1500);
            foreach (var key in keys.Split(' '))
            {
                window.Key(key);
                Thread.Sleep(400);
            }
        }
        var run = program.WaitForExit(Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var told = SmallestLine().Match(run.Log);
        Assert.True(told.Success, $"the run did not tell its smallest text\n{run}");
        return (float.Parse(told.Groups[1].Value, CultureInfo.InvariantCulture), told.Groups[2].Value);
    }

    [GeneratedRegex("smallest text ([0-9.]+) px, \"(.*)\"")]
    private static partial Regex SmallestLine();
}
