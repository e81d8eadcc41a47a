using System.Numerics;

namespace Branchline.Content;

/// <summary>
/// Where the HUD's pieces down the left edge sit, in reference pixels, each from the one
/// above it: the speed dial in the corner, the ghost's name line under it, the route map
/// under that, all clear of the brake button at the bottom.
/// </summary>
public static class HudLayout
{
    /// <summary>From the window's edges to the HUD's pieces.</summary>
    public const float Margin = 28f;

    /// <summary>Between pieces stacked down an edge.</summary>
    public const float Gap = 12f;

    public const float DialSize = 170f;

    public static readonly Vector2 DialOffset = new(Margin, Margin);

    /// <summary>The ghost's name line: room for a driver's name and the gap to the ghost beside it.</summary>
    public static readonly Vector2 DriverSize = new(400f, 40f);

    public static readonly Vector2 DriverOffset = new(Margin, DialOffset.Y + DialSize + Gap);

    public const float MapSize = 210f;

    public static readonly Vector2 MapOffset = new(Margin, DriverOffset.Y + DriverSize.Y + Gap);
}
