namespace Branchline.Engine.Tests.Audio;

/// <summary>Values and clips outside their limits: a message in the log and a safe sound, never a crash.</summary>
public class BadInputTests
{
    [Theory]
    [InlineData(nameof(SoundSource.Volume), -2f, 0f)]
    [InlineData(nameof(SoundSource.Pitch), 0f, SoundSource.MinPitch)]
    [InlineData(nameof(SoundSource.Pitch), 100f, SoundSource.MaxPitch)]
    [InlineData(nameof(SoundSource.SpatialBlend), 1.5f, 1f)]
    [InlineData(nameof(SoundSource.MinDistance), -1f, SoundSource.MinRolloffDistance)]
    public void Settings_outside_their_range_are_brought_inside_it(string property, float value, float expected)
    {
        using var rig = new AudioRig();
        var source = rig.Source(TestClips.Level(0.5f, 1f));
        var info = typeof(SoundSource).GetProperty(property)!;

        info.SetValue(source, value);

        Assert.Equal(expected, (float)info.GetValue(source)!);
    }

    [Fact]
    public void A_volume_above_full_is_kept_as_set_and_plays_at_full_level()
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.Level(0.5f, 1f));

        source.Volume = 3f;
        source.Play();

        Assert.Equal(3f, source.Volume);
        Assert.Equal(0.5f, rig.FrameAndRender(0.1f).Mean(0), 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_setting_that_is_not_a_number_is_reported_and_ignored(float value)
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.Level(0.5f, 1f));
        source.Volume = 0.5f;

        source.Volume = value;
        source.Pitch = value;
        rig.Mixer.MasterVolume = value;
        source.Play();

        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(1f, rig.Mixer.MasterVolume);
        Assert.Equal(0.25f, rig.FrameAndRender(0.1f).Mean(0), 4);
        Assert.True(rig.Runtime.Log.Contains("as its Volume", LogLevel.Error));
        Assert.True(rig.Runtime.Log.Contains("master volume", LogLevel.Error));
    }

    [Fact]
    public void Playing_without_a_clip_is_reported_once_and_stays_silent()
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(null);

        source.Play();
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Single(rig.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no clip", StringComparison.Ordinal));
        Assert.Equal(0f, rig.FrameAndRender(0.05f).Peak());
    }

    [Fact]
    public void Samples_that_are_not_numbers_play_as_silence_and_are_reported()
    {
        float[] samples = [0.5f, float.NaN, 0.5f, float.NegativeInfinity, 0.5f, 0.5f];
        var clip = SoundClip.Mono("broken", 48_000, samples);
        using var rig = new AudioRig(attachOutput: true);
        rig.Source(clip, loop: true).Play();

        var mix = rig.FrameAndRender(0.1f);

        Assert.Equal(2, clip.RepairedSamples);
        Assert.All(mix.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(0.5f * 4 / 6, mix.Mean(0), 3);
        Assert.True(rig.Runtime.Log.Contains("'broken' held 2 samples", LogLevel.Error));
    }

    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(48_000, 3, 6)]
    [InlineData(48_000, 2, 5)]
    public void A_clip_that_cannot_be_played_is_refused_when_it_is_made(int sampleRate, int channels, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => new SoundClip("bad", sampleRate, channels, new float[samples]));
    }

    [Fact]
    public void An_empty_clip_ends_at_once()
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(SoundClip.Mono("empty", 48_000, []), loop: true);

        source.Play();
        rig.FrameAndRender(0.01f);

        Assert.False(source.IsPlaying);
    }
}
