namespace Branchline.Ads;

/// <summary>A banner's size in points of the app's reference screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}

/// <summary>Where on the screen a banner sits.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
