using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The steady tone heard inside the stopping zone: an octave below the pips, soft in its
/// harmonics, and a whole number of cycles long so that it loops without a seam.
/// </summary>
public static class ZoneToneSound
{
    public const int SampleRate = 48_000;

    /// <summary>E5, an octave under the pips: the same voice, held.</summary>
    public const float ToneHz = 660f;

    /// <summary>330 whole cycles of the tone.</summary>
    public const float LengthSeconds = 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        var length = (int)(LengthSeconds * SampleRate);
        var samples = new float[length];
        // Cosines, so that the seam falls where every harmonic is at its crest and barely moving.
        const float crest = float.Pi / 2;
        for (var i = 0; i < length; i++)
            samples[i] = Synth.Sine(ToneHz, i, SampleRate, crest) + (0.25f * Synth.Sine(2 * ToneHz, i, SampleRate, crest)) + (0.08f * Synth.Sine(3 * ToneHz, i, SampleRate, crest));
        Synth.Normalise(samples, 0.4f);
        return SoundClip.Mono("zone tone", SampleRate, samples);
    }
}
