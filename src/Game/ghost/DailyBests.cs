using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The best runs of the daily lines, a file per day beside the levels' ("ghost-daily-2026-12-25.run"),
/// kept and read as <see cref="GhostStore"/> keeps the levels' own. A day's best is kept for a
/// week after its day, then removed.
/// </summary>
public static class DailyBests
{
    /// <summary>How many days a day's best is kept after its day.</summary>
    public const int KeptDays = 7;

    /// <summary>
    /// The best run kept for <paramref name="day"/>, for the menu to show: a whole file recorded on
    /// that day's line. Its railway is checked against the line when the line is played.
    /// </summary>
    public static GhostRecording? Peek(SettingsStore store, DateOnly day)
    {
        ArgumentNullException.ThrowIfNull(store);
        var bytes = store.ReadDataFile(GhostStore.DailyFileName(day), GhostRecording.MaxBytes, out _);
        if (bytes is null || GhostRecording.FromBytes(bytes, out _) is not { } run)
            return null;
        return run.Identity.Level == PlayedLine.KeyOf(day) ? run : null;
    }

    /// <summary>The day a daily best's file name stands for, or null for any other name.</summary>
    public static DateOnly? DayOfFile(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!name.StartsWith(GhostStore.DailyPrefix, StringComparison.Ordinal) || !name.EndsWith(GhostStore.DailySuffix, StringComparison.Ordinal))
            return null;
        var date = name[GhostStore.DailyPrefix.Length..^GhostStore.DailySuffix.Length];
        return DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;
    }

    /// <summary>
    /// Removes the bests of the days more than <see cref="KeptDays"/> before <paramref name="today"/>,
    /// in one line of the log; files of days since, and every other file, stay. Returns how many went.
    /// </summary>
    public static int Prune(SettingsStore store, DateOnly today, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        var oldest = today.AddDays(-KeptDays);
        var gone = new List<string>();
        var kept = new List<string>();
        foreach (var name in store.DataFileNames(GhostStore.DailyPrefix))
        {
            if (DayOfFile(name) is not { } day || day >= oldest)
                continue;
            if (store.DeleteDataFile(name, out var problem))
                gone.Add(name);
            else
                kept.Add($"{name} ({problem})");
        }
        if (gone.Count > 0)
            log?.Info($"ghost: removed the daily bests of more than {KeptDays} days ago: {string.Join(", ", gone)}");
        if (kept.Count > 0)
            log?.Error($"ghost: could not remove the old daily bests {string.Join(", ", kept)}");
        return gone.Count;
    }
}
