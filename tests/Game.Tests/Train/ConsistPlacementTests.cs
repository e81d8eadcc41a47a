/*
 * Checks where the compartments of a train and of a decorative follower stand for a given distance
 * along a curve. The train tests build a TrainRig, let it step so that the starting placement is
 * behind them, then call SetPositionAndRotation and compare positions. The rig's track runs along
 * +Z from zero, so a compartment's Z reads directly as metres of track. The follower tests lay
 * their own 100 m or 1000 m curve on a headless host. The two kinds measure differently: the
 * train's distance is the centre of its lead, the follower's is the tail end of its consist.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests.Train;

public class ConsistPlacementTests
{
    private const float Lift = 0.75f;

    [Fact]
    public void Compartments_stand_end_to_end_behind_the_lead_lifted_above_the_curve()
    {
        using var rig = new TrainRig([12f, 10f, 10f], [("Root", 300f, null)]);
        rig.Steps(1);

        rig.Train.SetPositionAndRotation(100f);

        // Neighbouring centres are half of each length apart: 100 - 6 - 5 = 89, then 89 - 5 - 5 =
        // 79.
        Assert.Equal([100f, 89f, 79f], rig.Compartments.Select(rig.Along), new Tolerance(0.01f));
        Assert.All(rig.Compartments, c => Assert.Equal(Lift, c.Position.Y, 3));
        Assert.Equal(106f, rig.Train.FrontPoint.Z, 2);
        Assert.Equal(94f, rig.Train.RearPoint.Z, 2);
        Assert.All(rig.Compartments, c => Assert.True(Vector3.Dot(c.Forward, Vector3.UnitZ) > 0.999f));
    }

    [Fact]
    public void Just_past_a_junction_the_rear_stands_on_the_previous_segment()
    {
        using var rig = new TrainRig([12f, 10f, 10f], [("Root", 300f, null), ("Next", 200f, "Root")]);
        rig.Steps(1);
        // One step at 200 m/s covers 4 m, so 299 becomes 303 and the train crosses into Next. The
        // crossing has to happen in a real step, because that is what links Next back to the
        // segment behind it.
        rig.Train.SetDistance(299f);
        rig.Train.speed = 200f;
        rig.Steps(1);
        Assert.Equal("Next", Fixtures.Name(rig.Manager.track!));

        rig.Train.SetPositionAndRotation(3f);

        // The second compartment at d = -8 is 8 m before the root's end; the lead's rear point at -3.
        Assert.Equal(292f, rig.Along(rig.Compartments[1]), 2);
        Assert.Equal(297f, rig.Train.RearPoint.Z, 2);
        Assert.Equal(303f, rig.Along(rig.Compartments[0]), 2);
    }

    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 3f)]
    public void The_front_point_reaches_into_the_successor_the_train_will_take(bool turn, float into)
    {
        // Two successors that part at once: A straight on, B offset sideways at its start.
        using var rig = new TrainRig([12f], [("Root", 300f, null), ("A", 100f, "Root"), ("B", 100f, "Root")]);
        var b = rig.Segment("B").pathCurve!;
        // The rig lays siblings on top of each other, so B is moved 50 m sideways; otherwise a
        // front point on the wrong branch would still match.
        b.Path = new BezierPath([new Vector3(50, 0, 300), new Vector3(50, 0, 350), new Vector3(50, 0, 400)]);
        rig.Steps(1);
        rig.Train.trackchange = turn;

        rig.Train.SetPositionAndRotation(297f);

        var expected = (turn ? b : rig.Segment("A").pathCurve!).PointAt(into) + new Vector3(0, Lift, 0);
        Assert.Equal(expected, rig.Train.FrontPoint, new Near(0.01f));
    }

    [Fact]
    public void Without_a_successor_the_front_point_wraps_round_the_same_curve()
    {
        using var rig = new TrainRig([12f], [("Root", 300f, null)]);
        rig.Steps(1);

        rig.Train.SetPositionAndRotation(297f);

        // The front lies at 297 + 6 = 303, which on a 300 m curve comes round to 3.
        Assert.Equal(3f, rig.Train.FrontPoint.Z, 2);
    }

    [Fact]
    public void A_single_compartment_is_the_lead_only()
    {
        using var rig = new TrainRig([14f], [("Root", 300f, null)]);
        rig.Steps(1);

        rig.Train.SetPositionAndRotation(50f);

        Assert.Equal(50f, rig.Along(rig.Compartments[0]), 2);
        Assert.Equal(57f, rig.Train.FrontPoint.Z, 2);
        Assert.Equal(43f, rig.Train.RearPoint.Z, 2);
    }

    /// <summary>
    /// The consist is 12 + 10 + 10 = 32 m long with its tail at the distance, so at 0 the lead's
    /// centre is 32 - 6 = 26, followed by 15 and 5. At 90 the centres 116, 105 and 95 come round
    /// the 100 m loop to 16, 5 and 95.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 26f, 15f, 5f })]
    [InlineData(90f, new[] { 16f, 5f, 95f })]
    public void A_follower_stands_ahead_of_its_distance_and_wraps_round_its_loop(float distance, float[] centres)
    {
        using var host = Fixtures.Host();
        Follower follower = null!;
        var compartments = new List<Node>();
        host.Load(scene =>
        {
            var curve = scene.CreateNode("Loop").Add<PathCurve>();
            curve.Path = new BezierPath([Vector3.Zero, new Vector3(0, 0, 50), new Vector3(0, 0, 100)]);
            follower = scene.CreateNode("Decor").Add<Follower>();
            follower.creator = curve;
            foreach (var length in new[] { 12f, 10f, 10f })
            {
                var c = follower.Node.CreateChild();
                c.Add<BoxCollider>().Size = new Vector3(2, 2, length);
                compartments.Add(c);
            }
            follower.compartmentList = compartments;
            follower.speed = 0;
        });

        follower.SetPositionAndRotation(distance);

        Assert.Equal(centres, compartments.Select(c => c.Position.Z), new Tolerance(0.01f));
        // A follower stands on the curve itself, without the lift a train gets.
        Assert.All(compartments, c => Assert.Equal(0f, c.Position.Y, 3));
    }

    [Fact]
    public void A_follower_advances_every_frame_at_its_speed()
    {
        using var host = Fixtures.Host();
        Follower follower = null!;
        host.Load(scene =>
        {
            var curve = scene.CreateNode("Loop").Add<PathCurve>();
            curve.Path = new BezierPath([Vector3.Zero, new Vector3(0, 0, 500), new Vector3(0, 0, 1000)]);
            follower = scene.CreateNode("Decor").Add<Follower>();
            follower.creator = curve;
        });

        // Neither a speed nor a compartment list is given, so the default speed alone must carry
        // the follower 5 m in sixty frames.
        host.RunFrames(60);

        Assert.Equal(5f, follower.DistanceTraveled, 2);
    }
}
