using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The daily line of a runtime: the clock it reads the day from (UTC, so the whole world drives
/// the same line on the same day) and the day whose line is being played. Starting the daily
/// line marks its day; the game scene, reloaded for another go, keeps it, and any other of the
/// game's scenes ends it, so every way back to the numbered levels leads through a scene that
/// clears it. A scene built on its own, outside the game's (a benchmark's), leaves it be.
/// </summary>
public sealed class DailyLine
{
    private DailyLine(Runtime runtime) =>
        runtime.SceneLoaded += scene =>
        {
            if (scene.BuildIndex >= 0 && scene.BuildIndex != GameManager.GameSceneIndex)
                Playing = null;
        };

    /// <summary>The clock the day is read from; tests set one of their own.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    /// <summary>Today, by the UTC date.</summary>
    public DateOnly Today
    {
        get
        {
            var now = Clock();
            return DateOnly.FromDateTime(now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : now);
        }
    }

    /// <summary>The day whose line the game scene plays; null while the numbered levels are played.</summary>
    public DateOnly? Playing { get; private set; }

    /// <summary>The runtime's daily line, made on first use and kept for the session.</summary>
    public static DailyLine In(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new DailyLine(runtime), ServiceLifetime.Session);
    }

    /// <summary>
    /// Makes the line of <paramref name="day"/> (today unless given) the one the game scene plays;
    /// the caller loads the game scene. The levels' progress is not touched.
    /// </summary>
    public DateOnly Start(DateOnly? day = null)
    {
        Playing = day ?? Today;
        return Playing.Value;
    }
}
