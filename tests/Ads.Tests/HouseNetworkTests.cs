/*
 * Checks the HouseNetwork's own rules, its answer delays per mode and its rest between full-screen
 * ads, through a real AdClient. Time is simulated: Run pumps the client in frames of 1/60 s, and
 * LoadInterstitial builds on it to pump until a load is answered. The client does not remember the
 * time for the tests, so each one carries its own now forward and must never hand Run an earlier
 * one.
 */
namespace Branchline.Ads.Tests;

public class HouseNetworkTests
{
    private static readonly Creative s_promotion = new("Promotion", "Body", "Go", "market");

    private static readonly AdRequest s_request = new(["railway"]);

    /// <summary>
    /// The seed is fixed so that a run can be repeated. The network is returned beside the client
    /// for the test that calls SpareNextInterstitial.
    /// </summary>
    private static (AdClient Client, HouseNetwork House) Client(AdsMode mode = AdsMode.House)
    {
        var house = new HouseNetwork(mode, _ => [s_promotion], seed: 3);
        return (new AdClient(house) { RaiseEventsOnMainThread = true }, house);
    }

    /// <summary>Pumps the client from <paramref name="from"/> for <paramref name="seconds"/> in frames of 1/60 s; returns the time reached.</summary>
    private static double Run(AdClient client, double from, double seconds)
    {
        // Rounded up to whole frames, so at least the asked time passes: 2 s gives 120 frames,
        // 0.01 s gives 1. The time returned is the last one pumped.
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 1; i <= frames; i++)
            client.Pump(from + i / 60.0);
        return from + frames / 60.0;
    }

    /// <summary>
    /// At is the time the load took, not the moment it ended. The two agree only when now is 0;
    /// later calls must add it to their own now.
    /// </summary>
    private static (InterstitialAd? Ad, AdError? Error, double At) LoadInterstitial(AdClient client, double now)
    {
        InterstitialAd? ad = null;
        AdError? error = null;
        // A flag of its own, because ad or error may be null in an answer. The loop gives up after
        // 10 simulated seconds and the assert then fails.
        var done = false;
        client.LoadInterstitial("unit", s_request, (a, e) => (ad, error, done) = (a, e, true));
        var start = now;
        while (!done && now - start < 10)
            now = Run(client, now, 1 / 60.0);
        Assert.True(done);
        return (ad, error, now - start);
    }

    /// <summary>
    /// A null errorCode stands for a load that yields an ad. The measured time is a whole number of
    /// frames, so it can exceed the network's delay by up to a frame.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.House, null, 0.3, 1.3)]
    [InlineData(AdsMode.Slow, null, 3.5, 5.1)]
    [InlineData(AdsMode.Fail, AdError.NetworkError, 0.3, 0.9)]
    public void Each_mode_answers_a_load_its_way_after_its_delay(AdsMode mode, int? errorCode, double fastest, double slowest)
    {
        var (client, _) = Client(mode);
        client.Pump(0);
        var (ad, error, took) = LoadInterstitial(client, 0);
        Assert.Equal(errorCode, error?.Code);
        Assert.Equal(errorCode is null, ad is not null);
        Assert.InRange(took, fastest, slowest);
        if (ad is not null)
        {
            Assert.Same(s_promotion, ad.Creative);
            Assert.Equal("house", ad.GetResponseInfo()!.Network);
        }
    }

    [Fact]
    public void With_ads_off_a_load_is_never_answered()
    {
        var (client, _) = Client(AdsMode.Off);
        var answered = false;
        client.LoadInterstitial("unit", s_request, (_, _) => answered = true);
        client.LoadRewarded("unit", s_request, (_, _) => answered = true);
        // 30 s is far beyond the 5.1 s allowed to the slow mode. The callbacks would also note an
        // error, so neither an ad nor a failure came.
        Run(client, 0, 30);
        Assert.False(answered);
    }

    [Fact]
    public void An_interstitial_rests_for_two_minutes_after_any_full_screen_ad_and_the_spared_start_never_shows()
    {
        var (client, house) = Client();
        client.Pump(0);
        var (first, _, now) = LoadInterstitial(client, 0);
        Assert.True(first!.CanShowAd());
        first.Show();
        now = Run(client, now, 3.1);
        Assert.True(first.Close());

        var (second, _, took) = LoadInterstitial(client, now);
        now += took;
        Assert.False(second!.CanShowAd());
        // The load took at most 1.3 s, so the rest still has over three seconds to run here, and
        // the 5 s that follow carry it past its end.
        now = Run(client, now, HouseNetwork.RestSeconds - 5);
        Assert.False(second.CanShowAd());
        now = Run(client, now, 5);
        Assert.True(second.CanShowAd());

        // The start after a failed run: that one interstitial stays back, the next may show.
        house.SpareNextInterstitial();
        var (spared, _, took2) = LoadInterstitial(client, now);
        now += took2;
        Assert.False(spared!.CanShowAd());
        spared.Show();
        Assert.Null(client.FullScreen);
        var (after, _, _) = LoadInterstitial(client, now);
        Assert.True(after!.CanShowAd());
    }

    [Fact]
    public void A_rewarded_ad_asked_for_shows_even_right_after_another_full_screen_ad()
    {
        var (client, _) = Client();
        client.Pump(0);
        var (interstitial, _, now) = LoadInterstitial(client, 0);
        interstitial!.Show();
        now = Run(client, now, 3.1);
        interstitial.Close();

        RewardedAd? rewarded = null;
        client.LoadRewarded("unit", s_request, (a, _) => rewarded = a);
        // 2 s covers the load but lies well inside the rest, which would still hold an
        // interstitial back.
        Run(client, now, 2);
        Assert.True(rewarded!.CanShowAd());
    }
}
