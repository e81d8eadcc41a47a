/*
 * Checks the runtime's service registry and its notion of a current runtime. Services are looked
 * up by type and last either as long as the scene or for the session; loading another scene drops
 * the first kind. A registered IFrameService is ticked by the frame loop, and Pump notes at each
 * tick how far a watched probe has come. The last test steps two runtimes in turn to see which one
 * counts as current.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public class ServicesTests
{
    private sealed class Board
    {
        public int Value { get; set; }
    }

    /// <summary>Counts its ticks, and what the frame had done by the time of each.</summary>
    private sealed class Pump : IFrameService
    {
        public List<string> Seen { get; } = [];

        public Probe? Watched { get; set; }

        /// <summary>
        /// Notes -1 when no probe is watched, which keeps that case apart from a probe with no
        /// steps yet.
        /// </summary>
        public void Tick(Runtime runtime) => Seen.Add($"tick at frame {runtime.Clock.FrameCount}, {Watched?.Frames ?? -1} frame steps");
    }

    [Fact]
    public void Scene_entries_go_with_their_scene_and_session_entries_stay()
    {
        using var host = Hosts.New();
        var services = host.Runtime.Services;
        host.Load(_ => { });
        var scene = new Board();
        var session = new Board { Value = 3 };
        services.Set(scene);
        // Same type, so this replaces the scene entry and does not stand beside it.
        services.Set(session, ServiceLifetime.Session);
        Assert.Same(session, services.Get<Board>());

        // Replacing the other way also changes the lifetime: the entry is now bound to the scene,
        // and the next load drops it.
        services.Set(scene);
        Assert.True(services.TryGet<Board>(out var found));
        Assert.Same(scene, found);

        host.Load(_ => { });
        Assert.False(services.TryGet<Board>(out _));
        Assert.Throws<InvalidOperationException>(() => services.Get<Board>());

        var kept = services.GetOrAdd(static () => new Board { Value = 9 }, ServiceLifetime.Session);
        host.Load(_ => { });
        // The entry has survived the load, so this factory is not used and the value stays 9.
        Assert.Same(kept, services.GetOrAdd(static () => new Board(), ServiceLifetime.Session));
        Assert.Equal(9, kept.Value);
        Assert.True(services.Remove<Board>());
        // Removing what is no longer there reports false and does not throw.
        Assert.False(services.Remove<Board>());
    }

    [Fact]
    public void A_frame_service_is_ticked_once_a_frame_before_the_components_frame_steps_until_it_is_removed()
    {
        using var host = Hosts.New();
        Probe probe = null!;
        host.Load(scene => probe = scene.CreateNode("P").Add<Probe>());
        var pump = new Pump { Watched = probe };
        host.Runtime.Services.Set(pump, ServiceLifetime.Session);

        host.RunFrames(2);
        host.Load(_ => { });
        host.RunFrame();
        host.Runtime.Services.Remove<Pump>();
        host.RunFrame();

        // At tick n the probe has taken n - 1 steps, which shows that the tick comes first. The
        // session service outlives the scene change before frame 3, and the fourth frame, run
        // after the removal, adds nothing.
        Assert.Equal(["tick at frame 1, 0 frame steps", "tick at frame 2, 1 frame steps", "tick at frame 3, 2 frame steps"], pump.Seen);
    }

    [Fact]
    public void The_current_runtime_is_the_one_that_ran_last_on_this_thread_and_none_once_it_is_disposed()
    {
        using var first = Hosts.New();
        // Has no using declaration because the test disposes it midway.
        var second = Hosts.New();
        first.Load(scene => scene.CreateNode("A"));
        Assert.Same(first.Runtime, Runtime.Current);

        second.Load(scene => scene.CreateNode("B").Add<Probe>().Set([], "b"));
        Assert.Same(second.Runtime, Runtime.Current);
        first.RunFrame();
        Assert.Same(first.Runtime, Runtime.Current);

        // A thread of its own has run no runtime.
        var onOtherThread = first.Runtime;
        var thread = new Thread(() => onOtherThread = Runtime.Current);
        thread.Start();
        thread.Join();
        Assert.Null(onOtherThread);

        second.RunFrame();
        Assert.Same(second.Runtime, Runtime.Current);
        second.Dispose();
        // Disposing the current runtime does not fall back to the first one, although that is
        // still alive.
        Assert.Null(Runtime.Current);
        Assert.Throws<InvalidOperationException>(() => Runtime.RequireCurrent());
    }
}
