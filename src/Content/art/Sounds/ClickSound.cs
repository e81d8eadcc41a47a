/*
 * Renders a one-shot mono clip in a single pass, summing a sine and seeded noise under separate
 * decays, then scales the finished buffer.
 */
using System.Runtime.CompilerServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>The interface click: a short, soft tick, a quickly dying tone with a breath of noise on its front.</summary>
public static class ClickSound
{
    public const int SampleRate = 48_000;

    public const float LengthSeconds = 0.03f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundClip Create()
    {
        var length = (int)(LengthSeconds * SampleRate);
        var samples = new float[length];
        var noise = new SoundNoise(0xC11Cu);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / SampleRate;
            var onset = Synth.Rise(t, 0.0005f);
            // Fed the time left rather than the time gone, so the ramp runs backwards over the
            // last 5 ms.
            var fadeOut = Synth.Rise(LengthSeconds - t, 0.005f);
            var tone = float.Exp(-t / 0.004f) * Synth.Sine(1800.0, i, SampleRate);
            // Dies five times faster than the tone: at 4 ms the tone's decay is at 37 %, this
            // one's under 1 %.
            var tick = 0.3f * float.Exp(-t / 0.0008f) * noise.Next();
            samples[i] = onset * fadeOut * (tone + tick);
        }
        Synth.Normalise(samples, 0.35f);
        return SoundClip.Mono("click", SampleRate, samples);
    }
}
