using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The two-tone horn: two brassy tones a minor third apart sounding together, each with its
/// harmonics, a short attack that starts a touch flat as the air builds, a steady sustain and
/// a short release.
/// </summary>
public static class HornSound
{
    /// <summary>The lower tone's fundamental (E flat 4).</summary>
    public const float LowToneHz = 311.13f;

    /// <summary>The upper tone's fundamental (F sharp 4).</summary>
    public const float HighToneHz = 369.99f;

    public const int SampleRate = 48_000;

    public const float AttackSeconds = 0.05f;

    public const float ReleaseSeconds = 0.15f;

    /// <summary>From the start of the attack to the end of the release.</summary>
    public const float LengthSeconds = 1.4f;

    /// <summary>How long the opening bend in pitch is followed.</summary>
    private const float BendSeconds = 0.25f;

    private static readonly float[] s_harmonics = [1f, 0.7f, 0.5f, 0.34f, 0.24f, 0.16f, 0.1f, 0.06f];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        var length = (int)(LengthSeconds * SampleRate);
        var samples = new float[length];
        var low = new Phasor(LowToneHz * 0.97, SampleRate);
        var high = new Phasor(HighToneHz * 0.97, SampleRate);
        var noise = new SoundNoise(0x4012_A1u);
        var breath = 0f;
        var breathCoefficient = Synth.LowPassCoefficient(1500f, SampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = Synth.Rise(t, AttackSeconds) * Synth.Rise(LengthSeconds - t, ReleaseSeconds);
            var tone = Synth.HarmonicSum(low.Sin, low.Cos, s_harmonics) + (0.9f * Synth.HarmonicSum(high.Sin, high.Cos, s_harmonics));
            breath += (noise.Next() - breath) * breathCoefficient;
            samples[i] = envelope * (tone + (0.6f * breath));

            low.Advance();
            high.Advance();
            if (t < BendSeconds)
            {
                // The pitch settles from 3 % flat as the air builds; after that the tones hold still.
                var bend = 1.0 - (0.03 * Math.Exp(-t / 0.03));
                low.SetFrequency(LowToneHz * bend, SampleRate);
                high.SetFrequency(HighToneHz * bend, SampleRate);
            }
            else if (t - (1f / SampleRate) < BendSeconds)
            {
                low.SetFrequency(LowToneHz, SampleRate);
                high.SetFrequency(HighToneHz, SampleRate);
            }
        }
        Synth.Normalise(samples, 0.8f);
        return SoundClip.Mono("horn", SampleRate, samples);
    }
}
