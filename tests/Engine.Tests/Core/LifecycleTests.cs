/*
 * Checks when component hooks run and when nodes can be found, by building small scenes on a
 * headless host and stepping it by hand. Probes that share one list write their create, start and
 * destroy hooks into it, so a test can compare the order across nodes with an expected list.
 * Creation, start, removal and scene changes take effect at different moments, so the asserts
 * placed between Load, SetActive and RunFrame matter as much as the final state. RemoveInFrame
 * records what frame code sees right after asking for a removal.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Every_component_of_a_scene_is_created_before_any_starts()
    {
        using var host = Hosts.New();
        var journal = new List<string>();
        host.Load(scene =>
        {
            var a = scene.CreateNode("A");
            // Set runs after Add has returned, so "create a" reaches the shared journal only if
            // creation waits; a create hook run inside Add would write to the probe's own default
            // list.
            a.Add<Probe>().Set(journal, "a");
            a.CreateChild("A1").Add<Probe>().Set(journal, "a1");
            scene.CreateNode("B").Add<Probe>().Set(journal, "b");
        });

        // Both phases follow the hierarchy: child a1 comes before the later root b. The starts are
        // expected from Load itself, as the test runs no frame.
        Assert.Equal(["create a", "create a1", "create b", "start a", "start a1", "start b"], journal);
    }

    [Fact]
    public void A_component_on_an_inactive_node_is_created_and_started_when_the_node_activates()
    {
        using var host = Hosts.New();
        var journal = new List<string>();
        Node hidden = null!;
        host.Load(scene =>
        {
            hidden = scene.CreateNode("Hidden");
            // Deactivated before the probe is added, so the component has no active moment in
            // which it could be created.
            hidden.SetActive(false);
            hidden.Add<Probe>().Set(journal, "h");
        });
        host.RunFrames(2);
        Assert.Empty(journal);

        // Creation happens inside this call, while the start waits for the next frame.
        hidden.SetActive(true);
        Assert.Equal(["create h"], journal);
        host.RunFrame();
        Assert.Equal(["create h", "start h"], journal);
    }

    [Fact]
    public void A_component_added_during_play_is_created_at_once_and_started_before_its_first_step()
    {
        using var host = Hosts.New();
        var node = host.Load(scene => scene.CreateNode("N")).Roots[0];

        // The scene is already loaded here, so Add must run the create hook before it returns,
        // unlike Add inside a build callback.
        var probe = node.Add<Probe>();
        Assert.True(probe.Created);
        Assert.False(probe.Started);

        host.RunFrame();
        Assert.True(probe.Started);
        // The start and the first frame step fall in the same frame, hence 1 and not 0.
        Assert.Equal(1, probe.Frames);
    }

    [Fact]
    public void Removal_waits_for_the_end_of_the_frame()
    {
        using var host = Hosts.New();
        var journal = new List<string>();
        Node target = null!;
        host.Load(scene =>
        {
            target = scene.CreateNode("Target");
            target.Add<Probe>().Set(journal, "t");
            scene.CreateNode("Remover").Add<RemoveInFrame>().Victim = "Target";
        });

        host.RunFrame();

        // The remover saw the target still findable after asking for its removal.
        var remover = host.Scene.Find("Remover")!.Get<RemoveInFrame>()!;
        Assert.True(remover.StillThereAfterRequest);
        Assert.False(target.Alive);
        Assert.Null(host.Scene.Find("Target"));
        Assert.Contains("destroy t", journal);
    }

    [Fact]
    public void Unloading_a_scene_destroys_every_component_and_keeps_static_state()
    {
        using var host = Hosts.New();
        var journal = new List<string>();
        host.Runtime.RegisterScene(0, "first", scene => scene.CreateNode("X").Add<Probe>().Set(journal, "x"));
        host.Runtime.RegisterScene(1, "second", scene => scene.CreateNode("Y").Add<Probe>().Set(journal, "y"));
        host.Load(0);

        host.Runtime.LoadScene(1);
        // LoadScene only asks for the change: the old scene stays searchable until the next frame
        // carries it out.
        Assert.NotNull(host.Scene.Find("X"));
        host.RunFrame();

        Assert.Equal(["create x", "start x", "destroy x", "create y", "start y"], journal);
        Assert.Equal(1, host.Scene.BuildIndex);
    }

    [Fact]
    public void Lookup_by_name_skips_inactive_nodes_and_takes_the_first_in_hierarchy_order()
    {
        using var host = Hosts.New();
        Node first = null!, inactiveParentChild = null!;
        host.Load(scene =>
        {
            // Three nodes share the name. The one under Off is skipped because its parent is
            // inactive, and the one under On wins over the root of that name: a depth-first walk
            // reaches it first, where a level-by-level walk would take the root.
            var off = scene.CreateNode("Off");
            off.SetActive(false);
            inactiveParentChild = off.CreateChild("Wanted");
            var on = scene.CreateNode("On");
            first = on.CreateChild("Wanted");
            scene.CreateNode("Wanted");
        });

        Assert.Same(first, host.Scene.Find("Wanted"));
        Assert.NotSame(inactiveParentChild, host.Scene.Find("Wanted"));
        Assert.Null(host.Scene.Find("Off"));
        // Names are matched with regard to case.
        Assert.Null(host.Scene.Find("wanted"));
    }

    [Fact]
    public void Tree_collection_visits_parents_before_children_and_skips_inactive_branches()
    {
        var root = new Node("R");
        root.Add<Probe>().Label = "r";
        var a = root.CreateChild("A");
        a.Add<Probe>().Label = "a";
        a.CreateChild("A1").Add<Probe>().Label = "a1";
        var b = root.CreateChild("B");
        b.Add<Probe>().Label = "b";
        b.SetActive(false);
        // Placed after the inactive B to show that only that branch is skipped and the walk goes
        // on to later siblings.
        root.CreateChild("C").Add<Probe>().Label = "c";

        Assert.Equal(["r", "a", "a1", "c"], root.CollectInTree<Probe>().Select(p => p.Label));
        // The search includes the node it starts from, so it gives "a" and not the child's "a1".
        Assert.Equal("a", a.FindInTree<Probe>()!.Label);
    }

    private sealed class RemoveInFrame : Component
    {
        public string Victim { get; set; } = "";

        public bool StillThereAfterRequest { get; private set; }

        protected override void OnFrame()
        {
            // Once the victim is gone this returns early, so a later frame cannot overwrite the
            // answer noted in the frame of the request.
            if (Scene.Find(Victim) is not { } victim)
                return;
            victim.Remove();
            StillThereAfterRequest = Scene.Find(Victim) == victim && victim.Alive;
        }
    }
}

internal static class ProbeSetup
{
    public static void Set(this Probe probe, List<string> journal, string label)
    {
        probe.Journal = journal;
        probe.Label = label;
    }
}
