/*
 * Covers the train's smoke effects and what its controller does on creation. The smoke tests share
 * one fixture and drive Eng_on and Eng_off directly, then let game time run, because switching off
 * has a delayed second half that settles the smoke three seconds later. What that settling step
 * does depends on the train's speed at that moment: a standing train stays without smoke, a
 * rolling one smokes again. The creation tests load a bare TrainController with a road node and
 * look at the clock, the road's children and the log.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Train;

public class EngineEffectsTests
{
    private static (TrainRig Rig, ParticleEffect Running, ParticleEffect Stopping) Smoke()
    {
        ParticleEffect running = null!, stopping = null!;
        var rig = new TrainRig([12f], [("Root", 3000f, null), ("Next", 3000f, "Root")], extra: scene =>
        {
            running = scene.CreateNode("Smoke").Add<ParticleEffect>();
            stopping = scene.CreateNode("Puff").Add<ParticleEffect>();
        }, configure: t => { });
        // The order matters: the first effect is the running smoke, the second the puff on
        // switching off.
        rig.Train.pb = [running, stopping];
        return (rig, running, stopping);
    }

    [Fact]
    public void Switching_off_puffs_then_settles_three_seconds_later()
    {
        var (rig, running, stopping) = Smoke();
        using var _ = rig;
        rig.Train.Eng_on();
        Assert.True(running.IsPlaying);
        Assert.False(stopping.IsPlaying);

        rig.Train.speed = 0;
        rig.Train.Eng_off();
        Assert.False(running.IsPlaying);
        Assert.True(stopping.IsPlaying);

        // 2.9 s falls just short of the three-second delay, and the next 0.2 s passes it.
        rig.Host.RunSeconds(2.9f);
        Assert.False(rig.Train.SmokeSettled);
        rig.Host.RunSeconds(0.2f);
        Assert.True(rig.Train.SmokeSettled);
        Assert.False(stopping.IsPlaying);
        Assert.False(running.IsPlaying);

        // Once settled, switching off again gives no new puff; switching on clears the settled
        // state.
        rig.Train.Eng_off();
        Assert.False(stopping.IsPlaying);
        rig.Train.Eng_on();
        Assert.False(rig.Train.SmokeSettled);
    }

    [Fact]
    public void Two_stops_within_three_seconds_each_puff_and_each_settle_and_a_rolling_train_smokes_again()
    {
        var (rig, running, stopping) = Smoke();
        using var _ = rig;
        rig.Train.speed = 5;

        rig.Train.Eng_off();
        rig.Host.RunSeconds(1);
        // The puff is stopped by hand so that the next check proves the second Eng_off started it
        // again.
        stopping.Stop();
        rig.Train.Eng_off();
        Assert.True(stopping.IsPlaying);

        // This makes 3.1 s since the first stop but 2.1 s since the second, so just the first
        // settling step has run. The speed of 5 is why the running smoke comes back.
        rig.Host.RunSeconds(2.1f);
        Assert.True(rig.Train.SmokeSettled);
        Assert.True(running.IsPlaying);
        Assert.False(stopping.IsPlaying);

        // The second stop's own settling step follows a second later.
        running.Stop();
        rig.Host.RunSeconds(1);
        Assert.True(running.IsPlaying);
    }

    [Fact]
    public void The_settling_step_waits_while_the_game_is_paused()
    {
        var (rig, _, _) = Smoke();
        using var __ = rig;
        rig.Train.Eng_off();

        rig.Host.Runtime.Clock.TimeScale = 0;
        // Ten seconds is well past the delay, so the step must be counting scaled game time.
        rig.Host.RunSeconds(10);

        Assert.False(rig.Train.SmokeSettled);
    }

    /// <summary>
    /// With four layouts one is picked; with one layout the choice must still land on it. The
    /// layouts start inactive, so the single active child counted below was switched on by the
    /// controller.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    public void Creation_starts_time_and_switches_on_one_road_layout(int layouts)
    {
        using var host = Fixtures.Host();
        // A stopped clock stands in for a game left paused, which creation must set going again.
        host.Runtime.Clock.TimeScale = 0;
        Node road = null!;
        SoundSource brake = null!;
        host.Load(scene =>
        {
            road = scene.CreateNode("Road");
            for (var i = 0; i < layouts; i++)
                road.CreateChild($"Layout {i}").SetActive(false);
            brake = scene.CreateNode("Brake").Add<SoundSource>();
            // The source has a clip, so its silence below is not for want of something to play.
            brake.Clip = SoundClip.Mono("squeal", 8000, new float[8000]);
            var train = scene.CreateNode("Train").Add<TrainController>();
            train.Road = road;
            train.brksond = brake;
        });

        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        Assert.Equal(1, road.Children.Count(c => c.ActiveSelf));
        host.RunFrame();
        Assert.False(brake.IsPlaying);
    }

    [Fact]
    public void A_road_without_layouts_is_reported_instead_of_failing()
    {
        using var host = Fixtures.Host();
        host.Load(scene =>
        {
            var train = scene.CreateNode("Train").Add<TrainController>();
            train.Road = scene.CreateNode("Road");
        });

        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("no layouts", StringComparison.Ordinal));
    }
}
