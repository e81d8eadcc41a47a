/*
 * Compares what frame code sees of a node moved in fixed steps, with and without smoothing. Mover
 * advances its node in each fixed step and Watcher notes the node's position in each frame. Start
 * builds both on a new host, registers the node for smoothing when asked, and leaves disposing the
 * host to the caller.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public class MotionSmoothingTests
{
    /// <summary>Moves its node one metre along +Z every fixed step, and notes where frame code sees it.</summary>
    private sealed class Mover : Component
    {
        public float Step { get; set; } = 1f;

        public List<float> SeenInFrames { get; } = [];

        public float TrueZ { get; private set; }

        protected override void OnFixedStep()
        {
            // Summed in a field of its own and not read back from the node, so the tests have a
            // value that smoothing cannot touch.
            TrueZ += Step;
            Node.LocalPosition = new Vector3(0, 0, TrueZ);
        }
    }

    private sealed class Watcher : Component
    {
        public Node? Target { get; set; }

        public List<float> Seen { get; } = [];

        protected override void OnFrame() => Seen.Add(Target!.Position.Z);
    }

    /// <summary>A mover and a watcher of it; the mover smoothed when asked.</summary>
    private static (HeadlessHost Host, Mover Mover, Watcher Watcher) Start(bool smoothed, float step = 1f)
    {
        var host = Hosts.New();
        Mover mover = null!;
        Watcher watcher = null!;
        host.Load(scene =>
        {
            mover = scene.CreateNode("Mover").Add<Mover>();
            mover.Step = step;
            watcher = scene.CreateNode("Watcher").Add<Watcher>();
            watcher.Target = mover.Node;
        });
        if (smoothed)
            host.Runtime.Smoothing.Add(mover.Node);
        return (host, mover, watcher);
    }

    [Fact]
    public void Frame_code_sees_a_smoothed_node_between_its_steps_and_fixed_steps_see_its_true_pose()
    {
        var (host, mover, watcher) = Start(smoothed: true);
        using var _ = host;

        host.RunFrames(120);

        // Seen positions grow steadily by 50/60 m a frame instead of stalling and jumping.
        var steps = watcher.Seen.Skip(2).Zip(watcher.Seen.Skip(3), (a, b) => b - a).ToList();
        // Fifty steps of 1 m spread over sixty frames give 50/60, about 0.83 m a frame; unsmoothed
        // differences would be 0 or 1.
        Assert.All(steps, d => Assert.InRange(d, 0.83f - 0.02f, 0.83f + 0.02f));
        Assert.Equal(mover.TrueZ, mover.Node.LocalPosition.Z);
    }

    [Fact]
    public void Without_smoothing_a_node_moved_in_fixed_steps_stalls_in_some_frames()
    {
        var (host, _, watcher) = Start(smoothed: false);
        using var _ = host;

        host.RunFrames(60);

        // Sixty frames hold only about fifty steps, so some frames get none and see exactly the
        // same position twice.
        Assert.Contains(watcher.Seen.Zip(watcher.Seen.Skip(1), (a, b) => b - a), d => d == 0f);
    }

    [Fact]
    public void A_jump_is_shown_at_once()
    {
        var (host, mover, watcher) = Start(smoothed: true, step: 100f);
        using var _ = host;

        host.RunFrames(10);

        // With steps of 100 m, blending would leave the seen position short of the true one; exact
        // equality shows that the move was not blended.
        Assert.Equal(watcher.Seen[^1], mover.TrueZ);
    }
}
