using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Physics;

public class CompoundBodyTests
{
    /// <summary>A body node without a collider of its own, and two compartments below it that overlap each other.</summary>
    private static (Node Train, BoxCollider Front, BoxCollider Rear) MakeTrain(PhysicsRig rig, Scene scene, Vector3 at)
    {
        var train = scene.CreateNode("Train");
        train.LocalPosition = at;
        train.Add<RigidBody>();
        rig.Listen(train);
        var front = rig.Box(scene, "Front", new Vector3(0, 0, 0.5f), new Vector3(1, 1, 2), trigger: true, parent: train);
        var rear = rig.Box(scene, "Rear", new Vector3(0, 0, -0.5f), new Vector3(1, 1, 2), trigger: true, parent: train);
        return (train, front, rear);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_node_and_to_the_body_node_once_each()
    {
        using var rig = new PhysicsRig();
        BoxCollider front = null!;
        rig.Load(scene =>
        {
            (_, front, _) = MakeTrain(rig, scene, Vector3.Zero);
            rig.Box(scene, "Signal", new Vector3(0, 0, 1.8f));
        });

        rig.Step(2);

        // Front and Rear overlap but share a body, so the only contact is Front with Signal.
        Assert.Equal(
            ["Front enter Signal", "Train enter Signal", "Signal enter Front",
             "Front stay Signal", "Train stay Signal", "Signal stay Front"],
            rig.Take());
        Assert.Same(front.Node.Parent!.Get<RigidBody>(), front.Body);
    }

    [Fact]
    public void A_child_with_a_body_of_its_own_is_a_separate_body()
    {
        using var rig = new PhysicsRig();
        BoxCollider rear = null!;
        rig.Load(scene =>
        {
            (_, _, rear) = MakeTrain(rig, scene, Vector3.Zero);
            rear.Node.Add<RigidBody>();
        });

        rig.Step();

        // Front's contact reaches the Train node; Rear's stays on Rear, which is its own body's node.
        Assert.Equal(["Front enter Rear", "Train enter Rear", "Rear enter Front"], rig.Take());
        Assert.Same(rear.Node.Get<RigidBody>(), rear.Body);
    }

    [Fact]
    public void Membership_follows_the_hierarchy_as_nodes_move_and_bodies_come_and_go()
    {
        using var rig = new PhysicsRig();
        Node train = null!;
        BoxCollider front = null!, crate = null!;
        rig.Load(scene =>
        {
            (train, front, _) = MakeTrain(rig, scene, Vector3.Zero);
            // A solid box far from everything, and a trigger it will be carried into.
            crate = rig.Box(scene, "Crate", new Vector3(40, 0, 0));
            rig.Box(scene, "Gate", new Vector3(0, 0, 10), trigger: true);
        });
        rig.Step();
        rig.Take();
        Assert.Null(crate.Body);

        // Loaded onto the train: it joins the train's body, so it never contacts the compartments,
        // and the train carries it into the gate.
        crate.Node.SetParent(train, keepWorldPose: false);
        crate.Node.LocalPosition = new Vector3(0, 0, 10);
        rig.Step();
        Assert.Same(train.Get<RigidBody>(), crate.Body);
        Assert.Equal(["Crate enter Gate", "Train enter Gate", "Gate enter Crate"], rig.Take());

        // Unloaded to the top of the scene without keeping its pose: back to plain scenery, no body, no contact.
        crate.Node.SetParent(null, keepWorldPose: false);
        rig.Step();
        Assert.Null(crate.Body);
        Assert.Empty(rig.Take());

        // The train loses its body: its compartments become scenery, which tells the Train node
        // nothing any more and waits for a body to come by, here the crate given a body of its own.
        train.Get<RigidBody>()!.Remove();
        rig.Step();
        Assert.Empty(rig.Take());
        crate.Node.Position = Vector3.Zero;
        crate.Node.Add<RigidBody>();
        rig.Step();
        Assert.Null(front.Body);
        Assert.Equal(["Front enter Crate", "Crate enter Front", "Rear enter Crate", "Crate enter Rear"], rig.Take());
    }

    [Fact]
    public void A_body_lists_the_colliders_it_gathers()
    {
        using var rig = new PhysicsRig();
        Node train = null!;
        BoxCollider front = null!, rear = null!;
        rig.Load(scene =>
        {
            (train, front, rear) = MakeTrain(rig, scene, Vector3.Zero);
            var coupled = rig.Box(scene, "Coupled", Vector3.Zero, body: true, parent: rear.Node);
            rig.Box(scene, "Lamp", Vector3.Zero, parent: coupled.Node);
        });

        var gathered = new List<BoxCollider>();
        train.Get<RigidBody>()!.GetColliders(gathered);

        Assert.Equal([front, rear], gathered);
    }
}
