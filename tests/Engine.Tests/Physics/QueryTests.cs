/*
 * Checks the physics world's geometry questions, OverlapBox and Overlaps, and how it treats sizes
 * and query numbers it cannot use as given. Each test loads a small scene into its own PhysicsRig,
 * then reads the query results, the contact journal or the runtime log, stepping first where
 * contacts or earlier positions matter. Boxes from rig.Box are 1 m cubes unless a size is passed,
 * so they reach 0.5 m from their centre.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The vector passed to OverlapBox is half extents: unturned, the query reaches 4 m along x and
    /// 0.5 m along z, so it takes Sign (from x = 2.5) and misses Wagon (from z = 2.5). A quarter
    /// turn about the up axis swaps the two reaches, and with them the answers.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { "Rock", "Sign" })]
    [InlineData(90f, new[] { "Rock", "Wagon" })]
    public void A_box_query_finds_the_colliders_taking_part_where_they_are_now_in_registration_order(float turnDegrees, string[] found)
    {
        using var rig = new PhysicsRig();
        Node wagon = null!;
        rig.Load(scene =>
        {
            rig.Box(scene, "Rock", Vector3.Zero);
            rig.Box(scene, "Sign", new Vector3(3, 0, 0), trigger: true);
            wagon = rig.Box(scene, "Wagon", new Vector3(40, 0, 3), body: true).Node;
            // Hidden and Off sit at the origin, inside the query at either angle, so only being
            // inactive or disabled keeps them out.
            rig.Box(scene, "Hidden", Vector3.Zero).Node.SetActive(false);
            rig.Box(scene, "Off", Vector3.Zero).Enabled = false;
        });
        rig.Step();
        // Moved after the step: the query must still see it where it is.
        wagon.Position = new Vector3(0, 0, 3);

        // The null entry shows that the query empties the list first; left in, it would make the
        // Select below throw.
        var results = new List<BoxCollider> { null! };
        var rotation = Quaternion.CreateFromAxisAngle(Axes.Up, turnDegrees * float.Pi / 180f);
        var count = rig.Physics.OverlapBox(Vector3.Zero, new Vector3(4, 1, 0.5f), rotation, results);

        Assert.Equal(found, results.Select(c => c.Node.Name));
        Assert.Equal(found.Length, count);
    }

    [Fact]
    public void Overlaps_is_geometry_alone_and_symmetric()
    {
        using var rig = new PhysicsRig();
        BoxCollider a = null!, b = null!, far = null!;
        rig.Load(scene =>
        {
            a = rig.Box(scene, "A", Vector3.Zero);
            b = rig.Box(scene, "B", new Vector3(0.8f, 0.8f, 0));
            b.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            far = rig.Box(scene, "Far", new Vector3(5, 0, 0));
        });
        // Overlaps must answer for a disabled collider too, unlike OverlapBox, which leaves it
        // out.
        b.Enabled = false;
        rig.Step();

        // Two solid boxes without a body never make a contact, yet they do overlap.
        Assert.Equal(0, rig.Physics.ContactCount);
        Assert.True(rig.Physics.Overlaps(a, b));
        Assert.True(rig.Physics.Overlaps(b, a));
        Assert.False(rig.Physics.Overlaps(a, far));
        Assert.False(rig.Physics.Overlaps(far, a));
    }

    [Fact]
    public void A_collider_with_numbers_that_are_not_finite_is_reported_once_and_left_out_until_fixed()
    {
        using var rig = new PhysicsRig();
        BoxCollider broken = null!;
        rig.Load(scene =>
        {
            broken = rig.Box(scene, "Broken", Vector3.Zero, new Vector3(float.NaN, 1, 1), trigger: true);
            rig.Box(scene, "Train", Vector3.Zero, body: true);
        });

        // Three steps with the same bad size must give one error line, not three.
        rig.Step(3);
        Assert.Empty(rig.Take());
        Assert.Single(rig.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Broken'", StringComparison.Ordinal));

        broken.Size = Vector3.One;
        rig.Step();
        Assert.Equal(["Broken enter Train", "Train enter Broken"], rig.Take());
    }

    [Fact]
    public void A_negative_size_is_reported_and_read_without_its_signs()
    {
        using var rig = new PhysicsRig();
        rig.Load(scene =>
        {
            // With its signs dropped the box is 1 m wide and spans x = 0.3 to 1.3, so it meets the
            // train, which ends at x = 0.5.
            rig.Box(scene, "Inside Out", new Vector3(0.8f, 0, 0), new Vector3(-1, 1, -1), trigger: true);
            rig.Box(scene, "Train", Vector3.Zero, body: true);
        });

        rig.Step();

        Assert.Equal(["Inside Out enter Train", "Train enter Inside Out"], rig.Take());
        Assert.Single(rig.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("negative size", StringComparison.Ordinal));
    }

    [Fact]
    public void A_box_query_with_numbers_that_are_not_finite_finds_nothing_and_says_so()
    {
        using var rig = new PhysicsRig();
        rig.Load(scene => rig.Box(scene, "Rock", Vector3.Zero));
        var results = new List<BoxCollider>();

        var count = rig.Physics.OverlapBox(new Vector3(float.NaN), Vector3.One, Quaternion.Identity, results);

        Assert.Equal(0, count);
        Assert.Empty(results);
        Assert.Contains(rig.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("box query", StringComparison.Ordinal));
    }
}
