using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The daily line pays its reward once a day: the day last paid is kept under "DailyPaid".</summary>
public static class DailyReward
{
    /// <summary>Whether <paramref name="day"/>'s reward is paid already.</summary>
    public static bool PaidOn(SettingsStore store, DateOnly day)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(ProgressKeys.DailyPaid, 0) == PlayedLine.KeyOf(day);
    }

    /// <summary>Pays <paramref name="coins"/> for <paramref name="day"/>'s first completion and says whether it did; later ones that day pay nothing.</summary>
    public static bool Pay(SettingsStore store, DateOnly day, int coins)
    {
        if (PaidOn(store, day))
            return false;
        store.SetInt(ProgressKeys.DailyPaid, PlayedLine.KeyOf(day));
        store.AddInt(ProgressKeys.Coins, coins);
        return true;
    }
}
