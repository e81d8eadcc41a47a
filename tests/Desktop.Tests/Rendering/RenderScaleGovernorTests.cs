using Branchline.Desktop.Rendering;

namespace Branchline.Desktop.Tests.Rendering;

/// <summary>Dynamic resolution against a frame whose cost follows its pixel count, as a software rasteriser's does.</summary>
public sealed class RenderScaleGovernorTests
{
    private const float Lowest = 0.6f;

    /// <summary>
    /// Feeds <paramref name="frames"/> frames that cost <paramref name="fullCost"/> ms at full
    /// scale, by area below it (held to the budget when <paramref name="paced"/>); returns the
    /// frame numbers at which the share went up and down.
    /// </summary>
    private static (List<int> Ups, List<int> Downs) Drive(RenderScaleGovernor governor, double fullCost, int frames, bool paced = false)
    {
        var ups = new List<int>();
        var downs = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            var share = governor.Share;
            var cost = fullCost * share * share;
            var after = governor.Update(paced ? Math.Max(cost, RenderScaleGovernor.Budget) : cost, Lowest, paced);
            if (after > share)
                ups.Add(i);
            else if (after < share)
                downs.Add(i);
        }
        return (ups, downs);
    }

    [Theory]
    [InlineData(10.0, 1.0f)]
    [InlineData(20.0, 0.9f)]
    [InlineData(30.0, 0.75f)]
    [InlineData(200.0, 0.6f)]
    public void The_share_settles_where_the_frame_fits_the_budget_and_stays_there(double fullCost, float settled)
    {
        var governor = new RenderScaleGovernor();

        var (ups, downs) = Drive(governor, fullCost, 600);

        Assert.Equal(settled, governor.Share, 3);
        Assert.DoesNotContain(ups.Concat(downs), frame => frame > 300);
        Assert.Empty(ups);
    }

    [Fact]
    public void With_room_to_spare_the_share_climbs_back_one_step_at_a_time_to_exactly_one()
    {
        var governor = new RenderScaleGovernor();
        Drive(governor, 200.0, 100);
        Assert.Equal(Lowest, governor.Share, 3);

        var steps = new List<float>();
        for (var i = 0; i < 2000 && governor.Share < 1f; i++)
        {
            var before = governor.Share;
            var after = governor.Update(8.0, Lowest, paced: false);
            if (after != before)
                steps.Add(after - before);
        }

        Assert.Equal(1f, governor.Share);
        Assert.All(steps, step => Assert.Equal(RenderScaleGovernor.Step, step, 3));
    }

    [Fact]
    public void One_slow_frame_among_quick_ones_changes_nothing()
    {
        var governor = new RenderScaleGovernor();
        Drive(governor, 10.0, 60);

        governor.Update(120.0, Lowest, paced: false);
        Drive(governor, 10.0, 30);

        Assert.Equal(1f, governor.Share);
    }

    [Fact]
    public void Held_to_a_rate_it_tries_a_step_up_now_and_then_and_waits_twice_as_long_after_each_failed_trial()
    {
        var governor = new RenderScaleGovernor();

        // Full scale runs a little over; one step down fits, but a held frame shows no room.
        var (ups, downs) = Drive(governor, 18.5, 6000, paced: true);

        Assert.Equal(0.95f, governor.Share, 3);
        Assert.True(ups.Count >= 3, $"trials at {string.Join(", ", ups)}");
        Assert.True(downs.Count == ups.Count || downs.Count == ups.Count + 1);
        for (var i = 2; i < ups.Count; i++)
        {
            var gap = ups[i] - ups[i - 1];
            var before = ups[i - 1] - ups[i - 2];
            Assert.True(gap >= 1.8 * before || gap >= RenderScaleGovernor.LongestTrialFrames, $"trials at {string.Join(", ", ups)}");
        }
    }
}
