using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The accident: a heavy thump that drops in pitch, a burst of crunching noise that darkens
/// as it dies, metal clanks ringing out at uneven moments, and a scatter of debris crackle.
/// </summary>
public static class CrashSound
{
    public const int SampleRate = 48_000;

    public const float LengthSeconds = 1.1f;

    private static readonly float[] s_clankPartials = [523f, 1337f, 2291f];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        var length = (int)(LengthSeconds * SampleRate);
        var samples = new float[length];
        var noise = new SoundNoise(0xC4A5_11u);
        var smooth = 0f;
        double thumpPhase = 0;
        var fall = 1f;
        var fallRate = float.Exp(-1f / (0.12f * SampleRate));

        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var end = Synth.Rise(LengthSeconds - t, 0.05f);
            var attack = Synth.Rise(t, 0.003f);

            // The crunch: noise through a low-pass whose cutoff falls from 5 kHz to 300 Hz.
            var cutoff = 300f + (4700f * fall);
            fall *= fallRate;
            smooth += (noise.Next() - smooth) * Synth.LowPassCoefficient(cutoff, SampleRate);
            var crunch = 1.6f * float.Exp(-t / 0.2f) * smooth;

            // The thump falls from 110 Hz to 40 Hz.
            thumpPhase += (40.0 + (70.0 * Math.Exp(-t / 0.08))) / SampleRate;
            var thump = 0.9f * float.Exp(-t / 0.15f) * float.Sin(Synth.TwoPi * (float)(thumpPhase % 1.0));

            // Debris: rare single-sample ticks, thinning out over half a second.
            var crackle = noise.NextUnit() < 0.004f * float.Exp(-t / 0.25f) ? noise.Next() * 0.6f : 0f;

            samples[i] = end * attack * (crunch + thump + crackle);
        }

        // Clanks at uneven moments, each a little differently tuned.
        var timing = new SoundNoise(0x7111_16u);
        var at = 0f;
        for (var c = 0; c < 4; c++)
        {
            var start = (int)(at * SampleRate);
            var tuning = 0.85f + (0.3f * timing.NextUnit());
            var strength = 0.9f / float.Sqrt(c + 1);
            var first = new Phasor(s_clankPartials[0] * tuning, SampleRate);
            var second = new Phasor(s_clankPartials[1] * tuning, SampleRate);
            var third = new Phasor(s_clankPartials[2] * tuning, SampleRate);
            for (var i = start; i < length; i++)
            {
                var t = (float)(i - start) / SampleRate;
                var envelope = strength * float.Exp(-t / 0.14f) * Synth.Rise(t, 0.001f) * Synth.Rise(LengthSeconds - ((float)i / SampleRate), 0.05f);
                if (t > 0.01f && envelope < 1e-4f)
                    break;
                samples[i] += envelope * (first.Sin + (second.Sin / 2) + (third.Sin / 3));
                first.Advance();
                second.Advance();
                third.Advance();
            }
            at += 0.05f + (0.12f * timing.NextUnit());
        }
        Synth.Normalise(samples, 0.85f);
        return SoundClip.Mono("crash", SampleRate, samples);
    }
}
