using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Where the best run of each level is kept: a file of its own per level beside the settings,
/// "ghost-level-N.run". A file that cannot be used (damaged, of another format, level or
/// railway) is left alone and ignored, with one line in the log; it never touches the
/// player's progress, and the next better run replaces it.
/// </summary>
public static class GhostStore
{
    public static string FileName(int level) => $"ghost-level-{level.ToString(CultureInfo.InvariantCulture)}.run";

    /// <summary>The stored run for <paramref name="here"/>, or null; says why in <paramref name="log"/> when a file stands there but does not fit.</summary>
    public static GhostRecording? Load(SettingsStore store, GhostIdentity here, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        var name = FileName(here.Level);
        var bytes = store.ReadDataFile(name, GhostRecording.MaxBytes, out var problem);
        if (bytes is null)
        {
            if (problem is not null)
                log?.Error($"ghost: {name} {problem}; no ghost this run");
            else
                log?.Info($"ghost: no best run of level {here.Level.ToString(CultureInfo.InvariantCulture)} yet ({name})");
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
    public static bool Offer(SettingsStore store, GhostRecording run, float fixedStep, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(run);
        var level = run.Identity.Level;
        var name = FileName(level);
        var figures = Figures(run, fixedStep);
        if (Load(store, run.Identity, log: null) is { } best && !run.IsBetterThan(best))
        {
            log?.Info($"ghost: level {level.ToString(CultureInfo.InvariantCulture)} keeps its best run ({Figures(best, fixedStep)}); this one had {figures}");
            return false;
        }
        if (!store.WriteDataFile(name, run.ToBytes(), out var problem))
        {
            log?.Error($"ghost: the best run of level {level.ToString(CultureInfo.InvariantCulture)} was not saved: {problem}");
            return false;
        }
        log?.Info($"ghost: saved the best run of level {level.ToString(CultureInfo.InvariantCulture)} ({figures}) as {name}");
        return true;
    }

    private static string Figures(GhostRecording run, float fixedStep) =>
        $"{run.Marks.ToString(CultureInfo.InvariantCulture)} of {StopRating.MostMarks.ToString(CultureInfo.InvariantCulture)} marks, {run.Seconds(fixedStep).ToString("0.0", CultureInfo.InvariantCulture)} s";
}
