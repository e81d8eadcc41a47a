using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Branchline.Content;
using Branchline.Desktop.Tests.Support;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Desktop.Tests.Game;

/// <summary>
/// A player's way through the game in a real window, with a real pointer and keys: Play
/// starts level 1, its completion leads on to level 2, the main menu's Levels opens the
/// level select, where a card and a grid entry start one and the same level; a level driven
/// again pays the replay reward and its outcome panel's G races the run just driven; the market sells a livery once and wears an owned one for
/// nothing; and after a restart of the program the progress, the coins and the livery are
/// all still there.
/// </summary>
public sealed class JourneyWindowTests : IClassFixture<VirtualDisplay>
{
    /// <summary>The autopilot's drive to the station takes about a minute and a half of game time.</summary>
    private static readonly TimeSpan DriveTimeout = TimeSpan.FromSeconds(200);

    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Where a click or a key opens a panel the program says nothing about, a moment for the
    /// frame that shows it, so that the next click lands on the panel and not in the same frame.
    /// </summary>
    private const int PanelWait = 300;

    // Where the controls are in the 1280x720 window, read from the scenes themselves.
    private static readonly (int X, int Y) Play = Where(SceneCatalog.MainMenu, MainMenuScene.PlayName);
    private static readonly (int X, int Y) Levels = Where(SceneCatalog.MainMenu, MainMenuScene.LevelsName);
    private static readonly (int X, int Y) Market = Where(SceneCatalog.MainMenu, MainMenuScene.BuyName);
    private static readonly (int X, int Y) Quit = Where(SceneCatalog.MainMenu, MainMenuScene.QuitName);
    private static readonly (int X, int Y) Level1 = Where(SceneCatalog.LevelSelect, "0");
    private static readonly (int X, int Y) Level2 = Where(SceneCatalog.LevelSelect, "1");
    private static readonly (int X, int Y) Card2 = Where(SceneCatalog.LevelSelect, "Card 2", settings: s => s.SetInt(ProgressKeys.Progress, 1));
    private static readonly (int X, int Y) NextLevel = Where(SceneCatalog.Game, GameHud.NextLevelName, SceneTargets.CompletedDrive);
    private static readonly (int X, int Y) MainMenu = Where(SceneCatalog.Game, GameHud.MainMenuName, s => s.FindFirst<GameGuiManager>()!.ShowPauseMenu());
    private static readonly (int X, int Y) RedLivery = Where(SceneCatalog.Market, "0");
    private static readonly (int X, int Y) BlueLivery = Where(SceneCatalog.Market, "1");
    private static readonly (int X, int Y) Accept = Where(SceneCatalog.Market, MarketScene.AcceptName, s => s.FindFirst<MarketMenuManager>()!.askpanel!.SetActive(true));
    private static readonly (int X, int Y) Back = Where(SceneCatalog.Market, UiKit.BackName);

    private readonly VirtualDisplay _display;

    public JourneyWindowTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void A_player_goes_from_level_to_level_replays_one_and_keeps_what_was_bought_after_a_restart()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        // Savings that, with a first completion and a replay, buy the blue livery with 20 to spare.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "Coin_Mine": 150 }""");

        // The demo drive would start in the game itself; the player starts at the main menu.
        using (var program = ProgramRun.Start(_display.Name, ["--autopilot", "--scene", "0"], folder))
        {
            var window = Window();
            Assert.True(program.WaitForScene(SceneCatalog.MainMenu, StepTimeout), $"the main menu did not come up\n{program.OutputSoFar()}");
            Click(window, Play);
            Assert.True(WaitForLines(program, "game: level 1, grid entry 0, seed ", 1, StepTimeout), $"Play did not start level 1\n{program.OutputSoFar()}");
            Assert.True(WaitFor(folder, s => Get(s, "val") == 1, DriveTimeout), $"the autopilot did not complete level 1\n{program.OutputSoFar()}");
            Assert.Equal(200, Get(Settings(folder), "Coin_Mine"));
            Assert.True(WaitForLines(program, "ghost: saved the best run of level 1 ", 1, StepTimeout), program.OutputSoFar());

            // Next level goes on to level 2, with no ghost of level 1 beside the train.
            var mark = program.OutputMark;
            Click(window, NextLevel);
            Assert.True(WaitForLines(program, "game: level 2, grid entry 1, seed ", 1, StepTimeout), $"Next level did not start level 2\n{program.OutputSoFar()}");
            Assert.True(WaitForLines(program, "ghost: no best run of level 2 yet (ghost-level-2.run)", 1, StepTimeout), program.OutputSoFar());
            Assert.Equal((2, 1), (Get(Settings(folder), "CurrentLevel"), Get(Settings(folder), "Mykey")));
            var level2 = Line(program, "game: level 2, grid entry 1, seed ");
            Ready(program, mark);
            Home(program, window);

            // Levels opens the select; its card for level 2 and its grid entry start the same level.
            mark = program.OutputMark;
            Click(window, Levels);
            Assert.True(WaitForLines(program, "'level select' loaded", 1, StepTimeout), $"Levels did not open the level select\n{program.OutputSoFar()}");
            Assert.True(program.WaitForScene(SceneCatalog.LevelSelect, StepTimeout, mark), $"Levels did not open the level select\n{program.OutputSoFar()}");
            mark = program.OutputMark;
            Click(window, Card2);
            Assert.True(WaitForLines(program, level2, 2, StepTimeout), $"the card did not start level 2\n{program.OutputSoFar()}");
            Ready(program, mark);
            Home(program, window);
            ClickTo(program, window, Levels, SceneCatalog.LevelSelect);
            mark = program.OutputMark;
            Click(window, Level2);
            Assert.True(WaitForLines(program, level2, 3, StepTimeout), $"the grid entry did not start level 2\n{program.OutputSoFar()}");
            Ready(program, mark);
            Home(program, window);

            // Level 1 again is a replay: 20 coins, no level up, and its ghost drives beside the train.
            ClickTo(program, window, Levels, SceneCatalog.LevelSelect);
            Click(window, Level1);
            Assert.True(WaitForLines(program, "game: level 1, grid entry 0, seed ", 2, StepTimeout), $"level 1 did not start again\n{program.OutputSoFar()}");
            Assert.True(WaitForLines(program, "ghost: the best run of level 1 ", 1, StepTimeout), program.OutputSoFar());
            Assert.True(WaitForLines(program, "game: level complete (replay)", 1, DriveTimeout), $"the replay was not completed\n{program.OutputSoFar()}");
            Assert.True(WaitFor(folder, s => Get(s, "Coin_Mine") == 220, StepTimeout), $"the replay did not pay 20\n{program.OutputSoFar()}");
            Assert.Equal(1, Get(Settings(folder), "val"));

            // G on the outcome panel races that run at once, on level 1 again; from there home.
            mark = program.OutputMark;
            window.Key("g");
            Assert.True(program.WaitForOutput("ghost: the run just driven of level 1 ", StepTimeout, mark), $"G did not race the run just driven\n{program.OutputSoFar()}");
            Assert.True(WaitForLines(program, "game: level 1, grid entry 0, seed ", 3, StepTimeout), program.OutputSoFar());
            Ready(program, mark);
            Home(program, window);

            // Blue is bought; red, which every train starts in, and blue again are worn for nothing.
            ClickTo(program, window, Market, SceneCatalog.Market);
            Choose(window, BlueLivery);
            Assert.True(WaitFor(folder, s => Get(s, "COLR_ME") == 1, StepTimeout), $"the blue livery was not bought\n{program.OutputSoFar()}");
            Assert.Equal((20, 1), (Get(Settings(folder), "Coin_Mine"), Get(Settings(folder), "PurchasedSkin1")));
            Choose(window, RedLivery);
            Assert.True(WaitFor(folder, s => Get(s, "COLR_ME") == 0, StepTimeout), $"the red livery was not worn\n{program.OutputSoFar()}");
            Choose(window, BlueLivery);
            Assert.True(WaitFor(folder, s => Get(s, "COLR_ME") == 1, StepTimeout), $"the blue livery was not worn again\n{program.OutputSoFar()}");
            Assert.Equal(20, Get(Settings(folder), "Coin_Mine"));
            ClickTo(program, window, Back, SceneCatalog.MainMenu);
            Click(window, Quit);
            var run = program.WaitForExit(StepTimeout);
            Assert.Equal(0, run.ExitCode);
            Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        }

        // The program again, from the same folder: Play goes on with level 2, and the train wears
        // blue, seen on level 1 in the daylight of its spring morning. No ad stands in the way.
        var file = Path.Combine(folder, "next-game.png");
        using (var program = ProgramRun.Start(_display.Name, ["--frames", "1800", "--screenshot", file, "--ads", "off"], folder))
        {
            var window = Window();
            Assert.True(program.WaitForScene(SceneCatalog.MainMenu, StepTimeout), $"the main menu did not come up\n{program.OutputSoFar()}");
            var mark = program.OutputMark;
            Click(window, Play);
            Assert.True(WaitFor(folder, s => Get(s, "CurrentLevel") == 2 && Get(s, "Mykey") == 1, StepTimeout), $"Play did not go on with level 2 after the restart\n{program.OutputSoFar()}");
            Ready(program, mark);
            Home(program, window);
            ClickTo(program, window, Levels, SceneCatalog.LevelSelect);
            Click(window, Level1);
            Assert.True(WaitFor(folder, s => Get(s, "CurrentLevel") == 1, StepTimeout), $"level 1 did not start after the restart\n{program.OutputSoFar()}");
            var run = program.WaitForExit(TimeSpan.FromSeconds(120));
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("game: level 1, grid entry 0, seed ", run.Log, StringComparison.Ordinal);
        }
        var settings = Settings(folder);
        Assert.Equal(1, Get(settings, "val"));
        Assert.Equal(2, Get(settings, "MaxLevel"));
        Assert.Equal(20, Get(settings, "Coin_Mine"));
        Assert.Equal(1, Get(settings, "replay"));

        var shot = Screenshot.Load(file);
        var brake = shot.Mean(0.04f, 0.8f, 0.17f, 0.9f);
        Assert.True(brake.R > 1.8f * brake.G, $"the last frame is not the game's HUD: the brake corner is {brake}");
        var blue = shot.Count(200, 330, 1000, 720, p => p.B > 110 && p.B > 2f * p.R && p.B > 1.4f * p.G);
        Assert.True(blue > 2000, $"the train does not wear the blue livery ({blue} blue pixels)");
    }

    /// <summary>From a level that is being driven: pause with the key, then the panel's main-menu button.</summary>
    private static void Home(ProgramRun program, WindowControl window)
    {
        window.Key("Escape");
        Thread.Sleep(PanelWait);
        ClickTo(program, window, MainMenu, SceneCatalog.MainMenu);
    }

    /// <summary>Clicks <paramref name="at"/> and waits until the program says it has loaded scene <paramref name="scene"/>.</summary>
    private static void ClickTo(ProgramRun program, WindowControl window, (int X, int Y) at, int scene)
    {
        var mark = program.OutputMark;
        Click(window, at);
        Assert.True(program.WaitForScene(scene, StepTimeout, mark), $"scene {scene} did not come up\n{program.OutputSoFar()}");
    }

    /// <summary>Waits until the level started after <paramref name="since"/> has come out from under its loading cover.</summary>
    private static void Ready(ProgramRun program, int since) =>
        Assert.True(program.WaitForOutput("game: ready to drive", StepTimeout, since), $"the level never got ready to drive\n{program.OutputSoFar()}");

    /// <summary>A livery button, then the ask panel's accept button, which reads Buy or Wear.</summary>
    private static void Choose(WindowControl window, (int X, int Y) livery)
    {
        Click(window, livery);
        Thread.Sleep(PanelWait);
        Click(window, Accept);
    }

    /// <summary>The first line of the output that starts with <paramref name="start"/>, after the timestamp.</summary>
    private static string Line(ProgramRun program, string start)
    {
        var line = program.OutputSoFar().Split('\n').First(l => l.Contains(start, StringComparison.Ordinal));
        return line[line.IndexOf(start, StringComparison.Ordinal)..].TrimEnd('\r');
    }

    /// <summary>Waits until <paramref name="fragment"/> has shown up <paramref name="count"/> times on the program's output.</summary>
    private static bool WaitForLines(ProgramRun program, string fragment, int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var output = program.OutputSoFar();
            var seen = 0;
            for (var at = output.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = output.IndexOf(fragment, at + fragment.Length, StringComparison.Ordinal))
                seen++;
            if (seen >= count)
                return true;
            if (program.HasExited)
                return false;
            Thread.Sleep(100);
        }
        return false;
    }

    private static (int X, int Y) Where(int scene, string name, Action<Scene>? show = null, Action<SettingsStore>? settings = null) =>
        SceneTargets.Where(scene, name, show, settings);

    private WindowControl Window()
    {
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(60));
        Assert.NotNull(window);
        return window;
    }

    private static void Click(WindowControl window, (int X, int Y) at) => window.Click(at.X, at.Y);

    /// <summary>The settings the program has written out so far; empty while it has written none.</summary>
    private static Dictionary<string, int> Settings(string folder)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(folder, "settings.json"))) ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // Caught between the write and the rename, or not there yet.
            return [];
        }
    }

    private static int? Get(Dictionary<string, int> settings, string key) => settings.TryGetValue(key, out var v) ? v : null;

    /// <summary>Waits until the settings the program writes out satisfy <paramref name="condition"/>.</summary>
    private static bool WaitFor(string folder, Func<Dictionary<string, int>, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition(Settings(folder)))
                return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
