using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Where the best run of each level is kept: a file of its own per level beside the settings,
/// "ghost-level-N.run". A file that cannot be used (damaged, of another format, level or
/// railway) is left alone and ignored, with one line in the log; it never touches the
/// player's progress, and the next better run replaces it.
/// <para>
/// A run another player shared, imported from their file, is kept beside it as
/// "ghost-level-N-shared.run": one per level, the last imported, and never in the place of the
/// player's own best.
/// </para>
/// </summary>
public static class GhostStore
{
    /// <summary>The file of a line's best run: "ghost-level-N.run", or "ghost-daily-2026-12-25.run" for the key of a day.</summary>
    public static string FileName(int level) =>
        PlayedLine.DayOf(level) is { } day ? DailyFileName(day) : $"ghost-level-{level.ToString(CultureInfo.InvariantCulture)}.run";

    public const string DailyPrefix = "ghost-daily-";

    public const string DailySuffix = ".run";

    public static string DailyFileName(DateOnly day) => DailyPrefix + PlayedLine.DayText(day) + DailySuffix;

    public static string SharedFileName(int level) => $"ghost-level-{level.ToString(CultureInfo.InvariantCulture)}-shared.run";

    /// <summary>The stored run for <paramref name="here"/>, or null; says why in <paramref name="log"/> when a file stands there but does not fit.</summary>
    public static GhostRecording? Load(SettingsStore store, GhostIdentity here, Logger? log) => Load(store, FileName(here.Level), here, log);

    /// <summary>The shared run imported for <paramref name="here"/>, or null, as <see cref="Load(SettingsStore, GhostIdentity, Logger?)"/> reads the player's own.</summary>
    public static GhostRecording? LoadShared(SettingsStore store, GhostIdentity here, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        // No shared run is the usual case; it is not worth a line of its own.
        if (store.ReadDataFile(SharedFileName(here.Level), GhostRecording.MaxBytes, out var problem) is null && problem is null)
            return null;
        return Load(store, SharedFileName(here.Level), here, log);
    }

    private static GhostRecording? Load(SettingsStore store, string name, GhostIdentity here, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        var bytes = store.ReadDataFile(name, GhostRecording.MaxBytes, out var problem);
        if (bytes is null)
        {
            if (problem is not null)
                log?.Error($"ghost: {name} {problem}; no ghost this run");
            else
                log?.Info($"ghost: no best run of {GhostIdentity.LineName(here.Level)} yet ({name})");
            return null;
        }
        var recording = GhostRecording.FromBytes(bytes, out problem);
        problem ??= recording!.Identity.MismatchWith(here);
        if (problem is not null)
        {
            log?.Error($"ghost: {name} {problem}; no ghost this run");
            return null;
        }
        return recording;
    }

    /// <summary>Keeps <paramref name="run"/> as its level's best when it beats the stored one; says in the log what became of it.</summary>
    public static bool Offer(SettingsStore store, GhostRecording run, float fixedStep, Logger? log) => Offer(store, run, fixedStep, log, out _);

    /// <summary>As <see cref="Offer(SettingsStore, GhostRecording, float, Logger?)"/>, saying in <paramref name="before"/> which best the run was measured against (null when none fit).</summary>
    public static bool Offer(SettingsStore store, GhostRecording run, float fixedStep, Logger? log, out GhostRecording? before)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(run);
        var level = run.Identity.Level;
        var name = FileName(level);
        var figures = Figures(run, fixedStep);
        before = Load(store, run.Identity, log: null);
        if (before is { } best && !run.IsBetterThan(best))
        {
            log?.Info($"ghost: {GhostIdentity.LineName(level)} keeps its best run ({Figures(best, fixedStep)}); this one had {figures}");
            return false;
        }
        if (!store.WriteDataFile(name, run.ToBytes(), out var problem))
        {
            log?.Error($"ghost: the best run of {GhostIdentity.LineName(level)} was not saved: {problem}");
            return false;
        }
        log?.Info($"ghost: saved the best run of {GhostIdentity.LineName(level)} ({figures}) as {name}");
        return true;
    }

    public static string Figures(GhostRecording run, float fixedStep) =>
        $"{run.Marks.ToString(CultureInfo.InvariantCulture)} of {StopRating.MostMarks.ToString(CultureInfo.InvariantCulture)} marks, {run.Seconds(fixedStep).ToString("0.0", CultureInfo.InvariantCulture)} s";

    /// <summary>
    /// The player's best run of <paramref name="level"/> under the name of <paramref name="driver"/>,
    /// as a file to share; null, with <paramref name="problem"/> saying why, when there is none
    /// that fits the level as <paramref name="here"/> lays it.
    /// </summary>
    public static byte[]? Export(SettingsStore store, int level, string driver, Func<int, GhostIdentity> here, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(here);
        var name = FileName(level);
        var bytes = store.ReadDataFile(name, GhostRecording.MaxBytes, out problem);
        if (bytes is null)
        {
            problem = problem is null
                ? $"level {level.ToString(CultureInfo.InvariantCulture)} has no best run yet ({name}): complete it first"
                : $"{name} {problem}";
            return null;
        }
        var run = GhostRecording.FromBytes(bytes, out problem);
        problem ??= run!.Identity.MismatchWith(here(level));
        if (problem is not null)
        {
            problem = $"{name} {problem}; drive the level again for a run to share";
            return null;
        }
        return run!.DrivenBy(driver).ToBytes();
    }

    /// <summary>
    /// Keeps the shared run in <paramref name="bytes"/> (read from <paramref name="source"/>) as the
    /// shared ghost of its level, when it is whole and fits that level as <paramref name="here"/>
    /// lays it; the player's own best is never touched. Says in <paramref name="log"/> what became
    /// of it, in one line, and returns the run kept or null.
    /// </summary>
    public static GhostRecording? Import(SettingsStore store, ReadOnlySpan<byte> bytes, string source, Func<int, GhostIdentity> here, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(here);
        var run = GhostRecording.FromBytes(bytes, out var problem);
        if (run is not null && run.Identity.Level is < PlayedLevel.First or > PlayedLevel.Count)
            problem = $"is for level {run.Identity.Level.ToString(CultureInfo.InvariantCulture)}, and there is no such level";
        problem ??= run!.Identity.MismatchWith(here(run.Identity.Level));
        if (problem is not null)
        {
            log?.Error($"ghost: {source} {problem}; it was not imported");
            return null;
        }
        var level = run!.Identity.Level;
        var name = SharedFileName(level);
        // The file is written as it was read, so that what is kept is what was checked.
        if (!store.WriteDataFile(name, bytes.ToArray(), out problem))
        {
            log?.Error($"ghost: the shared run of level {level.ToString(CultureInfo.InvariantCulture)} from {source} was not imported: {problem}");
            return null;
        }
        log?.Info($"ghost: imported {Driven(run)} run of level {level.ToString(CultureInfo.InvariantCulture)} ({Figures(run, Clock.FixedStep)}) from {source} as {name}");
        return run;
    }

    /// <summary>"Alex's", or "a shared" for a run whose file names nobody.</summary>
    public static string Driven(GhostRecording run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return run.Driver.Length == 0 ? "a shared" : $"{run.Driver}'s";
    }
}
