/*
 * Checks how the train moves in fixed steps of 1/50 s: start, throttle and brake, crossing between
 * segments, and the end of the line. Tests usually run one step first, because the run's start
 * sets the distance, and then put the train where they need it with SetDistance and speed.
 * Outcomes are gathered in a list by replacing the game manager's handlers, which also keeps the
 * order in which they came. Speeds are often chosen far above what the throttle allows, so that a
 * single step crosses a segment end.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Train;

public class TrainMotionTests
{
    private static readonly (string, float, string?)[] SingleSegment300 = [("Last", 300f, null)];

    private static (TrainRig Rig, List<string> Outcomes) Rig((string, float, string?)[] track, float[]? lengths = null)
    {
        var rig = new TrainRig(lengths ?? [12f], track);
        var outcomes = new List<string>();
        rig.Manager.gameover = () => outcomes.Add("accident");
        rig.Manager.gameover2 = () => outcomes.Add("bad stop");
        rig.Manager.gamecomplete = () => outcomes.Add("complete");
        return (rig, outcomes);
    }

    [Fact]
    public void The_run_starts_ten_metres_before_the_middle_of_the_first_segment()
    {
        using var rig = new TrainRig([12f], [("Root", 200f, null), ("Next", 100f, "Root")]);

        rig.Steps(1);

        // Half of 200 less 10 is 90.
        Assert.Equal(90f, rig.Train.DistanceTraveled);
        Assert.NotNull(rig.Root.parentData);
        // The first segment gets a parent without a curve, so code that looks behind the train
        // finds an object there but no track.
        Assert.Null(rig.Root.parentData!.pathCurve);
        Assert.Same(rig.Train, rig.Manager.trainController);
        Assert.Equal([12f], rig.Train.componentLengths);
    }

    /// <summary>
    /// On a 300 m last segment the middle is 150. From 150 up to but not including 175 a standing
    /// train completes; a moving one, or one short of 150, gets nothing yet. From 175 on it is a
    /// bad stop at any speed, as the row with speed 5 shows.
    /// </summary>
    [Theory]
    [InlineData(175f, 0f, "bad stop")]
    [InlineData(180f, 5f, "bad stop")]
    [InlineData(150f, 0f, "complete")]
    [InlineData(174.9f, 0f, "complete")]
    [InlineData(149.9f, 0f, null)]
    [InlineData(160f, 0.5f, null)]
    public void The_end_of_line_tests_read_the_distance_before_the_advance(float distance, float speed, string? expected)
    {
        var (rig, outcomes) = Rig(SingleSegment300);
        using var _ = rig;
        // This step leaves the standing train at 140, short of the middle, so no outcome is
        // recorded before the row's values are set.
        rig.Steps(1);
        rig.Train.SetDistance(distance);
        rig.Train.speed = speed;

        rig.Steps(1);

        Assert.Equal(expected is null ? [] : [expected], outcomes);
    }

    [Fact]
    public void A_train_braking_to_a_stand_past_the_middle_completes_in_the_first_step_that_sees_it_stand()
    {
        var (rig, outcomes) = Rig(SingleSegment300);
        using var _ = rig;
        rig.Steps(1);
        rig.Train.SetDistance(158f);
        rig.Train.speed = 2f;

        // The list must stay empty while the train still rolls, and hold the outcome after the
        // very step in which the speed reached zero. The limit of 100 steps keeps a brake that
        // fails from looping forever; even at 2 m/s throughout, they cover 4 m, to 162, short of
        // the bad stop at 175.
        for (var steps = 0; rig.Train.speed > 0 && steps < 100; steps++)
        {
            Assert.Empty(outcomes);
            rig.Train.Decelarate();
            rig.Steps(1);
        }

        Assert.Equal(["complete"], outcomes);
    }

    [Fact]
    public void After_an_accident_past_the_middle_a_standing_train_completes_in_the_next_step()
    {
        var (rig, outcomes) = Rig(SingleSegment300);
        using var _ = rig;
        // This replaces the recording handler and also halts the train, so at 155 m the next step
        // finds it standing in the completing range. An accident does not bar completion.
        rig.Manager.gameover = () =>
        {
            outcomes.Add("accident");
            rig.Train.speed = 0;
        };
        rig.Steps(1);
        rig.Train.SetDistance(155f);
        rig.Train.speed = 5f;

        rig.Manager.GameOver();
        rig.Steps(1);

        Assert.Equal(["accident", "complete"], outcomes);
    }

    /// <summary>Holds the throttle or the brake in fixed steps, as the HUD does.</summary>
    private static GameGuiManager Hud(TrainRig rig) => rig.Host.Scene.CreateNode("HUD").Add<GameGuiManager>();

    [Fact]
    public void The_throttle_gains_twenty_metres_per_second_each_second_up_to_twice_the_half_top_speed()
    {
        // The segments are long enough that the train, starting at 1490, stays far from a segment
        // end for the whole test.
        using var rig = new TrainRig([12f], [("Root", 3000f, null), ("Next", 3000f, "Root")]);
        var move = rig.Host.Scene.CreateNode("Sound").Add<SoundSource>();
        rig.Train.movesond = move;
        var hud = Hud(rig);
        rig.Steps(1);

        hud.paddling = true;
        // 25 steps are 0.5 s, so the gain is 10 m/s. The sound's volume follows the speed at a
        // tenth of it.
        rig.Steps(25);
        Assert.Equal(10f, rig.Train.speed, 3);
        Assert.Equal(1f, move.Volume, 3);

        // Two more seconds would bring 50 m/s without the limit; the speed holds at 20 and the
        // volume at 2.
        rig.Steps(100);
        Assert.Equal(20f, rig.Train.speed);
        Assert.Equal(2f, move.Volume, 5);
    }

    [Fact]
    public void The_brake_stops_at_exactly_zero_and_switches_the_brake_sound_on()
    {
        using var rig = new TrainRig([12f], [("Root", 300f, null)]);
        var brake = rig.Host.Scene.CreateNode("Brake").Add<SoundSource>();
        rig.Train.brksond = brake;
        brake.Enabled = false;
        var hud = Hud(rig);
        rig.Steps(1);
        rig.Train.speed = 1f;

        hud.breaking = true;
        // Ten steps are more than 1 m/s needs, so the exact zero shows that braking does not run
        // on into negative speed.
        rig.Steps(10);

        Assert.Equal(0f, rig.Train.speed);
        Assert.True(brake.Enabled);
        hud.breaking = false;
        hud.paddling = true;
        // Pressing the throttle switches the brake sound off again.
        rig.Steps(1);
        Assert.False(brake.Enabled);
    }

    /// <summary>
    /// The turn control has no effect with a single successor. With two or more it takes the one at
    /// index 1, and without it index 0, so a third successor is not reached.
    /// </summary>
    [Theory]
    [InlineData(1, false, "A")]
    [InlineData(1, true, "A")]
    [InlineData(2, false, "A")]
    [InlineData(2, true, "B")]
    [InlineData(3, true, "B")]
    [InlineData(3, false, "A")]
    public void At_a_segment_end_the_turn_control_picks_successor_one_when_there_are_two_or_more(int successors, bool turn, string expected)
    {
        var track = new List<(string, float, string?)> { ("Root", 300f, null) };
        track.AddRange(new[] { "A", "B", "C" }.Take(successors).Select(n => (n, 200f, (string?)"Root")));
        using var rig = new TrainRig([12f], [.. track]);
        rig.Steps(1);
        rig.Train.SetDistance(295f);
        // 295 + 350 / 50 = 302, which leaves 2 m to carry over into the successor.
        rig.Train.speed = 350f;
        rig.Train.trackchange = turn;

        rig.Steps(1);

        Assert.Equal(expected, Fixtures.Name(rig.Manager.track!));
        Assert.Same(rig.Root, rig.Manager.track!.parentData);
        Assert.Equal(2f, rig.Train.DistanceTraveled, 3);
    }

    [Fact]
    public void A_successor_shorter_than_one_step_is_crossed_one_segment_per_step()
    {
        using var rig = new TrainRig([12f], [("Root", 300f, null), ("Short", 1f, "Root"), ("Far", 200f, "Short")]);
        rig.Steps(1);
        rig.Train.SetDistance(299f);
        // 299 + 4 = 303 leaves 3 m on a segment 1 m long. The excess is kept and not resolved in
        // the same step, so the next step crosses again with 3 - 1 = 2 even though the train
        // stands.
        rig.Train.speed = 200f;

        rig.Steps(1);
        Assert.Equal("Short", Fixtures.Name(rig.Manager.track!));
        Assert.Equal(3f, rig.Train.DistanceTraveled, 3);

        rig.Train.speed = 0;
        rig.Steps(1);
        Assert.Equal("Far", Fixtures.Name(rig.Manager.track!));
        Assert.Equal(2f, rig.Train.DistanceTraveled, 3);
    }

    [Fact]
    public void A_last_segment_run_to_its_end_stops_the_train_there_with_one_log_line()
    {
        using var rig = new TrainRig([12f], [("Root", 100f, null)]);
        rig.Steps(1);
        rig.Train.speed = 20f;

        // From 40 m at 0.4 m a step the end comes after about 150 steps; the remaining ones show
        // that the log line is not repeated and the distance stays at the end.
        rig.Steps(200);

        Assert.Equal(0f, rig.Train.speed);
        Assert.Equal(100f, rig.Train.DistanceTraveled);
        Assert.Single(rig.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("no successor", StringComparison.Ordinal));
    }

    [Fact]
    public void The_run_sound_plays_while_the_train_moves_and_stops_when_it_stands()
    {
        using var rig = new TrainRig([12f], [("Root", 300f, null)], extra: scene =>
        {
            var registry = scene.CreateNode("AudioManager").Add<AudioManager>();
            registry.sounds = [new Sound { clipname = "trainmove", clip = SoundClip.Mono("rumble", 8000, new float[8000]), volume = 1, pitch = 1, loop = true }];
        });
        var source = AudioManager.PresentIn(rig.Host.Runtime)!.GetSource("trainmove")!;
        // Even a crawl of 0.01 m/s counts as moving.
        rig.Train.speed = 0.01f;

        rig.Steps(1);
        Assert.True(source.IsPlaying);

        rig.Train.speed = 0;
        rig.Steps(1);
        Assert.False(source.IsPlaying);
    }
}
