using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// How a prompt shows the key or pad button of an action: a dark key cap with the key's
/// name, or the pad button's glyph (a coloured disc with its letter for the face buttons, a
/// grey pill for the rest). Caps grow with what they say.
/// </summary>
public static class ControlCaps
{
    public static readonly Color KeyCap = new(0.16f, 0.19f, 0.24f, 0.95f);

    /// <summary>A cap's width for <paramref name="text"/>, from the font's typical advance: there is no font to measure with headless.</summary>
    public static float Width(string text, float fontSize, float least, bool bold = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        return float.Max(least, 16f + text.Length * fontSize * (bold ? 0.62f : 0.52f));
    }

    public static void ShowKey(UiImage back, UiText cap, string keys)
    {
        ArgumentNullException.ThrowIfNull(back);
        ArgumentNullException.ThrowIfNull(cap);
        back.Picture = null;
        back.Color = KeyCap;
        back.CornerRadius = 6f;
        cap.Text = keys;
        Fit(back, cap, keys);
    }

    public static void ShowPad(UiImage back, UiText cap, PadButton button, Texture? round)
    {
        ArgumentNullException.ThrowIfNull(back);
        ArgumentNullException.ThrowIfNull(cap);
        var name = ControlGuide.PadName(button);
        var face = ControlGuide.IsFaceButton(button);
        back.Picture = face ? round : null;
        back.Color = ControlGuide.PadColour(button);
        back.CornerRadius = face ? 0f : 14f;
        cap.Text = name;
        Fit(back, cap, name);
    }

    private static void Fit(UiImage back, UiText cap, string text)
    {
        if (back.Node.Get<UiBox>() is not { } box)
            return;
        var height = box.Size.Y;
        box.Size = new Vector2(Width(text, cap.FontSize, height), height);
    }
}
