using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The chirps before a junction, one for each way the route can go, told apart by pitch and
/// by side: ahead is two level notes from the middle, right a quick rise from the right.
/// </summary>
public static class JunctionChirpSound
{
    public const int SampleRate = 48_000;

    /// <summary>G5, the level notes of the way ahead.</summary>
    public const float AheadHz = 784f;

    /// <summary>The right-hand chirp rises an octave, from A5 to A6.</summary>
    public const float RightFromHz = 880f;

    public const float RightToHz = 1760f;

    public const float NoteSeconds = 0.07f;

    public const float GapSeconds = 0.05f;

    public const float RightSeconds = 0.16f;

    /// <summary>The left channel's share of the right-hand chirp: heard from the right, still audible through one ear.</summary>
    public const float RightChirpLeftLevel = 0.3f;

    /// <summary>Two level notes with a gap between, the same in both ears.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Ahead()
    {
        var length = (int)(((2 * NoteSeconds) + GapSeconds) * SampleRate);
        var samples = new float[length];
        for (var note = 0; note < 2; note++)
        {
            var start = (int)(note * (NoteSeconds + GapSeconds) * SampleRate);
            var count = (int)(NoteSeconds * SampleRate);
            for (var i = 0; i < count && start + i < length; i++)
            {
                var t = (float)i / SampleRate;
                var envelope = Synth.Rise(t, 0.004f) * Synth.Rise(NoteSeconds - t, 0.02f);
                samples[start + i] = envelope * (Synth.Sine(AheadHz, i, SampleRate) + (0.3f * Synth.Sine(2 * AheadHz, i, SampleRate)));
            }
        }
        Synth.Normalise(samples, 0.55f);
        return SoundClip.Mono("chirp ahead", SampleRate, samples);
    }

    /// <summary>A rising sweep, louder on the right; its frequency climbs evenly in pitch (exponentially in hertz).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Right()
    {
        var length = (int)(RightSeconds * SampleRate);
        var mono = new float[length];
        var phasor = new Phasor(RightFromHz, SampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = Synth.Rise(t, 0.004f) * Synth.Rise(RightSeconds - t, 0.03f);
            mono[i] = envelope * (phasor.Sin + (0.3f * 2f * phasor.Sin * phasor.Cos));
            phasor.Advance();
            phasor.SetFrequency(RightFromHz * Math.Pow(RightToHz / RightFromHz, t / RightSeconds), SampleRate);
        }
        Synth.Normalise(mono, 0.55f);
        var stereo = new float[length * 2];
        for (var i = 0; i < length; i++)
        {
            stereo[2 * i] = RightChirpLeftLevel * mono[i];
            stereo[(2 * i) + 1] = mono[i];
        }
        return SoundClip.Stereo("chirp right", SampleRate, stereo);
    }
}
