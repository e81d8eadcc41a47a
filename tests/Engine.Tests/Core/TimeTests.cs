/*
 * Checks how the runtime turns frames into fixed steps, delayed calls and routines, and how
 * TimeScale governs them. Most tests use Start to load a one-node scene with a Timed and a Probe
 * component, run a number of frames, and compare the counters those components gathered. Changing
 * the scale between runs separates game time from frames: at zero, frames go on while steps,
 * delays and timed waits stand still. Tests that need an exact frame length call Runtime.Frame
 * directly.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public class TimeTests
{
    private sealed class Timed : Component
    {
        /// <summary>
        /// Counts completed calls. Schedule finds Fire by its name, which callers pass with nameof
        /// so that a rename carries through.
        /// </summary>
        public int Fired;
        public List<string> Steps = [];

        public void Fire() => Fired++;

        public IEnumerator<Wait> Sequence()
        {
            Steps.Add("begin");
            yield return Wait.NextFrame;
            Steps.Add("next frame");
            yield return Wait.For(1f);
            Steps.Add("after a second");
        }
    }

    private static (HeadlessHost Host, Timed Timed, Probe Probe) Start()
    {
        var host = Hosts.New();
        // Load runs its callback before it returns, so both variables are set by the time the
        // tuple is built.
        Timed timed = null!;
        Probe probe = null!;
        host.Load(scene =>
        {
            var n = scene.CreateNode("N");
            timed = n.Add<Timed>();
            probe = n.Add<Probe>();
        });
        return (host, timed, probe);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var (host, _, probe) = Start();
        using var _ = host;

        host.RunFrames(60);
        // Sixty frames are one second of game time and give 50 steps. At scale 2, 30 frames cover
        // the same second, which brings the total to 100.
        Assert.Equal(50, probe.FixedSteps);

        host.Runtime.Clock.TimeScale = 0;
        host.RunFrames(60);
        Assert.Equal(50, probe.FixedSteps);
        Assert.Equal(120, probe.Frames);

        host.Runtime.Clock.TimeScale = 2;
        host.RunFrames(30);
        Assert.Equal(100, probe.FixedSteps);
    }

    [Fact]
    public void A_step_that_stops_time_is_the_last_of_its_frame()
    {
        using var host = Hosts.New();
        var stopper = host.Load(scene => scene.CreateNode().Add<TimeStopper>()).Roots[0].Get<TimeStopper>()!;

        // A frame of 0.1 s has room for several steps, but the first one sets the scale to zero.
        // The following 0.019 s is shorter than a step, so a second step would mean that time left
        // from the stopped frame had been carried over.
        host.Runtime.Frame(0.1f);
        host.Runtime.Clock.TimeScale = 1;
        host.Runtime.Frame(0.019f);

        Assert.Equal(1, stopper.Steps);
    }

    private sealed class TimeStopper : Component
    {
        public int Steps;

        protected override void OnFixedStep()
        {
            Steps++;
            Clock.TimeScale = 0;
        }
    }

    [Fact]
    public void A_stalled_frame_is_capped()
    {
        var (host, _, probe) = Start();
        using var _ = host;

        host.Runtime.Frame(5f);

        // At 50 steps a second, five seconds would hold 250; the cap lets 12 run.
        Assert.Equal(12, probe.FixedSteps);
    }

    [Fact]
    public void Delayed_calls_count_game_time_and_stand_still_while_paused()
    {
        var (host, timed, _) = Start();
        using var _ = host;
        timed.Schedule(nameof(Timed.Fire), 1f);

        host.RunFrames(30);
        host.Runtime.Clock.TimeScale = 0;
        host.RunFrames(600);
        Assert.Equal(0, timed.Fired);

        host.Runtime.Clock.TimeScale = 1;
        // 30 + 29 frames fall just short of the 1 s delay and two more pass it. The 600 paused
        // frames add nothing.
        host.RunFrames(29);
        Assert.Equal(0, timed.Fired);
        host.RunFrames(2);
        Assert.Equal(1, timed.Fired);
    }

    [Fact]
    public void Every_schedule_is_its_own_call_and_an_unknown_method_is_refused_at_once()
    {
        var (host, timed, _) = Start();
        using var _ = host;

        timed.Schedule(nameof(Timed.Fire), 0.5f);
        timed.Schedule(nameof(Timed.Fire), 0.5f);
        host.RunSeconds(0.6f);

        Assert.Equal(2, timed.Fired);
        Assert.Throws<ArgumentException>(() => timed.Schedule("NoSuchMethod", 1f));
    }

    [Fact]
    public void A_routine_waits_a_frame_then_game_time_and_ends_with_its_component()
    {
        var (host, timed, _) = Start();
        using var _ = host;

        var routine = timed.StartRoutine(timed.Sequence());
        // StartRoutine runs up to the first yield at once, before any frame.
        Assert.Equal(["begin"], timed.Steps);
        host.RunFrame();
        Assert.Equal(["begin", "next frame"], timed.Steps);

        host.Runtime.Clock.TimeScale = 0;
        host.RunFrames(120);
        Assert.Equal(2, timed.Steps.Count);

        // The routine is in its one-second wait here. The 120 frames that follow would be enough
        // to finish it, so the unchanged count shows that removal ended it.
        timed.Remove();
        host.Runtime.Clock.TimeScale = 1;
        host.RunFrames(120);
        Assert.Equal(2, timed.Steps.Count);
        Assert.False(routine.Running);
    }

    [Fact]
    public void Calls_made_again_and_again_reuse_spent_ones_and_still_run_on_their_own_target_unless_cancelled()
    {
        var host = Hosts.New();
        using var _ = host;
        Timed first = null!, second = null!;
        host.Load(scene =>
        {
            first = scene.CreateNode("First").Add<Timed>();
            second = scene.CreateNode("Second").Add<Timed>();
        });
        void Round()
        {
            first.Schedule(nameof(Timed.Fire), 0.05f);
            second.Schedule(nameof(Timed.Fire), 0.05f);
            // Cancels the call just made on second and leaves first's alone, so both fire once a
            // round.
            second.CancelScheduled(nameof(Timed.Fire));
            second.Schedule(nameof(Timed.Fire), 0.05f);
            host.RunFrames(5);
        }

        // Two rounds warm up whatever is created on first use before allocation is measured. With
        // the 20 measured rounds they make 22 calls per target.
        Round();
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(22, first.Fired);
        Assert.Equal(22, second.Fired);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_delayed_call_on_a_removed_component_never_runs()
    {
        var (host, timed, _) = Start();
        using var _ = host;
        timed.Schedule(nameof(Timed.Fire), 0.1f);

        timed.Node.Remove();
        host.RunFrames(30);

        Assert.Equal(0, timed.Fired);
    }

    [Fact]
    public void The_elapsed_time_of_a_fixed_step_is_the_fixed_interval()
    {
        using var host = Hosts.New();
        var seen = new List<float>();
        host.Load(scene => scene.CreateNode().Add<DeltaRecorder>().Seen = seen);
        host.Runtime.Clock.TimeScale = 0.5f;

        host.RunFrames(10);

        Assert.All(seen, dt => Assert.Equal(Clock.FixedStep, dt));
        // Assert.All passes on an empty list, so this proves that steps ran at half speed at all.
        Assert.NotEmpty(seen);
    }

    private sealed class DeltaRecorder : Component
    {
        public List<float> Seen = [];

        protected override void OnFixedStep() => Seen.Add(Clock.DeltaTime);
    }
}
