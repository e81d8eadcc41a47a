using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// Brake blocks on the wheels: a high squeal that wavers in pitch and strength, a second
/// ringing mode above it, and a grinding hiss. Loops without a seam like the engine rumble:
/// the carrier and every wobble fit whole cycles into the loop.
/// </summary>
public static class BrakeSquealSound
{
    public const int SampleRate = 48_000;

    public const int LoopSeconds = 2;

    /// <summary>The squeal's centre frequency.</summary>
    public const float SquealHz = 2800f;

    /// <summary>A second ringing mode of the wheel, above the squeal.</summary>
    public const float UpperHz = 4250f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        const int length = SampleRate * LoopSeconds;
        var noise = new SoundNoise(0xB4A6_E5u);
        var previous = 0f;
        var smooth = 0f;
        var coefficient = Synth.LowPassCoefficient(6000f, SampleRate);
        // A difference of neighbours removes the low end; the low-pass takes off the fizz.
        var hiss = Synth.LoopingNoise(length, SampleRate / 20, () =>
        {
            var white = noise.Next();
            var high = white - previous;
            previous = white;
            return smooth += (high - smooth) * coefficient;
        });

        var main = new Phasor(SquealHz, SampleRate);
        var upper = new Phasor(UpperHz, SampleRate);
        var fastWobble = new Phasor(5.5, SampleRate);
        var slowWobble = new Phasor(1.5, SampleRate, 0.7);
        var fastSwell = new Phasor(3.5, SampleRate);
        var slowSwell = new Phasor(0.5, SampleRate);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            // Frequency wobbles of ±30 Hz at 5.5 Hz and ±45 Hz at 1.5 Hz, written as a phase offset w.
            var wobble = (30f / 5.5f * fastWobble.Sin) + (45f / 1.5f * slowWobble.Sin);
            var (wobbleSin, wobbleCos) = float.SinCos(wobble);
            // sin(θ + w) = sin θ · cos w + cos θ · sin w
            var squeal = (main.Sin * wobbleCos) + (main.Cos * wobbleSin);
            var ring = (upper.Sin * wobbleCos) + (upper.Cos * wobbleSin);
            var strength = 0.8f + (0.2f * fastSwell.Sin) - (0.1f * slowSwell.Sin);
            samples[i] = (strength * (squeal + (0.3f * ring))) + (0.5f * hiss[i]);
            main.Advance();
            upper.Advance();
            fastWobble.Advance();
            slowWobble.Advance();
            fastSwell.Advance();
            slowSwell.Advance();
        }
        Synth.Normalise(samples, 0.6f);
        return SoundClip.Mono("brake squeal", SampleRate, samples);
    }
}
