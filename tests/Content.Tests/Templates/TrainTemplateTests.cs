/*
 * Tests the train template in its driven form and as a bare model, and then TemplateCheck itself.
 * The train tests let CloneTwice prove the clones independent before asserting on compartments,
 * painted parts and liveries. The second class gives CloneTwice one template it must reject and
 * one it must accept, so that a check gone blind would be noticed.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

public sealed class TrainTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public TrainTemplateTests() => _host.Load(_ => { });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Clones_of_the_driven_train_keep_their_own_consist_livery_parts_and_sounds()
    {
        var (first, second) = TemplateCheck.CloneTwice(_host, TrainTemplate.Train(new TrainLooks()));

        foreach (var clone in new[] { first, second })
        {
            var train = clone.Get<TrainController>()!;
            // The two are compared in order: compartment 0 is child 0, and so on to the last
            // coach.
            Assert.Equal(clone.Children, train.compartmentList);
            Assert.Equal(TrainTemplate.PaintedParts(clone), train.Trainparts);
            Assert.Same(clone.Children[0], train.movesond!.Node);
            Assert.Same(clone.Children[0], train.pb[0].Node.Parent);
            Assert.Same(clone.Children[0], TrainTemplate.BrakeSparks(clone).Node.Parent);
        }
        // Independence stops at the livery materials, which both clones may refer to as the same
        // object.
        Assert.Same(first.Get<TrainController>()!.datmat[0], second.Get<TrainController>()!.datmat[0]);
    }

    [Fact]
    public void The_model_alone_stands_in_a_row_on_a_stage_and_takes_a_livery_on_its_own_materials()
    {
        var looks = new TrainLooks();
        var (first, second) = TemplateCheck.CloneTwice(_host, TrainTemplate.Model(looks));

        Assert.Null(first.Get<TrainController>());
        Assert.Null(first.Get<RigidBody>());
        var z = first.Children.Select(c => c.LocalPosition.Z).ToList();
        // Sorting must change nothing: the children already run from the greatest z to the least,
        // so the coaches line up behind child 0.
        Assert.Equal(z.OrderByDescending(v => v), z);
        Assert.Equal(1 + TrainTemplate.CoachCount, z.Count);

        var parts = TrainTemplate.PaintedParts(first);
        Livery.Apply(parts, 1, TrainTemplate.LiveryColours, looks.Liveries);
        Assert.All(parts, p => Assert.Equal(TrainTemplate.LiveryColours[1], p.Get<MeshRenderer>()!.Material!.Color));
        // The second clone and the looks' own paint must both stay white, which shows that Apply
        // coloured materials belonging to the first clone's parts and not one they have in common.
        Assert.All(TrainTemplate.PaintedParts(second), p => Assert.Equal(Color.White, p.Get<MeshRenderer>()!.Material!.Color));
        Assert.Equal(Color.White, looks.Paint.Color);
    }
}

public sealed class TemplateCheckTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public TemplateCheckTests() => _host.Load(_ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds one node reference in a field, which is what the reflection in CloneTwice goes
    /// through.
    /// </summary>
    private sealed class Pointer : Component
    {
        public Node? target;
    }

    [Fact]
    public void A_motion_that_keeps_its_state_in_a_closure_is_caught_and_a_reference_to_the_scene_outside_is_allowed()
    {
        var sway = new Node("Swaying");
        var phase = 0.5f;
        // The lambda captures phase, so its target is a closure object and not a component, and
        // CloneTwice has to throw.
        sway.Add<Animator>().Motion = (a, dt) => phase += dt;
        Assert.ThrowsAny<Exception>(() => TemplateCheck.CloneTwice(_host, sway));

        var pointing = new Node("Pointing");
        // This node lies in the scene but in neither clone nor the template, so both clones must
        // keep the reference unchanged.
        var other = _host.Scene.CreateNode("Elsewhere");
        pointing.Add<Pointer>().target = other;
        var (first, second) = TemplateCheck.CloneTwice(_host, pointing);
        Assert.Same(other, first.Get<Pointer>()!.target);
        Assert.Same(other, second.Get<Pointer>()!.target);
    }
}
