using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Every key the game keeps in the settings store, spelt exactly as stored.</summary>
public static class ProgressKeys
{
    public const string CurrentLevel = "CurrentLevel";
    public const string MaxLevel = "MaxLevel";
    public const string CurrentMoney = "CurrentMoney";
    public const string CurrentSkin = "CurrentSkin";
    public const string PurchasedSkinPrefix = "PurchasedSkin";
    public const string Graphics = "MYGFX";
    public const string Coins = "Coin_Mine";
    public const string Livery = "COLR_ME";
    public const string Replay = "replay";
    public const string Progress = "val";
    public const string ChosenEntry = "Mykey";
    public const string StopRatingPrefix = "StopRating";

    /// <summary>The last day, as yyyymmdd, whose daily line paid its reward: it pays once a day.</summary>
    public const string DailyPaid = "DailyPaid";

    /// <summary>
    /// What the game itself can write under each key. A value read from the file outside its
    /// range (an edited or damaged file) is brought into it, so no screen meets a negative
    /// balance or a quality level that does not exist.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, int Min, int Max)> Ranges =
    [
        (Coins, 0, int.MaxValue),
        (Progress, 0, int.MaxValue),
        (CurrentLevel, 1, int.MaxValue),
        (MaxLevel, 1, int.MaxValue),
        (Graphics, 0, 3),
        (Livery, 0, int.MaxValue),
        (Replay, 0, 1),
        (ChosenEntry, 0, int.MaxValue),
        (DailyPaid, 0, int.MaxValue),
    ];

    /// <summary>Holds every key of <see cref="Ranges"/> in its range in <paramref name="store"/>, from now on.</summary>
    public static void Hold(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var (key, min, max) in Ranges)
            store.Limit(key, min, max);
    }

    /// <summary>"PurchasedSkin" followed by the skin number in decimal digits.</summary>
    public static string PurchasedSkin(int skin) => PurchasedSkinPrefix + skin.ToString(CultureInfo.InvariantCulture);

    /// <summary>"StopRating" followed by the level number: the best stop rating of that level, 0 (none yet) to 3.</summary>
    public static string StopRating(int level) => StopRatingPrefix + level.ToString(CultureInfo.InvariantCulture);
}
