/*
 * Changes where boxes stand, or what they are, between physics steps and checks which contacts the
 * next step reports. Both tests first step the world with nothing in contact, then make one change
 * and step once more, so the expected lines are the enters of that single step. Only nodes with a
 * ContactLog write to the journal: rig.Box adds one, a bare BoxCollider has none.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Physics;

/// <summary>Scenery is filed once and re-filed only when something about it changes; these are the changes.</summary>
public class SceneryTests
{
    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("parent scaled")]
    [InlineData("grown")]
    [InlineData("re-centred")]
    [InlineData("made a trigger")]
    [InlineData("re-parented")]
    public void Scenery_changed_by_game_code_is_seen_at_the_next_step(string change)
    {
        using var rig = new PhysicsRig();
        BoxCollider post = null!;
        Node yard = null!, depot = null!;
        rig.Load(scene =>
        {
            yard = scene.CreateNode("Yard");
            depot = scene.CreateNode("Depot");
            depot.LocalPosition = new Vector3(-20, 0, 0);
            // A solid box and a body in the same place make no contact here, so this case starts
            // on top of the train and lacks only the trigger flag; the others start as triggers 20
            // m off.
            var at = change == "made a trigger" ? Vector3.Zero : new Vector3(20, 0, 0);
            post = rig.Box(scene, "Post", at, trigger: change != "made a trigger", parent: yard);
            rig.Box(scene, "Train", Vector3.Zero, body: true);
        });
        rig.Step(2);
        Assert.Empty(rig.Take());

        switch (change)
        {
            case "moved": post.Node.Position = new Vector3(0.5f, 0, 0); break;
            case "parent moved": yard.Position = new Vector3(-20, 0, 0); break;
            // Scaling the parent shrinks the child's offset as well as its width: 20 m × 0.01 puts
            // the post at x = 0.2.
            case "parent scaled": yard.LocalScale = new Vector3(0.01f, 1, 1); break;
            // A width of 41 m about x = 20 reaches back to x = -0.5, right across the train.
            case "grown": post.Size = new Vector3(41, 1, 1); break;
            case "re-centred": post.Center = new Vector3(-20, 0, 0); break;
            case "made a trigger": post.IsTrigger = true; break;
            // Keeping the local pose is what moves the post: 20 m along from a depot at x = -20 is
            // the origin.
            case "re-parented": post.Node.SetParent(depot, keepWorldPose: false); break;
        }
        rig.Step();

        Assert.Equal(["Post enter Train", "Train enter Post"], rig.Take());
    }

    [Fact]
    public void A_moving_body_sweeps_past_thousands_of_scenery_boxes_and_meets_only_its_neighbours()
    {
        using var rig = new PhysicsRig();
        Node train = null!;
        rig.Load(scene =>
        {
            for (var i = 0; i < 2000; i++)
            {
                var n = scene.CreateNode($"Tree {i}");
                n.LocalPosition = new Vector3(i * 2, 0, 3);
                var box = n.Add<BoxCollider>();
                box.IsTrigger = true;
            }
            train = rig.Box(scene, "Train", Vector3.Zero, new Vector3(3, 2, 4.2f), body: true).Node;
        });

        for (var x = 0; x < 4000; x += 97)
        {
            train.Position = new Vector3(x, 0, 0);
            rig.Step();
            // The train's box reaches z = 2.1, the trees' from z = 2.5: no contact until it swerves.
            Assert.Equal(0, rig.Physics.ContactCount);
        }
        // Half a metre sideways takes the train's side from z = 2.1 to 2.6, just past the trees'
        // near faces at 2.5.
        train.Position = new Vector3(1001, 0, 0.5f);
        rig.Step();
        // Trees at x = 1000 and 1002 are within the train's reach of 1.5 m either side of x = 1001.
        Assert.Equal(["Train enter Tree 500", "Train enter Tree 501"], rig.Take());
        Assert.Equal(2, rig.Physics.ContactCount);
    }
}
