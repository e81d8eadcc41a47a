using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Records the run the player drives: from the first fixed step after the level's cover goes,
/// what each of the train's fixed steps consumed. A completed run is offered to the level's
/// store of its best run, which keeps it when it beats the one it holds. It sits on the train's
/// node after the train, so it steps right after it and records the step that reported an outcome.
/// What it needs is made on its first fixed step, while the level is still covered, so that
/// recording allocates nothing while the player drives.
/// </summary>
public class GhostRecorder : Component
{
    public GameGuiManager? hud;

    /// <summary>The run recorded: its train, the segment it is on, and its outcome.</summary>
    public LevelRun? run;

    /// <summary>The first segment of the railway, where every run starts.</summary>
    private PathData? _root;

    private GhostRecording? _run;

    private int _seenStep;

    private bool _recording;

    private bool _over;

    /// <summary>The outcome the run heard of; acted on once the step that reported it is recorded.</summary>
    private RunOutcome? _outcome;

    /// <summary>The run recorded so far, or null before the cover goes.</summary>
    public GhostRecording? Recording => _recording ? _run : null;

    /// <summary>The shortest run worth racing: a few seconds of driving.</summary>
    public const int MinRaceSteps = 3 * 50;

    /// <summary>
    /// True when the run recorded can be raced as a ghost: it was recorded from the start, within
    /// the longest a ghost records, lasted a few seconds and the train was driven on, whatever its outcome.
    /// </summary>
    public bool CanRace
    {
        get
        {
            if (Recording is not { } run || _tooLong || run.Steps < MinRaceSteps)
                return false;
            foreach (var stretch in run.Runs)
            {
                if ((stretch.Controls & DriverControls.Throttle) != 0)
                    return true;
            }
            return false;
        }
    }

    private bool _tooLong;

    protected override void OnStart()
    {
        _root = run?.Segment;
        if (run is not null)
            run.OutcomeShown += Heard;
    }

    private void Heard(RunOutcome outcome) => _outcome = outcome;

    protected override void OnFixedStep()
    {
        if (_over || hud is null || run is not { train: { Alive: true } train } || _root is null || train.StepCount == _seenStep)
            return;
        _seenStep = train.StepCount;
        // By the first fixed step every part of the scene has started: the railway is as the level leaves it.
        _run ??= new GhostRecording(GhostIdentity.Here(Scene, Settings, _root, train, Clock.FixedStep));
        if (!_recording)
        {
            if (!hud.Covered)
                Begin(run, train);
            return;
        }
        if (!_run!.Append(train.LastStepControls))
        {
            _over = true;
            _tooLong = true;
            Log.Info($"ghost: the run has gone on longer than a ghost records ({GhostRecording.MaxSteps * Clock.FixedStep / 60:0} minutes); it is not kept");
            return;
        }
        if (_outcome is { } outcome)
        {
            _over = true;
            if (outcome == RunOutcome.LevelComplete)
                Complete(run);
        }
    }

    private void Begin(LevelRun run, TrainController train)
    {
        if (!ReferenceEquals(run.Segment, _root))
        {
            _over = true;
            Log.Info("ghost: the train left its first segment before the level was ready; this run is not recorded");
            return;
        }
        _run!.StartDistance = train.DistanceTraveled;
        _run.StartSpeed = train.speed;
        _recording = true;
    }

    private void Complete(LevelRun run)
    {
        if (_run is null || run.Approach() is not { } reading)
            return;
        _run.PastBoard = float.Max(-reading.ToZone, 0);
        _run.Marks = StopRating.For(_run.PastBoard);
        var kept = GhostStore.Offer(Settings, _run, Clock.FixedStep, Log, out var before);
        hud?.BestOffered(_run, before, kept);
    }
}
