using System.Numerics;

namespace Branchline.Engine.Tests.Audio;

/// <summary>Clips whose content a test can predict sample for sample.</summary>
internal static class TestClips
{
    /// <summary>A constant level: after resampling and gains the output must still be that level times the gain.</summary>
    public static SoundClip Level(float level, float seconds, int sampleRate = AudioMixer.SampleRate)
    {
        var samples = new float[(int)float.Round(seconds * sampleRate)];
        Array.Fill(samples, level);
        return SoundClip.Mono("level", sampleRate, samples);
    }

    public static SoundClip Tone(float frequency, float seconds, int sampleRate = AudioMixer.SampleRate, float amplitude = 0.5f)
    {
        var samples = new float[(int)float.Round(seconds * sampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = amplitude * float.Sin(2 * float.Pi * frequency * i / sampleRate);
        return SoundClip.Mono("tone", sampleRate, samples);
    }

    /// <summary>+0.5 for the first half, −0.25 for the second: the sign tells which half plays.</summary>
    public static SoundClip TwoHalves(float seconds)
    {
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = i < samples.Length / 2 ? 0.5f : -0.25f;
        return SoundClip.Mono("halves", AudioMixer.SampleRate, samples);
    }
}

/// <summary>
/// A headless runtime with one scene of sound sources, and, when asked, the test standing in
/// for the audio output: it attaches and renders the mix itself.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const float Ramp = AudioMixer.RampSeconds;

    private readonly List<SoundSource> _sources = [];

    public AudioRig(bool attachOutput = false, Action<Scene>? dress = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { EchoLog = false, RethrowHookErrors = true, Seed = 3 });
        Scene = Host.Load(scene => dress?.Invoke(scene));
        if (attachOutput)
            Mixer.AttachOutput();
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public AudioMixer Mixer => Host.Runtime.Audio;

    public Runtime Runtime => Host.Runtime;

    /// <summary>A source on a node of its own at <paramref name="position"/>.</summary>
    public SoundSource Source(SoundClip? clip, Vector3 position = default, float spatialBlend = 0f, bool loop = false, float pitch = 1f)
    {
        var node = Scene.CreateNode("Speaker");
        node.Position = position;
        var source = node.Add<SoundSource>();
        source.Clip = clip;
        source.SpatialBlend = spatialBlend;
        source.Loop = loop;
        source.Pitch = pitch;
        _sources.Add(source);
        return source;
    }

    /// <summary>Runs one frame (the mixer takes its settings), then renders <paramref name="seconds"/> of output.</summary>
    public Mix FrameAndRender(float seconds)
    {
        Host.RunFrame();
        return Render(seconds);
    }

    public Mix Render(float seconds)
    {
        var buffer = new float[2 * (int)float.Round(seconds * AudioMixer.SampleRate)];
        Mixer.Render(buffer);
        return new Mix(buffer);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Rendered interleaved stereo, with the measures the tests need.</summary>
internal readonly record struct Mix(float[] Samples)
{
    public int Frames => Samples.Length / 2;

    /// <summary>Root mean square of one channel over [<paramref name="from"/>, <paramref name="to"/>) seconds.</summary>
    public float Rms(int channel, float from = AudioRig.Ramp * 2, float to = float.MaxValue)
    {
        var (start, end) = Range(from, to);
        double sum = 0;
        for (var f = start; f < end; f++)
            sum += Samples[(2 * f) + channel] * (double)Samples[(2 * f) + channel];
        return end > start ? (float)Math.Sqrt(sum / (end - start)) : 0f;
    }

    public float Mean(int channel, float from = AudioRig.Ramp * 2, float to = float.MaxValue)
    {
        var (start, end) = Range(from, to);
        double sum = 0;
        for (var f = start; f < end; f++)
            sum += Samples[(2 * f) + channel];
        return end > start ? (float)(sum / (end - start)) : 0f;
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples)
            peak = float.Max(peak, float.Abs(s));
        return peak;
    }

    /// <summary>The largest change between neighbouring samples of either channel: a click shows as a jump.</summary>
    public float LargestStep()
    {
        var largest = 0f;
        for (var f = 1; f < Frames; f++)
        {
            largest = float.Max(largest, float.Abs(Samples[2 * f] - Samples[2 * (f - 1)]));
            largest = float.Max(largest, float.Abs(Samples[(2 * f) + 1] - Samples[(2 * (f - 1)) + 1]));
        }
        return largest;
    }

    /// <summary>Upward zero crossings of the left channel per second: the frequency of a clean tone.</summary>
    public float Frequency(float from = 0.01f)
    {
        var (start, end) = Range(from, float.MaxValue);
        var crossings = 0;
        int first = -1, last = -1;
        for (var f = start + 1; f < end; f++)
        {
            if (Samples[2 * (f - 1)] < 0 && Samples[2 * f] >= 0)
            {
                crossings++;
                if (first < 0)
                    first = f;
                last = f;
            }
        }
        return crossings < 2 ? 0f : (crossings - 1) * (float)AudioMixer.SampleRate / (last - first);
    }

    private (int Start, int End) Range(float from, float to)
    {
        var start = Math.Clamp((int)(from * AudioMixer.SampleRate), 0, Frames);
        var end = to >= float.MaxValue ? Frames : Math.Clamp((int)(to * AudioMixer.SampleRate), start, Frames);
        return (start, end);
    }
}
