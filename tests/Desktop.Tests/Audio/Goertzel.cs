namespace Branchline.Desktop.Tests.Audio;

/// <summary>The strength of single frequencies in a stretch of samples.</summary>
internal static class Goertzel
{
    /// <summary>
    /// The amplitude of <paramref name="frequency"/> in <paramref name="count"/> frames from
    /// <paramref name="start"/> of one channel of interleaved audio, through a Hann window: a sine of
    /// amplitude a at that frequency measures a, one a few window widths away measures next to nothing.
    /// </summary>
    public static double Amplitude(ReadOnlySpan<float> samples, int channels, int channel, int start, int count, double frequency, int sampleRate)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / sampleRate);
        double previous = 0, beforePrevious = 0, windowSum = 0;
        for (var i = 0; i < count; i++)
        {
            var window = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (count - 1)));
            windowSum += window;
            var s = (samples[((start + i) * channels) + channel] * window) + (coefficient * previous) - beforePrevious;
            beforePrevious = previous;
            previous = s;
        }
        var power = (previous * previous) + (beforePrevious * beforePrevious) - (coefficient * previous * beforePrevious);
        return 2 * Math.Sqrt(Math.Max(0, power)) / windowSum;
    }

    /// <summary>Root mean square of one channel over a stretch.</summary>
    public static double Rms(ReadOnlySpan<float> samples, int channels, int channel, int start, int count)
    {
        double sum = 0;
        for (var i = 0; i < count; i++)
        {
            var s = samples[((start + i) * channels) + channel];
            sum += s * s;
        }
        return Math.Sqrt(sum / count);
    }
}
