using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// What a recorded run was driven on: the level (or the day of a daily line, as
/// <see cref="PlayedLine.Key"/> keeps it), the layout seed of its grid entry and the
/// fingerprint of the railway as the level left it (see <see cref="TrackFingerprint"/>). A run
/// replays only where all three match.
/// </summary>
public readonly record struct GhostIdentity(int Level, int Seed, ulong Track)
{
    /// <summary>The identity of the level being played in <paramref name="scene"/>, whose railway starts at <paramref name="root"/>.</summary>
    public static GhostIdentity Here(Scene scene, SettingsStore store, PathData root, TrainController train, float fixedStep)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(store);
        var level = scene.Runtime is { } runtime ? PlayedLine.Of(runtime).Key : PlayedLevel.Of(store);
        var seed = scene.FindFirst<LevelDesigner>()?.seed ?? 0;
        return new GhostIdentity(level, seed, TrackFingerprint.Of(root, train, fixedStep));
    }

    /// <summary>Why a run recorded on this railway does not fit <paramref name="here"/>, or null when it does.</summary>
    public string? MismatchWith(GhostIdentity here)
    {
        if (Level != here.Level)
            return $"is for {LineName(Level)}, not {LineName(here.Level)}";
        if (Seed != here.Seed)
            return $"was driven on layout {Seed.ToString(CultureInfo.InvariantCulture)}, this level is laid out with {here.Seed.ToString(CultureInfo.InvariantCulture)}";
        if (Track != here.Track)
            return "was driven on a railway laid differently from this one";
        return null;
    }

    /// <summary>"level 7", or "the daily line of 2026-12-25" for a day's key.</summary>
    public static string LineName(int key) => PlayedLine.DayOf(key) is { } day ? $"the daily line of {PlayedLine.DayText(day)}" : $"level {key.ToString(CultureInfo.InvariantCulture)}";
}
