using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// One run of the level: the train, the segment it is on, and how the run ended once the HUD
/// has shown it. What follows the run (the ghost, the aids, the demo driver) is given this
/// by the scene and hears of the outcome through <see cref="OutcomeShown"/>.
/// </summary>
public class LevelRun : Component
{
    /// <summary>Holds the segment the train is on.</summary>
    public GameManager? manager;

    public TrainController? train;

    /// <summary>At scene start the first segment of the railway; during the run the one the train is on.</summary>
    public PathData? Segment => manager?.track;

    /// <summary>How the run ended, or null while it goes on. Once set it stays.</summary>
    public RunOutcome? Outcome { get; private set; }

    /// <summary>Raised once, when the HUD shows the run's outcome.</summary>
    public event Action<RunOutcome>? OutcomeShown;

    /// <summary>The HUD has shown <paramref name="outcome"/>; a run ends once, so a second outcome is ignored.</summary>
    public void Show(RunOutcome outcome)
    {
        if (Outcome is not null)
            return;
        Outcome = outcome;
        OutcomeShown?.Invoke(outcome);
    }

    /// <summary>The train against the stopping zone while it runs on a segment with no successor, else null.</summary>
    public StopReading? Approach() =>
        train is { Alive: true } t && Segment is { pathCurve: { } curve, connectedPath.Count: 0 } ? StopReading.Of(t, curve) : null;
}
