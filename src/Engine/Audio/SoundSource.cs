namespace Branchline.Engine;

/// <summary>
/// Plays a clip from its node's position. The mixer reads the settings below once a
/// frame, so they may change while the clip plays; level changes are smoothed by the mixer.
/// A source sounds only while it is alive, enabled and on an active node: disabling it,
/// deactivating its node or removing either stops it.
/// </summary>
public sealed class SoundSource : Component, ICloneAware
{
    /// <summary>The slowest playback rate; lower values are raised to it.</summary>
    public const float MinPitch = 0.01f;

    /// <summary>The fastest playback rate; higher values are lowered to it.</summary>
    public const float MaxPitch = 8f;

    /// <summary>The smallest distance at which rolloff may begin.</summary>
    public const float MinRolloffDistance = 0.01f;

    private SoundClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private bool _reportedBadValue;
    private bool _reportedNoClip;

    /// <summary>Index of this source's voice in the mixer, or −1 when it is not playing.</summary>
    internal int VoiceIndex = -1;

    /// <summary>The clip to play. Changing it stops the source; the new clip plays from the next <see cref="Play"/>.</summary>
    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>The loudest level a source plays at: the clip as recorded.</summary>
    public const float FullVolume = 1f;

    /// <summary>
    /// Level from 0 (silent) up. The value is kept as set, so game code may drive it past 1
    /// (an engine sound that follows the speed); the mixer plays anything above
    /// <see cref="FullVolume"/> at full level.
    /// </summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Accept(value, nameof(Volume), _volume, 0f, float.MaxValue);
    }

    private int _bus;

    /// <summary>The mixer bus the source is heard through (0 unless set); its level scales the source's.</summary>
    public int Bus
    {
        get => _bus;
        set => _bus = (uint)value < AudioMixer.BusCount ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"buses are numbered 0 to {AudioMixer.BusCount - 1}");
    }

    /// <summary>Playback rate: 2 plays an octave higher and in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Accept(value, nameof(Pitch), _pitch, MinPitch, MaxPitch);
    }

    /// <summary>Starts over from the beginning when the clip ends, instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>0 plays the clip as it is (2D); 1 places it in the world (distance and direction); between mixes the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Accept(value, nameof(SpatialBlend), _spatialBlend, 0f, 1f);
    }

    /// <summary>Within this distance of the listener a 3D source sounds at full level.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Accept(value, nameof(MinDistance), _minDistance, MinRolloffDistance, float.MaxValue);
    }

    /// <summary>From this distance on a 3D source is silent. Never less than <see cref="MinDistance"/>.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Accept(value, nameof(MaxDistance), _maxDistance, MinRolloffDistance, float.MaxValue);
    }

    /// <summary>Start playing whenever <see cref="Component.Enabled"/> turns from false to true (not on creation).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Start playing when the scene starts (or when the source first starts on a node activated later).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a clip that does not loop has played to its end.</summary>
    public bool IsPlaying => VoiceIndex >= 0;

    /// <summary>
    /// Plays the clip from its start, restarting it when it already plays. Does nothing on a
    /// source that is disabled, on an inactive node, removed, or without a clip.
    /// </summary>
    public void Play()
    {
        var runtime = Owner ?? Node?.Scene?.Runtime;
        if (runtime is null || !IsActive)
            return;
        if (_clip is null)
        {
            if (!_reportedNoClip)
            {
                _reportedNoClip = true;
                runtime.Log.Error($"{this} was asked to play but has no clip; it stays silent");
            }
            return;
        }
        runtime.Audio.Start(this);
    }

    /// <summary>Stops at once; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        if (VoiceIndex >= 0)
            (Owner ?? Node?.Scene?.Runtime)?.Audio.Release(this);
        VoiceIndex = -1;
    }

    protected override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnEnabledChanged()
    {
        if (!Enabled)
            Stop();
        else if (PlayOnEnable)
            Play();
    }

    protected override void OnDestroy() => Stop();

    void ICloneAware.OnCloned(Component source)
    {
        // The copy has its own playback, never its original's voice.
        VoiceIndex = -1;
        _reportedBadValue = false;
        _reportedNoClip = false;
    }

    /// <summary>The effective maximum distance: never inside the minimum.</summary>
    internal float RolloffEnd => float.Max(_maxDistance, _minDistance);

    private float Accept(float value, string property, float current, float min, float max)
    {
        if (float.IsFinite(value))
            return Math.Clamp(value, min, max);
        if (!_reportedBadValue)
        {
            _reportedBadValue = true;
            (Owner ?? Node?.Scene?.Runtime)?.Log.Error($"{this} was given {value} as its {property}; it keeps {current}");
        }
        return current;
    }
}
