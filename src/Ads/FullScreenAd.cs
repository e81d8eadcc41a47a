namespace Branchline.Ads;

/// <summary>
/// An ad that covers the screen once: loaded, shown when the app asks and the network
/// allows, watched for a while, closed by the viewer. A shown ad cannot show again.
/// </summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(AdClient client, AdFormat format, string unitId)
        : base(client, format, unitId) { }

    public event Action<AdError>? FullScreenContentFailed;

    /// <summary>True from the show until the viewer closes it.</summary>
    public bool Showing { get; private set; }

    /// <summary>True once the ad has been shown.</summary>
    public bool Used { get; private set; }

    /// <summary>Seconds the viewer has watched it.</summary>
    public double Watched { get; private set; }

    /// <summary>Seconds it runs before the viewer may close it (interstitials) or has seen it all (rewarded ads).</summary>
    public abstract double Length { get; }

    public double Remaining => Math.Max(0, Length - Watched);

    /// <summary>Whether the viewer may close it now.</summary>
    public abstract bool CanClose { get; }

    /// <summary>True when a show now would show it.</summary>
    public bool CanShowAd() => WhyNot() is null;

    /// <summary>The viewer closes it; false when it is not showing or may not be closed yet.</summary>
    public bool Close()
    {
        if (!Showing || !CanClose)
            return false;
        EndShow();
        return true;
    }

    /// <summary>The viewer follows the ad; not before it may be closed, so a key or click aimed at what came before never lands on it.</summary>
    public override void Click()
    {
        if (!Showing || !CanClose)
            return;
        RaiseClicked();
        // The viewer leaves the ad for the place it promotes.
        if (Creative?.Destination is not null)
            EndShow();
    }

    private protected bool BeginShow()
    {
        if (WhyNot() is { } error)
        {
            Client.Raise(this, () => FullScreenContentFailed?.Invoke(error));
            return false;
        }
        Used = true;
        Showing = true;
        Watched = 0;
        Client.BeginFullScreen(this);
        RaiseOpened();
        RaiseImpression();
        return true;
    }

    internal void Advance(double seconds)
    {
        if (!Showing)
            return;
        Watched += seconds;
        OnWatched();
    }

    private protected virtual void OnWatched() { }

    private void EndShow()
    {
        Showing = false;
        Client.EndFullScreen(this);
        RaiseClosed();
    }

    private AdError? WhyNot()
    {
        if (Destroyed)
            return new AdError(AdError.InternalError, "The ad was destroyed.");
        if (Used)
            return new AdError(AdError.AlreadyUsed, "The ad has already been shown.");
        if (Client.FullScreen is not null)
            return new AdError(AdError.AnotherShowing, "Another full-screen ad is showing.");
        if (HeldBack || !Client.Network.MayShow(Format, Client.SinceLastFullScreen))
            return new AdError(AdError.NoFill, "The network holds full-screen ads back for now.");
        return null;
    }

    private protected override void OnDestroying()
    {
        if (!Showing)
            return;
        Showing = false;
        Client.EndFullScreen(this);
        RaiseClosedNow();
    }

    private protected override void ClearEvents() => FullScreenContentFailed = null;
}
