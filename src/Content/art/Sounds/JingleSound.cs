/*
 * Adds four decaying notes into one mono buffer, each running from its own start to the clip's
 * end, so earlier notes ring on under later ones. For each note a Phasor supplies sine and cosine,
 * Synth.HarmonicSum builds the partials from them, and an envelope shapes the result. The finished
 * mix is scaled once, then wrapped as a SoundClip.
 */
using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>The level-complete jingle: a rising major arpeggio of bell-like notes, the last one left to ring.</summary>
public static class JingleSound
{
    public const int SampleRate = 48_000;

    public const float LengthSeconds = 1.6f;

    /// <summary>C5, E5, G5, C6.</summary>
    private static readonly float[] s_notes = [523.25f, 659.26f, 783.99f, 1046.50f];

    /// <summary>A bell's first three partials; the third dies away faster, set below.</summary>
    private static readonly float[] s_partials = [1f, 0.35f, 0.12f];

    private const float NoteSpacing = 0.12f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        var length = (int)(LengthSeconds * SampleRate);
        var samples = new float[length];
        Span<float> partials = stackalloc float[s_partials.Length];
        for (var n = 0; n < s_notes.Length; n++)
        {
            var start = (int)(n * NoteSpacing * SampleRate);
            // A per-sample factor: multiplied in repeatedly, it brings the level to 1/e after 0.25
            // s (12,000 samples), or 0.55 s for the last note.
            var decay = float.Exp(-1f / ((n == s_notes.Length - 1 ? 0.55f : 0.25f) * SampleRate));
            var brightDecay = float.Exp(-1f / (0.08f * SampleRate));
            float level = 1f, bright = 1f;
            var phasor = new Phasor(s_notes[n], SampleRate);
            for (var i = start; i < length; i++)
            {
                var t = (float)(i - start) / SampleRate;
                // The second Rise runs backwards from the clip's end, so the last 0.05 s fades out
                // instead of stopping with a click.
                var envelope = Synth.Rise(t, 0.004f) * level * Synth.Rise(LengthSeconds - ((float)i / SampleRate), 0.05f);
                level *= decay;
                bright *= brightDecay;
                partials[0] = s_partials[0];
                partials[1] = s_partials[1];
                partials[2] = s_partials[2] * bright;
                samples[i] += envelope * Synth.HarmonicSum(phasor.Sin, phasor.Cos, partials);
                phasor.Advance();
            }
        }
        Synth.Normalise(samples, 0.7f);
        return SoundClip.Mono("level complete", SampleRate, samples);
    }
}
