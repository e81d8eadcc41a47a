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

    private static readonly Vector2 s_card = new(1040, 680);

    public static Node Build()
    {
        var root = new Node(Name);
        var screen = root.Add<SettingsScreen>();

        var overlay = root.CreateChild(OverlayName);
        var canvas = overlay.Add<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.Modal = true;
        canvas.FocusRing = UiStyle.Focus;
        screen.overlay = overlay;

        var shade = UiKit.Shade(overlay, "Shade");
        // Nearly opaque: the screen that opened it stays a hint behind, not a second layer of text.
        var card = UiKit.Panel(shade, "Card", UiAnchor.Center, Vector2.Zero, s_card, new Color(0.06f, 0.08f, 0.11f, 0.97f));
        // The card fills most of the reference screen: a larger UI scale grows it as far as the window has room.
        card.Get<UiBox>()!.FitsParent = true;
        var title = UiKit.Label(card, "Settings", UiStyle.HeadingSize, UiStyle.Ink, "Title");
        title.Bold = true;
        title.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 22), new Vector2(600, 56));

        SoundAndPicture(card, screen);
        KeysColumn(card, screen);

        // Top right, beside the title: the bottom of both columns is taken by rows.
        var done = UiKit.Button(card, DoneName, "Done", UiAnchor.TopRight, new Vector2(-28, 14), new Vector2(200, 56), UiStyle.Go, "Esc", 24);
        done.GoesBack = true;
        UiKit.Bind(done.OnClick, screen, nameof(SettingsScreen.Close));
        screen.close = done;

        overlay.SetActive(false);
        return root;
    }

    private static void SoundAndPicture(Node card, SettingsScreen screen)
    {
        Heading(card, "Sound and picture", 40);
        (screen.master, screen.masterValue) = SliderRow(card, MasterName, "Master volume", 132, Preferences.MaxVolume, screen, nameof(SettingsScreen.SetMaster));
        (screen.engine, screen.engineValue) = SliderRow(card, EngineName, "Engine", 184, Preferences.MaxVolume, screen, nameof(SettingsScreen.SetEngine));
        (screen.effects, screen.effectsValue) = SliderRow(card, EffectsName, "Effects", 236, Preferences.MaxVolume, screen, nameof(SettingsScreen.SetEffects));
        (screen.quality, screen.qualityValue) = SliderRow(card, QualityName, "Graphics", 288, GraphicsSettings.Levels.Count - 1, screen, nameof(SettingsScreen.SetQuality));
        screen.fullscreenValue = ToggleRow(card, FullscreenName, "Fullscreen (F11)", 340, screen, nameof(SettingsScreen.ToggleFullscreen));
        screen.focusPauseValue = ToggleRow(card, FocusPauseName, "Pause and mute when unfocused", 392, screen, nameof(SettingsScreen.TogglePauseOnFocusLoss));
        screen.ghostValue = ToggleRow(card, GhostName, "Ghost of the best run", 444, screen, nameof(SettingsScreen.ToggleGhost));
        screen.soundCuesValue = ToggleRow(card, SoundCuesName, "Sound cues", 496, screen, nameof(SettingsScreen.ToggleSoundCues));
        screen.uiScaleValue = ToggleRow(card, UiScaleName, "UI scale", 548, screen, nameof(SettingsScreen.NextUiScale));
        screen.colourBlindValue = ToggleRow(card, ColourBlindName, "Colour-blind safe", 600, screen, nameof(SettingsScreen.ToggleColourBlindSafe));
    }

    private static void KeysColumn(Node card, SettingsScreen screen)
    {
        Heading(card, "Keys", 600);
        var controls = Preferences.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var y = 140 + (i * 56);
            RowLabel(card, Preferences.NameOf(control), new Vector2(600, y), 190);
            var button = UiKit.Button(card, i.ToString(CultureInfo.InvariantCulture), KeyNames.Of(Preferences.DefaultKey(control)), UiAnchor.TopLeft, new Vector2(800, y), new Vector2(130, 50), UiStyle.Info, captionSize: 24);
            UiKit.Bind(button.OnClick, screen, nameof(SettingsScreen.Rebind));
            screen.keyButtons.Add(button);
            screen.keyLabels.Add(button.Node.FindChild("Label")!.Get<UiText>()!);
            var also = Preferences.FixedKey(control);
            if (also != Key.None)
            {
                var alsoText = RowLabel(card, "/ " + KeyNames.Of(also), new Vector2(940, y), 80);
                alsoText.Color = UiStyle.InkDim;
            }
        }

        var message = UiKit.Label(card, "", 20, UiStyle.Gold, "Message");
        message.Alignment = TextAlignment.Left;
        message.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, new Vector2(600, 420), new Vector2(410, 56));
        screen.message = message;

        screen.reduceMotionValue = ToggleRow(card, ReduceMotionName, "Reduce motion", new Vector2(600, 482), 800, screen, nameof(SettingsScreen.ToggleReduceMotion));
        screen.routeMapValue = ToggleRow(card, RouteMapName, $"Route map ({KeyNames.Of(ControlGuide.MapKey)})", new Vector2(600, 534), 800, screen, nameof(SettingsScreen.ToggleRouteMap));
        // A picture setting, down here for want of room on the left.
        screen.dynamicResolutionValue = ToggleRow(card, DynamicResolutionName, "Dynamic resolution", new Vector2(600, 586), 800, screen, nameof(SettingsScreen.ToggleDynamicResolution));

        var reset = UiKit.Button(card, ResetName, "Reset keys", UiAnchor.TopLeft, new Vector2(820, 88), new Vector2(190, 44), UiStyle.Neutral, captionSize: 20);
        UiKit.Bind(reset.OnClick, screen, nameof(SettingsScreen.ResetKeys));
    }

    private static void Heading(Node card, string text, float x)
    {
        var heading = RowLabel(card, text, new Vector2(x, 86), 400);
        heading.Bold = true;
        heading.FontSize = 26;
        heading.Color = UiStyle.Gold;
    }

    /// <summary>A labelled slider from 0 to <paramref name="max"/> with its value shown to the right of it.</summary>
    private static (UiSlider Slider, UiText Value) SliderRow(Node card, string name, string label, float y, int max, SettingsScreen screen, string method)
    {
        RowLabel(card, label, new Vector2(40, y), 190);
        var slider = UiKit.Slider(card, name, UiAnchor.TopLeft, new Vector2(240, y + 8), new Vector2(180, 34), 0, max);
        // Keys step a volume by five, a quality level by one.
        slider.Step = max >= 20 ? 5 : 1;
        UiKit.Bind(slider.OnValueChanged, screen, method);
        var value = RowLabel(card, "", new Vector2(452, y), 100);
        return (slider, value);
    }

    /// <summary>A labelled on/off button; the result is its caption, which the screen sets.</summary>
    private static UiText ToggleRow(Node card, string name, string label, float y, SettingsScreen screen, string method) =>
        ToggleRow(card, name, label, new Vector2(40, y), 400, screen, method);

    private static UiText ToggleRow(Node card, string name, string label, Vector2 at, float buttonX, SettingsScreen screen, string method)
    {
        var text = RowLabel(card, label, at, buttonX - at.X - 30);
        text.LineSpacing = 1.05f;
        var toggle = UiKit.Button(card, name, "Off", UiAnchor.TopLeft, new Vector2(buttonX, at.Y), new Vector2(130, 46), UiStyle.Neutral, captionSize: 22);
        UiKit.Bind(toggle.OnClick, screen, method);
        return toggle.Node.FindChild("Label")!.Get<UiText>()!;
    }

    private static UiText RowLabel(Node card, string text, Vector2 at, float width)
    {
        var label = UiKit.Label(card, text, UiStyle.BodySize - 2, UiStyle.Ink, "Row label");
        label.Alignment = TextAlignment.Left;
        label.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, at, new Vector2(width, 46));
        return label;
    }
}
