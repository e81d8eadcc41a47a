using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The outcome panel's "Race ghost": starts the same level again at once, with the run just
/// driven as the ghost beside the train. It is offered only when that run can be a ghost (see
/// <see cref="GhostRecorder.CanRace"/>), whatever the outcome was.
/// </summary>
public class GhostRace : Component
{
    /// <summary>Holds the run just driven.</summary>
    public GhostRecorder? recorder;

    public LevelRun? run;

    /// <summary>The button on the outcome panel, shown once the run has an outcome it can be raced from.</summary>
    public Node? button;

    private bool _offered;

    protected override void OnStart()
    {
        button?.SetActive(false);
        if (run is not null)
            run.OutcomeShown += Offer;
    }

    protected override void OnDestroy()
    {
        if (run is not null)
            run.OutcomeShown -= Offer;
    }

    private void Offer(RunOutcome outcome)
    {
        _offered = recorder is { CanRace: true };
        button?.SetActive(_offered);
    }

    /// <summary>Restarts the level with the run just driven as its ghost, in one press: no ad comes between.</summary>
    public void Race()
    {
        if (!_offered || recorder?.Recording is not { } recording)
            return;
        _offered = false;
        RaceHandover.Hand(Runtime, recording);
        AdsService.SpareNextInterstitial(Runtime);
        Log.Info($"ghost: racing the run just driven on level {recording.Identity.Level} ({recording.Seconds(Clock.FixedStep):0.0} s)");
        Clock.TimeScale = 1;
        Runtime.LoadScene(GameManager.GameSceneIndex);
    }
}
