namespace Branchline.Content.Art;

/// <summary>The building blocks the generated sounds share.</summary>
internal static class Synth
{
    public const float TwoPi = 2f * float.Pi;

    /// <summary>
    /// sin(2π·f·i / rate), with the phase reduced to one cycle in double precision first, so that
    /// a frequency with a whole number of cycles over a loop meets itself exactly at the seam.
    /// </summary>
    public static float Sine(double frequency, int i, int rate, float phase = 0f)
    {
        return float.Sin((TwoPi * Cycle(frequency, i, rate)) + phase);
    }

    /// <summary>
    /// Σ weights[n−1]·sin(n·θ) for n = 1 … weights.Length, given sin θ and cos θ, by the Chebyshev
    /// recurrence sin((n+1)θ) = 2·cos θ·sin(nθ) − sin((n−1)θ): no trigonometry for any number of harmonics.
    /// </summary>
    public static float HarmonicSum(float sin, float cos, ReadOnlySpan<float> weights)
    {
        var twoCos = 2f * cos;
        var previous = 0f;
        var current = sin;
        var sum = 0f;
        for (var n = 0; n < weights.Length; n++)
        {
            sum += weights[n] * current;
            var next = (twoCos * current) - previous;
            previous = current;
            current = next;
        }
        return sum;
    }

    /// <summary>
    /// Σ weights[n−1]·sin(n·θ + φₙ), by the same recurrence run for both sin(nθ) and cos(nθ);
    /// <paramref name="phaseSines"/> and <paramref name="phaseCosines"/> hold sin φₙ and cos φₙ.
    /// </summary>
    public static float HarmonicSum(float sin, float cos, ReadOnlySpan<float> weights, ReadOnlySpan<float> phaseSines, ReadOnlySpan<float> phaseCosines)
    {
        var twoCos = 2f * cos;
        float sinPrevious = 0f, sinCurrent = sin;
        float cosPrevious = 1f, cosCurrent = cos;
        var sum = 0f;
        for (var n = 0; n < weights.Length; n++)
        {
            // sin(nθ + φ) = sin nθ · cos φ + cos nθ · sin φ
            sum += weights[n] * ((sinCurrent * phaseCosines[n]) + (cosCurrent * phaseSines[n]));
            var sinNext = (twoCos * sinCurrent) - sinPrevious;
            var cosNext = (twoCos * cosCurrent) - cosPrevious;
            sinPrevious = sinCurrent;
            sinCurrent = sinNext;
            cosPrevious = cosCurrent;
            cosCurrent = cosNext;
        }
        return sum;
    }

    /// <summary>The fraction of a cycle reached by sample <paramref name="i"/> of a tone of <paramref name="frequency"/>.</summary>
    public static float Cycle(double frequency, int i, int rate)
    {
        var cycles = frequency * i / rate;
        return (float)(cycles - Math.Floor(cycles));
    }

    /// <summary>Coefficient of a one-pole low-pass filter at <paramref name="cutoff"/> Hz.</summary>
    public static float LowPassCoefficient(float cutoff, int rate) => 1f - float.Exp(-TwoPi * cutoff / rate);

    /// <summary>Rises from 0 to 1 over <paramref name="seconds"/> along half a cosine, which starts and ends flat.</summary>
    public static float Rise(float t, float seconds) => t >= seconds ? 1f : 0.5f - (0.5f * float.Cos(float.Pi * t / seconds));

    /// <summary>
    /// Noise that loops: <paramref name="length"/> samples of <paramref name="make"/>'s output whose
    /// end runs on into its start, by fading an extra stretch generated past the end in over the head.
    /// </summary>
    public static float[] LoopingNoise(int length, int fade, Func<float> make)
    {
        var noise = new float[length + fade];
        for (var i = 0; i < noise.Length; i++)
            noise[i] = make();
        var loop = new float[length];
        Array.Copy(noise, loop, length);
        for (var i = 0; i < fade; i++)
        {
            // Equal power: the two stretches are unrelated noise, so their powers add.
            var angle = 0.5f * float.Pi * (i + 0.5f) / fade;
            loop[i] = (noise[i] * float.Sin(angle)) + (noise[length + i] * float.Cos(angle));
        }
        return loop;
    }

    /// <summary>Scales <paramref name="samples"/> so that the loudest reaches <paramref name="peak"/>.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        var loudest = 0f;
        foreach (var s in samples)
            loudest = float.Max(loudest, float.Abs(s));
        if (loudest <= 0f)
            return;
        var scale = peak / loudest;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= scale;
    }
}
