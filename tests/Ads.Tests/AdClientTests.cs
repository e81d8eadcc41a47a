/*
 * Exercises an AdClient over a ScriptedNetwork without a real clock: time moves only by the
 * seconds handed to Pump, so a delay or countdown can be met to the tenth. Each test loads ads,
 * pumps past the fill delay, then checks which events and calls the client lets through. Network
 * and client are built anew in each test; only the request is shared.
 */
namespace Branchline.Ads.Tests;

public class AdClientTests
{
    private static readonly AdRequest s_request = new(["railway"]);

    [Fact]
    public void Events_for_the_main_thread_wait_for_the_pump_and_a_destroyed_ad_raises_nothing_more()
    {
        // The 0.5 is the fill delay in seconds. It runs from the first pump, at 10, so nothing
        // more is heard at 10.4 and the ad arrives at 10.5.
        var network = new ScriptedNetwork().Always(AdFormat.Banner, AdFill.Ad(0.5, ScriptedNetwork.TestCreative, new AdValue(7, "EUR")));
        var client = new AdClient(network) { RaiseEventsOnMainThread = true };
        var heard = new List<string>();
        client.Initialise(_ => heard.Add("initialised"));
        var banner = client.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Loaded += () => heard.Add("loaded");
        banner.ImpressionRecorded += () => heard.Add("impression");
        banner.Paid += v => heard.Add($"paid {v.Value} {v.CurrencyCode}");
        banner.Load(s_request);
        // Initialise and Load have both returned, yet their events are still queued for Pump.
        Assert.Empty(heard);

        client.Pump(10);
        Assert.Equal(["initialised"], heard);
        client.Pump(10.4);
        Assert.Single(heard);
        client.Pump(10.5);
        Assert.Equal(["initialised", "loaded", "impression", "paid 7 EUR"], heard);
        Assert.True(banner.Showing);

        banner.Load(s_request);
        banner.Destroy();
        // The second load would have been due at 11, so pumping to 12 shows that Destroy silenced
        // it: the count stays at 4.
        client.Pump(12);
        Assert.Equal(4, heard.Count);
        Assert.Empty(client.Banners);
    }

    [Fact]
    public void Only_one_full_screen_ad_shows_at_a_time_and_an_interstitial_closes_only_after_its_countdown()
    {
        var network = new ScriptedNetwork { InterstitialCloseDelay = 3 };
        var client = new AdClient(network);
        var ads = new List<InterstitialAd>();
        client.LoadInterstitial("unit", s_request, (ad, _) => ads.Add(ad!));
        client.LoadInterstitial("unit", s_request, (ad, _) => ads.Add(ad!));
        client.Pump(0);
        client.Pump(1);
        Assert.Equal(2, ads.Count);

        AdError? refused = null;
        ads[1].FullScreenContentFailed += e => refused = e;
        // Shown at time 1 with a delay of 3, so it may be closed from 4 on; at 3.9 there is still
        // 0.1 left.
        ads[0].Show();
        Assert.False(ads[1].CanShowAd());
        ads[1].Show();
        Assert.Equal(AdError.AnotherShowing, refused?.Code);

        client.Pump(3.9);
        Assert.False(ads[0].Close());
        Assert.Equal(0.1, ads[0].Remaining, 6);
        client.Pump(4);
        Assert.True(ads[0].Close());
        Assert.Null(client.FullScreen);
        Assert.True(ads[1].CanShowAd());
    }

    [Fact]
    public void A_click_on_an_interstitial_counts_only_once_it_may_be_closed()
    {
        var creative = ScriptedNetwork.TestCreative with { Destination = "elsewhere" };
        var network = new ScriptedNetwork { InterstitialCloseDelay = 3 }.Always(AdFormat.Interstitial, AdFill.Ad(0.5, creative));
        var client = new AdClient(network);
        InterstitialAd? ad = null;
        client.LoadInterstitial("unit", s_request, (loaded, _) => ad = loaded);
        client.Pump(0);
        client.Pump(1);
        var clicks = 0;
        ad!.Clicked += () => clicks++;
        ad.Show();

        ad.Click();
        Assert.Equal(0, clicks);
        Assert.True(ad.Showing);

        // 1 + 3 = 4 ends the countdown. The click now counts once and also takes the ad off the
        // screen.
        client.Pump(4);
        ad.Click();
        Assert.Equal(1, clicks);
        Assert.False(ad.Showing);
    }
}
