/*
 * Loads the main menu, level select and market in a headless host, works them by clicks and key
 * taps, and judges the outcome from scene nodes, stored settings and log lines. The host is built
 * anew for each test case and disposed after it, so settings written in one case do not reach the
 * next. Tests usually store their settings first, then call Load, then act through Find, Click and
 * Tap. Find searches whatever scene is current, so a node has to be looked up again after a press
 * has changed the scene.
 */
using System.Globalization;
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The main menu, level select and market scenes as authored, driven through their controls.</summary>
public sealed class MenuScreensTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes the first living node of that name, root by root, and throws if there is none. Where a
    /// name occurs twice, the order of the roots decides which node comes back.
    /// </summary>
    private Node Find(string name) => _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name && n.Alive);

    /// <summary>
    /// Rebuilds the stage's parts from the scene on show. The turntable and painted parts are the
    /// live ones, while the colours come from the template, so a wrongly painted train cannot
    /// supply its own expected colour.
    /// </summary>
    private Stage.Parts StageOf()
    {
        var turntable = Find(Stage.TurntableName);
        return new Stage.Parts(turntable, [.. TrainTemplate.PaintedParts(turntable)], TrainTemplate.LiveryColours, []);
    }

    /// <summary>
    /// Runs one frame after loading, so a check sees the screen after an update and not just as
    /// built.
    /// </summary>
    private void Load(int scene)
    {
        _host.Load(scene);
        _host.RunFrame();
    }

    [Theory]
    [InlineData(SceneCatalog.MainMenu, 2)]
    [InlineData(SceneCatalog.LevelSelect, 3)]
    [InlineData(SceneCatalog.Market, 1)]
    public void Each_screen_shows_the_train_in_the_stored_livery_turning_while_time_stands_still(int scene, int livery)
    {
        _host.Settings.SetInt("COLR_ME", livery);
        // The market is run with a moving clock and the other two screens with a stopped one, on
        // which the turntable still has to turn.
        _host.Runtime.Clock.TimeScale = scene == SceneCatalog.Market ? 1 : 0;

        Load(scene);
        var parts = StageOf();
        var before = parts.Turntable.Rotation;
        _host.RunFrames(30);

        Assert.Equal(3, parts.Trainparts.Length);
        Assert.All(parts.Trainparts, p => Assert.Equal(TrainTemplate.LiveryColours[livery], p.Get<MeshRenderer>()!.Material!.Color));
        // The angle between two rotations is twice the arccosine of their dot product: a dot of
        // 0.966 gives 2 x 15 = 30 degrees. Abs is there because a quaternion and its negative are
        // the same rotation, and Min because rounding above 1 would make Acos return NaN.
        var turned = 2 * float.Acos(float.Min(1f, float.Abs(Quaternion.Dot(before, parts.Turntable.Rotation)))) * 180 / float.Pi;
        // Thirty frames should turn the train by about half of TurnSpeed; the band allows a tenth
        // of TurnSpeed either way.
        Assert.InRange(turned, Stage.TurnSpeed * 0.4f, Stage.TurnSpeed * 0.6f);
        Assert.DoesNotContain(_host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(640, 900)]
    public void All_fifty_entries_and_the_cards_fit_the_window_apart_from_each_other_and_the_other_controls(int width, int height)
    {
        // The size is set before the scene loads, so the screen is built for the window under
        // test.
        _host.Runtime.Graphics.ScreenSize = new Vector2(width, height);
        Load(SceneCatalog.LevelSelect);

        var window = new Rect(0, 0, width, height);
        var grid = Find(LevelSelectScene.GridName);
        // A grid child holds a child of its own name, and it is that inner box which is measured.
        var entries = grid.Children.Select(c => c.FindChild(c.Name)!.Get<UiBox>()!.ScreenRect).ToList();
        var cards = Find(LevelSelectScene.CardsName).SelfAndDescendants().Where(n => n.Get<LevelCard>() is not null).Select(n => n.Get<UiBox>()!.ScreenRect).ToList();
        var others = new[] { UiKit.BackName, "Coins" }.Select(n => Find(n).Get<UiBox>()!.ScreenRect).ToList();
        Assert.Equal(50, entries.Count);
        Assert.Equal(LevelSelectScene.CardCount, cards.Count);

        var all = entries.Concat(cards).Concat(others).ToList();
        Assert.All(all, r => Assert.True(window.Contains(r), $"{r} lies outside the {width}x{height} window"));
        // Starting j at i + 1 compares each pair once and never a rectangle with itself.
        for (var i = 0; i < all.Count; i++)
        {
            for (var j = i + 1; j < all.Count; j++)
                Assert.False(all[i].Overlaps(all[j]), $"{all[i]} overlaps {all[j]} at {width}x{height}");
        }
        // Without a smallest size, entries shrunk to nothing would pass the fit and overlap checks
        // above.
        Assert.All(entries, r => Assert.True(r.Width >= 30 && r.Height >= 26, $"an entry of {r} is too small to read at {width}x{height}"));
    }

    /// <summary>What a started level is, as the player and the level's own parts see it.</summary>
    private (string Badge, int Seed, string Route) Started()
    {
        // The scene's name is checked before any frame is run, so the press that led here must
        // already have switched scenes. The frame after it comes before the badge, seed and route
        // are read.
        Assert.Equal(GameScene.Name, _host.Scene.Name);
        _host.RunFrame();
        var badge = _host.Scene.FindFirst<LevelBadge>()!.label!.Text;
        var seed = _host.Scene.FindFirst<LevelDesigner>()!.seed;
        // The route is joined into one string so that the returned tuple compares by value; two
        // lists with the same curves would not be equal.
        var route = string.Join(" ", _host.Scene.FindFirst<BaricatePlacer>()!.Route.Select(s => s.pathCurve!.Node.Name));
        return (badge, seed, route);
    }

    /// <summary>
    /// Waits half a second longer than the loading time before pausing, then leaves through the
    /// pause panel's button. It ends on the main menu after one frame, ready for the next click.
    /// </summary>
    private void HomeFromTheGame()
    {
        _host.RunSeconds(GameGuiManager.LoadingSeconds + 0.5f);
        _host.Click(Find(GameHud.PauseName));
        _host.Click(Find(GameHud.MainMenuName));
        Assert.Equal(MainMenuScene.Name, _host.Scene.Name);
        _host.RunFrame();
    }

    /// <summary>
    /// Levels are stored counting from 0 and shown counting from 1: "val" at 2 makes Play start
    /// "LEVEL 3", logged as grid entry 2. Grid entries are named from 0 and cards from 1, so entry
    /// "1" and "Card 2" both have to start level 2.
    /// </summary>
    [Fact]
    public void Play_goes_on_with_the_next_level_and_a_grid_entry_and_a_card_start_one_and_the_same_level()
    {
        _host.Settings.SetInt("val", 2);
        Load(SceneCatalog.MainMenu);
        _host.Click(Find(MainMenuScene.PlayName));
        var next = Started();
        Assert.Equal("LEVEL 3", next.Badge);
        Assert.Equal(LevelDressing.SeedOf(3), next.Seed);
        Assert.Contains(_host.LogLines, l => l.Text == $"game: level 3, grid entry 2, seed {next.Seed}");
        HomeFromTheGame();

        _host.Click(Find(MainMenuScene.LevelsName));
        Assert.Equal(LevelSelectScene.Name, _host.Scene.Name);
        _host.RunFrame();
        _host.Click(Find("1"));
        var fromGrid = Started();
        Assert.Equal(1, _host.Settings.GetInt("replay"));
        HomeFromTheGame();

        _host.Click(Find(MainMenuScene.LevelsName));
        _host.RunFrame();
        _host.Click(Find("Card 2"));
        var fromCard = Started();
        Assert.Equal(1, _host.Settings.GetInt("replay"));
        Assert.Equal(1, _host.Settings.GetInt("Mykey"));

        Assert.Equal(("LEVEL 2", LevelDressing.SeedOf(2)), (fromGrid.Badge, fromGrid.Seed));
        // Compares badge, seed and route together, so a card that started the right number on a
        // different railway would fail here.
        Assert.Equal(fromGrid, fromCard);
        Assert.NotEqual(next.Seed, fromGrid.Seed);
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_menu_to_a_level_and_back_out_of_the_level_select()
    {
        Load(SceneCatalog.MainMenu);
        // The first Down brings the focus out on Play; it takes a second one to move it on to the
        // levels.
        Tap(Key.Down);
        Assert.Equal(MainMenuScene.PlayName, Focused);
        Tap(Key.Down);
        Assert.Equal(MainMenuScene.LevelsName, Focused);
        Tap(Key.Enter);
        Assert.Equal(LevelSelectScene.Name, _host.Scene.Name);

        // The focus is already out on the new screen, on the first level.
        _host.RunFrame();
        Assert.Equal("0", Focused);
        Tap(Key.Right);
        Assert.Equal("0", Focused);
        Tap(Key.Escape);
        Assert.Equal(MainMenuScene.Name, _host.Scene.Name);

        // Before this test stores any progress, Right leaves the focus on "0". With "val" at 2 the
        // same key moves on, and Enter on "2" stores 2 in "Mykey".
        _host.Settings.SetInt("val", 2);
        _host.Click(Find(MainMenuScene.LevelsName));
        _host.RunFrame();
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("2", Focused);
        Tap(Key.Enter);
        Assert.Equal(GameScene.Name, _host.Scene.Name);
        Assert.Equal(2, _host.Settings.GetInt("Mykey"));
    }

    [Fact]
    public void The_daily_line_follows_the_levels_in_the_keys_order_and_starts_from_them()
    {
        Load(SceneCatalog.MainMenu);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal(MainMenuScene.LevelsName, Focused);
        Tap(Key.Down);
        Assert.Equal(MainMenuScene.DailyName, Focused);
        // Going on to the market line and back up to the daily one shows that the order holds in
        // both directions.
        Tap(Key.Down);
        Assert.Equal(MainMenuScene.BuyName, Focused);
        Tap(Key.Up);
        Assert.Equal(MainMenuScene.DailyName, Focused);
        Tap(Key.Enter);
        Assert.Equal(GameScene.Name, _host.Scene.Name);
        Assert.Equal(LevelBadge.DailyText, Started().Badge);
    }

    [Fact]
    public void The_graphics_slider_steps_through_the_named_quality_levels_with_the_arrow_keys()
    {
        Load(SceneCatalog.MainMenu);
        Assert.Equal(1, _host.Settings.GetInt("MYGFX"));
        // Down the menu column to Market, then across past Quit to the panel on the right.
        for (var i = 0; i < 4; i++)
            Tap(Key.Down);
        Tap(Key.Right);
        Assert.Equal(MainMenuScene.QuitName, Focused);
        Tap(Key.Right);
        Assert.Equal(MainMenuScene.GraphicsName, Focused);

        // With the slider in focus, Right changes its value and no longer moves the focus: quality
        // goes from 1 to 2.
        Tap(Key.Right);
        Assert.Equal(2, _host.Settings.GetInt("MYGFX"));
        Assert.Equal(2, _host.Runtime.Graphics.Quality);
        var names = Find("Graphics panel").Get<QualityNames>()!.names;
        Assert.Equal(GraphicsSettings.Levels.Select(l => l.Name), names.Select(n => n.Text));
        Assert.True(names[2].Bold && !names[1].Bold);
    }

    [Fact]
    public void The_market_sells_a_livery_at_its_label_and_the_keys_open_and_close_its_panel()
    {
        _host.Settings.SetInt("Coin_Mine", 1000);
        Load(SceneCatalog.Market);
        var list = Find(MarketScene.LiveriesName);
        // Children without a button are left out, so the index into this list is the livery's
        // number.
        var buttons = list.Children.Where(c => c.Get<UiButton>() is not null).ToList();
        Assert.Equal(MarketScene.LiveryNames.Length, buttons.Count);
        for (var i = 0; i < buttons.Count; i++)
        {
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), buttons[i].Name);
            // Prices rise by 200 a livery: number 0 costs 0Tk, number 2 costs 400Tk.
            Assert.Equal($"{i * 200}Tk", buttons[i].Children[0].Get<UiText>()!.Text);
        }
        var ask = Find(MarketScene.AskName);
        var info = Find(MarketScene.InfoName).Get<UiText>()!;

        // Look at livery 3 by keys, and close the panel with Esc: the red livery comes back.
        Tap(Key.Down);
        // The Down before this loop brings the focus to livery 0, so three more reach livery 3.
        for (var i = 0; i < 3; i++)
            Tap(Key.Down);
        Assert.Equal("3", Focused);
        Tap(Key.Enter);
        Assert.True(ask.ActiveSelf);
        Assert.Equal(MarketScene.AcceptName, Focused);
        // The train on show already wears livery 3 while the panel asks, before anything is
        // bought.
        Assert.Equal(TrainTemplate.LiveryColours[3], StageOf().Trainparts[0].Get<MeshRenderer>()!.Material!.Color);
        Tap(Key.Escape);
        Assert.False(ask.ActiveSelf);
        Assert.Equal(MarketScene.Name, _host.Scene.Name);
        Assert.Equal(TrainTemplate.LiveryColours[0], StageOf().Trainparts[0].Get<MeshRenderer>()!.Material!.Color);

        _host.Click(buttons[2]);
        _host.Click(Find(MarketScene.AcceptName));
        _host.RunFrames(2);
        Assert.Equal(2, _host.Settings.GetInt("COLR_ME"));
        // Livery 2 costs 2 x 200 = 400, which leaves 600 of the 1000 coins.
        Assert.Equal("600", Find("Coins").FindChild("Amount")!.Get<UiText>()!.Text);
        Assert.Equal("400Tk spent", info.Text);
        Assert.False(ask.ActiveSelf);
        Assert.Equal(["Owned", "", "Wearing", "", ""], buttons.Select(b => b.FindChild("Owned")!.Get<UiText>()!.Text));

        // With the panel closed, Esc leaves the market; while it was open the same key just closed
        // it.
        Tap(Key.Escape);
        Assert.Equal(MainMenuScene.Name, _host.Scene.Name);
    }

    /// <summary>
    /// Null while no control has the focus.
    /// </summary>
    private string? Focused => _host.Runtime.Ui.Focused?.Node.Name;

    /// <summary>
    /// Lets three frames pass after the key, so the focus or scene it changes can be checked
    /// straight away.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Input.TapKey(key);
        _host.RunFrames(3);
    }
}
