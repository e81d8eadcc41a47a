using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The one bar through which every scene says what became of the player's progress (saving
/// off, a settings file set aside or restored from its backup) and, on the main menu, that the
/// last run crashed: on a canvas of its own above the scene's screens and the settings screen,
/// at the bottom edge, where no screen keeps anything that must be read while it shows.
/// </summary>
public static class NoticeBar
{
    public const string Name = "Save notice";

    /// <summary>Above every screen and the settings screen; below a full-screen ad, which covers everything while it shows.</summary>
    public const int SortOrder = SettingsTemplate.SortOrder + 5;

    private const float FontSize = 18f;
    private const float Margin = 14f;

    /// <summary>The width of a character of the bar's text, on average over the notices' words.</summary>
    private const float CharacterWidth = 8.6f;
    /// <summary>The bar's height with one line.</summary>
    public const float OneLineHeight = 46f;

    /// <summary>The bar's usual place: the bottom centre.</summary>
    public static SaveNotice Build(Scene scene, bool tellsOfCrash = false) =>
        Build(scene, UiAnchor.Bottom, new Vector2(0, -10), 600, tellsOfCrash);

    /// <summary>
    /// Builds the bar into <paramref name="scene"/>, hidden until there is something to say, at
    /// <paramref name="anchor"/> where the scene keeps nothing there; it grows away from the anchor
    /// with the lines it shows.
    /// </summary>
    public static SaveNotice Build(Scene scene, Vector2 anchor, Vector2 offset, float width, bool tellsOfCrash = false)
    {
        var root = UiKit.Canvas(scene, Name, SortOrder);
        var bar = root.CreateChild("Bar");
        var box = bar.Add<UiBox>();
        box.Place(anchor, offset, new Vector2(width, OneLineHeight));
        var back = bar.Add<UiImage>();
        back.CornerRadius = UiStyle.ButtonRadius;
        back.BlocksPointer = false;
        var text = UiKit.Label(bar, "", FontSize, UiStyle.Ink);
        text.Node.Get<UiBox>()!.Stretch(Margin, 6, Margin, 6);
        bar.SetActive(false);
        var notice = root.Add<SaveNotice>();
        notice.panel = bar;
        notice.label = text;
        notice.tellsOfCrash = tellsOfCrash;
        notice.box = box;
        notice.backing = back;
        notice.toldColour = UiStyle.Panel with { A = 0.94f };
        back.Color = notice.warningColour;
        notice.oneLineHeight = OneLineHeight;
        notice.lineHeight = FontSize * text.LineSpacing + 2;
        notice.lineLength = (int)((width - 2 * Margin) / CharacterWidth);
        return notice;
    }
}
