using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// How far ahead of a ghost or behind it the player is, in seconds, told beside the ghost's name
/// as the train passes each junction and the stop board: the time the train passed the point
/// against the time the ghost's run did. It sits on the ghost's node after the ghost, which comes
/// after the train, so it sees each of the train's steps once it is taken.
/// </summary>
public class GhostGap : Component
{
    public GhostTrain? ghost;

    public LevelRun? run;

    /// <summary>The readout beside the ghost's name; shown for <see cref="showSeconds"/> after each point.</summary>
    public UiText? readout;

    public Color behindColour = new(1f, 0.55f, 0.5f, 1f);

    public Color aheadColour = new(0.55f, 0.9f, 0.6f, 1f);

    public Color levelColour = Color.White;

    public float showSeconds = 4f;

    private bool _started;
    private int _startStep;
    private int _seenStep;
    private PathData? _segment;
    private float _distance;
    private double _hideAt = double.NegativeInfinity;

    /// <summary>The gap told last, in seconds (above 0 behind), or null before the first point.</summary>
    public float? LastGap { get; private set; }

    /// <summary>How many points the train has been weighed at against the ghost.</summary>
    public int Told { get; private set; }

    protected override void OnStart() => readout?.Node.SetActive(false);

    protected override void OnFixedStep()
    {
        if (ghost is not { Splits: not null } g || run?.train is not { Alive: true } train || run.Segment is not { pathCurve: { } curve } segment)
            return;
        if (!_started)
        {
            if (!g.Began)
                return;
            _started = true;
            _startStep = _seenStep = train.StepCount;
            (_segment, _distance) = (segment, train.DistanceTraveled);
            return;
        }
        if (train.StepCount == _seenStep)
            return;
        _seenStep = train.StepCount;
        var now = (_seenStep - _startStep) * Clock.FixedStep;
        var distance = train.DistanceTraveled;
        if (!ReferenceEquals(segment, _segment))
        {
            // Past the end of the segment it was on: a junction, where the line branches.
            if (_segment is { connectedPath.Count: > 1, pathCurve: { } passed })
            {
                var moved = passed.Length - _distance + distance;
                Weigh(g, _segment, passed.Length, now, moved > 0 ? distance / moved : 0);
            }
        }
        else if (segment.connectedPath.Count == 0 && curve.Length / 2 is var board && _distance < board && distance >= board)
        {
            Weigh(g, segment, board, now, (distance - board) / (distance - _distance));
        }
        (_segment, _distance) = (segment, distance);
    }

    /// <summary>The train passed <paramref name="distance"/> along <paramref name="segment"/> a fraction <paramref name="late"/> of a step before <paramref name="now"/>.</summary>
    private void Weigh(GhostTrain g, PathData segment, float distance, float now, float late)
    {
        if (g.SecondsAt(segment, distance) is not { } ghostSeconds)
            return;
        var gap = now - (late * Clock.FixedStep) - ghostSeconds;
        LastGap = gap;
        Told++;
        var point = segment.connectedPath.Count == 0 ? "the stop board" : "a junction";
        Log.Info($"ghost: {float.Abs(gap):0.0} s {(GhostSplits.Side(gap) switch { > 0 => "behind", < 0 => "ahead of", _ => "level with" })} {(g.shared ? "the shared ghost" : "the ghost")} at {point}");
        if (readout is null)
            return;
        Span<char> text = stackalloc char[GhostSplits.TextRoom];
        readout.SetText(GhostSplits.Describe(text, gap));
        readout.Color = GhostSplits.Side(gap) switch
        {
            > 0 => behindColour,
            < 0 => aheadColour,
            _ => levelColour,
        };
        readout.Node.SetActive(true);
        _hideAt = Clock.Time + showSeconds;
    }

    protected override void OnFrame()
    {
        if (readout is not null && readout.Node.ActiveSelf && (Clock.Time >= _hideAt || ghost is not { Began: true } || !Preferences.Ghost(Settings)))
            readout.Node.SetActive(false);
    }
}
