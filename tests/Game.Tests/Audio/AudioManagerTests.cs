/*
 * Drives the sound registry inside a headless host and checks what it does to the sources it
 * creates. Start loads a scene whose one node carries an AudioManager with the given entries; the
 * tests then call Play and Stop by clip name and advance time with RunFrame or RunFrames. Two
 * states matter: IsPlaying on the source, which changes at once, and isplaying on the entry, which
 * catches up only when a frame runs. A test that skips the frame between two calls sees the old
 * record.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The sample count sets the length: 0.1 s gives 800 samples at 8000 a second, 0.5 s gives
    /// 4000. The tests that wait for a clip to end depend on it.
    /// </summary>
    private static SoundClip Tone(string name, float seconds) =>
        SoundClip.Mono(name, 8000, Enumerable.Range(0, (int)(8000 * seconds)).Select(i => float.Sin(i * 0.3f) * 0.2f).ToArray());

    /// <summary>
    /// Entries are assigned after Add returns, so the registry can build its sources only later in
    /// the load. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, AudioManager Registry) Start(params Sound[] sounds)
    {
        var host = Fixtures.Host();
        // Filled in by the callback, which Load has to run before it returns.
        AudioManager registry = null!;
        host.Load(scene =>
        {
            registry = scene.CreateNode("AudioManager").Add<AudioManager>();
            registry.sounds = sounds;
        });
        return (host, registry);
    }

    private static Sound Entry(string name, float seconds = 1f, bool loop = false, float maxdistance = 0) => new()
    {
        clipname = name,
        clip = Tone(name, seconds),
        volume = 0.8f,
        pitch = 1.25f,
        loop = loop,
        blend3d = 0.5f,
        maxdistance = maxdistance,
    };

    [Fact]
    public void Each_entry_gets_a_source_on_the_registry_node_with_its_settings_and_the_fixed_range()
    {
        // One distance lies far above the fixed range and one below it, yet both sources must come
        // out at 10 to 250: the entry's own maxdistance has no effect.
        var (host, registry) = Start(Entry("trainhorn", maxdistance: 900), Entry("trainmove", loop: true, maxdistance: 3));
        using var _ = host;

        Assert.Same(registry, AudioManager.instance);
        foreach (var s in registry.sounds)
        {
            Assert.Same(registry.Node, s.source!.Node);
            Assert.Same(s.clip, s.source.Clip);
            Assert.Equal(0.8f, s.source.Volume);
            Assert.Equal(1.25f, s.source.Pitch);
            Assert.Equal(s.loop, s.source.Loop);
            Assert.Equal(0.5f, s.source.SpatialBlend);
            Assert.Equal(10f, s.source.MinDistance);
            Assert.Equal(250f, s.source.MaxDistance);
            Assert.False(s.source.IsPlaying);
        }
    }

    [Fact]
    public void Play_does_not_restart_a_playing_entry()
    {
        var (host, registry) = Start(Entry("trainhorn", seconds: 0.5f));
        using var _ = host;
        var source = registry.sounds[0].source!;

        registry.Play("trainhorn");
        // The frame counts carry the proof. From the first Play 33 frames pass, enough for the
        // half second; a restart by the later calls would leave only 18, and the source would
        // still be playing.
        host.RunFrames(15);
        registry.Play("trainhorn");
        registry.Play("trainhorn");
        // Played through from the first request, the clip ends after its half second.
        host.RunFrames(18);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_leaves_the_playing_record_until_the_next_frame_so_an_immediate_play_does_nothing()
    {
        var (host, registry) = Start(Entry("trainmove", loop: true));
        using var _ = host;
        var entry = registry.sounds[0];
        registry.Play("trainmove");
        host.RunFrame();

        registry.Stop("trainmove");
        Assert.True(entry.isplaying);
        // Refused because isplaying is still true, although the source itself has already stopped.
        // The frame below clears the record and makes the same call work.
        registry.Play("trainmove");
        Assert.False(entry.source!.IsPlaying);

        host.RunFrame();
        Assert.False(entry.isplaying);
        registry.Play("trainmove");
        Assert.True(entry.source.IsPlaying);
    }

    [Fact]
    public void A_finished_sound_plays_again_only_after_a_frame_has_seen_it_end()
    {
        var (host, registry) = Start(Entry("buttonclick", seconds: 0.1f));
        using var _ = host;
        var entry = registry.sounds[0];
        registry.Play("buttonclick");
        // Long enough for the clip to end and for a frame to notice it afterwards; without that
        // second part isplaying would still block the replay.
        host.RunFrames(12);

        Assert.False(entry.source!.IsPlaying);
        Assert.False(entry.isplaying);
        registry.Play("buttonclick");
        Assert.True(entry.source.IsPlaying);
    }

    [Fact]
    public void Every_entry_of_a_name_acts_and_the_first_one_is_the_source_returned()
    {
        // The odd entry in the middle shows that the search goes on past a mismatch and past the
        // first match.
        var (host, registry) = Start(Entry("trainhorn"), Entry("other"), Entry("trainhorn"));
        using var _ = host;

        registry.Play("trainhorn");
        Assert.True(registry.sounds[0].source!.IsPlaying);
        Assert.False(registry.sounds[1].source!.IsPlaying);
        Assert.True(registry.sounds[2].source!.IsPlaying);
        Assert.Same(registry.sounds[0].source, registry.GetSource("trainhorn"));

        registry.Stop("trainhorn");
        Assert.False(registry.sounds[0].source!.IsPlaying);
        Assert.False(registry.sounds[2].source!.IsPlaying);
    }

    [Fact]
    public void Unknown_names_do_nothing_and_a_removed_registry_is_absent()
    {
        var (host, registry) = Start(Entry("trainhorn"));
        using var _ = host;

        // Differs from the entry only in capitals, so names are matched by exact case.
        registry.Play("TrainHorn");
        registry.Stop("nothing");
        Assert.Null(registry.GetSource("nothing"));
        Assert.False(registry.sounds[0].source!.IsPlaying);
        Assert.Same(registry, AudioManager.Present);

        registry.Node.Remove();
        host.RunFrame();
        Assert.Null(AudioManager.Present);
    }
}
