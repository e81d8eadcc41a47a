using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Stopping by ear: sounds what <see cref="SoundCue"/> says, on the effects bus, while the
/// player drives and has the sound cues on. It reads the facts the driving aids keep (the
/// readout's stop reading, the junction card's junction and the route's way there), so the
/// ear and the eye are told the same.
/// </summary>
public class CuePlayer : Component
{
    /// <summary>One pip of the approach; played again at the cue's rate.</summary>
    public SoundSource? pip;

    /// <summary>The steady tone inside the stopping zone; loops while it lasts.</summary>
    public SoundSource? tone;

    /// <summary>The chirp of a junction where the route goes ahead.</summary>
    public SoundSource? ahead;

    /// <summary>The chirp of a junction where the route takes the right-hand branch.</summary>
    public SoundSource? right;

    /// <summary>Where the stop reading at the route's end comes from.</summary>
    public StopReadout? readout;

    /// <summary>Where the junction ahead comes from.</summary>
    public JunctionCard? card;

    /// <summary>The marked route: the way it takes at each junction.</summary>
    public BaricatePlacer? placer;

    /// <summary>The cues sound only while this HUD's run is being driven, uncovered and unpaused.</summary>
    public GameGuiManager? hud;

    /// <summary>The run whose train holds the turn control.</summary>
    public LevelRun? run;

    private CueKind _was;

    /// <summary>How far into the present interval between pips or repeated chirps: a new one sounds at 1.</summary>
    private float _phase;

    private PathData? _chirpedFor;

    private bool _wasWrongWay;

    /// <summary>The cue as of this frame; <see cref="SoundCue.Silent"/> while nothing is to be heard.</summary>
    public SoundCue Now { get; private set; }

    protected override void OnFrame() => Follow(Clock.FrameDelta);

    /// <summary>One frame's work: the cue now, and what it sounds over <paramref name="dt"/> seconds.</summary>
    internal void Follow(float dt)
    {
        Now = Listening() ? Read() : SoundCue.Silent;
        Sound(Now, card?.Shown?.Segment, dt);
    }

    private bool Listening() =>
        hud is { Alive: true, Driving: true, Covered: false, PanelShown: false } && Preferences.SoundCues(Settings);

    private SoundCue Read()
    {
        var junction = card?.Shown;
        var chosen = junction is { } j && placer is { Alive: true } route ? route.ChosenBranch(j.Segment) : -1;
        var turning = run?.train is { Alive: true, trackchange: true };
        return SoundCue.For(readout?.Reading, junction, chosen, turning);
    }

    private void Sound(SoundCue cue, PathData? junction, float dt)
    {
        if (cue.Kind != CueKind.ZoneTone && tone is { IsPlaying: true })
            tone.Stop();
        switch (cue.Kind)
        {
            case CueKind.Pips:
                // The first pip at once, then one each time the phase comes round at the present rate.
                if (_was != CueKind.Pips)
                    _phase = 1f;
                else
                    _phase += dt * cue.Rate;
                if (_phase >= 1f)
                {
                    _phase = float.Min(_phase - 1f, 0.5f);
                    pip?.Play();
                }
                break;
            case CueKind.ZoneTone:
                if (tone is { IsPlaying: false })
                    tone.Play();
                break;
            case CueKind.Junction:
                Chirp(cue, junction, dt);
                break;
        }
        _was = cue.Kind;
    }

    /// <summary>Once as a junction comes within range; again at once, and then at the cue's rate, while the turn control is set off the route.</summary>
    private void Chirp(SoundCue cue, PathData? junction, float dt)
    {
        var wrongWay = cue.Rate > 0;
        var due = false;
        if (!ReferenceEquals(junction, _chirpedFor))
        {
            _chirpedFor = junction;
            due = true;
        }
        else if (wrongWay)
        {
            _phase = _wasWrongWay && _was == CueKind.Junction ? _phase + dt * cue.Rate : 1f;
            due = _phase >= 1f;
        }
        _wasWrongWay = wrongWay;
        if (!due)
            return;
        _phase = 0f;
        (cue.Way == CueWay.Right ? right : ahead)?.Play();
    }
}
