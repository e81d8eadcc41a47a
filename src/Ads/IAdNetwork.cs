namespace Branchline.Ads;

/// <summary>
/// The source the client loads ads from. It answers each load with what will come of it
/// and after how long, and it has the last word on whether a full-screen ad may show now.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }

    /// <summary>How long a rewarded ad runs before it has been watched to its end, in seconds.</summary>
    double RewardedLength { get; }

    /// <summary>How long an interstitial shows before the viewer may close it, in seconds.</summary>
    double InterstitialCloseDelay { get; }

    /// <summary>The answer to one load of <paramref name="format"/> for <paramref name="unitId"/>.</summary>
    AdFill Fill(AdFormat format, string unitId, AdRequest request);

    /// <summary>Whether a loaded full-screen ad may show, <paramref name="sinceLastFullScreen"/> seconds after the last one showed (null: none has).</summary>
    bool MayShow(AdFormat format, double? sinceLastFullScreen);

    /// <summary>A full-screen ad of <paramref name="format"/> began to show.</summary>
    void Shown(AdFormat format);
}

/// <summary>
/// What a load comes to after <see cref="Delay"/> seconds: an ad showing <see cref="Creative"/>,
/// or <see cref="Error"/>. <see cref="Paid"/> is what each impression of the ad earns, if anything;
/// a <see cref="HeldBack"/> full-screen ad loads but never reports itself ready.
/// </summary>
public sealed record AdFill(double Delay, Creative? Creative, AdError? Error = null, AdValue? Paid = null, bool HeldBack = false)
{
    public static AdFill Ad(double delay, Creative creative, AdValue? paid = null) => new(delay, creative, null, paid);

    public static AdFill Failure(double delay, AdError error) => new(delay, null, error);

    /// <summary>A load that is never answered.</summary>
    public static AdFill Never { get; } = new(double.PositiveInfinity, null);
}
