/*
 * Pins down how RouteMapView turns speed into range. RangeFor gives the goal for a speed, and Ease
 * moves the view's own Range towards that goal by the time elapsed. The tests drive Ease with
 * fixed steps, so they need neither a scene nor a clock.
 */
namespace Branchline.Game.Tests.Screens;

/// <summary>How far the route map reaches at a speed, and how it gets there.</summary>
public sealed class RouteMapZoomTests
{
    [Fact]
    public void The_range_widens_with_the_speed_between_its_bounds()
    {
        Assert.Equal(RouteMapView.NearRange, RouteMapView.RangeFor(0f));
        Assert.Equal(RouteMapView.FarRange, RouteMapView.RangeFor(RouteMapView.FarSpeed));
        Assert.Equal(RouteMapView.FarRange, RouteMapView.RangeFor(RouteMapView.FarSpeed * 3));
        Assert.Equal(RouteMapView.NearRange, RouteMapView.RangeFor(-5f));
        // NaN fails ordinary comparisons, so it could slip past a clamp and spoil the range for
        // good.
        Assert.Equal(RouteMapView.NearRange, RouteMapView.RangeFor(float.NaN));
        var before = 0f;
        for (var speed = 0f; speed <= 25f; speed += 0.5f)
        {
            var range = RouteMapView.RangeFor(speed);
            Assert.True(range >= before, $"the range shrinks at {speed} m/s");
            before = range;
        }
    }

    [Fact]
    public void The_range_eases_to_its_goal_without_overshoot_alike_at_any_frame_rate()
    {
        var sixty = new RouteMapView();
        var thirty = new RouteMapView();
        sixty.Ease(0f, 0f);
        thirty.Ease(0f, 0f);
        var goal = RouteMapView.RangeFor(15f);
        var last = sixty.Range;
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            sixty.Ease(15f, 1f / 60);
            // One step of 1/30 s for two of 1/60 s: both views cover the same six seconds.
            if (frame % 2 == 1)
                thirty.Ease(15f, 1f / 30);
            // The lower limit rises with the last range, so a step back fails as surely as an
            // overshoot.
            Assert.InRange(sixty.Range, last, goal);
            last = sixty.Range;
            // Half a second in, more than a fifth of the way must still remain.
            if (frame == 29)
                Assert.True(sixty.Range < goal - 0.2f * (goal - RouteMapView.NearRange), "the range jumped instead of easing");
        }
        Assert.Equal(goal, sixty.Range, goal * 0.01f);
        Assert.Equal(sixty.Range, thirty.Range, 0.01f);
    }

    [Fact]
    public void A_wavering_speed_does_not_make_the_map_breathe()
    {
        var view = new RouteMapView();
        view.Ease(12f, 0f);
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            // Two metres a second either way, twice a second: throttle and brake worked in turn.
            var speed = 12f + 2f * float.Sin(frame / 60f * float.Tau * 2f);
            view.Ease(speed, 1f / 60);
            // The first five seconds let the range settle; the other five hold ten full waves of
            // the speed.
            if (frame >= 60 * 5)
            {
                low = float.Min(low, view.Range);
                high = float.Max(high, view.Range);
            }
        }
        var swing = RouteMapView.RangeFor(14f) - RouteMapView.RangeFor(10f);
        Assert.True(high - low < swing * 0.2f, $"the range swings {high - low:0.0} m of the goal's {swing:0.0} m");
    }
}
