namespace Branchline.Engine.Tests.Audio;

/// <summary>When sources play and stop: headless timing, the controls, and what silences a source.</summary>
public class PlaybackTests
{
    [Theory]
    [InlineData(48_000, 1f, 1f, 1f)]
    [InlineData(22_050, 1f, 0.5f, 0.5f)]
    [InlineData(44_100, 2f, 1f, 0.5f)]
    [InlineData(32_000, 0.5f, 0.25f, 0.5f)]
    public void Without_an_output_a_clip_plays_for_its_length_over_its_pitch(int sampleRate, float pitch, float clipSeconds, float expectedSeconds)
    {
        using var rig = new AudioRig();
        var source = rig.Source(TestClips.Level(0.5f, clipSeconds, sampleRate), pitch: pitch);

        source.Play();
        rig.Host.RunSeconds(expectedSeconds - 0.05f);
        Assert.True(source.IsPlaying);

        rig.Host.RunSeconds(0.05f + (2 * HeadlessHost.FrameTime));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Mixer.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_pausing_the_game_does_not_hold_audio_back()
    {
        using var rig = new AudioRig();
        var looping = rig.Source(TestClips.Level(0.5f, 0.25f), loop: true);
        var once = rig.Source(TestClips.Level(0.5f, 0.25f));
        rig.Runtime.Clock.TimeScale = 0f;

        looping.Play();
        once.Play();
        rig.Host.RunSeconds(2f);

        Assert.True(looping.IsPlaying);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void With_an_output_attached_playback_follows_what_is_rendered_not_the_frames()
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.Level(0.5f, 0.5f), pitch: 2f);

        source.Play();
        rig.Host.RunSeconds(1f);
        Assert.True(source.IsPlaying);

        rig.Render(0.2f);
        Assert.True(source.IsPlaying);
        var tail = rig.Render(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, tail.Rms(0, from: 0.06f));
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_stop_silences()
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.TwoHalves(1f));

        source.Play();
        Assert.True(rig.FrameAndRender(0.7f).Mean(0, from: 0.55f) < 0, "the second half plays after 0.55 s");

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, rig.FrameAndRender(0.2f).Mean(0, from: 0.05f), 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, rig.FrameAndRender(0.1f).Rms(0, from: 0.02f));
    }

    [Fact]
    public void Play_on_enable_starts_only_when_enabled_goes_from_false_to_true()
    {
        using var rig = new AudioRig();
        var created = rig.Source(TestClips.Level(0.5f, 5f));
        created.PlayOnEnable = true;
        var plain = rig.Source(TestClips.Level(0.5f, 5f));
        rig.Host.RunFrame();
        Assert.False(created.IsPlaying);

        created.Enabled = false;
        plain.Enabled = false;
        created.Enabled = true;
        plain.Enabled = true;

        Assert.True(created.IsPlaying);
        Assert.False(plain.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_stops_and_will_not_play_until_enabled()
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.Level(0.5f, 5f), loop: true);
        source.Play();
        rig.FrameAndRender(0.05f);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, rig.FrameAndRender(0.1f).Rms(0, from: 0.02f));

        source.Enabled = true;
        source.Play();
        Assert.Equal(0.5f, rig.FrameAndRender(0.1f).Mean(0), 3);
    }

    [Fact]
    public void A_source_on_an_inactive_node_is_silent()
    {
        using var rig = new AudioRig(attachOutput: true);
        var hidden = rig.Source(TestClips.Level(0.5f, 5f));
        hidden.Node.SetActive(false);
        hidden.Play();
        Assert.False(hidden.IsPlaying);
        Assert.Equal(0f, rig.FrameAndRender(0.05f).Peak());

        var shown = rig.Source(TestClips.Level(0.5f, 5f));
        shown.Play();
        rig.FrameAndRender(0.05f);
        shown.Node.SetActive(false);

        Assert.Equal(0f, rig.FrameAndRender(0.1f).Rms(0, from: 0.02f));
        Assert.False(shown.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_the_source_or_its_node_stops_it(bool removeNode)
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.Level(0.5f, 5f), loop: true);
        source.Play();
        rig.FrameAndRender(0.05f);

        if (removeNode)
            source.Node.Remove();
        else
            source.Remove();
        Assert.True(source.IsPlaying, "removal waits for the end of the frame");
        var after = rig.FrameAndRender(0.1f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, after.Rms(0, from: 0.02f));
        Assert.Equal(0, rig.Mixer.VoiceCount);
    }

    [Fact]
    public void A_clone_of_a_playing_source_has_its_own_playback()
    {
        using var rig = new AudioRig(attachOutput: true);
        var original = rig.Source(TestClips.Level(0.25f, 5f), loop: true);
        original.Play();
        rig.FrameAndRender(0.05f);

        var copy = rig.Scene.Clone(original.Node).Get<SoundSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(original.IsPlaying);

        copy.Play();
        Assert.Equal(0.5f, rig.FrameAndRender(0.1f).Mean(0), 3);
        copy.Stop();
        Assert.True(original.IsPlaying);
        Assert.Equal(0.25f, rig.FrameAndRender(0.1f).Mean(0, from: 0.02f), 3);
    }

    [Fact]
    public void Loading_another_scene_stops_and_forgets_every_sound()
    {
        using var rig = new AudioRig(attachOutput: true);
        var source = rig.Source(TestClips.Level(0.5f, 5f), loop: true);
        source.Play();
        rig.FrameAndRender(0.05f);

        rig.Host.Load(scene => scene.CreateNode("Empty"));

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Mixer.VoiceCount);
        Assert.Equal(0f, rig.FrameAndRender(0.05f).Peak());
    }
}
