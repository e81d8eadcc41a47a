namespace Branchline.Engine;

/// <summary>
/// A sound as PCM: float samples, mono or interleaved stereo, at any sample rate (the
/// mixer resamples). A clip is shared content: every source that plays it reads the same
/// samples, and nothing changes them after construction.
/// </summary>
public sealed class SoundClip : IAsset
{
    /// <summary>The lowest sample rate a clip may have.</summary>
    public const int MinSampleRate = 1_000;

    /// <summary>The highest sample rate a clip may have.</summary>
    public const int MaxSampleRate = 384_000;

    private readonly float[] _samples;

    /// <summary>
    /// Copies <paramref name="samples"/> (interleaved when stereo). Samples that are not finite
    /// numbers become silence; the mixer reports such a clip in the log when it first plays it.
    /// </summary>
    public SoundClip(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"a clip's sample rate must lie in [{MinSampleRate}, {MaxSampleRate}] Hz");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"a stereo clip needs an even number of samples, '{name}' has {samples.Length}", nameof(samples));

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
        _samples = samples.ToArray();
        for (var i = 0; i < _samples.Length; i++)
        {
            if (!float.IsFinite(_samples[i]))
            {
                _samples[i] = 0;
                RepairedSamples++;
            }
        }
    }

    /// <summary>A one-channel clip.</summary>
    public static SoundClip Mono(string name, int sampleRate, ReadOnlySpan<float> samples) => new(name, sampleRate, 1, samples);

    /// <summary>A two-channel clip from interleaved samples (left, right, left, right …).</summary>
    public static SoundClip Stereo(string name, int sampleRate, ReadOnlySpan<float> interleaved) => new(name, sampleRate, 2, interleaved);

    public string Name { get; }

    /// <summary>Frames per second of the samples.</summary>
    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Duration at a pitch of 1, in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>How many samples were not finite numbers and were replaced by silence.</summary>
    public int RepairedSamples { get; }

    internal float[] Data => _samples;

    internal bool Reported { get; set; }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
