/*
 * Lays out the game's screens at the offered UI scales in several window sizes and measures the
 * result. An entry of s_screens brings a screen to the state to be checked; the tests then set the
 * window and the stored scale, apply it and run frames before they measure. Faults finds what
 * leaves the window or overlaps, and EveryPage repeats that for cards shown a page at a time.
 * Other tests follow text size, paging, and focus by keys and pointer. They all act on the one
 * headless host, so settings, scale and screen carry over from step to step within a test.
 */
using System.Numerics;
using Branchline.Ads;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>
/// Every screen laid out at every UI scale in a small, a common and a large window (each page
/// of a card that pages): whatever is drawn stays inside the window, no two controls the
/// player can reach overlap, and a larger scale draws the texts that much larger.
/// </summary>
public sealed class UiScaleLayoutTests : IDisposable
{
    /// <summary>
    /// The theories combine these with the scales. The text test treats a width below 1280 as
    /// small, which here is 800x600 alone.
    /// </summary>
    private static readonly (int W, int H)[] s_windows = [(1280, 720), (1920, 1080), (800, 600)];

    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>The screens, each brought to the state it is checked in.</summary>
    public static TheoryData<string> Screens => new(s_screens.Keys);

    /// <summary>
    /// The keys serve as theory data and are looked up again by s_texts, s_reflowing and the paging
    /// tests, so a renamed key has to change there too. An action loads its scene and returns only
    /// when the state is on screen.
    /// </summary>
    private static readonly Dictionary<string, Action<UiScaleLayoutTests>> s_screens = new()
    {
        ["main menu"] = t =>
        {
            t.Open(SceneCatalog.MainMenu);
            // The banner takes up room on the menu, so the layout is not worth checking before it
            // is up. The wait is bounded, and running out of it fails the test.
            Assert.True(t._host.RunUntil(() => t._host.Scene.FindFirst<AdBoard>()!.banner!.ActiveSelf, 60 * 3), "no banner showed");
        },
        ["settings"] = t =>
        {
            t.Open(SceneCatalog.MainMenu);
            t._host.Scene.FindFirst<SettingsScreen>()!.Open();
        },
        ["help"] = t =>
        {
            t.Open(SceneCatalog.MainMenu);
            t._host.Scene.FindFirst<HelpScreen>()!.Open();
        },
        ["level select"] = t => t.Open(SceneCatalog.LevelSelect),
        ["market"] = t => t.Open(SceneCatalog.Market),
        ["market, buying"] = t =>
        {
            t.Open(SceneCatalog.Market);
            // A livery's control is named by its index, so this clicks the third one.
            t._host.Click(t.Find("2"));
        },
        ["rewarded ad"] = t =>
        {
            t.Open(SceneCatalog.Market);
            t._host.Click(t.Find("Watch an ad"));
            Assert.True(t._host.RunUntil(() => t._host.Scene.FindFirst<AdBoard>()!.cover!.ActiveSelf, 60 * 4), "no rewarded ad showed");
        },
        ["HUD"] = t => t.Drive(),
        ["HUD, key strip"] = t =>
        {
            t.Drive();
            t._host.Input.TapKey(Key.W);
            // The driving buttons fade out as the strip comes.
            t._host.RunFrames(30);
        },
        ["HUD, junction card"] = t =>
        {
            t.Drive();
            // A segment with two connected paths is a fork. The train stands 80 metres before its
            // end, near enough for the card to show.
            var junction = t._host.Scene.FindFirst<BaricatePlacer>()!.Route.First(s => s.connectedPath.Count == 2);
            t.Stand(junction, junction.pathCurve!.Length - 80f);
            Assert.True(t._host.Scene.FindFirst<JunctionCard>()!.panel!.ActiveInHierarchy, "the junction card did not show");
        },
        ["HUD, stop readout"] = t =>
        {
            t.Drive();
            var route = t._host.Scene.FindFirst<BaricatePlacer>()!.Route;
            // The last segment gets the one before it as its parent, or none in a route of one.
            // The train then stands 40 metres short of the segment's middle: on a 200 metre
            // segment, at 60.
            route[^1].parentData = route.Count > 1 ? route[^2] : null;
            t.Stand(route[^1], route[^1].pathCurve!.Length / 2 - 40f);
            Assert.True(t._host.Scene.FindFirst<StopReadout>()!.panel!.ActiveInHierarchy, "the stop readout did not show");
        },
        ["pause panel"] = t =>
        {
            t.Drive();
            t._host.Scene.FindFirst<GameGuiManager>()!.ShowPauseMenu();
        },
        ["level complete"] = t =>
        {
            t.Drive();
            t._host.Scene.FindFirst<GameGuiManager>()!.GameComplete();
        },
        ["accident"] = t =>
        {
            t.Drive();
            t._host.Scene.FindFirst<GameGuiManager>()!.GameOver();
        },
        ["interstitial"] = t =>
        {
            // The progress is stored before the scene opens, so that the game starts with it in
            // place.
            t._host.Settings.SetInt(ProgressKeys.Progress, 1);
            t.Open(SceneCatalog.Game);
            Assert.True(t._host.RunUntil(() => t._host.Scene.FindFirst<AdBoard>()!.cover!.ActiveSelf, 60 * 4), "no interstitial showed");
        },
        ["workshop"] = t => t.Open(SceneCatalog.TrackWorkshop),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_scale_keeps_a_screen_inside_the_window_with_no_two_controls_overlapping(string screen)
    {
        // The ad client has to be in place before the screen opens, since several entries wait for
        // a banner or a cover to show.
        AdsService.Use(_host.Runtime, new AdClient(AdsService.House(_host.Runtime, AdsMode.House)));
        // The screen is opened once and then resized and rescaled while it is up, so the loops
        // also test that a live screen lays itself out again.
        s_screens[screen](this);
        var faults = new List<string>();
        foreach (var (w, h) in s_windows)
        {
            foreach (var percent in Preferences.UiScales)
            {
                _host.Runtime.Graphics.ScreenSize = new Vector2(w, h);
                _host.Settings.SetInt(Preferences.UiScaleKey, percent);
                Preferences.ApplyUiScale(_host.Runtime);
                // Rows and grids arrange their children in their frame step.
                _host.RunFrames(2);
                // EveryPage is lazy and shows a page just before yielding it. AddRange runs Faults
                // to its end at once; a query kept for later would measure whichever page was up
                // by then.
                foreach (var page in EveryPage())
                    faults.AddRange(Faults().Select(f => $"{screen}{page} at {w}x{h}, {percent} %: {f}"));
            }
        }
        // Faults are collected over all windows and scales before failing, so one run shows how
        // far a problem reaches. The message stops at 30 distinct ones.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(30)));
    }

    [Fact]
    public void A_larger_scale_grows_the_controls_and_a_stored_scale_not_offered_reads_as_100_percent()
    {
        Open(SceneCatalog.MainMenu);
        var play = Find(MainMenuScene.PlayName);
        // The lambda changes the scale as it goes, so ToList matters: it runs each step once and
        // in order, and fixes the widths before they are compared.
        var widths = Preferences.UiScales.Select(p =>
        {
            _host.Settings.SetInt(Preferences.UiScaleKey, p);
            Preferences.ApplyUiScale(_host.Runtime);
            _host.RunFrame();
            return UiBox.ScreenRectOf(play).Width;
        }).ToList();
        // The menu grows until its column and its corner buttons would meet.
        Assert.True(widths[0] < widths[1] && widths[1] < widths[2] && widths[2] >= widths[0] * 1.25f, string.Join(", ", widths));

        // A stored value that is not offered must give scale 1 and a log line. 99 shows that a
        // near miss is refused and logged like the rest, and 0 and -125 would leave no usable
        // layout if they were applied.
        foreach (var stored in new[] { 175, 0, -125, 99 })
        {
            _host.Settings.SetInt(Preferences.UiScaleKey, stored);
            Preferences.ApplyUiScale(_host.Runtime);
            Assert.Equal(1f, _host.Runtime.Ui.Scale);
            Assert.Contains(_host.LogLines, l => l.Text.Contains($"stored UI scale {stored} ", StringComparison.Ordinal));
        }
    }

    /// <summary>A text each screen always shows, as the player reads it: a row's name, the speed, the panel's line.</summary>
    private static readonly Dictionary<string, (string Screen, Func<UiScaleLayoutTests, UiText> Text)> s_texts = new()
    {
        ["settings row"] = ("settings", t => t.TextOf("Master volume")),
        ["settings key row"] = ("settings", t => t.TextOf(Preferences.NameOf(DrivingControl.Throttle))),
        ["help row"] = ("help", t => t.TextOf("Turn right (hold)")),
        ["help section"] = ("help", t => t.TextOf("Junction card")),
        ["level tile"] = ("level select", t => t.TextOf("level1")),
        ["level card"] = ("level select", t => t.TextOf("Level 1")),
        ["level select's back button"] = ("level select", t => t.TextOf("Back")),
        ["livery price"] = ("market", t => t.TextOf("200Tk")),
        ["livery name"] = ("market", t => t.TextOf("Ocean blue")),
    };

    /// <summary>Screens that scroll rather than shrink, and so draw their texts the whole factor larger in a small window too.</summary>
    private static readonly string[] s_reflowing = ["level select", "market"];

    /// <summary>
    /// Nine texts in three windows make 27 cases. The data holds the key alone; the function that
    /// finds the label stays in s_texts.
    /// </summary>
    public static TheoryData<string, int, int> Texts
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var text in s_texts.Keys)
            {
                foreach (var (w, h) in s_windows)
                    data.Add(text, w, h);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_larger_scale_draws_a_screen_s_text_as_much_larger_where_the_window_has_room(string text, int w, int h)
    {
        AdsService.Use(_host.Runtime, new AdClient(AdsService.House(_host.Runtime, AdsMode.House)));
        var (screen, find) = s_texts[text];
        s_screens[screen](this);
        _host.Runtime.Graphics.ScreenSize = new Vector2(w, h);
        var heights = Preferences.UiScales.Select(percent =>
        {
            _host.Settings.SetInt(Preferences.UiScaleKey, percent);
            Preferences.ApplyUiScale(_host.Runtime);
            _host.RunFrames(2);
            // The label is looked up again at each scale, and TextOf skips dead nodes, so a text
            // that was rebuilt is not measured through its old node.
            var label = find(this);
            // Brought into view as the player would: a page at a time.
            for (var i = 0; i < 8 && !label.Node.ActiveInHierarchy; i++)
                Tap(Key.PageDown);
            Assert.True(label.Node.ActiveInHierarchy, $"'{label.Text}' never came into view at {percent} %");
            // The drawn height is the font size times the node's scale, so growth counts whichever
            // of the two brings it about.
            return label.FontSize * UiBox.ScaleOf(label.Node);
        }).ToList();
        var told = $"'{text}' at {w}x{h}: {string.Join(", ", heights)} px";
        // Settings at 800x600 counts as small, while the market at 800x600 does not, because it
        // scrolls and must grow by the whole factor.
        var small = w < 1280 && !s_reflowing.Contains(screen);
        // The first scale is the base the others are measured against, so it has to be 100. At 150
        // the wanted growth is 1.5: with room, 1.425 to 1.575 passes; in a small window the bar is
        // 1.25 * 0.995, about 1.244.
        for (var i = 1; i < heights.Count; i++)
        {
            var wanted = Preferences.UiScales[i] / 100f;
            var grown = heights[i] / heights[0];
            if (small)
                Assert.True(grown >= float.Min(wanted, 1.25f) * 0.995f, told);
            else
                Assert.True(float.Abs(grown - wanted) <= wanted * 0.05f, told);
        }
    }

    /// <summary>
    /// At the largest scale in the common window, every row of a card that pages comes into
    /// view with Page Down alone, inside the window and, for a control, under the pointer; the
    /// shoulders, the page row and the focus on a tab bring up a page as well.
    /// </summary>
    [Theory]
    [InlineData("settings")]
    [InlineData("help")]
    public void Every_row_of_a_paged_card_can_be_brought_up_by_keys_alone(string screen)
    {
        s_screens[screen](this);
        _host.Runtime.Graphics.ScreenSize = new Vector2(1280, 720);
        _host.Settings.SetInt(Preferences.UiScaleKey, Preferences.UiScales[^1]);
        Preferences.ApplyUiScale(_host.Runtime);
        _host.RunFrames(2);
        var pages = _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).Select(n => n.Get<UiPages>()).OfType<UiPages>().Single(p => p.IsActive);
        Assert.True(pages.Paged, "the card does not page at the largest scale");
        var window = new Rect(0, 0, 1280, 720);
        // Rows are gathered from all pages up front, hidden ones included, so that the loop has to
        // page to reach them.
        var rows = pages.Pages.SelectMany(p => p.SelfAndDescendants())
            .Where(n => n.Get<UiText>() is { Length: > 0 } || n.Get<UiControl>() is not null).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // The presses are limited to the number of pages, so a row that never shows fails the
            // assertion below and does not loop on.
            for (var i = 0; i < pages.Count && !row.ActiveInHierarchy; i++)
                Tap(Key.PageDown);
            Assert.True(row.ActiveInHierarchy, $"{row.Name} ({row.Get<UiText>()?.Text}) never came into view");
            var rect = UiBox.ScreenRectOf(row);
            Assert.True(window.Contains(rect, 0.5f), $"{row.Name} {rect} leaves the window");
            // Being in view is not enough for a control: a hit test at its centre must return that
            // control, so nothing may lie over it.
            if (row.Get<UiControl>() is { } control)
                Assert.Same(control, _host.Runtime.Ui.ControlAt(rect.Center));
        }

        // Paging wraps at the end: with 3 pages and page 2 up, the shoulder leads to page 0 and
        // Page Up leads back to 2. The button is held for one frame and released for the next, so
        // it counts as one press.
        var from = pages.Current;
        _host.Input.HoldPad(PadButton.RightShoulder);
        _host.RunFrame();
        _host.Input.ReleasePad(PadButton.RightShoulder);
        _host.RunFrame();
        Assert.Equal((from + 1) % pages.Count, pages.Current);
        Tap(Key.PageUp);
        Assert.Equal(from, pages.Current);
        var last = pages.Count - 1;
        _host.Click(pages.Tabs[last].Node);
        Assert.Equal(last, pages.Current);
        Assert.True(pages.Pages[last].ActiveInHierarchy && !pages.Pages[0].ActiveInHierarchy);
        // Focus alone, with no click or key press, must bring up the tab's page.
        _host.Runtime.Ui.Focus(pages.Tabs[0]);
        _host.RunFrame();
        Assert.Equal(0, pages.Current);
        Assert.Equal($"1/{pages.Count}", pages.Indicator!.Text);
    }

    [Fact]
    public void The_ui_scale_row_reflows_the_settings_at_once_on_its_own_page_and_a_waiting_key_button_takes_page_down()
    {
        s_screens["settings"](this);
        var settings = _host.Scene.FindFirst<SettingsScreen>()!;
        var pages = settings.pages!;
        var scale = Find(SettingsTemplate.UiScaleName);
        // The card must start out whole; otherwise the paging asserted after the click would not
        // be the work of the larger scale.
        Assert.False(pages.Paged);

        _host.Click(scale);
        _host.RunFrame();
        Assert.True(pages.Paged, "125 % in 1280x720 still shows the whole card");
        Assert.True(scale.ActiveInHierarchy, "the page of the UI scale row went out of view");
        Assert.Equal(pages.PageOf(scale), pages.Current);

        // The throttle's key button, on the keys page, waits for a key: Page Down becomes its key.
        var throttle = settings.keyButtons[(int)DrivingControl.Throttle].Node;
        while (!throttle.ActiveInHierarchy)
            Tap(Key.PageDown);
        var page = pages.Current;
        _host.Click(throttle);
        // The waiting button takes this press as its binding, so the page must stay. The next
        // press finds nothing waiting and turns the page, although the same key is now bound to
        // the throttle.
        Tap(Key.PageDown);
        Assert.Equal(page, pages.Current);
        Assert.Equal(Key.PageDown, Preferences.Binding(_host.Settings, DrivingControl.Throttle));
        Tap(Key.PageDown);
        Assert.NotEqual(page, pages.Current);

        // The click went from 100 to 125, and two more steps come round to 100 again. There the
        // card fits, and all its pages show at once.
        settings.NextUiScale();
        settings.NextUiScale();
        _host.RunFrame();
        Assert.Equal(100, Preferences.UiScale(_host.Settings));
        Assert.False(pages.Paged);
        Assert.All(pages.Pages, p => Assert.True(p.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_level_and_every_livery_comes_into_view_by_the_arrows_alone(int w, int h)
    {
        // Progress is set to the level count so that the walk can reach the whole grid and not
        // just the first tiles.
        _host.Settings.SetInt(ProgressKeys.Progress, PlayedLevel.Count);
        foreach (var percent in Preferences.UiScales)
        {
            Apply(w, h, percent);
            Open(SceneCatalog.LevelSelect);
            var view = Find(LevelSelectScene.GridPanelName).Get<UiScroll>()!;
            // The number of columns depends on window and scale, so it is read after the scene is
            // laid out and the path is worked out from it.
            var columns = Find(LevelSelectScene.GridName).Get<UiGrid>()!.ColumnsUsed;
            // Row by row, each the other way from the one before: one arrow from tile to tile.
            var order = Enumerable.Range(0, selectlevel.EntryCount).OrderBy(e => e / columns).ThenBy(e => e / columns % 2 == 0 ? e : -e);
            // With 4 columns and 10 entries the path is 0 1 2 3, then 7 6 5 4, then 8 9.
            foreach (var entry in order)
            {
                for (var keys = 0; FocusedEntry() != entry; keys++)
                {
                    // A step along the path mostly takes one key. The allowance of two rows' worth
                    // covers the first focus and a short last row, whose starting tile may not lie
                    // below the one before.
                    Assert.True(keys < 2 * columns, $"{w}x{h} at {percent} %: the arrows did not reach level {entry + 1}, stopped at {_host.Runtime.Ui.Focused?.Node.Name}");
                    // With no tile focused this counts as entry 0. For entry 0 no comparison below
                    // then holds, so Down is pressed, which brings out the first focus.
                    var at = FocusedEntry() ?? 0;
                    // The column is matched before going down. From entry 3 to 5 with 4 columns,
                    // Left is pressed until the focus is on 1, and then Down reaches 5.
                    Tap(entry / columns < at / columns ? Key.Up
                        : entry % columns < at % columns ? Key.Left
                        : entry % columns > at % columns ? Key.Right
                        : Key.Down);
                }
                var rect = UiBox.ScreenRectOf(_host.Runtime.Ui.Focused!.Node);
                Assert.True(view.ViewRect.Contains(rect), $"{w}x{h} at {percent} %: level {entry + 1} {rect} is focused out of view {view.ViewRect}");
            }
            // At 100 % the grid may fit. At a larger scale it must overflow, or the checks above
            // would have proved nothing about scrolling.
            Assert.True(percent == 100 || view.Overflows, $"{w}x{h} at {percent} %: the grid did not scroll");

            Open(SceneCatalog.Market);
            var liveries = Find(MarketScene.LiveryViewName).Get<UiScroll>()!;
            // Down alone has to visit the liveries in index order, one per press; the name of the
            // focused node tells which one was reached.
            for (var index = 0; index < MarketScene.LiveryNames.Length; index++)
            {
                // Once the player has used the arrows, the focus comes out by itself in the next screen.
                if (index > 0 || _host.Runtime.Ui.Focused is null)
                    Tap(Key.Down);
                var focused = _host.Runtime.Ui.Focused;
                Assert.True(focused?.Node.Name == index.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{w}x{h} at {percent} %: livery {index} was passed by for {focused?.Node.Name}");
                Assert.True(liveries.ViewRect.Contains(UiBox.ScreenRectOf(focused!.Node)), $"{w}x{h} at {percent} %: livery {index} is focused out of view");
            }
        }
    }

    [Fact]
    public void The_level_last_played_shows_on_entry_and_a_click_picks_the_tile_the_scrolled_grid_shows_there()
    {
        _host.Settings.SetInt(ProgressKeys.Progress, PlayedLevel.Count);
        // The stored level counts from 1 and the tiles from 0, so level 40 is the tile named 39.
        // Both settings are written before the scene opens, as it scrolls on entry.
        _host.Settings.SetInt(ProgressKeys.CurrentLevel, 40);
        Apply(1280, 720, 150);
        Open(SceneCatalog.LevelSelect);
        var ui = _host.Runtime.Ui;
        var view = Find(LevelSelectScene.GridPanelName).Get<UiScroll>()!;
        Assert.True(view.ViewRect.Contains(UiBox.ScreenRectOf(Find("39"))), "level 40 is not in view on entry");
        Assert.False(view.Shows(Find("0")), "the grid did not scroll to level 40");

        // Level 1's tile lies above the viewport: where it would be, it cannot be clicked.
        var first = Find("0").FindChild("0")!;
        // A node scrolled out of view still has a screen rectangle, so this shows that the hit
        // test respects the viewport and not just the rectangle.
        Assert.NotSame(first.Get<UiButton>(), ui.ControlAt(UiBox.ScreenRectOf(first).Center));
        // The pointer is put over the grid first, so that the wheel turns that scroll. Twenty
        // notches are meant to be more than enough, and the offset must stop at exactly 0.
        _host.Input.MovePointer(view.ViewRect.Center);
        _host.Input.Wheel(20);
        _host.RunFrame();
        Assert.Equal(0f, view.Offset.Y);
        // Scrolling moved the tile, so its centre has to be measured again.
        var centre = UiBox.ScreenRectOf(first).Center;
        Assert.Same(first.Get<UiButton>(), ui.ControlAt(centre));
        _host.Input.MovePointer(centre);
        _host.Input.TapPointer();
        _host.RunFrame();
        // The default of -1 tells a stored entry 0 from nothing stored at all.
        Assert.Equal(0, _host.Settings.GetInt(ProgressKeys.ChosenEntry, -1));
        Assert.Equal(1, _host.Settings.GetInt(ProgressKeys.Replay, 0));
    }

    /// <summary>
    /// The scale must be stored before ApplyUiScale, which is handed just the runtime and takes the
    /// value from the settings.
    /// </summary>
    private void Apply(int w, int h, int percent)
    {
        _host.Runtime.Graphics.ScreenSize = new Vector2(w, h);
        _host.Settings.SetInt(Preferences.UiScaleKey, percent);
        Preferences.ApplyUiScale(_host.Runtime);
        _host.RunFrames(2);
    }

    /// <summary>The grid entry whose button has the focus: after the lock pass each bears its entry's number.</summary>
    private int? FocusedEntry() =>
        _host.Runtime.Ui.Focused?.Node is { } node && node.Parent?.Get<CorospondinScene>() is not null && int.TryParse(node.Name, out var entry) ? entry : null;

    /// <summary>
    /// Matches the whole text exactly and returns the first in tree order, shown or hidden. First
    /// throws when there is none, which fails the calling test.
    /// </summary>
    private UiText TextOf(string text) => _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants())
        .Select(n => n.Get<UiText>()).OfType<UiText>().First(t => t.Text == text && t.Node.Alive);

    /// <summary>
    /// The second frame gives the layout time to follow what the key changed in the first.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Input.TapKey(key);
        _host.RunFrames(2);
    }

    /// <summary>Runs once per page of every card that shows a page at a time, with that page up, else once; yields what to call the state.</summary>
    private IEnumerable<string> EveryPage()
    {
        // The list is fixed before any page is turned, so showing a page cannot change which cards
        // are visited.
        var paged = _host.Runtime.Ui.Canvases.Where(c => c.Visible).SelectMany(c => c.Node.SelfAndDescendants())
            .Select(n => n.Get<UiPages>()).OfType<UiPages>().Where(p => p.IsActive && p.Paged).Distinct().ToList();
        if (paged.Count == 0)
        {
            yield return "";
            yield break;
        }
        foreach (var pages in paged)
        {
            for (var i = 0; i < pages.Count; i++)
            {
                // Show only asks for the page; the frame lays it out. When the sequence ends, the
                // last page stays up.
                pages.Show(i);
                _host.RunFrame();
                yield return $", page {i + 1}";
            }
        }
    }

    private void Open(int scene)
    {
        _host.Load(scene);
        _host.RunFrames(2);
    }

    /// <summary>
    /// The loading screen lasts LoadingSeconds; the extra half second gets past it, so that the HUD
    /// is up when this returns.
    /// </summary>
    private void Drive()
    {
        Open(SceneCatalog.Game);
        _host.RunSeconds(GameGuiManager.LoadingSeconds + 0.5f);
    }

    /// <summary>The train standing <paramref name="distance"/> metres along <paramref name="segment"/>.</summary>
    private void Stand(PathData segment, float distance)
    {
        var manager = GameManager.SharedManager(_host.Runtime)!;
        // The segment is set first because the distance is measured along it. With the speed at
        // zero, the frames run below do not carry the train away from that place.
        manager.track = segment;
        manager.trainController!.speed = 0;
        manager.trainController.SetDistance(distance);
        _host.RunFrames(3);
    }

    /// <summary>
    /// Finds hidden nodes too, which the paging and scrolling tests rely on, and throws when no
    /// live node bears the name. Among equal names the first in tree order wins.
    /// </summary>
    private Node Find(string name) => _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name && n.Alive);

    /// <summary>What leaves the window, and which reachable controls overlap, as it is laid out now.</summary>
    private IEnumerable<string> Faults()
    {
        // Works in two stages. One walk over the visible canvases reports what leaves the window
        // and sorts the rest into controls, full-window shades and panels. Then what lies beneath
        // a shade is dropped, and the remaining controls are compared with the panels and with
        // each other.
        var screen = _host.Runtime.Graphics.ScreenSize;
        var window = new Rect(0, 0, screen.X, screen.Y);
        var canvases = _host.Runtime.Ui.Canvases.Where(c => c.Visible).ToList();
        // Beneath a canvas that waits for an answer nothing takes the pointer.
        var floor = canvases.Where(c => c.Modal).Select(c => c.SortOrder).DefaultIfEmpty(int.MinValue).Max();
        // Order is the number of nodes seen so far and stands for draw order: of two nodes, the
        // one with the higher number was met later and lies on top.
        var controls = new List<(Node Node, Rect Rect, int Order)>();
        var shades = new List<(Node Node, int Order)>();
        var panels = new List<(Node Node, Rect Rect, int Order)>();
        var seen = new HashSet<Node>();
        foreach (var canvas in canvases)
        {
            foreach (var node in canvas.Node.SelfAndDescendants())
            {
                // A node below a nested canvas comes up in the walk of both canvases. The set lets
                // it through once, or a control would be reported as overlapping itself.
                if (!node.ActiveInHierarchy || !seen.Add(node) || node.Get<Canvas>() is { } inner && inner != canvas)
                    continue;
                var drawn = node.Get<UiText>() is { Length: > 0 } || node.Get<UiImage>() is not null || node.Get<UiControl>() is not null;
                if (!drawn)
                    continue;
                // What a scroll holds counts as far as it shows in the viewport.
                if (Shown(node, UiBox.ScreenRectOf(node)) is not { } rect || rect.Width <= 0 || rect.Height <= 0)
                    continue;
                // Half a pixel is allowed for rounding at fractional scales.
                if (!window.Contains(rect, 0.5f))
                    yield return $"{Path(node)} {rect} leaves the window";
                // A shade is an image without a control that takes the pointer over exactly the
                // whole window. The panel branch comes second, so a shade is not counted as a
                // panel that the controls on it would cover.
                if (node.Get<UiImage>() is { BlocksPointer: true } && node.Get<UiControl>() is null && rect == window)
                    shades.Add((node, seen.Count));
                else if (node.Get<UiImage>() is { Color.A: > 0.3f } && node.Get<UiControl>() is null && node.Parent?.Get<UiControl>() is null && canvas.SortOrder >= floor)
                    panels.Add((node, rect, seen.Count));
                // Canvases below the floor add no controls. With a modal canvas at sort order 50,
                // the buttons of one at 10 are left out; with no modal one the floor is
                // int.MinValue and all canvases count.
                if (node.Get<UiControl>() is { Usable: true } && canvas.SortOrder >= floor)
                    controls.Add((node, rect, seen.Count));
            }
        }
        // What a shade drawn later lies over takes no pointer.
        controls.RemoveAll(c => shades.Any(s => s.Order > c.Order && !Within(c.Node, s.Node)));
        // Panels are dropped by the same rule as controls. What belongs to the shade itself, such
        // as the card it carries, stays.
        panels.RemoveAll(p => shades.Any(s => s.Order > p.Order && !Within(p.Node, s.Node)));
        // A control over a readout's panel hides what the panel says; one on its own card, or
        // beside the tile it is part of, is at home there. Faded controls stand aside for the key strip.
        foreach (var (node, rect, _) in controls)
        {
            if (Faded(node))
                continue;
            foreach (var panel in panels)
            {
                // Three cases are let off: the control sits on the panel, the panel is part of the
                // control, or the panel lies under the control's own parent. The parent exists
                // here unless the control is a root.
                if (rect.Overlaps(panel.Rect) && !Within(node, panel.Node) && !Within(panel.Node, node) && !Within(panel.Node, node.Parent!))
                    yield return $"{Path(node)} {rect} covers {Path(panel.Node)} {panel.Rect}";
            }
        }
        // Starting at i + 1 compares each pair once and no control with itself: four controls make
        // six comparisons.
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                if (controls[i].Rect.Overlaps(controls[j].Rect))
                    yield return $"{Path(controls[i].Node)} {controls[i].Rect} overlaps {Path(controls[j].Node)} {controls[j].Rect}";
            }
        }
    }

    /// <summary>The part of <paramref name="rect"/> that the scrolls above <paramref name="node"/> leave in view; none when they hide it all.</summary>
    private static Rect? Shown(Node node, Rect rect)
    {
        // The walk starts at the parent, so a scroll's own node is not cut by its own viewport.
        // Nested scrolls cut in turn.
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n.Get<UiScroll>() is not { Enabled: true } scroll)
                continue;
            var view = scroll.ViewRect;
            if (!view.Overlaps(rect))
                return null;
            // Keeps the overlap of the two: a rectangle from 0 to 100 down the screen under a
            // viewport from 60 to 200 leaves 60 to 100.
            rect = Rect.FromEdges(float.Max(rect.Left, view.Left), float.Max(rect.Top, view.Top), float.Min(rect.Right, view.Right), float.Min(rect.Bottom, view.Bottom));
        }
        return rect;
    }

    /// <summary>
    /// One nearly transparent group on the node or anywhere above it is enough.
    /// </summary>
    private static bool Faded(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.Get<UiGroup>() is { Opacity: < 0.05f })
                return true;
        }
        return false;
    }

    /// <summary>
    /// A node counts as within itself, because the walk starts at the node and not at its parent.
    /// </summary>
    private static bool Within(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor)
                return true;
        }
        return false;
    }

    private static string Path(Node node) => node.Parent is { } parent ? $"{parent.Name}/{node.Name}" : node.Name;
}
