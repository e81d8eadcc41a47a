/*
 * Checks what happens when things touch the train or each other, and how scenery and decorations
 * behave. The contact tests place colliders on or away from a standing train, run fixed steps and
 * read a list that the replaced gameover handler fills. Two rules can act on one contact, the
 * hazard's own and the train's, so the number of entries matters as much as their presence. The
 * handler merely records, so the run carries on after an accident. The remaining tests cover track
 * clearance, spinning decorations and idle poses.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.Train;

public class HazardTests
{
    /// <summary>A train standing at 150 m with one box of its own, and a hazard placed by the test.</summary>
    private static (TrainRig Rig, List<string> Outcomes) Standing()
    {
        var rig = new TrainRig([12f], [("Root", 300f, null), ("Next", 300f, "Root")]);
        var outcomes = new List<string>();
        rig.Manager.gameover = () => outcomes.Add("accident");
        rig.Steps(1);
        return (rig, outcomes);
    }

    /// <summary>
    /// Builds a hazard with a body and a trigger collider, the parts a contact needs, and an
    /// Obstacle whose terminator flag chooses between ending the run and being knocked away.
    /// </summary>
    private static Node Hazard(Scene scene, Vector3 at, bool terminator, string tag = "")
    {
        var node = scene.CreateNode("Hazard");
        node.Tag = tag;
        node.Position = at;
        node.Add<RigidBody>();
        node.Add<BoxCollider>().IsTrigger = true;
        node.Add<Obstacle>().terminator = terminator;
        return node;
    }

    private static Node Ground(Scene scene, Vector3 at)
    {
        var ground = scene.CreateNode("Ground");
        // Obstacles tell the ground from other contacts by this tag.
        ground.Tag = Obstacle.TerrainTag;
        ground.Position = at;
        ground.Add<BoxCollider>().Size = new Vector3(50, 1, 50);
        return ground;
    }

    [Fact]
    public void Any_contact_of_the_train_is_an_accident()
    {
        var (rig, outcomes) = Standing();
        using var _ = rig;
        var shed = rig.Host.Scene.CreateNode("Shed");
        shed.Position = rig.Compartments[0].Position;
        shed.Add<BoxCollider>();

        // The shed overlaps the train during all three steps but one accident is expected, so
        // contact counts when it begins and not in each step it lasts.
        rig.Steps(3);

        Assert.Equal(["accident"], outcomes);
    }

    [Fact]
    public void A_terminator_ignores_the_ground_and_ends_the_run_when_the_train_touches_it()
    {
        var (rig, outcomes) = Standing();
        using var _ = rig;
        // At 500 m the hazard is far ahead of the train, so the ground is its sole contact until
        // it is moved.
        var hazard = Hazard(rig.Host.Scene, new Vector3(0, 0, 500), terminator: true);
        Ground(rig.Host.Scene, new Vector3(0, 0, 500));
        rig.Steps(2);
        Assert.Empty(outcomes);

        hazard.Position = rig.Compartments[0].Position;
        rig.Steps(1);

        // Once through the hazard's rule and once through the train's own.
        Assert.Equal(["accident", "accident"], outcomes);
        Assert.True(hazard.Alive);
    }

    [Fact]
    public void Another_hazard_is_knocked_away_by_any_contact_but_the_ground_and_costs_a_point()
    {
        var (rig, outcomes) = Standing();
        using var _ = rig;
        var hazard = Hazard(rig.Host.Scene, new Vector3(0, 0, 500), terminator: false);
        Ground(rig.Host.Scene, new Vector3(0, 0, 500));
        rig.Steps(2);
        Assert.True(hazard.Alive);

        // The wall has no tag and is not part of the train, which shows that any contact other
        // than the ground removes this kind of hazard.
        var wall = rig.Host.Scene.CreateNode("Wall");
        wall.Position = new Vector3(0, 0, 500);
        wall.Add<BoxCollider>();
        rig.Steps(1);

        Assert.False(hazard.Alive);
        Assert.Equal(2, rig.Train.point);
        Assert.Empty(outcomes);
    }

    [Fact]
    public void A_hazard_that_meets_the_train_goes_and_the_train_still_reports_the_accident()
    {
        var (rig, outcomes) = Standing();
        using var _ = rig;
        // Both sides react to the same contact: the hazard removes itself and takes a point, and
        // its removal must not swallow the train's own report.
        var hazard = Hazard(rig.Host.Scene, rig.Compartments[0].Position, terminator: false);

        rig.Steps(1);

        Assert.False(hazard.Alive);
        Assert.Equal(2, rig.Train.point);
        Assert.Equal(["accident"], outcomes);
    }

    /// <summary>
    /// The limit is strict: with a distance of 5, scenery at 4.9 m is removed and scenery at
    /// exactly 5 m stays. What stays loses its TrainOverlap component, so the check is done once.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.0f, true)]
    public void Scenery_too_close_to_the_track_goes_and_the_clearance_check_always_goes(float offset, bool stays)
    {
        using var rig = new TrainRig([12f], [("Root", 300f, null)], extra: scene =>
        {
            var tree = scene.CreateNode("Tree");
            tree.Position = new Vector3(offset, 0, 100);
            tree.Add<TrainOverlap>().distance = 5;
        });

        rig.Steps(1);

        var tree = rig.Host.Scene.Find("Tree");
        Assert.Equal(stays, tree is not null);
        if (tree is not null)
            Assert.Null(tree.Get<TrainOverlap>());
    }

    [Fact]
    public void Decorations_spin_eleven_degrees_per_second_of_game_time()
    {
        using var host = Fixtures.Host();
        Node wheel = null!;
        host.Load(scene =>
        {
            wheel = scene.CreateNode("Wheel");
            // The starting tilt shows that the spin is about the wheel's own up axis and not the
            // world's.
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
            wheel.Add<rot>();
        });
        var up = wheel.Up;

        host.Runtime.Frame(Clock.FixedStep);
        // Undoing the tilt leaves just the turn added by the frame, whose angle is read from where
        // +Z ends up: 11 degrees per second for 1/50 s is 0.22.
        var turned = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)) * wheel.LocalRotation);

        Assert.Equal(0.22f, float.Atan2(turned.X, turned.Z) * 180 / float.Pi, 3);
        Assert.Equal(up, wheel.Up, new Near(1e-5f));
        host.Runtime.Clock.TimeScale = 0;
        var before = wheel.LocalRotation;
        host.RunFrames(10);
        Assert.Equal(before, wheel.LocalRotation);
    }

    [Fact]
    public void Idle_poses_are_drawn_at_random_about_half_the_time()
    {
        using var host = Fixtures.Host();
        var animators = new List<Animator>();
        host.Load(scene =>
        {
            for (var i = 0; i < 200; i++)
            {
                var node = scene.CreateNode();
                var animator = node.Add<Animator>();
                node.Add<AnimatorScript>().anim = animator;
                animators.Add(animator);
            }
        });

        var idle = animators.Count(a => a.GetBool("idle"));
        // The parameter is written for both results of the draw, not just when it is true.
        Assert.All(animators, a => Assert.True(a.HasParameter("idle")));
        // A fair draw over 200 gives 100 with a standard deviation of about 7, so 70 to 130 leaves
        // some four deviations each way.
        Assert.InRange(idle, 70, 130);
    }
}
