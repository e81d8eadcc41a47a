/*
 * Checks the barricade and the direction marker through their clones, as a running scene would
 * hold them. Each test hands a freshly built template to TemplateCheck.CloneTwice, which needs a
 * loaded scene (the constructor loads an empty one) and proves the two clones independent. The
 * assertions after it then cover what is particular to that template.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

public sealed class RouteTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public RouteTemplateTests() => _host.Load(_ => { });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_barricade_is_solid_scenery_with_a_trigger_that_ends_the_run()
    {
        var (first, second) = TemplateCheck.CloneTwice(_host, BarricadeTemplate.Build());

        foreach (var clone in new[] { first, second })
        {
            Assert.True(clone.IsStatic);
            Assert.Null(clone.Get<RigidBody>());
            var collider = clone.Get<BoxCollider>()!;
            Assert.True(collider.IsTrigger);
            // Wider than a train and tall enough that no compartment passes over it.
            Assert.True(collider.Size.X > 3.5f && collider.Size.Y > 2.5f);
            Assert.True(clone.Get<Obstacle>()!.terminator);
            Assert.NotEmpty(clone.CollectInTree<MeshRenderer>());
        }
    }

    [Fact]
    public void A_marker_sets_its_own_row_of_upright_chevrons_running_the_way_of_its_curve()
    {
        var (first, second) = TemplateCheck.CloneTwice(_host, DirectionMarkerTemplate.Build());
        var marker = first.Get<DirectionObject>()!;

        // A marker bending right, as one leading into a right-hand branch does.
        marker.GenaratePath(new Vector3(0, 1, 0), new Vector3(0, 1, 10), new Vector3(4, 1, 28));
        // A few frames run so that the chevrons are measured while they travel, not just in the
        // pose they were created in.
        _host.RunFrames(3);

        var followers = first.CollectInTree<PathFollower>();
        Assert.Equal(marker.FollowerCount, followers.Count);
        // The path was given to the first marker alone, so a follower under the second would mean
        // that the two share a row.
        Assert.Empty(second.CollectInTree<PathFollower>());
        var curve = first.FindInTree<PathCurve>()!;
        foreach (var follower in followers)
        {
            Assert.Same(curve, follower.pathCurve);
            Assert.True(follower.speed > 0);
            var chevron = follower.Node.FindInTree<MeshRenderer>()!.Node;
            // A chevron's place is its follower's travelled distance plus its own offset, so the
            // tangent is read at the sum. Between unit vectors a distance of 0.05 is a lean of
            // about 2.9 degrees.
            var at = follower.distanceTravelled + follower.offset;
            Assert.True(Vector3.Distance(curve.DirectionAt(at), chevron.Forward) < 0.05f, $"a chevron points {chevron.Forward}");
            Assert.True(Vector3.Distance(Axes.Up, chevron.Up) < 0.05f, $"a chevron stands with its up {chevron.Up}");
        }
    }
}
