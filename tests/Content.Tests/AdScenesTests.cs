/*
 * Runs the real scenes in a headless host and works their ads by key, pad and click. A test
 * usually installs a house-network client with UseHouse, loads a scene, runs frames until an ad
 * shows, then checks the board, the HUD, the settings and the log. UseHouse comes before the load,
 * so the scene's ads component meets the chosen client from its start. Time passes only while a
 * test runs frames or seconds on the host, and the waits are chosen to fall just short of or just
 * past the ads' countdowns.
 */
using Branchline.Ads;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The ads where the scenes put them, shown by their panels and worked as a player works them.</summary>
public sealed class AdScenesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so settings, log and scene start
    /// afresh every time; Dispose ends the host with the case.
    /// </summary>
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pass played: false to leave the progress setting untouched, which keeps interstitials back
    /// until the test itself completes a level.
    /// </summary>
    private AdClient UseHouse(AdsMode mode = AdsMode.House, bool played = true)
    {
        var client = new AdClient(AdsService.House(_host.Runtime, mode));
        AdsService.Use(_host.Runtime, client);
        // Full-screen ads wait for a completed level; most of these tests look at what comes after.
        if (played)
            _host.Settings.SetInt(ProgressKeys.Progress, 1);
        return client;
    }

    /// <summary>
    /// Finds inactive nodes as well, so a test can take hold of a hidden button and check that it
    /// is hidden. A missing name throws.
    /// </summary>
    private Node Find(string name) =>
        _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name);

    /// <summary>
    /// Looked up on each use, so after a scene change it gives the new scene's board rather than
    /// one from the scene left behind.
    /// </summary>
    private AdBoard Board => _host.Scene.FindFirst<AdBoard>()!;

    /// <summary>
    /// A snapshot taken on each use; read it again after running frames to see new lines.
    /// </summary>
    private List<string> Lines => [.. _host.LogLines.Select(l => l.Text)];

    [Theory]
    [InlineData(SceneCatalog.MainMenu, false)]
    [InlineData(SceneCatalog.LevelSelect, false)]
    [InlineData(SceneCatalog.Market, false)]
    [InlineData(SceneCatalog.Game, true)]
    public void Each_screen_carries_the_ads_in_its_mode_and_the_panels_that_show_them(int scene, bool interstitial)
    {
        _host.Load(scene);
        // Nodes without the component yield null, which OfType drops, so Single demands exactly
        // one ads component in the scene.
        var ads = Assert.Single(_host.Scene.AllNodes().Select(n => n.Get<AdsScript>()).OfType<AdsScript>());
        Assert.Equal(interstitial, ads.cond);
        Assert.NotNull(_host.Scene.FindFirst<AdBoard>());
        // The market and the outcome panel offer a rewarded ad bound to the ads component.
        var reward = _host.Scene.AllNodes().FirstOrDefault(n => n.Name == "Watch an ad")?.Get<UiButton>();
        Assert.Equal(scene is SceneCatalog.Market or SceneCatalog.Game, reward is not null);
        // The button must call the very component found above, not merely one of the same type.
        if (reward is not null)
            Assert.Contains(reward.OnClick, b => b.Target == ads && b.Method == nameof(AdsScript.LoadRewardedAd));
    }

    [Fact]
    public void The_main_menu_shows_a_promotion_in_the_banner_and_a_click_on_it_opens_the_screen_it_promotes()
    {
        UseHouse();
        _host.Load(SceneCatalog.MainMenu);
        Assert.True(_host.RunUntil(() => Board.banner!.ActiveSelf, 60 * 3), "no banner showed");
        var headline = Board.bannerHeadline!.Text;
        Assert.False(string.IsNullOrEmpty(headline));
        Assert.Contains("Banner view recorded an impression.", Lines);

        _host.Click(Find(AdPanels.BannerName));
        _host.RunFrames(2);
        Assert.Contains("Banner view was clicked.", Lines);
        // Which promotion the banner carries is left open, so either of the screens it may promote
        // is accepted.
        Assert.Contains(_host.Scene.BuildIndex, new[] { SceneCatalog.Market, SceneCatalog.LevelSelect });
        // The screen it left took its banner along, and the landing closed with it.
        Assert.Contains("Banner view full screen content closed.", Lines);
    }

    [Fact]
    public void The_interstitial_covers_the_loading_page_keeps_the_train_still_and_closes_with_Esc_after_its_countdown()
    {
        var client = UseHouse();
        _host.Load(SceneCatalog.Game);
        var hud = _host.Scene.FindFirst<GameGuiManager>()!;
        Assert.True(_host.RunUntil(() => client.FullScreen is InterstitialAd, 60 * 3), "the interstitial did not show");
        // RunUntil stops as soon as the client has the ad; one more frame lets the HUD and the
        // board follow it.
        _host.RunFrame();
        Assert.True(hud.Covered);
        Assert.True(Find(GameHud.LoadingName).ActiveSelf, "the interstitial showed after the loading page had gone");
        Assert.True(Board.cover!.ActiveSelf);

        // Neither the throttle nor Esc gets past the ad during its countdown.
        _host.Input.HoldKey(Key.W);
        // 2 s falls within the countdown, so this Esc must do nothing. The 1.5 s further on bring
        // the total to about 3.5 s, past its end, and the same key then closes the ad.
        _host.RunSeconds(2);
        _host.Input.TapKey(Key.Escape);
        _host.RunFrames(2);
        Assert.IsType<InterstitialAd>(client.FullScreen);
        // W has been held for the whole 2 s, so a speed of zero shows that the ad keeps input from
        // the train.
        Assert.Equal(0f, GameManager.SharedManager(_host.Runtime)!.trainController!.speed);

        _host.RunSeconds(1.5f);
        _host.Input.TapKey(Key.Escape);
        _host.RunFrames(2);
        Assert.Null(client.FullScreen);
        Assert.False(Board.cover!.ActiveSelf);
        Assert.False(hud.pausemenu!.ActiveSelf, "the Esc that closed the ad also paused the game");
        Assert.Contains("Interstitial ad full screen content closed.", Lines);
        // The HUD may stay covered for a while after the ad has closed, so driving is tried only
        // once it is clear.
        Assert.True(_host.RunUntil(() => !hud.Covered, 60 * 3));
        // The key went to the ad while it showed; pressed again, it drives.
        _host.Input.ReleaseKey(Key.W);
        // A frame with the key up makes the next hold a fresh press.
        _host.RunFrame();
        _host.Input.HoldKey(Key.W);
        _host.RunSeconds(1);
        Assert.True(GameManager.SharedManager(_host.Runtime)!.trainController!.speed > 0, "the throttle did not drive once the ad was closed");
    }

    [Fact]
    public void The_first_level_start_shows_no_interstitial()
    {
        var client = UseHouse(played: false);
        _host.Load(SceneCatalog.Game);
        // Waits 3 s beyond the moment the interstitial would be tried, so its absence is not just
        // a matter of looking too early.
        _host.RunSeconds(AdsScript.ShowDelay + 3);
        Assert.Null(client.FullScreen);
        Assert.Contains("Interstitial held back until a level is complete", Lines);
        Assert.True(_host.Scene.FindFirst<GameGuiManager>()!.Driving);
    }

    [Fact]
    public void Enter_after_next_level_with_the_interstitial_up_stays_in_the_level_and_the_action_waits_for_the_countdown()
    {
        var client = UseHouse(played: false);
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => !_host.Scene.FindFirst<GameGuiManager>()!.Covered, 60 * 5));
        // Completing the level lifts the hold on interstitials: the first start had none because
        // no level was complete, and the next start may show one.
        _host.Scene.FindFirst<GameGuiManager>()!.GameComplete();
        _host.RunFrame();

        // Enter on Next level, then Enter again and again as the next level comes up under its ad.
        _host.Input.TapKey(Key.Enter);
        _host.RunFrames(3);
        Assert.True(_host.RunUntil(() => client.FullScreen is InterstitialAd, 60 * 4), "the interstitial did not show");
        _host.RunFrame();
        Assert.False(Find(AdPanels.ActionName).Get<UiButton>()!.Usable, "the ad's action could be used during its countdown");
        // Clicked although unusable: had it worked, the log would hold a click line and the scene
        // would have changed.
        _host.Click(Find(AdPanels.ActionName));
        // Eight presses half a second apart span 4 s, so the early ones fall inside the countdown
        // and the later ones after it.
        for (var i = 0; i < 8; i++)
        {
            _host.Input.TapKey(Key.Enter);
            _host.RunSeconds(0.5f);
        }
        Assert.Equal(SceneCatalog.Game, _host.Scene.BuildIndex);
        Assert.DoesNotContain("Interstitial ad was clicked.", Lines);
        // The Enters closed the ad once it could be closed (the focus lands on Close) and the level goes on.
        Assert.Null(client.FullScreen);
        Assert.Contains("Interstitial ad full screen content closed.", Lines);
    }

    [Fact]
    public void The_interstitials_action_opens_the_screen_it_promotes_once_the_countdown_is_over_and_the_pad_closes_it()
    {
        var client = UseHouse();
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => client.FullScreen is not null, 60 * 3));
        // 3.1 s is just past the countdown, so the action is usable from here.
        _host.RunSeconds(3.1f);
        _host.Click(Find(AdPanels.ActionName));
        _host.RunFrames(2);
        Assert.Contains("Interstitial ad was clicked.", Lines);
        Assert.Contains("Interstitial ad full screen content closed.", Lines);
        Assert.Contains(_host.Scene.BuildIndex, new[] { SceneCatalog.Market, SceneCatalog.LevelSelect });

        // Past the network's rest after the last one, which is not what this looks at.
        _host.RunSeconds((float)HouseNetwork.RestSeconds);
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => client.FullScreen is not null, 60 * 3));
        _host.RunSeconds(3.1f);
        _host.Input.HoldPad(PadButton.East);
        _host.RunFrames(2);
        _host.Input.ReleasePad(PadButton.East);
        _host.RunFrames(2);
        Assert.Null(client.FullScreen);
    }

    /// <summary>
    /// Each case leaves a single reason to hold the ad back. With true, the rest is run out before
    /// the run fails, so only the failure counts; with false, no run fails and the restart follows
    /// an ad closed moments before.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_after_a_failed_run_and_a_start_within_two_minutes_of_an_ad_are_spared_the_interstitial(bool failedFirst)
    {
        var client = UseHouse();
        _host.Load(SceneCatalog.Game);
        var hud = _host.Scene.FindFirst<GameGuiManager>()!;
        if (failedFirst)
        {
            // Closed at once: the ad that covered nothing does not count towards the rest.
            Assert.True(_host.RunUntil(() => client.FullScreen is not null, 60 * 3));
            client.FullScreen!.Destroy();
            _host.RunSeconds((float)HouseNetwork.RestSeconds);
            Assert.True(_host.RunUntil(() => !hud.Covered, 60 * 3));
            hud.GameOver();
        }
        else
        {
            Assert.True(_host.RunUntil(() => client.FullScreen is not null, 60 * 3));
            _host.RunSeconds(3.1f);
            client.FullScreen!.Close();
        }
        _host.RunFrame();
        _host.Scene.FindFirst<GameGuiManager>()!.Restart();
        _host.RunFrames(2);
        // The level start above may already have logged this line, so only the increase is
        // checked. The text must match the log letter for letter.
        var before = Lines.Count(l => l == "Intersititial ad not ready!!");
        _host.RunSeconds(2.1f);
        Assert.Null(client.FullScreen);
        Assert.Equal(before + 1, Lines.Count(l => l == "Intersititial ad not ready!!"));
    }

    [Fact]
    public void A_rewarded_ad_asked_for_in_the_market_and_watched_to_its_end_pays_ten_coins_onto_the_balance_shown()
    {
        var client = UseHouse();
        _host.Settings.SetInt(ProgressKeys.Coins, 35);
        _host.Load(SceneCatalog.Market);
        _host.RunFrames(2);
        // A is the market's key for the rewarded ad, doing the work of a click on the button.
        _host.Input.TapKey(Key.A);
        _host.RunFrames(2);
        Assert.True(_host.RunUntil(() => client.FullScreen is RewardedAd, 60 * 3), "the rewarded ad did not show");
        _host.RunFrame();
        Assert.Equal("Rewarded ad", Board.coverKind!.Text);
        _host.RunSeconds(5.1f);
        // The coins are there while the ad is still up: 35 + 10 = 45 is checked before Close is
        // clicked. The label is given two more frames to follow the setting.
        Assert.Equal(45, _host.Settings.GetInt(ProgressKeys.Coins));
        _host.RunFrames(2);
        Assert.Equal("45", _host.Scene.FindFirst<MarketMenuManager>()!.price!.Text);
        _host.Click(Find(AdPanels.CloseName));
        _host.RunFrames(2);
        Assert.Null(client.FullScreen);
    }

    [Fact]
    public void The_outcome_panel_offers_the_rewarded_ad_even_though_the_completed_level_stopped_the_clock()
    {
        var client = UseHouse();
        _host.Load(SceneCatalog.Game);
        var hud = _host.Scene.FindFirst<GameGuiManager>()!;
        // The level's own interstitial has to go first, since only one full-screen ad can show at
        // a time.
        Assert.True(_host.RunUntil(() => client.FullScreen is not null, 60 * 3));
        _host.RunSeconds(3.1f);
        client.FullScreen!.Close();
        var reward = Find("Watch an ad");
        Assert.False(reward.ActiveInHierarchy);

        hud.GameComplete();
        _host.RunFrame();
        Assert.Equal(0f, _host.Runtime.Clock.TimeScale);
        Assert.True(reward.ActiveInHierarchy);
        // Read after the level is completed, so the difference below is the ad's reward alone.
        var coins = _host.Settings.GetInt(ProgressKeys.Coins);
        _host.Click(reward);
        // TimeScale is 0 here, so the load, the show and the reward must all run on time that the
        // stopped clock does not hold up.
        Assert.True(_host.RunUntil(() => client.FullScreen is RewardedAd, 60 * 4), "the rewarded ad did not show on the stopped clock");
        _host.RunSeconds(5.1f);
        Assert.Equal(coins + AdsScript.RewardCoins, _host.Settings.GetInt(ProgressKeys.Coins));
    }

    [Fact]
    public void Without_a_network_chosen_a_scene_runs_on_and_its_interstitial_is_not_ready()
    {
        // Set by hand because UseHouse is not called. Without it the interstitial would be held
        // back for want of a completed level and never get as far as being not ready.
        _host.Settings.SetInt(ProgressKeys.Progress, 1);
        _host.Load(SceneCatalog.Game);
        _host.RunSeconds(2.5f);
        Assert.Contains("Intersititial ad not ready!!", Lines);
        Assert.DoesNotContain(_host.LogLines, l => l.Level == LogLevel.Error);
        Assert.Null(AdsService.For(_host.Runtime).FullScreen);
    }

    [Theory]
    [InlineData(SceneCatalog.Market)]
    [InlineData(SceneCatalog.Game)]
    public void With_ads_off_the_rewarded_button_is_not_offered(int scene)
    {
        UseHouse(AdsMode.Off);
        _host.Load(scene);
        _host.RunFrames(2);
        if (scene == SceneCatalog.Game)
        {
            // In the game the button sits on the outcome panel and is hidden during play, so the
            // run is ended first; otherwise the check would pass whatever the ads mode.
            _host.Scene.FindFirst<GameGuiManager>()!.GameOver();
            _host.RunFrame();
        }
        Assert.False(Find("Watch an ad").ActiveInHierarchy);
    }

    [Fact]
    public void A_slow_rewarded_ad_shows_its_load_and_a_second_ask_waits_for_that_load_rather_than_starting_another()
    {
        var client = UseHouse(AdsMode.Slow);
        _host.Load(SceneCatalog.Market);
        _host.RunFrames(2);
        var button = Find("Watch an ad").Get<UiButton>()!;
        var caption = button.Node.Children[0].Get<UiText>()!;
        _host.Input.TapKey(Key.A);
        _host.RunFrames(2);
        Assert.Equal(AdsScript.RewardLoadingCaption, caption.Text);
        Assert.False(button.Usable);
        // A slow load takes at least 3.5 s, and the second ask, by key and by click, is meant to
        // land while the first is pending. The single loaded line below shows that no other load
        // was begun.
        _host.RunSeconds(AdsScript.ShowDelay + 0.5f);
        _host.Input.TapKey(Key.A);
        _host.Click(button.Node);
        Assert.True(_host.RunUntil(() => client.FullScreen is RewardedAd, 60 * 6), "the slow rewarded ad never showed");
        Assert.Single(Lines, l => l == "Rewarded ad loaded !!");
        Assert.DoesNotContain("Rewarded ad not ready", Lines);
        _host.RunSeconds(5.1f);
        _host.Click(Find(AdPanels.CloseName));
        _host.RunFrames(2);
        // Once the ad is closed the button is back in its first state, ready for another ask.
        Assert.Equal(AdsScript.RewardCaption, caption.Text);
        Assert.True(button.Usable);
    }

    [Fact]
    public void A_rewarded_load_that_fails_says_so_on_the_button_for_a_moment()
    {
        UseHouse(AdsMode.Fail);
        _host.Load(SceneCatalog.Market);
        _host.RunFrames(2);
        var caption = Find("Watch an ad").Children[0].Get<UiText>()!;
        _host.Input.TapKey(Key.A);
        Assert.True(_host.RunUntil(() => caption.Text == AdsScript.RewardFailedCaption, 60 * 3));
        // The extra 0.1 s steps past the end of the notice, after which the usual caption returns.
        _host.RunSeconds(AdsScript.FailedNoticeSeconds + 0.1f);
        Assert.Equal(AdsScript.RewardCaption, caption.Text);
    }
}
