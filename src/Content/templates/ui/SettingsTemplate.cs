using System.Globalization;
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The settings screen as an overlay over any screen: a canvas above everything else that
/// waits for the player (so the keys of the screen beneath do nothing meanwhile), with the
/// sound and picture settings on the left and the driving keys on the right. Its root
/// carries the screen's component, which stays alive while the overlay is hidden, so a
/// screen's button can open it with <see cref="SettingsScreen.Open"/>.
/// </summary>
public static class SettingsTemplate
{
    public const string Name = "Settings";
    public const string OverlayName = "Settings overlay";
    public const string MasterName = "Master volume";
    public const string EngineName = "Engine volume";
    public const string EffectsName = "Effects volume";
    public const string QualityName = "Graphics quality";
    public const string FullscreenName = "Fullscreen";
    public const string FocusPauseName = "Focus pause";
    public const string GhostName = "Ghost";
    public const string SoundCuesName = "Sound cues";
    public const string ReduceMotionName = "Reduce motion";
    public const string RouteMapName = "Route map";
    public const string DynamicResolutionName = "Dynamic resolution";
    public const string UiScaleName = "UI scale";
    public const string ColourBlindName = "Colour-blind safe";
    public const string ResetName = "Reset keys";
    public const string DoneName = "Done";

    /// <summary>Above the HUD, the menus and the panels of every screen.</summary>
    public const int SortOrder = 40;

    /// <summary>Both columns at once: most of the reference screen.</summary>
    private static readonly Vector2 s_whole = new(1040, 680);

    private static readonly Vector2 s_paged = UiKit.PagedCard;

    /// <summary>The pages, as the page row names them.</summary>
    public static readonly string[] PageNames = ["Sound", "Display", "Driving", "Keys"];

    private const int SoundPage = 0;
    private const int DisplayPage = 1;
    private const int DrivingPage = 2;
    private const int KeysPage = 3;

    // Where a page's rows start and how far apart they lie while the card shows one page at a time.
    private const float PagedTop = 126f;
    private const float PagedStep = 52f;
    private const float PagedLeft = 40f;
    private const float KeyStep = 54f;

    /// <summary>Where a toggle's button stands on a page, lining up down the page whatever column the toggle had.</summary>
    private const float PagedToggleX = 400f;

    public static Node Build()
    {
        var root = new Node(Name);
        var screen = root.Add<SettingsScreen>();
        var (overlay, card) = UiKit.ModalCard(root, OverlayName, SortOrder, s_whole);
        screen.overlay = overlay;
        var pages = UiKit.Pages(card, s_whole, s_paged);
        screen.pages = pages;

        var title = UiKit.Label(card, "Settings", UiStyle.HeadingSize, UiStyle.Ink, "Title");
        title.Bold = true;
        var titleBox = title.Node.Get<UiBox>()!;
        titleBox.Place(UiAnchor.Top, Vector2.Zero, new Vector2(600, 56));
        UiKit.Place(pages, titleBox, new Vector2(0, 22), new Vector2(0, 12));

        var page = PageNames.Select(name => UiKit.Page(card, pages, name)).ToArray();
        var rows = new Rows(pages, page);
        SoundAndPicture(card, screen, rows);
        KeysColumn(card, screen, rows);
        UiKit.PageRow(card, pages, PageNames, new Vector2(PagedLeft, 74), 120);

        // Top right, beside the title: the bottom of both columns is taken by rows.
        var done = UiKit.Button(card, DoneName, "Done", UiAnchor.TopRight, new Vector2(-28, 14), new Vector2(200, 56), UiStyle.Go, "Esc", 24);
        done.GoesBack = true;
        UiKit.Bind(done.OnClick, screen, nameof(SettingsScreen.Close));
        UiKit.Place(pages, done.Node.Get<UiBox>()!, new Vector2(-28, 14), new Vector2(-28, 8));
        screen.close = done;
        return root;
    }

    /// <summary>Hands out the rows of each page in turn: the paged place of the next row of a page.</summary>
    private sealed class Rows(UiPages pages, Node[] page)
    {
        private readonly int[] _next = new int[page.Length];

        public UiPages Pages { get; } = pages;

        public Node On(int index) => page[index];

        public Vector2 Next(int index, float x = PagedLeft) => new(x, PagedTop + (_next[index]++ * PagedStep));
    }

    private static void SoundAndPicture(Node card, SettingsScreen screen, Rows rows)
    {
        rows.Pages.WholeOnly.Add(Heading(card, "Sound and picture", 40));
        (screen.master, screen.masterValue) = SliderRow(rows, SoundPage, MasterName, "Master volume", 132, Preferences.MaxVolume, screen, nameof(SettingsScreen.SetMaster));
        (screen.engine, screen.engineValue) = SliderRow(rows, SoundPage, EngineName, "Engine", 184, Preferences.MaxVolume, screen, nameof(SettingsScreen.SetEngine));
        (screen.effects, screen.effectsValue) = SliderRow(rows, SoundPage, EffectsName, "Effects", 236, Preferences.MaxVolume, screen, nameof(SettingsScreen.SetEffects));
        (screen.quality, screen.qualityValue) = SliderRow(rows, DisplayPage, QualityName, "Graphics", 288, GraphicsSettings.Levels.Count - 1, screen, nameof(SettingsScreen.SetQuality));
        screen.fullscreenValue = ToggleRow(rows, DisplayPage, FullscreenName, "Fullscreen (F11)", 340, screen, nameof(SettingsScreen.ToggleFullscreen));
        screen.focusPauseValue = ToggleRow(rows, DrivingPage, FocusPauseName, "Pause and mute when unfocused", 392, screen, nameof(SettingsScreen.TogglePauseOnFocusLoss));
        screen.ghostValue = ToggleRow(rows, DrivingPage, GhostName, "Ghost of the best run", 444, screen, nameof(SettingsScreen.ToggleGhost));
        screen.soundCuesValue = ToggleRow(rows, SoundPage, SoundCuesName, "Sound cues", 496, screen, nameof(SettingsScreen.ToggleSoundCues));
        screen.uiScaleValue = ToggleRow(rows, DisplayPage, UiScaleName, "UI scale", 548, screen, nameof(SettingsScreen.NextUiScale));
        screen.colourBlindValue = ToggleRow(rows, DisplayPage, ColourBlindName, "Colour-blind safe", 600, screen, nameof(SettingsScreen.ToggleColourBlindSafe));
    }

    private static void KeysColumn(Node card, SettingsScreen screen, Rows rows)
    {
        rows.Pages.WholeOnly.Add(Heading(card, "Keys", 600));
        var keys = rows.On(KeysPage);
        var controls = Preferences.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var whole = new Vector2(600, 140 + (i * 56));
            // Key buttons stand taller than the other rows' controls: their rows lie a little further apart.
            var paged = new Vector2(PagedLeft, PagedTop + (i * KeyStep));
            RowLabel(rows.Pages, keys, Preferences.NameOf(control), whole, paged, 190);
            var button = UiKit.Button(keys, i.ToString(CultureInfo.InvariantCulture), KeyNames.Of(Preferences.DefaultKey(control)), UiAnchor.TopLeft, Vector2.Zero, new Vector2(130, 50), UiStyle.Info, captionSize: 24);
            UiKit.Place(rows.Pages, button.Node.Get<UiBox>()!, whole + new Vector2(200, 0), paged + new Vector2(200, 0));
            UiKit.Bind(button.OnClick, screen, nameof(SettingsScreen.Rebind));
            screen.keyButtons.Add(button);
            screen.keyLabels.Add(button.Node.FindChild("Label")!.Get<UiText>()!);
            var also = Preferences.FixedKey(control);
            if (also != Key.None)
            {
                var alsoText = RowLabel(rows.Pages, keys, "/ " + KeyNames.Of(also), whole + new Vector2(340, 0), paged + new Vector2(340, 0), 80);
                alsoText.Color = UiStyle.InkDim;
            }
        }

        var message = UiKit.Label(keys, "", 20, UiStyle.Gold, "Message");
        message.Alignment = TextAlignment.Left;
        message.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(410, 56));
        UiKit.Place(rows.Pages, message.Node.Get<UiBox>()!, new Vector2(600, 420), new Vector2(PagedLeft, PagedTop + (controls.Count * KeyStep)));
        screen.message = message;

        screen.reduceMotionValue = ToggleRow(rows, DisplayPage, ReduceMotionName, "Reduce motion", new Vector2(600, 482), 800, screen, nameof(SettingsScreen.ToggleReduceMotion));
        screen.routeMapValue = ToggleRow(rows, DrivingPage, RouteMapName, $"Route map ({KeyNames.Of(ControlGuide.MapKey)})", new Vector2(600, 534), 800, screen, nameof(SettingsScreen.ToggleRouteMap));
        // A picture setting, down here for want of room on the left.
        screen.dynamicResolutionValue = ToggleRow(rows, DisplayPage, DynamicResolutionName, "Dynamic resolution", new Vector2(600, 586), 800, screen, nameof(SettingsScreen.ToggleDynamicResolution));

        var reset = UiKit.Button(keys, ResetName, "Reset keys", UiAnchor.TopLeft, Vector2.Zero, new Vector2(190, 44), UiStyle.Neutral, captionSize: 20);
        // On the page, beside the key buttons rather than above them: the page row takes the top.
        UiKit.Place(rows.Pages, reset.Node.Get<UiBox>()!, new Vector2(820, 88), new Vector2(580, PagedTop));
        UiKit.Bind(reset.OnClick, screen, nameof(SettingsScreen.ResetKeys));
    }

    private static Node Heading(Node card, string text, float x)
    {
        var heading = UiKit.Label(card, text, 26, UiStyle.Gold, "Heading");
        heading.Alignment = TextAlignment.Left;
        heading.Bold = true;
        heading.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, new Vector2(x, 86), new Vector2(400, 46));
        return heading.Node;
    }

    /// <summary>A labelled slider from 0 to <paramref name="max"/> with its value shown to the right of it.</summary>
    private static (UiSlider Slider, UiText Value) SliderRow(Rows rows, int page, string name, string label, float y, int max, SettingsScreen screen, string method)
    {
        var on = rows.On(page);
        var whole = new Vector2(40, y);
        var paged = rows.Next(page);
        RowLabel(rows.Pages, on, label, whole, paged, 190);
        var slider = UiKit.Slider(on, name, UiAnchor.TopLeft, Vector2.Zero, new Vector2(180, 34), 0, max);
        UiKit.Place(rows.Pages, slider.Node.Get<UiBox>()!, whole + new Vector2(200, 8), paged + new Vector2(200, 8));
        // Keys step a volume by five, a quality level by one.
        slider.Step = max >= 20 ? 5 : 1;
        UiKit.Bind(slider.OnValueChanged, screen, method);
        var value = RowLabel(rows.Pages, on, "", whole + new Vector2(412, 0), paged + new Vector2(412, 0), 100);
        return (slider, value);
    }

    /// <summary>A labelled on/off button; the result is its caption, which the screen sets.</summary>
    private static UiText ToggleRow(Rows rows, int page, string name, string label, float y, SettingsScreen screen, string method) =>
        ToggleRow(rows, page, name, label, new Vector2(40, y), 400, screen, method);

    private static UiText ToggleRow(Rows rows, int page, string name, string label, Vector2 at, float buttonX, SettingsScreen screen, string method)
    {
        var on = rows.On(page);
        var paged = rows.Next(page);
        var text = RowLabel(rows.Pages, on, label, at, paged, buttonX - at.X - 30);
        text.LineSpacing = 1.05f;
        var toggle = UiKit.Button(on, name, "Off", UiAnchor.TopLeft, Vector2.Zero, new Vector2(130, 46), UiStyle.Neutral, captionSize: 22);
        UiKit.Place(rows.Pages, toggle.Node.Get<UiBox>()!, new Vector2(buttonX, at.Y), new Vector2(PagedToggleX, paged.Y));
        UiKit.Bind(toggle.OnClick, screen, method);
        return toggle.Node.FindChild("Label")!.Get<UiText>()!;
    }

    private static UiText RowLabel(UiPages pages, Node on, string text, Vector2 whole, Vector2 paged, float width)
    {
        var label = UiKit.Label(on, text, UiStyle.BodySize - 2, UiStyle.Ink, "Row label");
        label.Alignment = TextAlignment.Left;
        var box = label.Node.Get<UiBox>()!;
        box.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(width, 46));
        UiKit.Place(pages, box, whole, paged);
        return label;
    }
}
