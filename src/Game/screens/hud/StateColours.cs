using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// How the HUD colours a state it also shows by shape and word: marks take the state's own
/// colour, texts a lighter one, so that the words stay readable to every eye, whatever it
/// makes of the colour.
/// </summary>
public static class StateColours
{
    public static Color ForText(Color state) => Color.Lerp(state, Color.White, 0.5f);
}
