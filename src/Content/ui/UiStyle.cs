using Branchline.Engine;

namespace Branchline.Content;

/// <summary>The one look of every screen: colours, corner radii, text sizes and the focus ring.</summary>
public static class UiStyle
{
    /// <summary>Text on dark ground.</summary>
    public static readonly Color Ink = Color.FromHex(0xF4F1EA);

    /// <summary>Hints and secondary text.</summary>
    public static readonly Color InkDim = new(1f, 1f, 1f, 0.72f);

    /// <summary>Panels and cards: a dark slate that lets the stage show through a little.</summary>
    public static readonly Color Panel = new(0.06f, 0.08f, 0.11f, 0.82f);

    /// <summary>The shade over a screen behind a panel that waits for an answer.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);

    public static readonly Color Go = Color.FromHex(0x2E8B4E);
    public static readonly Color Info = Color.FromHex(0x2F6FB5);
    public static readonly Color Stop = Color.FromHex(0xB8332B);
    public static readonly Color Warm = Color.FromHex(0xC98A1B);
    public static readonly Color Neutral = new(0.3f, 0.33f, 0.38f);

    /// <summary>Coins and stars.</summary>
    public static readonly Color Gold = Color.FromHex(0xF2B33D);

    /// <summary>A scroll's indicator: a faint track, and a thumb in the coins' gold.</summary>
    public static readonly Color ScrollTrack = new(1f, 1f, 1f, 0.14f);
    public static readonly Color ScrollThumb = Gold.WithAlpha(0.9f);

    public const float ButtonRadius = 16f;
    public const float PanelRadius = 18f;

    public const float TitleSize = 72f;
    public const float HeadingSize = 34f;
    public const float BodySize = 24f;
    public const float HintSize = 16f;

    /// <summary>The outline round the control that has the keyboard or pad focus: white edged in near black, clear of the control's own edge.</summary>
    public static readonly FocusRing Focus = new(Color.White, 4f, 6f, ButtonRadius + 6f, new Color(0.04f, 0.05f, 0.08f, 0.9f));
}
