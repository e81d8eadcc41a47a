using System.Globalization;
using Branchline.Ads;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// What the game promotes in its own ads, read from the player's progress at each load:
/// a livery in the market, a starred level and the next level on the level grid, and,
/// for the rewarded ad, the coins it pays.
/// </summary>
public static class HousePromotions
{
    /// <summary>The places an ad can open, as its creative names them.</summary>
    public const string Market = "market";
    public const string Levels = "levels";

    /// <summary>The last livery index the market sells.</summary>
    public const int LastLivery = 4;

    /// <summary>The promotions for <paramref name="format"/>, leaving out those for <paramref name="currentScene"/>: an ad never promotes the screen it shows on.</summary>
    public static IReadOnlyList<Creative> For(AdFormat format, SettingsStore settings, int currentScene)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (format == AdFormat.Rewarded)
            return [new Creative("10 coins for watching", "Watch to the end: a new livery is never far off.", "Keep watching", null, 0xF2B33D)];
        var progress = Math.Max(0, settings.GetInt(ProgressKeys.Progress, 0));
        Creative[] all = [Livery(settings.GetInt(ProgressKeys.Livery, 0)), StarredLevel(progress), NextLevel(progress)];
        return [.. all.Where(c => SceneOf(c.Destination) != currentScene)];
    }

    /// <summary>The building index a click on a creative opens, or null when it opens nothing.</summary>
    public static int? SceneOf(string? destination) => destination switch
    {
        Market => GameManager.MarketSceneIndex,
        Levels => GameManager.LevelSceneIndex,
        _ => null,
    };

    private static Creative Livery(int owned)
    {
        if (owned >= LastLivery)
            return new Creative("Every livery", "Try them all on your train in the market.", "Open market", Market, 0xC98A1B);
        var price = (owned + 1) * MarketMenuManager.PricePerIndex;
        return new Creative("A fresh livery", $"New paint from {Number(price)}{MarketMenuManager.CoinWord} in the market.", "Open market", Market, 0xC98A1B);
    }

    private static Creative StarredLevel(int progress)
    {
        var every = selectlevel.StarEvery;
        var star = Math.Min((progress + every - 1) / every * every, selectlevel.EntryCount - 1) / every * every;
        if (star == 0)
            star = every;
        return new Creative($"Star level {Number(PlayedLevel.OfEntry(star))}", "One of the hardest stops. Park it clean!", "See levels", Levels, 0x2F6FB5);
    }

    private static Creative NextLevel(int progress)
    {
        var next = Math.Min(progress, selectlevel.EntryCount - 1);
        return new Creative($"Level {Number(PlayedLevel.OfEntry(next))} is waiting", "Pick up the line where you left it.", "Choose level", Levels, 0x2E8B4E);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
