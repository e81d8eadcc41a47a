using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The diesel engine at work: a low firing rumble with its harmonics, a half-rate lope,
/// combustion noise pulsing with every firing, and a slow swell. Loops without a seam: every
/// periodic part fits a whole number of cycles into the loop, and the noise is cross-faded
/// into itself.
/// </summary>
public static class EngineRumbleSound
{
    /// <summary>Firings per second at idle; a source's pitch raises it with the revs.</summary>
    public const int FiringHz = 36;

    /// <summary>Low content only, so half the mixer's rate is plenty and halves the work.</summary>
    public const int SampleRate = 24_000;

    /// <summary>Loop length in seconds: a whole number of cycles of every part below.</summary>
    public const int LoopSeconds = 2;

    private const int Harmonics = 10;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        const int length = SampleRate * LoopSeconds;
        var noise = new SoundNoise(0x5EED_D1E5u);
        var smooth = 0f;
        var coefficient = Synth.LowPassCoefficient(500f, SampleRate);
        var combustion = Synth.LoopingNoise(length, SampleRate / 20, () => smooth += (noise.Next() - smooth) * coefficient);

        // Fixed phases keep the harmonics from lining up into one sharp spike per firing.
        Span<float> weights = stackalloc float[Harmonics];
        Span<float> phaseSines = stackalloc float[Harmonics];
        Span<float> phaseCosines = stackalloc float[Harmonics];
        var phaseNoise = new SoundNoise(0xC0FFEEu);
        for (var k = 0; k < Harmonics; k++)
        {
            weights[k] = 1f / float.Pow(k + 1, 0.9f);
            var phase = phaseNoise.NextUnit() * Synth.TwoPi;
            phaseSines[k] = float.Sin(phase);
            phaseCosines[k] = float.Cos(phase);
        }

        var firing = new Phasor(FiringHz, SampleRate);
        var lope = new Phasor(FiringHz / 2.0, SampleRate);
        var swellFast = new Phasor(1.5, SampleRate);
        var swellSlow = new Phasor(0.5, SampleRate, 1.0);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var tone = (0.55f * lope.Sin) + Synth.HarmonicSum(firing.Sin, firing.Cos, weights, phaseSines, phaseCosines);

            // Each firing is a short burst: the pulse is near zero between firings.
            var pulse = 0.5f + (0.5f * firing.Sin);
            pulse *= pulse;
            pulse *= pulse;
            var swell = 1f + (0.12f * swellFast.Sin) + (0.06f * swellSlow.Sin);
            samples[i] = swell * ((0.6f * tone) + (2.5f * combustion[i] * pulse));
            firing.Advance();
            lope.Advance();
            swellFast.Advance();
            swellSlow.Advance();
        }
        Synth.Normalise(samples, 0.7f);
        return SoundClip.Mono("engine rumble", SampleRate, samples);
    }
}
