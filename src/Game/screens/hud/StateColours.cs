using Branchline.Engine;

namespace Branchline.Game;

/// <summary>What a state shown by colour means to the player.</summary>
public enum StateTone
{
    /// <summary>On the route, in the stopping zone, owned.</summary>
    Good,

    /// <summary>Short of the zone: not wrong yet.</summary>
    Caution,

    /// <summary>Off the route, past the zone.</summary>
    Bad,
}

/// <summary>
/// The one palette of the states the screens show by colour, each of which they also show
/// by shape and word. The usual palette is green, amber and red; the colour-blind safe one
/// (a setting) is sky blue, yellow and vermilion, which stay apart under deuteranopia and
/// protanopia by lightness as well as hue. Marks take the state's own colour, texts a
/// lighter one, so that the words stay readable to every eye, whatever it makes of the colour.
/// </summary>
public static class StateColours
{
    private static readonly Color[] s_usual = [Color.FromHex(0x49C46A), Color.FromHex(0xF2B33D), Color.FromHex(0xE8453A)];

    private static readonly Color[] s_safe = [Color.FromHex(0x56B4E9), Color.FromHex(0xF0E442), Color.FromHex(0xD55E00)];

    public static Color Of(StateTone tone, bool colourBlindSafe) => (colourBlindSafe ? s_safe : s_usual)[(int)tone];

    /// <summary>The tone's colour in the palette the player chose.</summary>
    public static Color Of(SettingsStore store, StateTone tone) => Of(tone, Preferences.ColourBlindSafe(store));

    public static Color ForText(Color state) => Color.Lerp(state, Color.White, 0.5f);
}
