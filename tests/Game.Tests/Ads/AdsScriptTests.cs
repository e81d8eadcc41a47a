/*
 * Drives the ads component against a scripted network, where each test sets which loads succeed,
 * how long they take and what they pay. AdsRig joins the network, client, settings and scene; the
 * test then calls the component or lets its start-up mode act, and runs simulated seconds. Results
 * are read from the log lines, the ads the network showed and the stored coins. Many checks sit
 * just before and just after the component's two-second wait, so the run lengths matter and add up
 * within a test.
 */
using Branchline.Ads;
using Branchline.Engine;

namespace Branchline.Game.Tests.Ads;

public class AdsScriptTests
{
    /// <summary>A screen with the ads component and its coin label, served by a scripted network.</summary>
    private sealed class AdsRig : IDisposable
    {
        public HeadlessHost Host { get; } = Fixtures.Host();
        public ScriptedNetwork Network { get; }
        public AdClient Client { get; }
        public AdsScript Ads { get; private set; } = null!;
        public UiText Coins { get; private set; } = null!;

        /// <summary>
        /// The client and the stored values are in place before the scene loads, so the component
        /// finds them when it starts.
        /// </summary>
        public AdsRig(ScriptedNetwork network, bool interstitialMode, int coins = 0)
        {
            Network = network;
            Client = new AdClient(network);
            AdsService.Use(Host.Runtime, Client);
            Host.Settings.SetInt(ProgressKeys.Coins, coins);
            // A level completed: full-screen ads wait for that.
            Host.Settings.SetInt(ProgressKeys.Progress, 1);
            Host.Load(scene =>
            {
                var canvas = scene.CreateNode("Canvas");
                canvas.Add<Canvas>();
                Coins = canvas.CreateChild("Coins").Add<UiText>();
                Ads = canvas.Add<AdsScript>();
                // True makes the component load an interstitial at the start and show it after two
                // seconds; false makes it load a banner.
                Ads.cond = interstitialMode;
                Ads.totalCoinsTxt = Coins;
            });
        }

        /// <summary>
        /// Builds a new list from the log at each read, so it reflects the moment of the call and a
        /// kept copy does not grow.
        /// </summary>
        public List<string> Lines => [.. Host.LogLines.Select(l => l.Text)];

        /// <summary>
        /// Gives the first match, or -1 when the line was not written.
        /// </summary>
        public int Index(string line) => Lines.IndexOf(line);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The delay is in seconds, counted from the request to the ad's arrival.
    /// </summary>
    private static AdFill Fills(double delay) => AdFill.Ad(delay, ScriptedNetwork.TestCreative);

    [Fact]
    public void Banner_mode_loads_one_banner_and_a_second_load_destroys_the_first_before_making_its_own()
    {
        using var rig = new AdsRig(new ScriptedNetwork(), interstitialMode: false);
        rig.Host.RunSeconds(1);

        Assert.Contains("Ads Initialised !!", rig.Lines);
        Assert.Equal(1, rig.Lines.Count(l => l == "Loading banner Ad !!"));
        var first = Assert.Single(rig.Client.Banners);
        Assert.True(first.Showing);
        Assert.Equal(AdPosition.Top, first.Position);
        Assert.Contains("Banner view loaded an ad with response : " + first.GetResponseInfo(), rig.Lines);
        // Single also proves that one request was made up to here.
        Assert.Equal([AdsScript.RequestKeyword], rig.Network.Requests.Single().Request.Keywords);

        rig.Ads.LoadBannerAd();
        rig.Host.RunSeconds(1);

        var destroying = rig.Index("Destroying banner Ad");
        Assert.True(destroying >= 0);
        // The last loading line belongs to the second load, so its place after the destroying line
        // shows that the old banner goes first.
        Assert.True(rig.Lines.LastIndexOf("Loading banner Ad !!") > destroying);
        Assert.True(first.Destroyed);
        // The client's list holds the new banner alone: a destroyed one leaves it.
        var second = Assert.Single(rig.Client.Banners);
        Assert.Same(rig.Ads.Banner, second);
        Assert.True(second.Showing);
    }

    /// <summary>
    /// Loads of 1.0 and 1.9 seconds beat the two-second mark and are shown; one of 3.0 misses it
    /// and logs that it was not ready.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(1.9, true)]
    [InlineData(3.0, false)]
    public void Interstitial_mode_shows_two_seconds_after_start_only_when_the_load_came_back_in_time(double loadSeconds, bool shown)
    {
        using var rig = new AdsRig(new ScriptedNetwork().Then(AdFormat.Interstitial, Fills(loadSeconds)), interstitialMode: true);
        // Stops at 1.95 seconds, when even an ad that loaded early must not have been shown yet.
        // The next run goes to 2.05, past the mark.
        rig.Host.RunSeconds(1.95f);
        Assert.Empty(rig.Network.Shows);

        rig.Host.RunSeconds(0.1f);
        Assert.Equal(shown, rig.Network.Shows.Count == 1);
        Assert.Equal(shown, rig.Client.FullScreen is InterstitialAd);
        Assert.Equal(!shown, rig.Lines.Contains("Intersititial ad not ready!!"));

        // The slow one arrives later and waits, unshown.
        rig.Host.RunSeconds(3);
        Assert.Contains(rig.Lines, l => l.StartsWith("Interstitial ad loaded !!", StringComparison.Ordinal));
        Assert.Equal(shown ? 1 : 0, rig.Network.Shows.Count);
    }

    /// <summary>
    /// Both rows start from 35 coins: watching to the end gives 35 + 10 = 45, and closing early
    /// leaves 35.
    /// </summary>
    [Theory]
    [InlineData(true, 45)]
    [InlineData(false, 35)]
    public void A_rewarded_ad_pays_ten_coins_only_when_watched_to_its_end(bool watchToEnd, int balance)
    {
        using var rig = new AdsRig(new ScriptedNetwork().Then(AdFormat.Rewarded, Fills(0.5)), interstitialMode: false, coins: 35);
        rig.Host.RunSeconds(1);
        Assert.Equal("35", rig.Coins.Text);

        rig.Ads.LoadRewardedAd();
        // The load takes half a second, but the component shows the ad two seconds after the ask,
        // so 2.05 is just past that.
        rig.Host.RunSeconds(2.05f);
        var ad = Assert.IsType<RewardedAd>(rig.Client.FullScreen);
        Assert.Contains("Rewarded ad loaded !!", rig.Lines);
        Assert.Contains("Rewarded ad full screen content opened.", rig.Lines);

        if (watchToEnd)
        {
            // The reward is earned within 5.1 seconds of viewing, whereas the two seconds in the
            // other branch are too short.
            rig.Host.RunSeconds(5.1f);
            Assert.True(ad.Close());
        }
        else
        {
            rig.Host.RunSeconds(2);
            Assert.True(ad.Close());
            // Runs on past the time at which the ad would have paid, so a reward given after an
            // early close would be caught.
            rig.Host.RunSeconds(5);
        }
        rig.Host.RunFrame();

        Assert.Equal(balance, rig.Host.Settings.GetInt(ProgressKeys.Coins));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Coins.Text);
        Assert.Equal(watchToEnd, rig.Lines.Contains("Give reward to player !!"));
        Assert.Contains("Rewarded ad full screen content closed.", rig.Lines);
        Assert.Null(rig.Client.FullScreen);
        // A shown ad stays held, and does not show again.
        Assert.Same(ad, rig.Ads.Rewarded);
        // The held ad is used up, so asking for it again writes a line and opens nothing.
        rig.Ads.ShowRewardedAd();
        Assert.Equal("Rewarded ad not ready", rig.Lines[^1]);
    }

    [Fact]
    public void A_rewarded_ad_slower_than_two_seconds_shows_once_loaded_and_an_ask_meanwhile_waits_for_that_load()
    {
        using var rig = new AdsRig(new ScriptedNetwork().Then(AdFormat.Rewarded, Fills(3)), interstitialMode: false);
        rig.Ads.LoadRewardedAd();
        // The wait is over at 2.05 seconds but the ad needs three, so the component notes that it
        // will show on arrival.
        rig.Host.RunSeconds(2.05f);
        Assert.Contains("Rewarded ad still loading; it shows once loaded", rig.Lines);
        Assert.Null(rig.Client.FullScreen);
        // This ask joins the load already running: the check below finds a single rewarded
        // request.
        rig.Ads.LoadRewardedAd();

        // Now at 3.15 seconds, just after the load came in; the ad opens without waiting another
        // two seconds.
        rig.Host.RunSeconds(1.1f);
        Assert.Contains("Rewarded ad loaded !!", rig.Lines);
        Assert.IsType<RewardedAd>(rig.Client.FullScreen);
        Assert.Single(rig.Network.Requests, r => r.Format == AdFormat.Rewarded);
        Assert.DoesNotContain("Rewarded ad not ready", rig.Lines);
    }

    [Fact]
    public void Under_a_panel_that_stops_the_game_the_rewarded_ad_still_shows_two_seconds_later()
    {
        using var rig = new AdsRig(new ScriptedNetwork().Then(AdFormat.Rewarded, Fills(0.5)), interstitialMode: false, coins: 35);
        rig.Host.RunFrame();
        // Stops game time while the host keeps running frames, as a pause panel would. The two
        // seconds must therefore pass on a clock that this scale does not touch.
        rig.Host.Runtime.Clock.TimeScale = 0;
        rig.Ads.LoadRewardedAd();
        rig.Host.RunSeconds(1.9f);
        Assert.Null(rig.Client.FullScreen);
        rig.Host.RunSeconds(0.2f);
        Assert.IsType<RewardedAd>(rig.Client.FullScreen);
        rig.Host.RunSeconds(5.1f);
        // The ten coins arrive without the ad being closed and while game time still stands: 35 +
        // 10.
        Assert.Equal(45, rig.Host.Settings.GetInt(ProgressKeys.Coins));

        // Once the game runs again the delayed call does not show anything a second time.
        rig.Host.Runtime.Clock.TimeScale = 1;
        // Three seconds is longer than the two-second delay, so a call still pending on game time
        // would have run by now.
        rig.Host.RunSeconds(3);
        Assert.Single(rig.Network.Shows);
        Assert.Equal(1, rig.Lines.Count(l => l == "Give reward to player !!"));
    }

    [Fact]
    public void Loading_an_interstitial_while_one_is_held_destroys_the_held_one_even_when_the_new_load_fails()
    {
        var error = AdError.Unreachable();
        // The scripted answers are used in order: the first interstitial load is filled and the
        // second fails.
        using var rig = new AdsRig(new ScriptedNetwork().Then(AdFormat.Interstitial, Fills(0.2), AdFill.Failure(0.2, error)), interstitialMode: false);
        rig.Ads.LoadInterstitialAd();
        rig.Host.RunSeconds(0.5f);
        var held = Assert.IsType<InterstitialAd>(rig.Ads.Interstitial);

        rig.Ads.LoadInterstitialAd();
        // Checked before any frame runs: the held ad is destroyed by the ask itself, not when the
        // new answer comes, so a failed load leaves nothing to show.
        Assert.True(held.Destroyed);
        Assert.Null(rig.Ads.Interstitial);
        rig.Host.RunSeconds(0.5f);
        Assert.Null(rig.Ads.Interstitial);
        // The component joins the error straight onto its message without a separator, and the
        // expected text does the same.
        Assert.Contains(rig.Host.LogLines, l => l.Level == LogLevel.Error && l.Text == "Interstitial ad failed to load" + error);
        rig.Ads.ShowInterstitialAd();
        Assert.Equal("Intersititial ad not ready!!", rig.Lines[^1]);
    }

    /// <summary>Every line of the event table, and a script that makes it happen.</summary>
    public static TheoryData<string, string, bool> EventLines => new()
    {
        { "banner", "Banner view loaded an ad with response : { ResponseId: scripted-1, Network: scripted }", false },
        { "banner fails", "Banner view failed to load an ad with error : Code: 3, Message: No fill.", true },
        { "banner", "Banner view paid 1200 USD.", false },
        { "banner", "Banner view recorded an impression.", false },
        { "banner", "Banner view was clicked.", false },
        { "banner", "Banner view full screen content opened.", false },
        { "banner", "Banner view full screen content closed.", false },
        { "interstitial", "Interstitial ad paid 1200 USD.", false },
        { "interstitial", "Interstitial ad recorded an impression.", false },
        { "interstitial", "Interstitial ad was clicked.", false },
        { "interstitial", "Interstitial ad full screen content opened.", false },
        { "interstitial", "Interstitial ad full screen content closed.", false },
        { "interstitial", "Interstitial ad failed to open full screen content with error : Code: 10, Message: The ad has already been shown.", true },
        { "rewarded", "Rewarded ad paid 1200 USD.", false },
        { "rewarded", "Rewarded ad recorded an impression.", false },
        { "rewarded", "Rewarded ad was clicked.", false },
        { "rewarded", "Rewarded ad full screen content opened.", false },
        { "rewarded", "Rewarded ad full screen content closed.", false },
        { "rewarded", "Rewarded ad failed to open full screen content with error : Code: 10, Message: The ad has already been shown.", true },
    };

    /// <summary>
    /// Each row plays a whole script but looks for one line, so a script named in several rows runs
    /// again on a new rig for each.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventLines))]
    public void Every_ad_event_writes_its_line(string script, string line, bool isError)
    {
        var paying = new Creative("Paying ad", "An ad that pays.", "Open", "somewhere");
        var network = new ScriptedNetwork();
        // Every format gets a paying ad, so the paid lines can occur in any script.
        foreach (var format in Enum.GetValues<AdFormat>())
            network.Always(format, AdFill.Ad(0.1, paying, new AdValue(1200, "USD")));
        // Set after the loop, so that this answer replaces the filled banner.
        if (script == "banner fails")
            network.Always(AdFormat.Banner, AdFill.Failure(0.1, AdError.NotFilled()));
        // Banner mode loads a banner at the start, so the banner scripts need no load call of
        // their own.
        using var rig = new AdsRig(network, interstitialMode: false);
        rig.Host.RunSeconds(0.5f);

        switch (script)
        {
            case "banner":
                rig.Ads.Banner!.Click();
                rig.Host.RunFrame();
                // A click opens the landing content and this closes it; the frame between lets the
                // opened event go out first.
                rig.Ads.Banner!.CloseLanding();
                break;
            case "interstitial":
                rig.Ads.LoadInterstitialAd();
                rig.Host.RunSeconds(0.5f);
                rig.Ads.ShowInterstitialAd();
                rig.Host.RunSeconds((float)network.InterstitialCloseDelay + 0.1f);
                rig.Ads.Interstitial!.Click();
                rig.Host.RunFrame();
                // Showing an ad that was already shown is what produces the failed-to-open line
                // with code 10.
                rig.Ads.Interstitial!.Show();
                break;
            case "rewarded":
                rig.Ads.LoadRewardedAd();
                // No show call is needed here, unlike the interstitial above: the component shows
                // a rewarded ad itself after two seconds.
                rig.Host.RunSeconds(2.05f);
                rig.Ads.Rewarded!.Click();
                rig.Host.RunFrame();
                rig.Ads.Rewarded!.Close();
                // Goes to the ad directly, because the component's own show method turns a used ad
                // away with a not-ready line and the failure event would not occur.
                rig.Ads.Rewarded!.Show(_ => { });
                break;
        }
        rig.Host.RunFrame();

        // Single fails on a second copy too, so a handler attached twice to an event is caught.
        var written = Assert.Single(rig.Host.LogLines, l => l.Text == line);
        Assert.Equal(isError ? LogLevel.Error : LogLevel.Info, written.Level);
        // The rewarded script closes its ad moments after it opens, so none of the scripts may pay
        // coins.
        Assert.Equal(0, rig.Host.Settings.GetInt(ProgressKeys.Coins));
    }
}
