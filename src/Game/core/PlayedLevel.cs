using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The level being played: one number from 1 to <see cref="Count"/>, however it was started
/// (a level grid entry, a level card, the main menu's play button or the next-level button).
/// Everything that differs from level to level (the HUD's badge, the layout seed, the route's
/// seed, the station surroundings, the ghost file, the stop rating) reads it from here.
/// <para>
/// It lives in the settings store as "CurrentLevel"; starting a level writes the keys that
/// other screens know it by beside it: "Mykey" (the grid entry, one below the level), "replay"
/// and "MaxLevel". "val" is the number of distinct levels completed, always levels 1 to "val",
/// so the open levels run from 1 to one past it and a level at or below it is a replay.
/// </para>
/// </summary>
public static class PlayedLevel
{
    public const int First = 1;

    /// <summary>How many levels there are.</summary>
    public const int Count = 50;

    /// <summary>The level being played; 1 before any was started, and within 1 to <see cref="Count"/> whatever the store holds.</summary>
    public static int Of(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Clamp(store.GetInt(ProgressKeys.CurrentLevel, First), First, Count);
    }

    /// <summary>The level grid's entry of <paramref name="level"/>: entries are counted from 0.</summary>
    public static int Entry(int level) => level - 1;

    /// <summary>The level that grid entry <paramref name="entry"/> stands for.</summary>
    public static int OfEntry(int entry) => entry + 1;

    /// <summary>How many distinct levels have been completed: levels 1 up to this number.</summary>
    public static int Completed(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Clamp(store.GetInt(ProgressKeys.Progress, 0), 0, Count);
    }

    /// <summary>The highest level open to play: the one after the last completed, or the last level.</summary>
    public static int HighestOpen(SettingsStore store) => Math.Min(Completed(store) + 1, Count);

    public static bool IsOpen(SettingsStore store, int level) => level >= First && level <= HighestOpen(store);

    /// <summary>True when <paramref name="level"/> was completed before, so completing it pays the replay reward.</summary>
    public static bool IsReplay(SettingsStore store, int level) => level >= First && level <= Completed(store);

    /// <summary>
    /// Makes <paramref name="level"/> (brought within 1 to <see cref="Count"/>) the level being
    /// played, and returns it. The caller then loads the game scene.
    /// </summary>
    public static int Start(SettingsStore store, int level)
    {
        ArgumentNullException.ThrowIfNull(store);
        level = Math.Clamp(level, First, Count);
        store.SetInt(ProgressKeys.CurrentLevel, level);
        store.SetInt(ProgressKeys.ChosenEntry, Entry(level));
        store.SetInt(ProgressKeys.Replay, IsReplay(store, level) ? 1 : 0);
        AgreeMaxLevel(store);
        return level;
    }

    /// <summary>
    /// Records the completion of <paramref name="level"/> and says whether it was the first:
    /// the next new level raises the count by one and opens the level after it. A level past
    /// the open ones (only a command line reaches one) is paid as new but counts nothing, so
    /// the count never claims levels that were not driven.
    /// </summary>
    public static bool Complete(SettingsStore store, int level, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (IsReplay(store, level))
        {
            AgreeMaxLevel(store);
            return false;
        }
        var completed = Completed(store);
        if (level == completed + 1)
            store.SetInt(ProgressKeys.Progress, level);
        else
            log?.Info($"game: level {level} is not open yet; the levels completed stay at {completed}");
        store.SetInt(ProgressKeys.Replay, IsReplay(store, level) ? 1 : 0);
        AgreeMaxLevel(store);
        return true;
    }

    /// <summary>The level after <paramref name="level"/>, or null after the last.</summary>
    public static int? After(int level) => level < Count ? level + 1 : null;

    /// <summary>Holds "MaxLevel", which the level cards open by, at the highest level the grid opens.</summary>
    public static void AgreeMaxLevel(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var open = HighestOpen(store);
        if (store.GetInt(ProgressKeys.MaxLevel, First) != open)
            store.SetInt(ProgressKeys.MaxLevel, open);
    }
}
