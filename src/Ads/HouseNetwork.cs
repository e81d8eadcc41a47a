namespace Branchline.Ads;

/// <summary>
/// The app's own promotions served as ads. They never pay. It is fair to the viewer: a
/// full-screen ad it serves between screens is not ready while one showed less than
/// <see cref="RestSeconds"/> ago, nor for the one start the app asks it to spare.
/// </summary>
public sealed class HouseNetwork : IAdNetwork
{
    /// <summary>The quiet time after a full-screen ad before an interstitial may show again.</summary>
    public const double RestSeconds = 120;

    private readonly Func<AdFormat, IReadOnlyList<Creative>> _promotions;
    private readonly Random _random;
    private readonly Dictionary<AdFormat, int> _turn = [];
    private bool _spareNext;

    /// <param name="mode">How loads answer.</param>
    /// <param name="promotions">What the app has to promote in each format, asked at each load.</param>
    /// <param name="seed">Seed of the varying load delays.</param>
    public HouseNetwork(AdsMode mode, Func<AdFormat, IReadOnlyList<Creative>> promotions, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(promotions);
        Mode = mode;
        _promotions = promotions;
        _random = new Random(seed);
    }

    public AdsMode Mode { get; }

    public string Name => "house";

    public double RewardedLength => 5;

    public double InterstitialCloseDelay => 3;

    /// <summary>The next interstitial to load will not show: the app starts again after something went wrong for the viewer.</summary>
    public void SpareNextInterstitial() => _spareNext = true;

    public AdFill Fill(AdFormat format, string unitId, AdRequest request)
    {
        switch (Mode)
        {
            case AdsMode.Off:
                return AdFill.Never;
            case AdsMode.Fail:
                return AdFill.Failure(Between(0.3, 0.8), AdError.Unreachable());
        }
        var offered = _promotions(format);
        if (offered.Count == 0)
            return AdFill.Failure(Between(0.1, 0.3), AdError.NotFilled());
        // Promotions take turns, so that a screen shown again shows the next one.
        var turn = _turn.GetValueOrDefault(format);
        _turn[format] = turn + 1;
        var creative = offered[turn % offered.Count];
        var delay = Mode == AdsMode.Slow ? Between(3.5, 5) : Between(0.3, 1.2);
        var spared = format == AdFormat.Interstitial && _spareNext;
        if (spared)
            _spareNext = false;
        return new AdFill(delay, creative, HeldBack: spared);
    }

    public bool MayShow(AdFormat format, double? sinceLastFullScreen) =>
        format != AdFormat.Interstitial || sinceLastFullScreen is not { } since || since >= RestSeconds;

    public void Shown(AdFormat format) { }

    private double Between(double min, double max) => min + _random.NextDouble() * (max - min);
}
