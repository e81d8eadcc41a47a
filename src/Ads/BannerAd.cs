namespace Branchline.Ads;

/// <summary>
/// A banner: a strip of <see cref="Size"/> at <see cref="Position"/> that shows each ad it
/// loads until it loads another or is destroyed. A click on a banner that promotes a place
/// in the app opens that place as the banner's landing, which stays open until the app
/// says it is closed or destroys the banner.
/// </summary>
public sealed class BannerAd : Ad
{
    private int _loads;

    internal BannerAd(AdClient client, string unitId, AdSize size, AdPosition position)
        : base(client, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    /// <summary>True while the banner has an ad to show.</summary>
    public bool Showing => !Destroyed && Creative is not null;

    /// <summary>True between a click that opened the promoted place and <see cref="CloseLanding"/>.</summary>
    public bool LandingOpen { get; private set; }

    /// <summary>Loads an ad into the banner; the one shown now stays until the new one comes.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Destroyed)
            return;
        var load = ++_loads;
        Client.Fetch(AdFormat.Banner, UnitId, request, (fill, response) =>
        {
            // Only the latest load of a banner that is still there counts.
            if (Destroyed || load != _loads)
                return;
            if (fill.Creative is null)
            {
                var error = fill.Error ?? AdError.NotFilled();
                Client.Raise(this, () => LoadFailed?.Invoke(error));
                return;
            }
            TakeFill(fill, response);
            Raise(Loaded);
            RaiseImpression();
        });
    }

    public override void Click()
    {
        if (!Showing)
            return;
        RaiseClicked();
        if (Creative?.Destination is not null && !LandingOpen)
        {
            LandingOpen = true;
            RaiseOpened();
        }
    }

    /// <summary>The app is back from the banner's landing.</summary>
    public void CloseLanding()
    {
        if (!LandingOpen || Destroyed)
            return;
        LandingOpen = false;
        RaiseClosed();
    }

    private protected override void OnDestroying()
    {
        if (LandingOpen)
        {
            LandingOpen = false;
            RaiseClosedNow();
        }
    }

    private protected override void ClearEvents()
    {
        Loaded = null;
        LoadFailed = null;
    }
}
