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
/// A player's way through the whole game in a real window, with a real pointer: from the
/// main menu to a level and its completion, on to the next level, back to the menu, into
/// the market for a new livery, and after a restart of the program into the next game
/// wearing it, with the progress and the coins kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class JourneyWindowTests
{
    /// <summary>The autopilot's drive to the station takes about a minute and a half of game time.</summary>
    private static readonly TimeSpan DriveTimeout = TimeSpan.FromSeconds(200);

    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long a screen takes to come up after the click that asks for it.</summary>
    private const int SceneWait = 1500;

    // Where the controls are in the 1280x720 window, read from the scenes themselves.
    private static readonly (int X, int Y) Levels = Where(SceneCatalog.MainMenu, MainMenuScene.LevelsName);
    private static readonly (int X, int Y) Market = Where(SceneCatalog.MainMenu, MainMenuScene.BuyName);
    private static readonly (int X, int Y) Quit = Where(SceneCatalog.MainMenu, MainMenuScene.QuitName);
    private static readonly (int X, int Y) Level1 = Where(SceneCatalog.LevelSelect, "0");
    private static readonly (int X, int Y) Level2 = Where(SceneCatalog.LevelSelect, "1");
    private static readonly (int X, int Y) NextLevel = Where(SceneCatalog.Game, GameHud.NextLevelName, s => s.FindFirst<GameGuiManager>()!.GameComplete());
    private static readonly (int X, int Y) MainMenu = Where(SceneCatalog.Game, GameHud.MainMenuName, s => s.FindFirst<GameGuiManager>()!.ShowPauseMenu());
    private static readonly (int X, int Y) BlueLivery = Where(SceneCatalog.Market, "1");
    private static readonly (int X, int Y) Buy = Where(SceneCatalog.Market, MarketScene.AcceptName, s => s.FindFirst<MarketMenuManager>()!.askpanel!.SetActive(true));
    private static readonly (int X, int Y) Back = Where(SceneCatalog.Market, UiKit.BackName);

    private readonly VirtualDisplay _display;

    public JourneyWindowTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void A_player_completes_a_level_buys_a_livery_and_finds_it_on_the_train_after_a_restart()
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        // A player with savings: the coins of a level complete then buy the blue livery.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "Coin_Mine": 350 }""");

        // The demo drive would start in the game itself; the player starts at the main menu.
        using (var program = ProgramRun.Start(_display.Name, ["--autopilot", "--scene", "0"], folder))
        {
            var window = Window();
            Thread.Sleep(SceneWait);
            Click(window, Levels);
            Assert.True(WaitFor(folder, s => s.ContainsKey("replay"), StepTimeout), "the level select did not come up");
            Thread.Sleep(SceneWait);
            Click(window, Level1);
            Assert.True(WaitFor(folder, s => s.ContainsKey("Mykey"), StepTimeout), "level1 did not start");

            Assert.True(WaitFor(folder, s => Get(s, "val") == 1, DriveTimeout), $"the autopilot did not complete the level\n{program.OutputSoFar()}");
            Assert.Equal(400, Get(Settings(folder), "Coin_Mine"));
            Thread.Sleep(500);
            Click(window, NextLevel);
            // The next level comes up under its loading cover; then the player pauses and goes home.
            Thread.Sleep(4500);
            window.Key("Escape");
            Thread.Sleep(500);
            Click(window, MainMenu);
            Thread.Sleep(SceneWait);

            Click(window, Market);
            Thread.Sleep(SceneWait);
            Click(window, BlueLivery);
            Thread.Sleep(300);
            Click(window, Buy);
            Assert.True(WaitFor(folder, s => Get(s, "COLR_ME") == 1, StepTimeout), $"the blue livery was not bought\n{program.OutputSoFar()}");
            Assert.Equal(200, Get(Settings(folder), "Coin_Mine"));
            Click(window, Back);
            Thread.Sleep(SceneWait);
            Click(window, Quit);
            var run = program.WaitForExit(StepTimeout);
            Assert.Equal(0, run.ExitCode);
            Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        }

        // The program again, from the same folder: level2 is open, and the train wears blue.
        var file = Path.Combine(folder, "next-game.png");
        using (var program = ProgramRun.Start(_display.Name, ["--frames", "900", "--screenshot", file], folder))
        {
            var window = Window();
            Thread.Sleep(SceneWait);
            Click(window, Levels);
            Thread.Sleep(SceneWait);
            Click(window, Level2);
            Assert.True(WaitFor(folder, s => Get(s, "Mykey") == 1, StepTimeout), $"level2 was not open after the restart\n{program.OutputSoFar()}");
            var run = program.WaitForExit(TimeSpan.FromSeconds(120));
            Assert.Equal(0, run.ExitCode);
        }
        var settings = Settings(folder);
        Assert.Equal(1, Get(settings, "val"));
        Assert.Equal(200, Get(settings, "Coin_Mine"));
        Assert.Equal(0, Get(settings, "replay"));

        var shot = Screenshot.Load(file);
        var brake = shot.Mean(0.04f, 0.8f, 0.17f, 0.9f);
        Assert.True(brake.R > 1.8f * brake.G, $"the last frame is not the game's HUD: the brake corner is {brake}");
        var blue = shot.Count(200, 330, 1000, 720, p => p.B > 110 && p.B > 2f * p.R && p.B > 1.4f * p.G);
        Assert.True(blue > 2000, $"the train does not wear the blue livery ({blue} blue pixels)");
    }

    /// <summary>The centre of a scene's control in a window of the display's size, once <paramref name="show"/> has brought it up.</summary>
    private static (int X, int Y) Where(int scene, string name, Action<Scene>? show = null)
    {
        using var host = new HeadlessHost(new RuntimeOptions { EchoLog = false, Seed = 1 });
        host.Runtime.Graphics.ScreenSize = new Vector2(VirtualDisplay.Width, VirtualDisplay.Height);
        SceneCatalog.RegisterAll(host.Runtime);
        host.Load(scene);
        host.RunFrame();
        show?.Invoke(host.Scene);
        host.RunFrames(2);
        var node = host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name && n.ActiveInHierarchy);
        var centre = UiBox.ScreenRectOf(node).Center;
        return ((int)centre.X, (int)centre.Y);
    }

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
