namespace Branchline.Ads;

/// <summary>
/// What every ad has: where it came from, what it shows, and the events an app watches.
/// Events reach the app through the client, on the thread that pumps it when the client
/// is told to raise them there.
/// </summary>
public abstract class Ad
{
    private protected Ad(AdClient client, AdFormat format, string unitId)
    {
        Client = client;
        Format = format;
        UnitId = unitId;
    }

    public AdClient Client { get; }

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>What the ad shows; none until it has loaded.</summary>
    public Creative? Creative { get; private protected set; }

    public bool Destroyed { get; private set; }

    /// <summary>What each impression earns, as the network said at the load.</summary>
    private protected AdValue? PaidPerImpression { get; set; }

    private protected ResponseInfo? Response { get; set; }

    /// <summary>The network will not let this ad show.</summary>
    private protected bool HeldBack { get; private set; }

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    /// <summary>Where the loaded ad came from, or none before a load has come back.</summary>
    public ResponseInfo? GetResponseInfo() => Response;

    /// <summary>The viewer clicked the ad. An ad that promotes a place in the app leaves for it (see <see cref="Creative.Destination"/>).</summary>
    public abstract void Click();

    /// <summary>Takes the ad away for good; it raises nothing more.</summary>
    public void Destroy()
    {
        if (Destroyed)
            return;
        OnDestroying();
        Destroyed = true;
        Paid = null;
        ImpressionRecorded = null;
        Clicked = null;
        FullScreenContentOpened = null;
        FullScreenContentClosed = null;
        ClearEvents();
    }

    /// <summary>Runs before the ad is marked destroyed, while its events still reach the app.</summary>
    private protected abstract void OnDestroying();

    private protected abstract void ClearEvents();

    private protected void Raise(Action? handlers) => Client.Raise(this, () => handlers?.Invoke());

    private protected void RaiseImpression()
    {
        Raise(ImpressionRecorded);
        if (PaidPerImpression is { } value)
            Client.Raise(this, () => Paid?.Invoke(value));
    }

    private protected void RaiseClicked() => Raise(Clicked);

    private protected void RaiseOpened() => Raise(FullScreenContentOpened);

    /// <summary>Raised at once: a destroy that closes the ad must still say so before the events are dropped.</summary>
    private protected void RaiseClosedNow() => FullScreenContentClosed?.Invoke();

    private protected void RaiseClosed() => Raise(FullScreenContentClosed);

    internal void TakeFill(AdFill fill, ResponseInfo response)
    {
        Creative = fill.Creative;
        PaidPerImpression = fill.Paid;
        HeldBack = fill.HeldBack;
        Response = response;
    }
}
