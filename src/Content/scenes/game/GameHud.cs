using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The driver's controls on screen: brake on the left, throttle and the turn control on
/// the right, the horn, the speed dial, the pause button, the pause panel that also shows
/// a run's outcome, and the loading cover of the first seconds. Every control has keys and
/// gamepad buttons too.
/// </summary>
public static class GameHud
{
    public const string ThrottleName = "Throttle";
    public const string BrakeName = "Brake";
    public const string TurnName = "Turn";
    public const string HornName = "Horn";
    public const string PauseName = "Pause";
    public const string ResumeName = "Resume";
    public const string RestartName = "Restart";
    public const string NextLevelName = "Next level";
    public const string MainMenuName = "Main menu";
    public const string PanelName = "Pause panel";
    public const string ChoicesName = "Choices";
    public const string OutcomeName = "Outcome";
    public const string CardName = "Card";

    /// <summary>The brake and throttle buttons in the bottom corners, and their distance from the window's edges.</summary>
    private static readonly Vector2 PedalSize = new(210, 130);

    private const float PedalMargin = 36f;

    /// <summary>What the game scene's canvases hold between their corners at every UI scale on offer.</summary>
    public static Vector2 Room => HudLayout.Room;

    public const string LoadingName = "Loading";
    public const string DrivingButtonsName = "Driving buttons";
    public const string StripName = "Key strip";

    private static readonly Color s_ink = UiStyle.Ink;

    public const string SettingsName = "Settings";
    public const string HelpName = "Help";

    public sealed record Parts(GameGuiManager Hud, UiButton Throttle, UiButton Brake, UiButton Turn, UiButton Horn, UiButton Pause, Node Panel, DrivingKeys Keys, SettingsScreen Settings, UiText Coins);

    public static Parts Build(Scene scene, TrainController train, LevelRun run)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(train);
        ArgumentNullException.ThrowIfNull(run);
        var root = UiKit.Canvas(scene, "HUD");
        var hud = root.Add<GameGuiManager>();
        hud.run = run;
        hud.pbrk = TrainTemplate.BrakeSparks(train.Node);

        // The driving buttons fade as one while the player drives by keys or a pad. They are
        // large targets without small text, so they keep their size as the UI scale grows.
        var driving = root.CreateChild(DrivingButtonsName);
        driving.Add<UiBox>().Stretch().IgnoresUiScale = true;
        var group = driving.Add<UiGroup>();

        var brake = HoldButton(driving, BrakeName, "BRAKE", Hint(DrivingControl.Brake), UiAnchor.BottomLeft, new Vector2(PedalMargin, -PedalMargin), PedalSize, Color.FromHex(0xB8332B));
        Bind(brake.OnPress, hud, nameof(GameGuiManager.Break));
        Bind(brake.OnRelease, hud, nameof(GameGuiManager.BreakStop));
        Keys(brake, Preferences.DefaultKeys(DrivingControl.Brake), ControlGuide.PadOf(GameAction.Brake));

        var throttle = HoldButton(driving, ThrottleName, "THROTTLE", Hint(DrivingControl.Throttle), UiAnchor.BottomRight, new Vector2(-PedalMargin, -PedalMargin), PedalSize, Color.FromHex(0x2E8B4E));
        Bind(throttle.OnPress, hud, nameof(GameGuiManager.Paddle));
        Bind(throttle.OnPress, train, nameof(TrainController.Eng_on));
        Bind(throttle.OnRelease, hud, nameof(GameGuiManager.PaddleStop));
        Bind(throttle.OnRelease, train, nameof(TrainController.Eng_off));
        Keys(throttle, Preferences.DefaultKeys(DrivingControl.Throttle), ControlGuide.PadOf(GameAction.Throttle));

        var turn = HoldButton(driving, TurnName, "TURN RIGHT", Hint(DrivingControl.Turn), UiAnchor.BottomRight, new Vector2(-36, -186), new Vector2(210, 86), Color.FromHex(0x2F6FB5));
        Bind(turn.OnPress, hud, nameof(GameGuiManager.TurnRight));
        Bind(turn.OnRelease, hud, nameof(GameGuiManager.StopTurnRight));
        Keys(turn, Preferences.DefaultKeys(DrivingControl.Turn), ControlGuide.PadOf(GameAction.Turn));

        var horn = HoldButton(driving, HornName, "HORN", Hint(DrivingControl.Horn), UiAnchor.BottomRight, new Vector2(-266, -36), new Vector2(130, 90), Color.FromHex(0xC98A1B));
        Bind(horn.OnClick, hud, nameof(GameGuiManager.Horn));
        Keys(horn, Preferences.DefaultKeys(DrivingControl.Horn), ControlGuide.PadOf(GameAction.Horn));

        var pause = HoldButton(root, PauseName, "II", "Esc", UiAnchor.TopRight, HudLayout.PauseOffset, new Vector2(HudLayout.PauseSize), new Color(0.1f, 0.13f, 0.17f, 0.75f));
        Bind(pause.OnClick, hud, nameof(GameGuiManager.TogglePause));
        Keys(pause, [.. ControlGuide.PauseKeys], ControlGuide.PadOf(GameAction.Pause));

        SpeedDial(root, hud);
        NoticeBar.Build(scene, UiAnchor.Top, new Vector2(0, 28), 640);
        // Under the pause panel's shade, like the buttons it stands in for.
        Strip(root, group, hud);
        var settings = scene.Clone(SettingsTemplate.Build()).Get<SettingsScreen>()!;
        var help = scene.Clone(HelpTemplate.Build()).Get<HelpScreen>()!;
        help.hud = hud;
        help.settings = settings;
        var panel = PausePanel(scene, root, hud, settings, help);
        var coins = OutcomeAds(root, panel, hud);

        var keys = root.Add<DrivingKeys>();
        keys.throttle = throttle;
        keys.brake = brake;
        keys.turn = turn;
        keys.horn = horn;
        root.Add<FocusPause>().hud = hud;

        var loading = root.CreateChild(LoadingName);
        loading.Add<UiBox>().Stretch();
        loading.Add<UiImage>().Color = Color.FromHex(0x10161D);
        loading.Add<LoadingCover>();
        var loadingText = Label(loading, "Loading the line…", 42, s_ink);
        loadingText.Node.Get<UiBox>()!.Place(UiAnchor.Center, Vector2.Zero, new Vector2(700, 80));
        hud.loads = loading;

        var autopilot = root.Add<Autopilot>();
        autopilot.hud = hud;
        autopilot.run = run;
        autopilot.throttle = throttle;
        autopilot.brake = brake;
        autopilot.turn = turn;

        return new Parts(hud, throttle, brake, turn, horn, pause, panel, keys, settings, coins);
    }

    /// <summary>
    /// The game's ads: an interstitial over the loading cover at the start, and on the
    /// outcome panel the button that asks for a rewarded ad. The one coin balance of the
    /// scene sits under the pause button, laid after the panel so that its shade leaves the
    /// balance bright while an outcome is up, and before the loading cover, which hides it.
    /// </summary>
    private static UiText OutcomeAds(Node root, Node panel, GameGuiManager hud)
    {
        var coins = UiKit.CoinBadge(root);
        var badge = coins.Node.Parent!;
        badge.Get<UiBox>()!.Offset = HudLayout.CoinsOffset;
        badge.Get<UiImage>()!.BlocksPointer = false;
        var ads = AdPanels.Script(root, coins, interstitial: true);
        var reward = AdPanels.RewardButton(CardOf(panel), ads, UiAnchor.Bottom, HudLayout.RewardOffset, HudLayout.RewardSize);
        reward.Node.SetActive(false);
        hud.rewardbutton = reward.Node;
        return coins;
    }

    public static string ChipName(GameAction action) => $"{action} chip";

    /// <summary>What the strip names, left to right.</summary>
    private static readonly GameAction[] s_stripActions =
        [GameAction.Throttle, GameAction.Brake, GameAction.Turn, GameAction.Horn, GameAction.CameraView, GameAction.RouteMap, GameAction.Pause, GameAction.Help];

    /// <summary>The compact strip of keys (or pad buttons) along the bottom, shown while the driving buttons are away.</summary>
    private static void Strip(Node root, UiGroup buttons, GameGuiManager hud)
    {
        // Two rows, so that the strip stays narrow enough to grow the whole UI scale.
        var strip = UiKit.Panel(root, StripName, UiAnchor.Bottom, new Vector2(0, -18), new Vector2(StripWidth, 2 * StripRowHeight + 8), new Color(0.06f, 0.08f, 0.11f, 0.72f));
        strip.Get<UiBox>()!.FitsParent = true;
        strip.Get<UiImage>()!.BlocksPointer = false;
        var rows = new[] { StripRow(strip, "Row", UiAnchor.Top), StripRow(strip, "Second row", UiAnchor.Bottom) };
        var component = root.Add<ControlStrip>();
        component.buttons = buttons;
        component.strip = strip;
        component.hud = hud;
        component.roundPicture = UiArt.Disc;
        component.actions = [.. s_stripActions];
        component.chips = new Node[s_stripActions.Length];
        component.capBacks = new UiImage[s_stripActions.Length];
        component.caps = new UiText[s_stripActions.Length];
        for (var i = 0; i < s_stripActions.Length; i++)
        {
            var action = s_stripActions[i];
            var (chip, back, cap) = ControlChips.Chip(rows[i * rows.Length / s_stripActions.Length], ChipName(action), ControlGuide.NameOf(action));
            component.chips[i] = chip;
            component.capBacks[i] = back;
            component.caps[i] = cap;
        }
    }

    private const float StripWidth = 620f;
    private const float StripRowHeight = 42f;

    private static Node StripRow(Node strip, string name, Vector2 edge)
    {
        var row = strip.CreateChild(name);
        row.Add<UiBox>().Place(edge, new Vector2(0, edge.Y > 0.5f ? -4 : 4), new Vector2(StripWidth, StripRowHeight));
        row.Add<UiRow>().Spacing = 20f;
        return row;
    }

    private static void SpeedDial(Node root, GameGuiManager hud)
    {
        var dial = root.CreateChild("Speed dial");
        dial.Add<UiBox>().Place(UiAnchor.TopLeft, HudLayout.DialOffset, new Vector2(HudLayout.DialSize));
        var back = dial.Add<UiImage>();
        back.Picture = UiArt.Disc;
        back.Color = new Color(0.06f, 0.08f, 0.11f, 0.7f);
        back.BlocksPointer = false;

        var gauge = dial.CreateChild("Gauge");
        gauge.Add<UiBox>().Stretch(10, 10, 10, 10);
        var ring = gauge.Add<UiImage>();
        ring.Picture = UiArt.Ring;
        ring.Color = Color.FromHex(0xF2B33D);
        ring.Fill = FillMethod.Radial360;
        ring.FillAmount = 0;
        ring.BlocksPointer = false;
        hud.image = ring;

        var readout = Label(dial, GameGuiManager.SpeedReadout(0f), 26, s_ink);
        readout.Node.Get<UiBox>()!.Stretch(0, 45, 0, 45);
        readout.Bold = true;
        hud.mText = readout;
    }

    private static Node PausePanel(Scene scene, Node root, GameGuiManager hud, SettingsScreen settings, HelpScreen help)
    {
        var panel = UiKit.Shade(root, PanelName);

        // One card holds the outcome, its coach's line and the rewarded ad's button, centred
        // left of the coin balance; in a window too small for the scale it grows only as far
        // as there is room.
        var outcome = panel.CreateChild(OutcomeName);
        outcome.Add<UiBox>().Stretch(right: HudLayout.OutcomeRightMargin);
        var card = UiKit.Panel(outcome, CardName, UiAnchor.Center, Vector2.Zero, HudLayout.OutcomeSize);
        card.Get<UiBox>()!.FitsParent = true;

        var text = Label(card, "Paused", 34, s_ink);
        text.Node.Get<UiBox>()!.Place(UiAnchor.Top, HudLayout.OutcomeTextOffset, HudLayout.OutcomeTextSize);
        text.Alignment = TextAlignment.Center;
        hud.gameoverText = text;

        // Resume or next level, and restart, side by side; whichever show stay centred.
        var choices = card.CreateChild(ChoicesName);
        choices.Add<UiBox>().Place(UiAnchor.Top, HudLayout.ChoicesOffset, HudLayout.RowSize);
        choices.Add<UiRow>().Spacing = HudLayout.RowSpacing;

        var resume = PanelButton(choices, ResumeName, "Resume", "Enter", Color.FromHex(0x2E8B4E));
        Bind(resume.OnClick, hud, nameof(GameGuiManager.Resume));
        Keys(resume, [GameKeys.Confirm], [PadButton.South]);
        // Esc, or the pad's B, closes the panel again while it only pauses.
        resume.GoesBack = true;
        hud.resume = resume.Node;

        var next = PanelButton(choices, NextLevelName, "Next level", "Enter", Color.FromHex(0x2E8B4E));
        Bind(next.OnClick, hud, nameof(GameGuiManager.Go_to_nxt_scene));
        Keys(next, [GameKeys.Confirm], [PadButton.South]);
        next.Node.SetActive(false);
        hud.next_lvl_button = next.Node;

        var restart = PanelButton(choices, RestartName, "Restart", "R", Color.FromHex(0x2F6FB5));
        Bind(restart.OnClick, hud, nameof(GameGuiManager.Restart));
        Keys(restart, [GameKeys.Restart], [PadButton.West]);
        hud.restartbutton = restart.Node;
        hud.restartCaption = restart.Node.FindChild("Label")?.Get<UiText>();

        // Settings, help and, where the game has a main menu to go to, the main menu, side by side.
        var more = card.CreateChild("More");
        more.Add<UiBox>().Place(UiAnchor.Top, HudLayout.MoreOffset, HudLayout.RowSize);
        more.Add<UiRow>().Spacing = HudLayout.RowSpacing;
        var settingsButton = SmallPanelButton(more, SettingsName, "Settings", "O", UiStyle.Neutral);
        Bind(settingsButton.OnClick, settings, nameof(SettingsScreen.Open));
        Keys(settingsButton, [GameKeys.Settings], []);
        var helpButton = SmallPanelButton(more, HelpName, "Help", KeyNames.Of(ControlGuide.HelpKey), UiStyle.Neutral);
        Bind(helpButton.OnClick, help, nameof(HelpScreen.Open));
        if (scene.Runtime?.HasScene(GameManager.MainSceneIndex) == true)
        {
            var menu = SmallPanelButton(more, MainMenuName, "Main menu", "M", new Color(0.3f, 0.33f, 0.38f));
            Bind(menu.OnClick, hud, nameof(GameGuiManager.MainMenu));
            Keys(menu, [GameKeys.MainMenu], [PadButton.Select]);
        }

        panel.SetActive(false);
        hud.pausemenu = panel;
        return panel;
    }

    /// <summary>A driving control: worked by its own keys and held with the pointer, so the focus passes it by.</summary>
    private static UiButton HoldButton(Node parent, string name, string caption, string hint, Vector2 anchor, Vector2 offset, Vector2 size, Color colour)
    {
        var button = UiKit.Button(parent, name, caption, anchor, offset, size, colour, hint, size.Y > 100 ? 30 : 24);
        button.Focusable = false;
        return button;
    }

    /// <summary>The pause panel's row of choices (resume, next level, restart), where another choice of the panel goes.</summary>
    public static Node ChoicesOf(Node panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return CardOf(panel).FindChild(ChoicesName) ?? throw new InvalidOperationException("the pause panel has no row of choices");
    }

    /// <summary>The pause panel's card, where what an outcome adds to the panel goes.</summary>
    public static Node CardOf(Node panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return panel.FindChild(OutcomeName)?.FindChild(CardName) ?? throw new InvalidOperationException("the pause panel has no card");
    }

    /// <summary>A button of the panel's row of choices, sized as the others there.</summary>
    public static UiButton PanelButton(Node parent, string name, string caption, string hint, Color colour) =>
        UiKit.Button(parent, name, caption, UiAnchor.Center, Vector2.Zero, new Vector2(178, 76), colour, hint, 24);

    private static UiButton SmallPanelButton(Node parent, string name, string caption, string hint, Color colour) =>
        UiKit.Button(parent, name, caption, UiAnchor.Center, Vector2.Zero, new Vector2(178, 76), colour, hint, 24);

    private static UiText Label(Node parent, string text, float size, Color colour) => UiKit.Label(parent, text, size, colour);

    private static void Bind(List<Binding> bindings, Component target, string method) => UiKit.Bind(bindings, target, method);

    private static void Keys(UiButton button, Key[] keys, IReadOnlyList<PadButton> pad) => UiKit.Keys(button, keys, [.. pad]);

    /// <summary>A driving control's hint as it starts, on its default keys.</summary>
    private static string Hint(DrivingControl control) => DrivingKeys.Hint(control, Preferences.DefaultKey(control));
}
