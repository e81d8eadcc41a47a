using System.Globalization;
using Branchline.Ads;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Shows what the ad client asks to show: the top banner as a strip, and the full-screen
/// ad over everything with its countdown and close control. A click on an ad opens the
/// screen the ad promotes, where it promotes one. It pumps the client once a frame, so the
/// ads run on every screen that can show them.
/// </summary>
public class AdBoard : Component
{
    public Node? banner;
    public UiText? bannerHeadline;
    public UiText? bannerBody;
    public UiText? bannerAction;
    public UiImage? bannerAccent;

    /// <summary>The full-screen ad's canvas: a modal layer over the whole window.</summary>
    public Node? cover;
    public UiText? coverKind;
    public UiText? coverHeadline;
    public UiText? coverBody;
    public UiImage? coverArt;

    /// <summary>Marks the art of a rewarded ad: the coin it pays.</summary>
    public Node? coverCoin;
    public UiButton? coverAction;
    public UiText? coverActionCaption;
    public UiText? countdown;
    public UiImage? progress;
    public UiButton? close;
    public UiText? closeCaption;

    private Ad? _shownBanner;
    private FullScreenAd? _shownFullScreen;
    private int _shownSeconds = -1;
    private bool _shownEarned;

    private AdClient Client => AdsService.For(Runtime);

    protected override void OnFrame()
    {
        ShowBanner(TopBanner());
        ShowFullScreen(Client.FullScreen);
    }

    /// <summary>The banner strip was clicked.</summary>
    public void ClickBanner()
    {
        if (TopBanner() is not { } ad)
            return;
        var destination = ad.Creative?.Destination;
        ad.Click();
        Open(destination);
    }

    /// <summary>The full-screen ad's call to action was clicked.</summary>
    public void ClickFullScreen()
    {
        if (Client.FullScreen is not { } ad)
            return;
        var destination = ad.Creative?.Destination;
        ad.Click();
        Open(destination);
    }

    public void CloseFullScreen() => Client.FullScreen?.Close();

    private void Open(string? destination)
    {
        if (HousePromotions.SceneOf(destination) is { } index && Runtime.HasScene(index))
        {
            Clock.TimeScale = 1;
            Runtime.LoadScene(index);
        }
    }

    private BannerAd? TopBanner()
    {
        var banners = Client.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i] is { Showing: true, Position: AdPosition.Top } shown)
                return shown;
        }
        return null;
    }

    private void ShowBanner(BannerAd? ad)
    {
        // A screen that opens over the banner's layer (the settings) hides it while open.
        var show = ad is not null && !UnderModal();
        if (banner is not null && banner.ActiveSelf != show)
            banner.SetActive(show);
        if (ReferenceEquals(ad, _shownBanner))
            return;
        _shownBanner = ad;
        if (ad?.Creative is not { } creative)
            return;
        SetText(bannerHeadline, creative.Headline);
        SetText(bannerBody, creative.Body);
        SetText(bannerAction, creative.Action);
        if (bannerAccent is not null)
            bannerAccent.Color = Color.FromHex(creative.AccentRgb);
    }

    private void ShowFullScreen(FullScreenAd? ad)
    {
        if (!ReferenceEquals(ad, _shownFullScreen))
        {
            _shownFullScreen = ad;
            _shownSeconds = -1;
            cover?.SetActive(ad is not null);
            if (ad?.Creative is { } creative)
            {
                var rewarded = ad is RewardedAd;
                SetText(coverKind, rewarded ? "Rewarded ad" : "Ad");
                SetText(coverHeadline, creative.Headline);
                SetText(coverBody, creative.Body);
                SetText(coverActionCaption, creative.Action);
                coverAction?.Node.SetActive(creative.Destination is not null);
                coverCoin?.SetActive(rewarded);
                if (coverArt is not null)
                    coverArt.Color = Color.FromHex(creative.AccentRgb);
            }
        }
        if (ad is null)
            return;
        if (progress is not null)
            progress.FillAmount = ad.Length > 0 ? (float)Math.Min(1, ad.Watched / ad.Length) : 1;
        if (close is not null)
            close.Interactable = ad.CanClose;
        if (coverAction is not null)
            coverAction.Interactable = ad.CanClose;
        var seconds = (int)Math.Ceiling(ad.Remaining);
        var earned = ad is RewardedAd { RewardEarned: true };
        // Texts change once a second, not every frame.
        if (seconds == _shownSeconds && earned == _shownEarned)
            return;
        _shownSeconds = seconds;
        _shownEarned = earned;
        if (ad is RewardedAd)
        {
            SetText(countdown, earned ? $"+{AdsScript.RewardCoins} coins earned" : $"Watch {Number(seconds)} s more for {AdsScript.RewardCoins} coins");
            SetText(closeCaption, earned ? "Close" : "Skip");
        }
        else
        {
            SetText(countdown, seconds > 0 ? $"You can close this ad in {Number(seconds)} s" : "");
            SetText(closeCaption, seconds > 0 ? $"Close in {Number(seconds)}" : "Close");
        }
    }

    /// <summary>True while a modal canvas above the banner's own shows.</summary>
    private bool UnderModal()
    {
        var own = banner?.FindInAncestors<Canvas>()?.SortOrder ?? int.MaxValue;
        var canvases = Runtime.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is { Modal: true, Visible: true } canvas && canvas.SortOrder > own)
                return true;
        }
        return false;
    }

    private static void SetText(UiText? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
