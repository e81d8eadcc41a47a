using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The ghost of the level's best run: a see-through train that sets off when the player may,
/// works the controls the best run consumed, step for step, and follows the way that run took
/// through the junctions. It moves as the player's train would, on its own copy of the state,
/// so it touches nothing: it has no colliders, reports no outcome, pays nothing, and leaves the
/// railway's links as they are. It shows while the ghost setting is on. The stored run is read
/// on its first fixed step, while the level is still covered, so that nothing is read or made
/// when it sets off.
/// </summary>
public class GhostTrain : Component
{
    public GameGuiManager? hud;

    /// <summary>The player's run: the railway the ghost sets off on, and the train it drives like.</summary>
    public LevelRun? run;

    /// <summary>The ghost's model, shown while it has a run to drive.</summary>
    public Node? model;

    /// <summary>The model's compartments, lead first, as long as the player's train's.</summary>
    public List<Node> compartments = [];

    /// <summary>The ghost's own see-through materials, faded together as the eye comes near.</summary>
    public Material[] looks = [];

    /// <summary>The materials' colour at full show; its alpha is how much of the ghost shows.</summary>
    public Color tint = new(1, 1, 1, 0.5f);

    /// <summary>True for the ghost of a run another player shared, false for the player's own best.</summary>
    public bool shared;

    /// <summary>Names the ghost's driver (the player's best or last run, or whose shared run) while it drives; hidden otherwise.</summary>
    public UiText? driverLabel;

    /// <summary>The panel the driver's name stands on, with the gap to the ghost beside it, shown and hidden with it.</summary>
    public Node? driverPanel;

    /// <summary>The other ghost, whose name line stands in the same place: of two that drive, the line names the run raced, else the shared one.</summary>
    public GhostTrain? rival;

    /// <summary>True while the ghost drives in view.</summary>
    public bool Showing => _began && _run is not null && Preferences.Ghost(Settings);

    /// <summary>Which of two ghosts that drive has the name line: the run raced first, then a shared run, then the player's best.</summary>
    private int NameRank => _racing ? 2 : shared ? 1 : 0;

    /// <summary>Half the size of a compartment's body across, up and (added to half its length) along, for how near the eye is.</summary>
    public Vector3 bodyHalfSize = new(1.6f, 2.2f, 0f);

    /// <summary>Nearer than this to the ghost's body, the eye sees none of it (it would wash over the whole view).</summary>
    public float fadeNear = 1.5f;

    /// <summary>Farther than this, the ghost shows at full tint.</summary>
    public float fadeFar = 9f;

    private float _shown = -1;

    private PathData? _root;
    /// <summary>Where the ghost is on the railway and how fast it goes.</summary>
    private Pose _pose;
    private TrainController? _train;
    private GhostRecording? _run;
    private int _runIndex;
    private int _leftInRun;
    private bool _prepared;
    private bool _began;
    private bool _ended;
    private bool _racing;
    private GhostSplits? _splits;

    /// <summary>How far along the ghost's route each segment it drives on starts, from where the ghost set off.</summary>
    private readonly Dictionary<PathData, float> _routeStarts = [];

    /// <summary>The run being replayed, once the ghost has set off; null when there is none to replay.</summary>
    public GhostRecording? Run => _run;

    /// <summary>The segment the ghost's lead compartment is on.</summary>
    public PathData? Segment => _pose.Segment;

    /// <summary>Distance of the ghost's lead compartment's centre from the start of its segment's curve.</summary>
    public float Distance => _pose.Distance;

    public float Speed => _pose.Speed;

    /// <summary>True once every recorded step has been driven: the ghost stands where the best run stood.</summary>
    public bool Finished => _run is not null && _runIndex >= _run.Runs.Count;

    /// <summary>True once the ghost has set off with the player.</summary>
    public bool Began => _began;

    /// <summary>True when the ghost drives the run just driven, handed over by a race restart, in place of the stored best.</summary>
    public bool Racing => _racing;

    /// <summary>Where along its route the ghost was after each step of its run, once it has a run.</summary>
    public GhostSplits? Splits => _splits;

    /// <summary>Seconds after setting off at which the ghost reached <paramref name="distance"/> along <paramref name="segment"/>'s curve; null when its run never took it there.</summary>
    public float? SecondsAt(PathData segment, float distance) =>
        _splits is not null && _routeStarts.TryGetValue(segment, out var start) ? _splits.SecondsAt(start + distance) : null;

    protected override void OnStart()
    {
        _root = run?.Segment;
        model?.SetActive(false);
        driverPanel?.SetActive(false);
    }

    protected override void OnFixedStep()
    {
        if (!_prepared)
            Prepare();
        if (_ended || hud is null)
            return;
        if (!_began)
        {
            // The level is ready to drive: the ghost sets off with the player.
            _began = !hud.Covered;
            return;
        }
        Step();
    }

    protected override void OnFrame()
    {
        var show = Showing;
        var named = show && !(rival is { Showing: true } other && other.NameRank > NameRank);
        if (driverPanel is not null && driverPanel.ActiveSelf != named)
            driverPanel.SetActive(named);
        var fade = show ? Fade() : 0;
        show &= fade > 0;
        if (model is not null && model.ActiveSelf != show)
            model.SetActive(show);
        if (show && fade != _shown)
        {
            _shown = fade;
            var colour = tint with { A = tint.A * fade };
            foreach (var material in looks)
                material.Color = colour;
        }
    }

    /// <summary>How much of the ghost shows, 0 to 1, by how near the eye is to its nearest compartment.</summary>
    private float Fade()
    {
        if (Camera.ActiveIn(Scene) is not { } camera || _train is null)
            return 1;
        var eye = camera.Node.Position;
        var nearest = float.MaxValue;
        var count = Math.Min(compartments.Count, _train.componentLengths.Count);
        for (var i = 0; i < count; i++)
        {
            var body = compartments[i];
            var local = Vector3.Transform(eye - body.Position, Quaternion.Conjugate(body.Rotation)) - new Vector3(0, bodyHalfSize.Y, 0);
            var half = bodyHalfSize with { Z = bodyHalfSize.Z + (_train.componentLengths[i] / 2) };
            var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
            nearest = float.Min(nearest, outside.Length());
        }
        var t = Math.Clamp((nearest - fadeNear) / (fadeFar - fadeNear), 0, 1);
        return t * t * (3 - (2 * t));
    }

    /// <summary>Reads the level's best run, when there is one that fits, and stands the hidden ghost at its start.</summary>
    private void Prepare()
    {
        _prepared = true;
        _train = run?.train is { Alive: true } t ? t : null;
        if (_root is null || _train is null)
        {
            _ended = true;
            return;
        }
        var here = GhostIdentity.Here(Scene, Settings, _root, _train, Clock.FixedStep);
        _run = shared ? GhostStore.LoadShared(Settings, here, Log) : Raced(here) ?? GhostStore.Load(Settings, here, Log);
        if (_run is null)
        {
            _ended = true;
            return;
        }
        Trace(_run);
        _pose = new Pose(_root, null, _run.StartDistance, _run.StartSpeed);
        _runIndex = 0;
        _leftInRun = _run.Runs.Count > 0 ? _run.Runs[0].Steps : 0;
        Place(turn: false);
        foreach (var compartment in compartments)
            Runtime.Smoothing.Add(compartment);
        var whose = shared ? $"{GhostStore.Driven(_run)} run" : _racing ? "the run just driven" : "the best run";
        driverLabel?.SetText(shared
            ? _run.Driver.Length > 0 ? $"Ghost: {_run.Driver}" : "Shared ghost"
            : _racing ? "Ghost: your last run" : "Ghost: your best run");
        Log.Info($"ghost: {whose} of {GhostIdentity.LineName(_run.Identity.Level)} ({(_racing ? "" : $"{_run.Marks} of {StopRating.MostMarks} marks, ")}{_run.Seconds(Clock.FixedStep):0.0} s) drives beside the train");
    }

    /// <summary>The run a race restart handed over, when it fits this level; it is taken either way, so it races once.</summary>
    private GhostRecording? Raced(GhostIdentity here)
    {
        if (RaceHandover.Take(Runtime) is not { } run)
            return null;
        if (run.Identity.MismatchWith(here) is { } problem)
        {
            Log.Error($"ghost: the run handed over to race {problem}; the stored best drives instead");
            return null;
        }
        _racing = true;
        return run;
    }

    /// <summary>Drives the whole run ahead of time, on a copy of the state, for where along its route the ghost will be after each step.</summary>
    private void Trace(GhostRecording recording)
    {
        _splits = new GhostSplits(recording.Steps, Clock.FixedStep);
        _routeStarts.Clear();
        var pose = new Pose(_root, null, recording.StartDistance, recording.StartSpeed);
        var along = 0f;
        _routeStarts[_root!] = -pose.Distance;
        _splits.Add(along);
        foreach (var stretch in recording.Runs)
        {
            for (var i = 0; i < stretch.Steps; i++)
            {
                var before = pose;
                Advance(ref pose, stretch.Controls, Clock.FixedStep);
                along += ReferenceEquals(pose.Segment, before.Segment) ? pose.Distance - before.Distance : (before.Segment!.pathCurve!.Length - before.Distance) + pose.Distance;
                if (!ReferenceEquals(pose.Segment, before.Segment))
                    _routeStarts.TryAdd(pose.Segment!, along - pose.Distance);
                _splits.Add(along);
            }
        }
    }

    /// <summary>Where a ghost is and how fast it goes: what a step of its run changes.</summary>
    private record struct Pose(PathData? Segment, PathData? Previous, float Distance, float Speed);

    /// <summary>One step of a run on <paramref name="pose"/>: the controls, then the advance and the segment change, as the train takes them.</summary>
    private void Advance(ref Pose pose, DriverControls controls, float dt)
    {
        if (_train is null || pose.Segment?.pathCurve is not { } curve)
            return;
        if ((controls & DriverControls.Throttle) != 0)
            pose.Speed = _train.ThrottleStep(pose.Speed, dt);
        if ((controls & DriverControls.Brake) != 0)
            pose.Speed = _train.BrakeStep(pose.Speed, dt);
        var turn = (controls & DriverControls.Turn) != 0;
        pose.Distance += pose.Speed * dt;
        if (pose.Distance < curve.Length)
            return;
        if (pose.Segment.Successor(turn) is { } next)
        {
            pose.Distance -= curve.Length;
            pose.Previous = pose.Segment;
            pose.Segment = next;
        }
        else
        {
            // The end of the line: the run never got here, so the railway is not the one it was driven on.
            pose.Distance = curve.Length;
            pose.Speed = 0;
        }
    }

    /// <summary>One fixed step of the best run: its controls, then the advance and the segment change, as the train takes them.</summary>
    private void Step()
    {
        if (_run is null || _train is null || _pose.Segment?.pathCurve is null || Finished)
            return;
        var controls = _run.Runs[_runIndex].Controls;
        if (--_leftInRun == 0 && ++_runIndex < _run.Runs.Count)
            _leftInRun = _run.Runs[_runIndex].Steps;
        Advance(ref _pose, controls, Clock.DeltaTime);
        Place((controls & DriverControls.Turn) != 0);
    }

    private void Place(bool turn)
    {
        if (_pose.Segment is null || _train is null)
            return;
        ConsistPlacement.Place(compartments, _train.componentLengths, _pose.Segment, _pose.Previous, turn, _pose.Distance);
    }
}
