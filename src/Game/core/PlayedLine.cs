using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// What the game scene is built for: a numbered level, or the daily line of one day. Everything
/// that dresses a line (the railway's plan, the route, the layout seed, the station's surroundings,
/// the mood) and everything kept of it (its ghost, its stop rating) reads it from here.
/// </summary>
public readonly record struct PlayedLine
{
    private PlayedLine(int level, DateOnly? day, LinePlan plan, int entry, int draw)
    {
        Level = level;
        Day = day;
        Plan = plan;
        Entry = entry;
        Draw = draw;
    }

    /// <summary>The level played, 1 to <see cref="PlayedLevel.Count"/>; on a daily line, the level whose size it has.</summary>
    public int Level { get; }

    /// <summary>The day of a daily line; null on a numbered level.</summary>
    public DateOnly? Day { get; }

    public bool IsDaily => Day is not null;

    /// <summary>How the railway is drawn.</summary>
    public LinePlan Plan { get; }

    /// <summary>The level grid entry the station's name boards go by.</summary>
    public int Entry { get; }

    /// <summary>
    /// A draw of the day for what the content layer picks for itself (the layout seed, the mood);
    /// 0 on a numbered level, which picks them by its number.
    /// </summary>
    public int Draw { get; }

    /// <summary>
    /// The number a run on this line is kept under: the level's number, or the day as yyyymmdd,
    /// which no level reaches.
    /// </summary>
    public int Key => Day is { } day ? KeyOf(day) : Level;

    /// <summary>The line's name in the log: "level 7", "the daily line of 2026-12-25".</summary>
    public string Name => Day is { } day ? $"the daily line of {DayText(day)}" : $"level {Level.ToString(CultureInfo.InvariantCulture)}";

    public static PlayedLine OfLevel(int level)
    {
        level = Math.Clamp(level, PlayedLevel.First, PlayedLevel.Count);
        return new(level, null, LinePlan.OfLevel(level), PlayedLevel.Entry(level), 0);
    }

    /// <summary>The smallest and largest level whose size a daily line takes: a line of the middle of the journey.</summary>
    public const int SmallestDaily = 10;

    public const int LargestDaily = 30;

    /// <summary>The daily line of <paramref name="day"/>: every seed drawn from the date alone, the same on every machine.</summary>
    public static PlayedLine OfDay(DateOnly day)
    {
        var n = day.DayNumber;
        var size = SmallestDaily + (int)(DayHash.Of(n, 1) % (LargestDaily - SmallestDaily + 1));
        var plan = new LinePlan(size, (int)DayHash.Of(n, 2), (int)DayHash.Of(n, 3));
        return new(size, day, plan, (int)(DayHash.Of(n, 4) % PlayedLevel.Count), (int)(DayHash.Of(n, 5) & int.MaxValue));
    }

    /// <summary>The line the game scene of <paramref name="runtime"/> is built for.</summary>
    public static PlayedLine Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return DailyLine.In(runtime).Playing is { } day ? OfDay(day) : OfLevel(PlayedLevel.Of(runtime.Settings));
    }

    /// <summary>The line of <paramref name="scene"/>: level 1 for a scene outside any runtime.</summary>
    public static PlayedLine Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Runtime is { } runtime ? Of(runtime) : OfLevel(PlayedLevel.First);
    }

    public static int KeyOf(DateOnly day) => (day.Year * 100 + day.Month) * 100 + day.Day;

    /// <summary>The day a key stands for, or null for a level's number or a key that is no date.</summary>
    public static DateOnly? DayOf(int key)
    {
        if (key <= PlayedLevel.Count)
            return null;
        var (year, month, date) = (key / 10000, key / 100 % 100, key % 100);
        return year is >= 1 and <= 9999 && month is >= 1 and <= 12 && date >= 1 && date <= DateTime.DaysInMonth(year, month)
            ? new DateOnly(year, month, date)
            : null;
    }

    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
