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

    /// <summary>Names the driver of a shared run while its ghost drives; hidden otherwise.</summary>
    public UiText? driverLabel;

    /// <summary>The panel the driver's name stands on, shown and hidden with it.</summary>
    public Node? driverPanel;

    /// <summary>Half the size of a compartment's body across, up and (added to half its length) along, for how near the eye is.</summary>
    public Vector3 bodyHalfSize = new(1.6f, 2.2f, 0f);

    /// <summary>Nearer than this to the ghost's body, the eye sees none of it (it would wash over the whole view).</summary>
    public float fadeNear = 1.5f;

    /// <summary>Farther than this, the ghost shows at full tint.</summary>
    public float fadeFar = 9f;

    private float _shown = -1;

    private PathData? _root;
    private PathData? _segment;
    private PathData? _previous;
    private TrainController? _train;
    private GhostRecording? _run;
    private float _distance;
    private float _speed;
    private int _runIndex;
    private int _leftInRun;
    private bool _prepared;
    private bool _began;
    private bool _ended;

    /// <summary>The run being replayed, once the ghost has set off; null when there is none to replay.</summary>
    public GhostRecording? Run => _run;

    /// <summary>The segment the ghost's lead compartment is on.</summary>
    public PathData? Segment => _segment;

    /// <summary>Distance of the ghost's lead compartment's centre from the start of its segment's curve.</summary>
    public float Distance => _distance;

    public float Speed => _speed;

    /// <summary>True once every recorded step has been driven: the ghost stands where the best run stood.</summary>
    public bool Finished => _run is not null && _runIndex >= _run.Runs.Count;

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
        var show = _began && _run is not null && Preferences.Ghost(Settings);
        if (driverPanel is not null && driverPanel.ActiveSelf != show)
            driverPanel.SetActive(show);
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
        _run = shared ? GhostStore.LoadShared(Settings, here, Log) : GhostStore.Load(Settings, here, Log);
        if (_run is null)
        {
            _ended = true;
            return;
        }
        _segment = _root;
        _previous = null;
        _distance = _run.StartDistance;
        _speed = _run.StartSpeed;
        _runIndex = 0;
        _leftInRun = _run.Runs.Count > 0 ? _run.Runs[0].Steps : 0;
        Place(turn: false);
        foreach (var compartment in compartments)
            Runtime.Smoothing.Add(compartment);
        var whose = shared ? $"{GhostStore.Driven(_run)} run" : "the best run";
        driverLabel?.SetText(_run.Driver.Length > 0 ? $"Ghost: {_run.Driver}" : "Shared ghost");
        Log.Info($"ghost: {whose} of {GhostIdentity.LineName(_run.Identity.Level)} ({_run.Marks} of {StopRating.MostMarks} marks, {_run.Seconds(Clock.FixedStep):0.0} s) drives beside the train");
    }

    /// <summary>One fixed step of the best run: its controls, then the advance and the segment change, as the train takes them.</summary>
    private void Step()
    {
        if (_run is null || _train is null || _segment?.pathCurve is not { } curve || Finished)
            return;
        var controls = _run.Runs[_runIndex].Controls;
        if (--_leftInRun == 0 && ++_runIndex < _run.Runs.Count)
            _leftInRun = _run.Runs[_runIndex].Steps;
        var dt = Clock.DeltaTime;
        if ((controls & DriverControls.Throttle) != 0)
            _speed = _train.ThrottleStep(_speed, dt);
        if ((controls & DriverControls.Brake) != 0)
            _speed = _train.BrakeStep(_speed, dt);
        var turn = (controls & DriverControls.Turn) != 0;
        _distance += _speed * dt;
        if (_distance >= curve.Length)
        {
            if (_segment.Successor(turn) is { } next)
            {
                _distance -= curve.Length;
                _previous = _segment;
                _segment = next;
            }
            else
            {
                // The end of the line: the best run never got here, so the railway is not the one it was driven on.
                _distance = curve.Length;
                _speed = 0;
            }
        }
        Place(turn);
    }

    private void Place(bool turn)
    {
        if (_segment is null || _train is null)
            return;
        ConsistPlacement.Place(compartments, _train.componentLengths, _segment, _previous, turn, _distance);
    }
}
