using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Mixes every playing sound source into 48 kHz stereo float PCM for the audio output,
/// as heard from the listener: the active camera, or the origin facing +Z when there is none.
/// <para>
/// With an output attached, playback advances only as the output renders, so a clip ends
/// when its last sample has been mixed. Without one (headless runs, tests) every frame
/// advances playback by the frame's unscaled time, so sounds start and end on the same
/// schedule. Audio runs on unscaled time: pausing the game does not silence it.
/// </para>
/// <para>
/// Everything here runs on the main thread: the frame calls <see cref="Update"/>, and the
/// desktop output pumps <see cref="Render"/> from the same thread after each frame, so no
/// state is shared with another thread and nothing needs a lock.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 48_000;

    /// <summary>Output channels, interleaved left then right.</summary>
    public const int Channels = 2;

    /// <summary>Time over which a gain change is spread so that it does not click.</summary>
    public const float RampSeconds = 0.005f;

    private const int RampFrames = (int)(SampleRate * RampSeconds);

    private static readonly Vector3 s_defaultRight = Vector3.UnitX;

    private readonly Runtime _runtime;
    private Voice[] _voices = new Voice[32];
    private int _count;
    /// <summary>How many buses sources may be sent to.</summary>
    public const int BusCount = 4;

    private readonly float[] _busVolumes = [1f, 1f, 1f, 1f];
    private float _masterVolume = 1f;
    private float _appliedMaster = 1f;
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight = s_defaultRight;

    internal AudioMixer(Runtime runtime) => _runtime = runtime;

    /// <summary>Overall level from 0 to 1, applied after every source and before the limiter.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (!float.IsFinite(value))
            {
                _runtime.Log.Error($"the master volume cannot be {value}; it stays {_masterVolume}");
                return;
            }
            _masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Silences the whole mix without touching the master volume (the window lost focus).</summary>
    public bool Muted { get; set; }

    /// <summary>Sets the level of a bus: a group of sources (the engine's sound, the effects) turned up and down together.</summary>
    public void SetBusVolume(int bus, float volume)
    {
        if (!float.IsFinite(volume))
        {
            _runtime.Log.Error($"the volume of bus {bus} cannot be {volume}; it stays {_busVolumes[ValidBus(bus)]}");
            return;
        }
        _busVolumes[ValidBus(bus)] = Math.Clamp(volume, 0f, 1f);
    }

    private static int ValidBus(int bus) => (uint)bus < BusCount ? bus : throw new ArgumentOutOfRangeException(nameof(bus), bus, $"buses are numbered 0 to {BusCount - 1}");

    /// <summary>True while an output pulls rendered audio; otherwise frames advance playback themselves.</summary>
    public bool HasOutput { get; private set; }

    /// <summary>Voices being mixed: every playing source, plus stopped ones still fading out.</summary>
    public int VoiceCount => _count;

    /// <summary>Where the mix is heard from, as of the last frame.</summary>
    public Vector3 ListenerPosition => _listenerPosition;

    /// <summary>The listener's right-hand axis, as of the last frame; sources on this side sound louder on the right.</summary>
    public Vector3 ListenerRight => _listenerRight;

    /// <summary>Hands playback timing to an output, which from now on calls <see cref="Render"/> to move sounds along.</summary>
    public void AttachOutput()
    {
        if (HasOutput)
            throw new InvalidOperationException("an audio output is already attached");
        HasOutput = true;
    }

    /// <summary>Gives playback timing back to the frame.</summary>
    public void DetachOutput() => HasOutput = false;

    /// <summary>
    /// Mixes the next <c>interleavedStereo.Length / 2</c> frames of every playing source into
    /// <paramref name="interleavedStereo"/> (which it overwrites) and moves their playback on;
    /// a clip that does not loop and reaches its end stops playing.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        var frames = interleavedStereo.Length / Channels;
        var mix = interleavedStereo[..(frames * Channels)];
        // Backwards, so that a voice that ends can be swapped out for the last, already mixed, one.
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!Mix(ref _voices[i], mix, frames))
                End(i);
        }
        FinishMix(mix, frames);
    }

    /// <summary>Runs once a frame, after the frame's hooks: follows the listener and every source's settings.</summary>
    internal void Update()
    {
        if (_count == 0)
            return;
        FollowListener();
        var advance = HasOutput ? 0.0 : (double)_runtime.Clock.UnscaledDelta * SampleRate;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var voice = ref _voices[i];
            var source = voice.Source;
            if (source is null)
            {
                // Fading out only matters to an output that is listening.
                if (!HasOutput)
                    Remove(i);
                continue;
            }
            if (!source.IsActive)
            {
                Release(source);
                if (!HasOutput)
                    Remove(i);
                continue;
            }
            Configure(ref voice, source);
            if (advance > 0 && !Advance(ref voice, advance))
                End(i);
        }
    }

    /// <summary>Stops every source and drops every voice: the scene that owned them is going.</summary>
    internal void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            if (_voices[i].Source is { } source)
                source.VoiceIndex = -1;
        }
        Array.Clear(_voices, 0, _count);
        _count = 0;
    }

    // ---- sources -----------------------------------------------------------------

    internal void Start(SoundSource source)
    {
        var clip = source.Clip!;
        // A restart leaves the old voice to fade out under the new one, which softens the jump back to the start.
        if (source.VoiceIndex >= 0)
            Release(source);
        if (_count == _voices.Length)
            Array.Resize(ref _voices, _voices.Length * 2);
        if (clip.RepairedSamples > 0 && !clip.Reported)
        {
            clip.Reported = true;
            _runtime.Log.Error($"sound clip '{clip.Name}' held {clip.RepairedSamples} samples that were not numbers; they play as silence");
        }
        var index = _count++;
        ref var voice = ref _voices[index];
        voice = new Voice { Source = source, Clip = clip };
        source.VoiceIndex = index;
        Configure(ref voice, source);
    }

    /// <summary>Detaches a source from its voice; the voice fades out if an output is listening.</summary>
    internal void Release(SoundSource source)
    {
        var index = source.VoiceIndex;
        source.VoiceIndex = -1;
        if (index < 0 || index >= _count || !ReferenceEquals(_voices[index].Source, source))
            return;
        ref var voice = ref _voices[index];
        voice.Source = null;
        voice.SetTargets(0f, 0f, RampFrames);
    }

    /// <summary>Reads a source's settings into its voice: rate, looping and the gains from where it stands.</summary>
    private void Configure(ref Voice voice, SoundSource source)
    {
        voice.Loop = source.Loop;
        voice.Step = (double)voice.Clip.SampleRate / SampleRate * source.Pitch;
        float left = 1f, right = 1f;
        var blend = source.SpatialBlend;
        if (blend > 0f)
        {
            var offset = source.Node.Position - _listenerPosition;
            var level = Spatial.Rolloff(offset.Length(), source.MinDistance, source.RolloffEnd);
            var (panLeft, panRight) = Spatial.Pan(offset, _listenerRight);
            left = 1f - blend + blend * level * panLeft;
            right = 1f - blend + blend * level * panRight;
        }
        var volume = float.Min(source.Volume, SoundSource.FullVolume) * _busVolumes[source.Bus];
        voice.SetTargets(volume * left, volume * right, RampFrames);
    }

    /// <summary>Moves a voice on by <paramref name="outputFrames"/> without mixing; false when it has ended.</summary>
    private static bool Advance(ref Voice voice, double outputFrames)
    {
        var length = voice.Clip.FrameCount;
        voice.Position += outputFrames * voice.Step;
        if (voice.Position < length)
            return true;
        if (!voice.Loop || length == 0)
            return false;
        voice.Position %= length;
        return true;
    }

    /// <summary>Ends a voice at <paramref name="index"/>: its source, if any, is no longer playing.</summary>
    private void End(int index)
    {
        if (_voices[index].Source is { } source)
            source.VoiceIndex = -1;
        Remove(index);
    }

    private void Remove(int index)
    {
        var last = --_count;
        if (index != last)
        {
            _voices[index] = _voices[last];
            if (_voices[index].Source is { } moved)
                moved.VoiceIndex = index;
        }
        _voices[last] = default;
    }

    // ---- listener ----------------------------------------------------------------

    /// <summary>Takes the listener's pose from the active camera, or the origin facing +Z without one.</summary>
    private void FollowListener()
    {
        if (Camera.ActiveAmong(_runtime.Graphics.Registry.Cameras) is { } camera)
        {
            _listenerPosition = camera.Node.Position;
            _listenerRight = camera.Node.Right;
        }
        else
        {
            _listenerPosition = Vector3.Zero;
            _listenerRight = s_defaultRight;
        }
    }

    // ---- mixing ------------------------------------------------------------------

    /// <summary>Adds one voice into the mix, resampling by linear interpolation; false when the voice has ended.</summary>
    private static bool Mix(ref Voice voice, Span<float> mix, int frames)
    {
        var data = voice.Clip.Data;
        var length = voice.Clip.FrameCount;
        if (length == 0)
            return false;
        var stereo = voice.Clip.Channels == 2;
        var loop = voice.Loop;
        var position = voice.Position;
        var step = voice.Step;
        var gainLeft = voice.GainLeft;
        var gainRight = voice.GainRight;
        var frame = 0;
        var ended = false;

        while (frame < frames && !ended)
        {
            // A stretch where the gains ramp, then a stretch where they hold.
            var ramping = voice.RampLeft > 0;
            var stretchEnd = ramping ? Math.Min(frames, frame + voice.RampLeft) : frames;
            var stretchStart = frame;
            var incLeft = ramping ? voice.StepLeft : 0f;
            var incRight = ramping ? voice.StepRight : 0f;
            for (; frame < stretchEnd; frame++)
            {
                var i0 = (int)position;
                var t = (float)(position - i0);
                var i1 = i0 + 1;
                if (i1 >= length)
                    i1 = loop ? 0 : -1;
                float left, right;
                if (stereo)
                {
                    var a = data[2 * i0];
                    var b = data[(2 * i0) + 1];
                    var c = i1 >= 0 ? data[2 * i1] : 0f;
                    var d = i1 >= 0 ? data[(2 * i1) + 1] : 0f;
                    left = a + ((c - a) * t);
                    right = b + ((d - b) * t);
                }
                else
                {
                    var a = data[i0];
                    var c = i1 >= 0 ? data[i1] : 0f;
                    left = right = a + ((c - a) * t);
                }
                gainLeft += incLeft;
                gainRight += incRight;
                mix[2 * frame] += left * gainLeft;
                mix[(2 * frame) + 1] += right * gainRight;

                position += step;
                if (position >= length)
                {
                    if (!loop)
                    {
                        ended = true;
                        frame++;
                        break;
                    }
                    position %= length;
                }
            }
            if (ramping)
            {
                voice.RampLeft -= frame - stretchStart;
                if (voice.RampLeft <= 0)
                {
                    voice.RampLeft = 0;
                    gainLeft = voice.TargetLeft;
                    gainRight = voice.TargetRight;
                }
            }
        }

        voice.Position = position;
        voice.GainLeft = gainLeft;
        voice.GainRight = gainRight;
        // A released voice is done once its fade has reached silence.
        return !ended && (voice.Source is not null || voice.RampLeft > 0);
    }

    /// <summary>Applies the master volume (ramped when it changed) and the limiter.</summary>
    private void FinishMix(Span<float> mix, int frames)
    {
        var from = _appliedMaster;
        var to = Muted ? 0f : _masterVolume;
        var rampFrames = from == to ? 0 : Math.Min(frames, RampFrames);
        for (var frame = 0; frame < frames; frame++)
        {
            var gain = frame < rampFrames ? from + ((to - from) * (frame + 1) / rampFrames) : to;
            mix[2 * frame] = SoftLimiter.Apply(mix[2 * frame] * gain);
            mix[(2 * frame) + 1] = SoftLimiter.Apply(mix[(2 * frame) + 1] * gain);
        }
        if (frames > 0)
            _appliedMaster = to;
    }
}
