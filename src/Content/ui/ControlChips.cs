using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The prompts that name a key or a pad button: a cap (a key cap, or the pad button's glyph,
/// as <see cref="ControlCaps"/> paints it) and, in a chip, the action beside it. The HUD's
/// strip and the help page are made of these.
/// </summary>
public static class ControlChips
{
    public const float Height = 34f;
    public const float CapFontSize = 17f;
    public const float LabelFontSize = 17f;
    private const float Gap = 8f;

    /// <summary>A chip: the cap at its left, <paramref name="label"/> beside it; it is as wide as the two.</summary>
    public static (Node Chip, UiImage Back, UiText Cap) Chip(Node parent, string name, string label)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var labelWidth = ControlCaps.Width(label, LabelFontSize, 0f, bold: false) - 12f;
        var chip = parent.CreateChild(name);
        chip.Add<UiBox>().Place(UiAnchor.Center, Vector2.Zero, new Vector2(Height + Gap + labelWidth, Height));
        var (back, cap) = Cap(chip, UiAnchor.Left, Vector2.Zero);
        var text = UiKit.Label(chip, label, LabelFontSize, UiStyle.Ink, "Label");
        text.Node.Get<UiBox>()!.Place(UiAnchor.Right, Vector2.Zero, new Vector2(labelWidth, Height));
        text.Alignment = TextAlignment.Left;
        return (chip, back, cap);
    }

    /// <summary>A cap on its own, growing away from <paramref name="anchor"/> as its text asks.</summary>
    public static (UiImage Back, UiText Cap) Cap(Node parent, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild("Cap");
        node.Add<UiBox>().Place(anchor, offset, new Vector2(Height, Height));
        var back = node.Add<UiImage>();
        back.Color = ControlCaps.KeyCap;
        back.CornerRadius = 6f;
        back.BlocksPointer = false;
        var cap = UiKit.Label(node, "", CapFontSize, UiStyle.Ink, "Key");
        cap.Bold = true;
        return (back, cap);
    }
}
