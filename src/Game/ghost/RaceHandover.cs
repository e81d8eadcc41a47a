using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Carries the run just driven across the scene load of a race restart: the outcome panel hands
/// it over, the restarted level's own ghost takes it, once, in place of the stored best. It lives
/// for the runtime's session, so it outlasts the scene that hands it over.
/// </summary>
public sealed class RaceHandover
{
    private GhostRecording? _pending;

    private static RaceHandover Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(static () => new RaceHandover(), ServiceLifetime.Session);
    }

    /// <summary>The next game scene's ghost drives <paramref name="run"/>; a run handed over earlier and not taken goes.</summary>
    public static void Hand(Runtime runtime, GhostRecording run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Of(runtime)._pending = run;
    }

    /// <summary>The run handed over, taken away so that only one restart races it; null when there is none.</summary>
    public static GhostRecording? Take(Runtime runtime)
    {
        var handover = Of(runtime);
        var run = handover._pending;
        handover._pending = null;
        return run;
    }
}
