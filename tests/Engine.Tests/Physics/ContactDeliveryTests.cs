/*
 * Pins down when contacts are reported, to whom and in what order. Each test loads a small scene
 * of boxes through a rig, runs fixed steps and compares the lines its listeners wrote, such as
 * "Hazard enter Train", with an exact list. Take returns those lines and empties the journal, so
 * each check covers only the steps since the last one. Most scenes pair a trigger with a box that
 * has a body, as a contact needs both.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Physics;

public class ContactDeliveryTests
{
    /// <summary>
    /// Far enough from the origin that a box placed here touches none of the boxes around it.
    /// </summary>
    private static readonly Vector3 s_far = new(50, 0, 0);

    [Fact]
    public void A_contact_enters_once_stays_while_it_lasts_and_enters_anew_after_parting()
    {
        using var rig = new PhysicsRig();
        BoxCollider train = null!;
        rig.Load(scene =>
        {
            rig.Box(scene, "Hazard", Vector3.Zero, new Vector3(2), trigger: true);
            train = rig.Box(scene, "Train", s_far, body: true);
        });
        rig.Step(2);
        Assert.Empty(rig.Take());

        // Hazard reaches 1 from the origin, so at 1.4 the boxes meet although the train's centre
        // lies outside it.
        train.Node.Position = new Vector3(1.4f, 0, 0);
        rig.Step();
        Assert.Equal(["Hazard enter Train", "Train enter Hazard"], rig.Take());
        Assert.Equal(1, rig.Physics.ContactCount);

        rig.Step(2);
        // Two steps give two rounds, each calling both sides, with the earlier registered Hazard
        // first.
        Assert.Equal(["Hazard stay Train", "Train stay Hazard", "Hazard stay Train", "Train stay Hazard"], rig.Take());

        train.Node.Position = s_far;
        rig.Step(2);
        // Parting sends no message of its own; it shows only in the contact count falling to 0.
        Assert.Empty(rig.Take());
        Assert.Equal(0, rig.Physics.ContactCount);

        train.Node.Position = Vector3.Zero;
        rig.Step();
        Assert.Equal(["Hazard enter Train", "Train enter Hazard"], rig.Take());
    }

    [Theory]
    [InlineData(false, true, false, false, false)] // solid body, solid scenery
    [InlineData(true, false, false, false, false)] // trigger scenery, solid scenery: no body
    [InlineData(true, false, true, false, false)] // two trigger sceneries: no body
    [InlineData(false, true, true, false, true)]
    [InlineData(true, true, false, false, true)]
    [InlineData(false, true, false, true, false)] // two solid bodies
    [InlineData(true, true, false, true, true)]
    [InlineData(true, true, true, true, true)]
    public void A_pair_is_reported_only_with_a_trigger_and_a_body(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool reported)
    {
        using var rig = new PhysicsRig();
        rig.Load(scene =>
        {
            rig.Box(scene, "A", Vector3.Zero, trigger: aTrigger, body: aBody);
            // Shifted by half a unit on two axes, so the boxes overlap in every case and only the
            // flags decide the outcome.
            rig.Box(scene, "B", new Vector3(0.5f, 0.5f, 0), trigger: bTrigger, body: bBody);
        });

        rig.Step();

        Assert.Equal(reported ? ["A enter B", "B enter A"] : [], rig.Take());
        Assert.Equal(reported ? 1 : 0, rig.Physics.ContactCount);
    }

    /// <summary>
    /// The flag says which collider leaves: true for the train, which carries the body, false for
    /// the hazard.
    /// </summary>
    public static TheoryData<string, bool> Departures => new()
    {
        { "disabled", false },
        { "node inactive", false },
        { "parent inactive", false },
        { "node removed", false },
        { "component removed", false },
        { "disabled", true },
        { "node inactive", true },
        { "parent inactive", true },
        { "node removed", true },
        { "component removed", true },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_collider_that_stops_taking_part_is_no_longer_reported(string how, bool onTheBody)
    {
        using var rig = new PhysicsRig();
        BoxCollider leaving = null!;
        rig.Load(scene =>
        {
            // Only the collider that leaves hangs under Holder, so switching the parent off
            // silences that one and leaves its partner active.
            var holder = scene.CreateNode("Holder");
            var hazard = rig.Box(scene, "Hazard", Vector3.Zero, trigger: true, parent: onTheBody ? null : holder);
            var train = rig.Box(scene, "Train", Vector3.Zero, body: true, parent: onTheBody ? holder : null);
            leaving = onTheBody ? train : hazard;
        });
        rig.Step();
        // One call for each side proves the contact existed before the departure.
        Assert.Equal(2, rig.Take().Count);

        switch (how)
        {
            case "disabled": leaving.Enabled = false; break;
            case "node inactive": leaving.Node.SetActive(false); break;
            case "parent inactive": leaving.Node.Parent!.SetActive(false); break;
            case "node removed": leaving.Node.Remove(); break;
            case "component removed": leaving.Remove(); break;
        }
        rig.Step();
        // A removal waits for the end of the frame, so the step of that frame still sees the collider.
        var removal = how.EndsWith("removed", StringComparison.Ordinal);
        // After a removal both sides still hear one more stay; the other departures take effect at
        // once and give 0.
        Assert.Equal(removal ? 2 : 0, rig.Take().Count);
        rig.Step(2);
        Assert.Empty(rig.Take());
        Assert.Equal(0, rig.Physics.ContactCount);

        // Removed nodes and components are not brought back, so only the three reversible
        // departures go on to the return.
        if (removal)
            return;
        switch (how)
        {
            case "disabled": leaving.Enabled = true; break;
            case "node inactive": leaving.Node.SetActive(true); break;
            case "parent inactive": leaving.Node.Parent!.SetActive(true); break;
        }
        rig.Step();
        // The return must count as a new contact, hence enter and not stay. Sorting the lines lets
        // the check hold whichever side is called first.
        Assert.Equal(["Hazard enter Train", "Train enter Hazard"], rig.Take().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void At_time_scale_zero_no_fixed_step_runs_and_no_contact_is_reported()
    {
        using var rig = new PhysicsRig();
        rig.Load(scene =>
        {
            rig.Box(scene, "Hazard", Vector3.Zero, trigger: true);
            rig.Box(scene, "Train", Vector3.Zero, body: true);
        });
        // Zero time scale stops the fixed steps while frames keep running, so the ten requested
        // below must leave both journal and count empty.
        rig.Runtime.Clock.TimeScale = 0;

        rig.Step(10);
        Assert.Empty(rig.Take());
        Assert.Equal(0, rig.Physics.ContactCount);

        rig.Runtime.Clock.TimeScale = 1;
        rig.Step();
        // The overlap existed all along, yet the first step that really runs reports it as an
        // enter.
        Assert.Equal(["Hazard enter Train", "Train enter Hazard"], rig.Take());
    }

    [Fact]
    public void Contacts_are_delivered_in_registration_order_whatever_the_layout()
    {
        using var rig = new PhysicsRig();
        BoxCollider train = null!;
        rig.Load(scene =>
        {
            // Registered in an order unrelated to position, spread over several grid cells.
            rig.Box(scene, "H2", new Vector3(9, 0, 0), trigger: true);
            rig.Box(scene, "H0", new Vector3(-9, 0, 0), trigger: true);
            rig.Box(scene, "H1", new Vector3(0, 0, 9), trigger: true);
            // With a size of 20 the train spans 40 to 60 along X at first and touches nothing;
            // moved to the origin it spans -10 to 10 and meets all three triggers in the same
            // step.
            train = rig.Box(scene, "Train", s_far, new Vector3(20), body: true);
        });
        rig.Step();
        train.Node.Position = Vector3.Zero;
        rig.Step();

        Assert.Equal(
            ["H2 enter Train", "Train enter H2", "H0 enter Train", "Train enter H0", "H1 enter Train", "Train enter H1"],
            rig.Take());
    }

    [Fact]
    public void Hooks_may_remove_nodes_and_add_colliders_while_contacts_are_delivered()
    {
        using var rig = new PhysicsRig();
        Scene scene = null!;
        Node second = null!;
        rig.Load(s =>
        {
            scene = s;
            var first = rig.Box(s, "First", Vector3.Zero, trigger: true);
            second = rig.Box(s, "Second", Vector3.Zero, trigger: true).Node;
            rig.Box(s, "Train", Vector3.Zero, body: true);
            // Runs in the middle of delivery, while the pair with Second is still waiting to be
            // reported, so the step must cope with nodes leaving and a collider joining.
            first.Node.Get<ContactLog>()!.OnEnter = _ =>
            {
                second.Remove();
                first.Node.Remove();
                rig.Box(scene, "Spawned", Vector3.Zero, trigger: true);
            };
        });

        rig.Step();
        // Both removals wait for the end of the frame: the pair found with Second is still delivered.
        Assert.Equal(["First enter Train", "Train enter First", "Second enter Train", "Train enter Second"], rig.Take());

        rig.Step();
        // Spawned registered after Train, so Train's side of the pair comes first.
        Assert.Equal(["Train enter Spawned", "Spawned enter Train"], rig.Take());
        // Only Spawned and Train are left, since First and Second were gone before this step.
        Assert.Equal(1, rig.Physics.ContactCount);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_receivers_still_hear_of_the_contact()
    {
        // Rethrowing is off so that the hook's exception ends up in the runtime log, which the
        // last check reads, and does not fail the test.
        using var rig = new PhysicsRig(rethrow: false);
        rig.Load(scene =>
        {
            var hazard = rig.Box(scene, "Hazard", Vector3.Zero, trigger: true);
            hazard.Node.Get<ContactLog>()!.OnEnter = _ => throw new InvalidOperationException("broken hazard");
            // A second listener on the same node, added by hand and therefore given the rig's
            // journal here. It must be called even though the one before it throws.
            hazard.Node.Add<ContactLog>().Journal = rig.Journal;
            rig.Box(scene, "Train", Vector3.Zero, body: true);
        });

        rig.Step();

        // Hazard appears twice because the failing listener writes its line before its hook
        // throws, and the second listener writes another.
        Assert.Equal(["Hazard enter Train", "Hazard enter Train", "Train enter Hazard"], rig.Take());
        Assert.Contains(rig.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken hazard", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_listener_hears_nothing_until_it_is_enabled()
    {
        using var rig = new PhysicsRig();
        ContactLog quiet = null!;
        rig.Load(scene =>
        {
            rig.Box(scene, "Hazard", Vector3.Zero, trigger: true);
            var train = rig.Box(scene, "Train", Vector3.Zero, body: true);
            // The train node now has two listeners: the one that came with the box and this one,
            // which starts disabled.
            quiet = rig.Listen(train.Node);
            quiet.Enabled = false;
        });

        rig.Step();
        Assert.Equal(["Hazard enter Train", "Train enter Hazard"], rig.Take());

        quiet.Enabled = true;
        rig.Step();
        // The late listener's first line is a stay: whether a contact is new depends on the pair,
        // not on who has heard of it.
        Assert.Equal(["Hazard stay Train", "Train stay Hazard", "Train stay Hazard"], rig.Take());
    }
}
