using System.Numerics;

namespace Branchline.Engine.Tests.Audio;

/// <summary>What the mixer writes: resampled clips, smoothed gains, the limiter, and no garbage.</summary>
public class MixingTests
{
    [Theory]
    [InlineData(48_000, 1f, 1000f, 1000f)]
    [InlineData(22_050, 1f, 1000f, 1000f)]
    [InlineData(44_100, 2f, 500f, 1000f)]
    [InlineData(16_000, 0.5f, 1200f, 600f)]
    public void A_clip_is_resampled_to_its_own_rate_times_the_pitch(int clipRate, float pitch, float toneHz, float expectedHz)
    {
        using var rig = new AudioRig(attachOutput: true);
        rig.Source(TestClips.Tone(toneHz, 2f, clipRate), pitch: pitch).Play();

        var mix = rig.FrameAndRender(0.5f);

        Assert.Equal(expectedHz, mix.Frequency(), expectedHz * 0.005f);
    }

    [Fact]
    public void A_looping_clip_wraps_without_a_gap()
    {
        using var rig = new AudioRig(attachOutput: true);
        // 2,205 clip frames read at 0.46 per output frame: the wrap falls between samples, where the last and the first are blended.
        rig.Source(TestClips.Level(0.5f, 0.1f, 22_050), loop: true).Play();

        var mix = rig.FrameAndRender(0.5f);

        Assert.True(mix.LargestStep() < 0.01f, $"the output jumps by {mix.LargestStep()}");
        Assert.Equal(0.5f, mix.Mean(0), 4);
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("stop")]
    [InlineData("move")]
    [InlineData("master")]
    public void Level_changes_are_ramped_so_they_do_not_click(string change)
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.Level(0.8f, 5f), Vector3.Zero, spatialBlend: 1f, loop: true);
        source.Play();
        rig.FrameAndRender(0.05f);

        switch (change)
        {
            case "volume":
                source.Volume = 0f;
                break;
            case "stop":
                source.Stop();
                break;
            case "move":
                source.Node.Position = new Vector3(0, 0, 600);
                break;
            case "master":
                rig.Mixer.MasterVolume = 0f;
                break;
        }
        var mix = rig.FrameAndRender(0.05f);

        Assert.True(mix.Samples[0] > 0.5f, $"the change starts from the old level, not {mix.Samples[0]}");
        Assert.True(mix.LargestStep() < 0.01f, $"the output jumps by {mix.LargestStep()}");
        Assert.Equal(0f, mix.Rms(0, from: 0.02f));
    }

    [Fact]
    public void Loud_sums_are_limited_and_quiet_ones_pass_untouched()
    {
        using var rig = new AudioRig(attachOutput: true);
        var quiet = rig.Source(TestClips.Level(-0.7f, 5f), loop: true);
        quiet.Play();
        Assert.Equal(-0.7f, rig.FrameAndRender(0.1f).Mean(0), 5);

        for (var i = 0; i < 6; i++)
            rig.Source(TestClips.Tone(220f * (i + 1), 5f, amplitude: 0.9f), loop: true).Play();
        var loud = rig.FrameAndRender(0.3f);

        Assert.True(loud.Peak() <= 1f, $"the mix peaks at {loud.Peak()}");
        Assert.True(loud.Peak() > 0.9f, "a loud mix stays loud");
    }

    [Fact]
    public void Master_volume_scales_the_whole_mix()
    {
        using var rig = new AudioRig(attachOutput: true);
        rig.Source(TestClips.Level(0.6f, 5f)).Play();
        rig.Source(TestClips.Level(0.2f, 5f)).Play();
        rig.Mixer.MasterVolume = 0.5f;

        Assert.Equal(0.4f, rig.FrameAndRender(0.1f).Mean(1), 4);
    }

    [Fact]
    public void Each_bus_scales_only_its_own_sources_and_muting_silences_all_until_lifted()
    {
        using var rig = new AudioRig(attachOutput: true);
        rig.Source(TestClips.Level(0.6f, 5f)).Play();
        var other = rig.Source(TestClips.Level(0.2f, 5f));
        other.Bus = 1;
        other.Play();

        rig.Mixer.SetBusVolume(1, 0.5f);
        Assert.Equal(0.6f + 0.1f, rig.FrameAndRender(0.1f).Mean(1), 4);
        rig.Mixer.SetBusVolume(0, 0f);
        Assert.Equal(0.1f, rig.FrameAndRender(0.1f).Mean(1), 4);

        rig.Mixer.Muted = true;
        Assert.Equal(0f, rig.FrameAndRender(0.1f).Mean(1), 4);
        rig.Mixer.Muted = false;
        Assert.Equal(0.1f, rig.FrameAndRender(0.1f).Mean(1), 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => other.Bus = AudioMixer.BusCount);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        using var rig = new AudioRig(attachOutput: true);
        var samples = new float[2 * 4800];
        for (var f = 0; f < 4800; f++)
            samples[2 * f] = 0.5f;
        var source = rig.Source(SoundClip.Stereo("left only", 24_000, samples));
        source.Play();

        var mix = rig.FrameAndRender(0.15f);

        Assert.Equal(0.5f, mix.Mean(0, to: 0.15f), 3);
        Assert.Equal(0f, mix.Peak() - 0.5f, 3);
        Assert.Equal(0f, mix.Rms(1));
    }

    [Fact]
    public void Mixing_allocates_nothing_once_warm()
    {
        using var rig = new AudioRig(attachOutput: true, dress: scene =>
        {
            scene.CreateNode("Eye").Add<Camera>();
            for (var i = 0; i < 50; i++)
                scene.CreateNode($"Scenery {i}").CreateChild("Part");
        });
        var engine = rig.Source(TestClips.Tone(40f, 1f, 24_000), new Vector3(3, 0, 10), spatialBlend: 1f, loop: true, pitch: 1.3f);
        var wind = rig.Source(TestClips.Tone(900f, 0.7f, 44_100), loop: true);
        var stereo = rig.Source(SoundClip.Stereo("stereo", 32_000, new float[2 * 32_000]), new Vector3(-20, 0, 0), spatialBlend: 0.5f, loop: true);
        var once = rig.Source(TestClips.Tone(600f, 0.05f));
        engine.Play();
        wind.Play();
        stereo.Play();
        var buffer = new float[2 * 1536];

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                engine.Node.Position += new Vector3(0.1f, 0, 0);
                engine.Pitch = 1f + (i % 7 * 0.05f);
                wind.Volume = i % 2 == 0 ? 0.5f : 0.8f;
                if (i % 20 == 0)
                    once.Play();
                rig.Host.RunFrame();
                rig.Mixer.Render(buffer);
            }
        }

        Run(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(engine.IsPlaying && wind.IsPlaying && stereo.IsPlaying);
    }
}
