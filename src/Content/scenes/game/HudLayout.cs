using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// Where the HUD's pieces sit, in reference pixels, each from the one beside it. Down the
/// left edge: the speed dial in the corner, the ghost's name line under it, the route map
/// under that, clear of the brake button at the bottom. Across the top: the card over the
/// track between the dial and the pause button; down the right, the coins and the level
/// under them, clear of the turn button. All of it holds at the largest UI scale, where the
/// driving buttons and the map keep their size on screen and the rest grows.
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

    /// <summary>The route map's size on screen at the canvas's own scale: a picture without text, it does not grow with the UI scale.</summary>
    public const float MapSize = 150f;

    public static readonly Vector2 MapOffset = new(Margin, DriverOffset.Y + DriverSize.Y + Gap);

    /// <summary>The junction card and the stop readout across the top, as wide as the room between the dial and the pause button at the largest scale.</summary>
    public static readonly Vector2 CardSize = new(520f, 132f);

    /// <summary>Centred between the dial and the pause button, which stand the same margin from their edges.</summary>
    public static readonly Vector2 CardOffset = new((DialSize - PauseSize) / 2f, Margin);

    /// <summary>The pause button in the top right corner.</summary>
    public const float PauseSize = 86f;

    public static readonly Vector2 PauseOffset = new(-Margin, Margin);

    /// <summary>The coin balance, under the card's lower edge so the two never meet at any scale.</summary>
    public static readonly Vector2 CoinsOffset = new(-Margin, CardOffset.Y + CardSize.Y + 8f);

    public static readonly Vector2 LevelSize = new(210f, 50f);

    public static readonly Vector2 LevelOffset = new(-Margin, CoinsOffset.Y + UiKit.CoinsSize.Y + 6f);

    /// <summary>
    /// The pause panel's card, which also shows a run's outcome, top to bottom: the panel's
    /// line, the coach's line or the stop rating, the row of choices, the row of settings,
    /// help and main menu, and the rewarded ad's button. All of it stays one card small enough
    /// for the window at the largest UI scale, centred in the room the coin balance, which
    /// stays bright over an outcome, leaves beside it.
    /// </summary>
    public static readonly Vector2 OutcomeSize = new(580f, 442f);

    /// <summary>From the window's right edge to the outcome's room: the coin balance and its margins.</summary>
    public static readonly float OutcomeRightMargin = Margin + UiKit.CoinsSize.X + 8f;

    public static readonly Vector2 OutcomeTextOffset = new(0f, 16f);

    public static readonly Vector2 OutcomeTextSize = new(540f, 90f);

    /// <summary>The coach's line or the stop rating, between the panel's line and its choices.</summary>
    public static readonly Vector2 OutcomeLineOffset = new(0f, 110f);

    public const float OutcomeLineHeight = 80f;

    public static readonly Vector2 ChoicesOffset = new(0f, 198f);

    public static readonly Vector2 MoreOffset = new(0f, 282f);

    public static readonly Vector2 RowSize = new(560f, 76f);

    /// <summary>Between the buttons of a row of the card.</summary>
    public const float RowSpacing = 12f;

    public static readonly Vector2 RewardOffset = new(0f, -12f);

    public static readonly Vector2 RewardSize = new(320f, 64f);

    /// <summary>
    /// The reference pixels the HUD is laid out to hold: the window at the largest UI scale
    /// the player can choose, so that no scale on offer stops short of its full size.
    /// </summary>
    public static Vector2 Room => Canvas.ReferenceSize / (Preferences.UiScales[^1] / 100f);
}
