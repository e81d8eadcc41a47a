using Branchline.Desktop.Hosting;

namespace Branchline.Desktop.Tests.Hosting;

public class SlowFramesTests
{
    public static TheoryData<float?[], float[]> Drives => new()
    {
        // Starting half way along the first piece of track.
        { [150f, 150.5f, 151f], [150f, 150.5f, 151f] },
        // Onto the next piece: the train's own count starts again from what it ran past the end.
        { [150f, 199.8f, 0.3f, 1.1f], [150f, 199.8f, 200.1f, 200.9f] },
        // Standing still, and a frame without a train, add nothing.
        { [10f, 10f, null, 10f, 12f], [10f, 10f, 10f, 10f, 12f] },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void The_odometer_adds_up_the_metres_across_pieces_of_track(float?[] travelled, float[] expected)
    {
        var odometer = new SlowFrames.Odometer();
        var along = travelled.Select(odometer.Along).ToArray();
        Assert.Equal(expected, along, (a, b) => float.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void What_a_thousand_triangles_more_cost_is_fitted_over_the_drive()
    {
        // 2 ms for each thousand triangles over a floor of 5 ms; nothing to fit where every view is alike.
        var frames = new[] { 10_000, 20_000, 30_000, 40_000 }
            .Select(t => new SlowFrames.Frame(5 + 0.002 * t, default, default(SlowFrames.Facts) with { Triangles = t }))
            .ToList();
        Assert.Equal(2.0, SlowFrames.Slope(frames), 6);
        Assert.Equal(0.0, SlowFrames.Slope(frames.ConvertAll(f => f with { Facts = f.Facts with { Triangles = 5000 } })), 6);
    }

    [Fact]
    public void Where_the_slowest_frames_fell_is_told_by_stretch_most_frames_first()
    {
        var frames = new[] { 410f, 12f, 430f, 449f, 40f, 901f, 2000f, 2010f, 1300f }
            .Select(m => new SlowFrames.Frame(30, default, default(SlowFrames.Facts) with { Metres = m }))
            .ToList();

        Assert.Equal("400-450 ×3, 0-50 ×2, 2000-2050 ×2, 900-950 ×1", SlowFrames.Where(frames));
    }

    [Fact]
    public void The_slowest_hundredth_is_set_against_the_whole_drive()
    {
        // 200 frames: the two slowest drew a slice of the next shadow map, one of them a heavy view.
        var frames = Enumerable.Range(0, 200)
            .Select(i => new SlowFrames.Frame(10 + i * 0.01, default, default(SlowFrames.Facts) with { Metres = i, Triangles = 1000 }))
            .ToList();
        frames[198] = frames[198] with { Milliseconds = 30, Facts = frames[198].Facts with { ShadowStaticTriangles = 500, Triangles = 3000 } };
        frames[199] = frames[199] with { Milliseconds = 40, Facts = frames[199].Facts with { ShadowStaticTriangles = 500, ShadowReplaced = true } };

        var row = SlowFrames.Row("High", frames).Split('|', StringSplitOptions.TrimEntries);

        Assert.Equal("200 / 2", row[2]);
        Assert.Equal("150-200 ×2", row[3]);
        Assert.Equal("1010 / 2000", row[4]);
        // Redrawn whole, a slice, replaced; and frames without any event.
        Assert.Equal(["0 / 0", "2 / 2", "1 / 1"], row[8..11]);
        Assert.Equal("198 / 0", row[14]);
    }
}
