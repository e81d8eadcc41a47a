using System.Globalization;
using Branchline.Ads;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The ads of a screen: at start it shows the coin balance and either puts a banner at
/// the top (banner mode) or loads an interstitial and shows it two seconds later
/// (interstitial mode); a rewarded ad loads and shows when the player asks and pays 10
/// coins when watched to its end. Every load, show and ad event is logged with a fixed line.
/// </summary>
public class AdsScript : Component
{
    /// <summary>The one keyword every request carries.</summary>
    public const string RequestKeyword = "railway";

    public const int RewardCoins = 10;

    /// <summary>Seconds between a load and the show that follows it.</summary>
    public const float ShowDelay = 2f;

    /// <summary>Shows the coin balance.</summary>
    public UiText? totalCoinsTxt;

    public string appId = "branchline-desktop";

    public string bannerId = "branchline-top-banner";

    public string interId = "house-test-interstitial";

    public string rewardedId = "house-test-rewarded";

    /// <summary>The start mode: false, banner mode; true, interstitial mode.</summary>
    public bool cond;

    /// <summary>The button that asks for a rewarded ad, if the screen has one: hidden while no ad can come, and showing a load under way.</summary>
    public UiButton? rewardButton;

    /// <summary>The reward button's caption.</summary>
    public UiText? rewardCaption;

    /// <summary>What the reward button says while it waits for nothing.</summary>
    public static readonly string RewardCaption = $"+{RewardCoins} coins";

    public const string RewardLoadingCaption = "Loading ad…";

    public const string RewardFailedCaption = "No ad right now";

    /// <summary>How long the reward button says a load failed, in real seconds.</summary>
    public const float FailedNoticeSeconds = 3f;

    private string nativeId = "house-test-native";

    private BannerAd? bannerView;

    private InterstitialAd? interstitialAd;

    private RewardedAd? rewardedAd;

    /// <summary>When the rewarded show is due in real time, while the game's clock stands still (a panel that stops the game).</summary>
    private double? _rewardedShowAt;

    private GameGuiManager? _hud;

    /// <summary>A rewarded load is under way: a second ask waits for it rather than starting another.</summary>
    private bool _rewardedLoading;

    /// <summary>The show came due while the load was still under way: the ad shows as soon as it has loaded.</summary>
    private bool _showWhenLoaded;

    /// <summary>Until when (real time) the reward button says the last load failed.</summary>
    private double _failedUntil = double.NegativeInfinity;

    internal BannerAd? Banner => bannerView;

    internal InterstitialAd? Interstitial => interstitialAd;

    internal RewardedAd? Rewarded => rewardedAd;

    internal string NativeId => nativeId;

    private AdClient Client => AdsService.For(Runtime);

    protected override void OnStart()
    {
        _hud = Scene.FindFirst<GameGuiManager>();
        ShowCoins();
        Client.RaiseEventsOnMainThread = true;
        Client.Initialise(_ => Log.Info("Ads Initialised !!"));
        if (!cond)
        {
            LoadBannerAd();
        }
        else if (Settings.GetInt(ProgressKeys.Progress, 0) <= 0)
        {
            // A player who has not yet finished a level has not yet played: no full-screen ad greets them.
            Log.Info("Interstitial held back until a level is complete");
        }
        else if (PlayedLine.Of(Runtime).IsDaily)
        {
            Log.Info("Interstitial held back on the daily line");
        }
        else
        {
            LoadInterstitialAd();
            Schedule(nameof(ShowInterstitialAd), ShowDelay);
        }
        ShowRewardButton();
    }

    protected override void OnFrame()
    {
        if (_rewardedShowAt is { } at && Clock.UnscaledTime >= at)
        {
            CancelScheduled(nameof(ShowRewardedAd));
            ShowRewardedAd();
        }
        ShowRewardButton();
    }

    /// <summary>True when an ad can come at all: with ads off the reward button is not offered.</summary>
    public bool RewardsOffered => AdsService.AdsOn(Runtime);

    private void ShowRewardButton()
    {
        if (rewardButton is null)
            return;
        if (!RewardsOffered)
        {
            if (rewardButton.Node.ActiveSelf)
                rewardButton.Node.SetActive(false);
            return;
        }
        var waiting = _rewardedLoading || _showWhenLoaded;
        rewardButton.Interactable = !waiting;
        if (rewardCaption is null)
            return;
        var caption = waiting ? RewardLoadingCaption : Clock.UnscaledTime < _failedUntil ? RewardFailedCaption : RewardCaption;
        if (!ReferenceEquals(rewardCaption.Text, caption))
            rewardCaption.Text = caption;
    }

    /// <summary>The screen goes, and its ads with it; a screen's ads never show over the next one.</summary>
    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        bannerView = null;
        interstitialAd?.Destroy();
        interstitialAd = null;
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    // ---- banner ------------------------------------------------------------------

    public void LoadBannerAd()
    {
        CreateBannerView();
        if (bannerView is null)
            CreateBannerView();
        var request = Request();
        Log.Info("Loading banner Ad !!");
        bannerView!.Load(request);
    }

    public void DestroyBannerAd()
    {
        if (bannerView is null)
            return;
        Log.Info("Destroying banner Ad");
        bannerView.Destroy();
        bannerView = null;
    }

    private void CreateBannerView()
    {
        if (bannerView is not null)
            DestroyBannerAd();
        bannerView = Client.CreateBanner(bannerId, AdSize.Banner, AdPosition.Top);
        BannerEvents(bannerView);
    }

    private void BannerEvents(BannerAd banner)
    {
        banner.Loaded += () => Log.Info("Banner view loaded an ad with response : " + banner.GetResponseInfo());
        banner.LoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        banner.Paid += value => Log.Info(Paid("Banner view paid {0} {1}.", value));
        banner.ImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        banner.Clicked += () => Log.Info("Banner view was clicked.");
        banner.FullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        banner.FullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }

    // ---- interstitial ------------------------------------------------------------

    public void LoadInterstitialAd()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        var request = Request();
        Client.LoadInterstitial(interId, request, (ad, error) =>
        {
            if (!Alive)
            {
                // The screen went while the ad loaded: nobody will show it.
                ad?.Destroy();
                return;
            }
            if (ad is null || error is not null)
            {
                Log.Error("Interstitial ad failed to load" + error);
                return;
            }
            Log.Info("Interstitial ad loaded !!" + ad.GetResponseInfo());
            interstitialAd = ad;
            InterstitialEvent(ad);
        });
    }

    public void ShowInterstitialAd()
    {
        // Never over a train being driven: only while the level is still covered, or where nothing is driven.
        var driving = _hud is { Alive: true, Driving: true, Covered: false };
        if (interstitialAd is not null && interstitialAd.CanShowAd() && !driving)
            interstitialAd.Show();
        else
            Log.Info("Intersititial ad not ready!!");
    }

    public void InterstitialEvent(InterstitialAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ad.Paid += value => Log.Info(Paid("Interstitial ad paid {0} {1}.", value));
        ad.ImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () => Log.Info("Interstitial ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.FullScreenContentClosed += () => Log.Info("Interstitial ad full screen content closed.");
        ad.FullScreenContentFailed += error => Log.Error("Interstitial ad failed to open full screen content with error : " + error);
    }

    // ---- rewarded ----------------------------------------------------------------

    public void LoadRewardedAd()
    {
        // An ask while a load is under way waits for that load: a new one would only start the wait again.
        if (_rewardedLoading)
            return;
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        var request = Request();
        _rewardedLoading = true;
        _showWhenLoaded = false;
        Client.LoadRewarded(rewardedId, request, (ad, error) =>
        {
            if (!Alive)
            {
                ad?.Destroy();
                return;
            }
            _rewardedLoading = false;
            var due = _showWhenLoaded;
            _showWhenLoaded = false;
            if (ad is null || error is not null)
            {
                Log.Error("Rewarded failed to load" + error);
                _failedUntil = Clock.UnscaledTime + FailedNoticeSeconds;
                return;
            }
            Log.Info("Rewarded ad loaded !!");
            rewardedAd = ad;
            RewardedAdEvents(ad);
            // The player has waited out the show's delay already: the ad shows now.
            if (due)
                ShowRewardedAd();
        });
        Schedule(nameof(ShowRewardedAd), ShowDelay);
        // Under a panel that stops the game the delay would never pass; the same two seconds
        // are counted in real time then, and whichever comes first shows the ad.
        _rewardedShowAt = Clock.TimeScale == 0 ? Clock.UnscaledTime + ShowDelay : null;
    }

    public void ShowRewardedAd()
    {
        _rewardedShowAt = null;
        if (_rewardedLoading)
        {
            Log.Info("Rewarded ad still loading; it shows once loaded");
            _showWhenLoaded = true;
            return;
        }
        if (rewardedAd is null || !rewardedAd.CanShowAd())
        {
            Log.Info("Rewarded ad not ready");
            return;
        }
        rewardedAd.Show(_ =>
        {
            Log.Info("Give reward to player !!");
            GrantCoins(RewardCoins);
        });
    }

    public void RewardedAdEvents(RewardedAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ad.Paid += value => Log.Info(Paid("Rewarded ad paid {0} {1}.", value));
        ad.ImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () => Log.Info("Rewarded ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.FullScreenContentClosed += () => Log.Info("Rewarded ad full screen content closed.");
        ad.FullScreenContentFailed += error => Log.Error("Rewarded ad failed to open full screen content with error : " + error);
    }

    // ---- coins -------------------------------------------------------------------

    public void GrantCoins(int coins)
    {
        Settings.AddInt(ProgressKeys.Coins, coins);
        ShowCoins();
    }

    public void ShowCoins()
    {
        if (totalCoinsTxt is not null)
            totalCoinsTxt.Text = Settings.GetInt(ProgressKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
    }

    private static AdRequest Request() => new([RequestKeyword]);

    private static string Paid(string format, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, format, value.Value, value.CurrencyCode);
}
