using System.Numerics;

namespace Branchline.Content;

/// <summary>
/// Where the HUD's pieces down the left edge sit, in reference pixels, each from the one
/// above it: the speed dial in the corner, the ghosts' name lines under it, the route map
/// under those, all clear of the brake button at the bottom.
/// </summary>
public static class HudLayout
{
    /// <summary>From the window's edges to the HUD's pieces.</summary>
    public const float Margin = 28f;

    /// <summary>Between pieces stacked down an edge.</summary>
    public const float Gap = 12f;

    public const float DialSize = 170f;

    public static readonly Vector2 DialOffset = new(Margin, Margin);

    /// <summary>A ghost's name line: room for a driver's name and the gap to the ghost beside it.</summary>
    public static readonly Vector2 GhostLineSize = new(400f, 40f);

    /// <summary>The player's own ghost's line, under the dial and clear of the junction card at the top.</summary>
    public static readonly Vector2 OwnGhostOffset = new(Margin, DialOffset.Y + DialSize + 2 * Gap);

    /// <summary>The shared ghost's line, under the player's own.</summary>
    public static readonly Vector2 SharedGhostOffset = new(Margin, OwnGhostOffset.Y + GhostLineSize.Y + Gap / 2);

    public const float MapSize = 210f;

    public static readonly Vector2 MapOffset = new(Margin, SharedGhostOffset.Y + GhostLineSize.Y + Gap);
}
