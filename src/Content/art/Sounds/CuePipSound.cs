using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>One pip of the approach to the stop board: a short, clean high tone, quick enough that eight a second stay apart.</summary>
public static class CuePipSound
{
    public const int SampleRate = 48_000;

    /// <summary>E6: above the engine and the brakes, so the pips cut through them.</summary>
    public const float ToneHz = 1318.5f;

    public const float LengthSeconds = 0.045f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        var length = (int)(LengthSeconds * SampleRate);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = Synth.Rise(t, 0.003f) * Synth.Rise(LengthSeconds - t, 0.015f);
            samples[i] = envelope * (Synth.Sine(ToneHz, i, SampleRate) + (0.2f * Synth.Sine(2 * ToneHz, i, SampleRate)));
        }
        Synth.Normalise(samples, 0.5f);
        return SoundClip.Mono("cue pip", SampleRate, samples);
    }
}
