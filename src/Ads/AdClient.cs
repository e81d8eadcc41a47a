namespace Branchline.Ads;

/// <summary>
/// The ad library's entry: creates banners, loads full-screen ads from its network, and
/// keeps the time that loads and countdowns run on. Nothing happens between two calls of
/// <see cref="Pump"/>: the app pumps the client once a frame, loads come back and
/// countdowns advance there, and events raised for the main thread wait in a queue that
/// the pump empties. One thread uses a client.
/// </summary>
public sealed class AdClient
{
    private readonly List<PendingLoad> _pending = [];
    private readonly Queue<(Ad? Source, Action Run)> _events = new();
    private readonly List<BannerAd> _banners = [];
    private double? _lastPump;
    private double? _lastFullScreenAt;
    private long _responses;
    private Action<InitialisationStatus>? _initialising;

    public AdClient(IAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        Network = network;
    }

    public IAdNetwork Network { get; }

    /// <summary>
    /// Raise ad events, load results and rewards from <see cref="Pump"/>, after everything
    /// the pump has done, rather than at the moment they happen.
    /// </summary>
    public bool RaiseEventsOnMainThread { get; set; }

    public bool Initialised { get; private set; }

    /// <summary>Seconds of pumped time since the client was made.</summary>
    public double Now { get; private set; }

    /// <summary>The full-screen ad showing now, if any.</summary>
    public FullScreenAd? FullScreen { get; private set; }

    /// <summary>Banners made and not destroyed, in the order they were made; those with an ad to show say so.</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    /// <summary>Seconds since a full-screen ad last began to show, or null when none has.</summary>
    public double? SinceLastFullScreen => _lastFullScreenAt is { } at ? Now - at : null;

    /// <summary>Starts the client; <paramref name="done"/> runs at the next pump. Ads may be loaded before it has run.</summary>
    public void Initialise(Action<InitialisationStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Initialised)
        {
            Raise(null, () => done(new InitialisationStatus(Network.Name)));
            return;
        }
        _initialising += done;
    }

    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        var banner = new BannerAd(this, unitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>Loads an interstitial; <paramref name="done"/> receives the ad, or none and the error.</summary>
    public void LoadInterstitial(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        LoadFullScreen(AdFormat.Interstitial, unitId, request, () => new InterstitialAd(this, unitId), (ad, error) => done((InterstitialAd?)ad, error));
    }

    /// <summary>Loads a rewarded ad; <paramref name="done"/> receives the ad, or none and the error.</summary>
    public void LoadRewarded(string unitId, AdRequest request, Action<RewardedAd?, AdError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        LoadFullScreen(AdFormat.Rewarded, unitId, request, () => new RewardedAd(this, unitId), (ad, error) => done((RewardedAd?)ad, error));
    }

    /// <summary>
    /// Advances the client to <paramref name="now"/> seconds of the app's clock (any clock that
    /// only goes forward): loads that are due come back, the showing ad's countdown runs,
    /// then the queued events are raised. Pumping twice at the same moment only raises events.
    /// </summary>
    public void Pump(double now)
    {
        var elapsed = _lastPump is { } last ? Math.Max(0, now - last) : 0;
        _lastPump = now;
        Now += elapsed;

        if (_initialising is not null)
            FinishInitialising();

        for (var i = 0; i < _pending.Count; i++)
        {
            var load = _pending[i];
            if (load.DueAt > Now)
                continue;
            _pending.RemoveAt(i--);
            load.Complete();
        }

        FullScreen?.Advance(elapsed);
        _banners.RemoveAll(b => b.Destroyed);

        // Handlers may raise more; those wait for the next pump.
        for (var count = _events.Count; count > 0; count--)
        {
            var (source, run) = _events.Dequeue();
            if (source is not { Destroyed: true })
                run();
        }
    }

    // Apart from the pump, whose every call would otherwise pay for the closure this one needs.
    private void FinishInitialising()
    {
        var waiting = _initialising!;
        _initialising = null;
        Initialised = true;
        Raise(null, () => waiting(new InitialisationStatus(Network.Name)));
    }

    internal void Raise(Ad? source, Action run)
    {
        if (RaiseEventsOnMainThread)
            _events.Enqueue((source, run));
        else if (source is not { Destroyed: true })
            run();
    }

    /// <summary>Asks the network for one load and hands its answer back when its delay has passed.</summary>
    internal void Fetch(AdFormat format, string unitId, AdRequest request, Action<AdFill, ResponseInfo> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        ArgumentNullException.ThrowIfNull(request);
        var fill = Network.Fill(format, unitId, request);
        if (double.IsPositiveInfinity(fill.Delay))
            return;
        var response = new ResponseInfo($"{Network.Name}-{++_responses}", Network.Name);
        _pending.Add(new PendingLoad(Now + Math.Max(0, fill.Delay), () => done(fill, response)));
    }

    internal void BeginFullScreen(FullScreenAd ad)
    {
        FullScreen = ad;
        _lastFullScreenAt = Now;
        Network.Shown(ad.Format);
    }

    internal void EndFullScreen(FullScreenAd ad)
    {
        if (FullScreen == ad)
            FullScreen = null;
    }

    private void LoadFullScreen(AdFormat format, string unitId, AdRequest request, Func<FullScreenAd> make, Action<FullScreenAd?, AdError?> done) =>
        Fetch(format, unitId, request, (fill, response) =>
        {
            if (fill.Creative is null)
            {
                var error = fill.Error ?? AdError.NotFilled();
                Raise(null, () => done(null, error));
                return;
            }
            var ad = make();
            ad.TakeFill(fill, response);
            Raise(null, () => done(ad, null));
        });

    private sealed record PendingLoad(double DueAt, Action Complete);
}

/// <summary>What the client reports once it has started.</summary>
public sealed record InitialisationStatus(string Network);
