using Branchline.Engine;

namespace Branchline.Game;

/// <summary>What the player can do in a level, as prompts and the help page name it.</summary>
public enum GameAction
{
    Throttle,
    Brake,
    Turn,
    Horn,
    CameraView,
    RouteMap,
    Pause,
    Help,

    /// <summary>On the outcome panel: the same level again, against the ghost of the run just driven.</summary>
    RaceGhost,
    Fullscreen,
    Picture,
}

/// <summary>
/// The keys and pad buttons of every action in one place: the HUD's controls take their pad
/// buttons from here, and every prompt writes its keys from here, the driving controls as
/// the player has bound them now.
/// </summary>
public static class ControlGuide
{
    private static readonly GameAction[] s_actions = Enum.GetValues<GameAction>();

    private static readonly PadButton[] s_none = [];
    private static readonly PadButton[] s_throttle = [PadButton.RightTrigger, PadButton.South];
    private static readonly PadButton[] s_brake = [PadButton.LeftTrigger, PadButton.East];
    private static readonly PadButton[] s_turn = [PadButton.RightShoulder, PadButton.DpadRight];
    private static readonly PadButton[] s_horn = [PadButton.North];
    private static readonly PadButton[] s_camera = [PadButton.LeftShoulder];
    private static readonly PadButton[] s_pause = [PadButton.Start];
    private static readonly PadButton[] s_race = [PadButton.North];
    private static readonly PadButton[] s_map = [PadButton.Select];

    /// <summary>The keys that pause and resume.</summary>
    public static IReadOnlyList<Key> PauseKeys { get; } = [Key.Escape, Key.P];

    /// <summary>The key that opens and closes the help page, everywhere.</summary>
    public const Key HelpKey = Key.F1;

    /// <summary>The key that shows and hides the route map while driving.</summary>
    public const Key MapKey = Key.Tab;

    public static IReadOnlyList<GameAction> Actions => s_actions;

    /// <summary>The driving control an action is, if it is one.</summary>
    public static DrivingControl? ControlOf(GameAction action) => action switch
    {
        GameAction.Throttle => DrivingControl.Throttle,
        GameAction.Brake => DrivingControl.Brake,
        GameAction.Turn => DrivingControl.Turn,
        GameAction.Horn => DrivingControl.Horn,
        GameAction.CameraView => DrivingControl.CameraView,
        _ => null,
    };

    public static string NameOf(GameAction action) => ControlOf(action) is { } control
        ? Preferences.NameOf(control)
        : action switch
        {
            GameAction.RouteMap => "Route map",
            GameAction.Pause => "Pause",
            GameAction.Help => "Help",
            GameAction.RaceGhost => "Race ghost",
            GameAction.Fullscreen => "Fullscreen",
            _ => "Save a picture",
        };

    /// <summary>The pad buttons that work an action, the one to show first; none when the pad has none for it.</summary>
    public static IReadOnlyList<PadButton> PadOf(GameAction action) => action switch
    {
        GameAction.Throttle => s_throttle,
        GameAction.Brake => s_brake,
        GameAction.Turn => s_turn,
        GameAction.Horn => s_horn,
        GameAction.CameraView => s_camera,
        GameAction.RouteMap => s_map,
        GameAction.Pause => s_pause,
        GameAction.RaceGhost => s_race,
        _ => s_none,
    };

    /// <summary>The main key of an action: a driving control's as bound now.</summary>
    public static Key MainKey(SettingsStore settings, GameAction action) => ControlOf(action) is { } control
        ? Preferences.Binding(settings, control)
        : action switch
        {
            GameAction.RouteMap => MapKey,
            GameAction.Pause => Key.Escape,
            GameAction.Help => HelpKey,
            GameAction.RaceGhost => GameKeys.Race,
            GameAction.Fullscreen => Key.F11,
            _ => Key.PrintScreen,
        };

    /// <summary>Every key of an action, as the player reads them: "W / Up", "Esc / P", "F11 / Alt+Enter".</summary>
    public static string KeysOf(SettingsStore settings, GameAction action)
    {
        if (ControlOf(action) is { } control)
            return KeysOf(control, MainKey(settings, action));
        var main = KeyNames.Of(MainKey(settings, action));
        return action switch
        {
            GameAction.Pause => $"{main} / {KeyNames.Of(PauseKeys[1])}",
            GameAction.Fullscreen => $"{main} / Alt+Enter",
            _ => main,
        };
    }

    /// <summary>A driving control's keys when bound to <paramref name="key"/>: that key, and the arrow it keeps.</summary>
    public static string KeysOf(DrivingControl control, Key key)
    {
        var also = Preferences.FixedKey(control);
        return also == Key.None ? KeyNames.Of(key) : $"{KeyNames.Of(key)} / {KeyNames.Of(also)}";
    }

    /// <summary>How a pad button is named on its glyph.</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "Back",
        PadButton.Start => "Start",
        PadButton.DpadUp => "D-pad ↑",
        PadButton.DpadDown => "D-pad ↓",
        PadButton.DpadLeft => "D-pad ←",
        _ => "D-pad →",
    };

    /// <summary>The face buttons are round and coloured as most pads print them; the others are grey pills.</summary>
    public static bool IsFaceButton(PadButton button) => button is PadButton.South or PadButton.East or PadButton.West or PadButton.North;

    public static Color PadColour(PadButton button) => button switch
    {
        PadButton.South => Color.FromHex(0x3FA34D),
        PadButton.East => Color.FromHex(0xC8372D),
        PadButton.West => Color.FromHex(0x2F6FB5),
        PadButton.North => Color.FromHex(0xC99A1B),
        _ => Color.FromHex(0x4A525E),
    };
}
