using Branchline.Content;
using Branchline.Desktop.Tests.Support;
using Branchline.Game;

namespace Branchline.Desktop.Tests.Game;

/// <summary>The game's own ads in a real window: the banner, the interstitial and a rewarded ad watched to its end.</summary>
public sealed class AdWindowTests : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The autopilot's drive to the station of level 1 takes about a minute and a half of game time.</summary>
    private static readonly TimeSpan DriveTimeout = TimeSpan.FromSeconds(200);

    /// <summary>Where Next level stands on the outcome panel of the 1280x720 window, read from the scene itself.</summary>
    private static readonly (int X, int Y) NextLevel = SceneTargets.Where(SceneCatalog.Game, GameHud.NextLevelName, SceneTargets.CompletedDrive);

    /// <summary>A player who has completed a level: full-screen ads wait for that.</summary>
    private const string Played = "{\"val\": 1}";

    private readonly VirtualDisplay _display;

    public AdWindowTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void The_main_menu_shows_a_banner_at_the_top()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        var file = Path.Combine(folder, "menu.png");
        // At least four seconds at sixty frames a second, however slow the machine: the banner fills within one and a bit.
        var run = ProgramRun.Run(_display.Name, ["--ads", "house", "--frames", "240", "--screenshot", file], Timeout, folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Banner view recorded an impression.", run.Log, StringComparison.Ordinal);
        var shot = Screenshot.Load(file);
        // The banner's dark card across the sky at the top, its accent stripe at its left edge.
        var card = shot.Mean(0.46f, 0.071f, 0.6f, 0.078f);
        Assert.True(card.R + card.G + card.B < 3 * 60, $"the banner's card is {card}, not dark\n{run}");
        var sky = shot.Mean(0.46f, 0.11f, 0.6f, 0.13f);
        Assert.True(sky.R > 150, $"below the banner is {sky}, not sky");
        var stripe = shot.Mean(0.452f, 0.03f, 0.455f, 0.06f);
        Assert.True(stripe.R > 120 && stripe.R > stripe.B + 40, $"the banner's accent stripe is {stripe}");
    }

    [WindowFact]
    public void The_interstitial_covers_the_window_from_the_loading_page_on()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), Played);
        var file = Path.Combine(folder, "game.png");
        // Over six seconds of game time: the interstitial shows at two and stays until it is closed.
        var run = ProgramRun.Run(_display.Name, ["--scene", "3", "--quality", "1", "--ads", "house", "--frames", "400", "--screenshot", file], Timeout, folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = run.Log;
        Assert.Contains("Interstitial ad loaded !!", log, StringComparison.Ordinal);
        Assert.Contains("Interstitial ad full screen content opened.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Intersititial ad not ready!!", log, StringComparison.Ordinal);
        var shot = Screenshot.Load(file);
        // The shade darkens the whole window; the card's art shows the promotion's colour.
        foreach (var (x, y) in new[] { (0.02f, 0.02f), (0.95f, 0.02f), (0.02f, 0.95f), (0.95f, 0.95f) })
        {
            var corner = shot.Mean(x, y, x + 0.03f, y + 0.03f);
            Assert.True(corner.R + corner.G + corner.B < 3 * 45, $"the corner at {x}, {y} is {corner}, not shaded\n{run}");
        }
        var art = shot.Mean(0.2f, 0.25f, 0.3f, 0.3f);
        Assert.True(Math.Max(art.R, Math.Max(art.G, art.B)) > 120, $"the ad's art is {art}");
    }

    [WindowFact]
    public void The_first_level_start_shows_no_interstitial()
    {
        Assert.True(_display.Available, _display.Problem);
        var run = ProgramRun.Run(_display.Name, ["--scene", "3", "--quality", "0", "--ads", "house", "--frames", "400"], Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Interstitial held back until a level is complete", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Interstitial ad full screen content opened.", run.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Enter_after_Next_level_with_an_interstitial_up_does_not_leave_the_level()
    {
        Assert.True(_display.Available, _display.Problem);
        using var program = ProgramRun.Start(_display.Name, ["--autopilot", "--scene", "3", "--quality", "0", "--ads", "house"]);
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(60));
        Assert.NotNull(window);
        Assert.True(program.WaitForOutput("game: level complete (first time)", DriveTimeout), $"the autopilot did not complete level 1\n{program.OutputSoFar()}");
        // The first level of all started with no interstitial over it.
        Assert.DoesNotContain("Interstitial ad full screen content opened.", program.OutputSoFar(), StringComparison.Ordinal);

        var mark = program.OutputMark;
        window.Click(NextLevel.X, NextLevel.Y);
        Assert.True(program.WaitForOutput("game: level 2, grid entry 1, seed ", Timeout, mark), $"Next level did not start level 2\n{program.OutputSoFar()}");
        Assert.True(program.WaitForOutput("Interstitial ad full screen content opened.", Timeout, mark), $"no interstitial came up over level 2\n{program.OutputSoFar()}");
        var opened = program.OutputMark;
        window.Key("Return");
        // Time for the key to reach the game and for any scene it asked for to load.
        Thread.Sleep(3000);
        window.RequestClose();
        var run = program.WaitForExit(Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var after = run.Output[opened..];
        Assert.DoesNotContain("Interstitial ad was clicked.", after, StringComparison.Ordinal);
        Assert.DoesNotContain("' loaded in ", after, StringComparison.Ordinal);
        Assert.DoesNotContain("game: level ", after.Replace("game: level complete", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("game: level 2, grid entry 1, seed ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_rewarded_ad_watched_to_its_end_in_the_market_adds_ten_coins()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"Coin_Mine\": 35}");
        using var program = ProgramRun.Start(_display.Name, ["--scene", "2", "--ads", "house"], folder);
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(60));
        Assert.NotNull(window);
        Assert.True(program.WaitForOutput("Ads Initialised !!", Timeout), program.OutputSoFar());

        window.Key("a");
        Assert.True(program.WaitForOutput("Rewarded ad full screen content opened.", Timeout), program.OutputSoFar());
        Assert.True(program.WaitForOutput("Give reward to player !!", Timeout), program.OutputSoFar());
        window.Key("Escape");
        Assert.True(program.WaitForOutput("Rewarded ad full screen content closed.", Timeout), program.OutputSoFar());
        window.RequestClose();
        var run = program.WaitForExit(Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("\"Coin_Mine\": 45", File.ReadAllText(run.SettingsPath), StringComparison.Ordinal);
        Assert.Contains("Rewarded ad loaded !!", run.Log, StringComparison.Ordinal);
    }
}
