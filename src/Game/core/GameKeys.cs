using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The keys the game answers to itself, whatever the driving controls are bound to: the
/// pause keys, the pause and outcome panels' buttons, the rewarded ad's button, the race against
/// the ghost, help, the route map,
/// fullscreen and the picture key. No driving control may take one, or a press would act twice.
/// </summary>
public static class GameKeys
{
    /// <summary>Resume, next level, and the focused control.</summary>
    public const Key Confirm = Key.Enter;

    public const Key Restart = Key.R;

    public const Key Settings = Key.O;

    public const Key MainMenu = Key.M;

    /// <summary>Asks for a rewarded ad on the outcome panel.</summary>
    public const Key Reward = Key.A;

    /// <summary>Races the ghost of the run just driven, from the outcome panel.</summary>
    public const Key Race = Key.G;

    /// <summary>F11, or Alt with <see cref="Confirm"/>, goes to the whole screen and back.</summary>
    public const Key Fullscreen = Key.F11;

    public const Key Picture = Key.PrintScreen;

    private static readonly Key[] s_all = [.. ControlGuide.PauseKeys, Confirm, Restart, Settings, MainMenu, Reward, Race, ControlGuide.HelpKey, ControlGuide.MapKey, Fullscreen, Key.LeftAlt, Key.RightAlt, Picture];

    /// <summary>Every one of them, the Alt keys of Alt+Enter included.</summary>
    public static IReadOnlyList<Key> All => s_all;

    public static bool Includes(Key key) => Array.IndexOf(s_all, key) >= 0;
}
