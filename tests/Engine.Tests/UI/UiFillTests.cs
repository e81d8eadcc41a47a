/*
 * Checks the geometry of partly filled boxes, using one 200 x 100 box at (100, 100) whose centre
 * is (200, 150). Radial fills are read as a fan of points around that centre, straight fills as
 * the rectangle that remains.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class UiFillTests
{
    private static readonly Rect Box = new(100, 100, 200, 100);

    /// <summary>
    /// A quarter gives the centre, the top middle, the corner (300, 100) and the end (300, 150):
    /// four points. Each further corner passed adds one. The angle is taken as if the box were
    /// square: 0.1 is 36 degrees, and tan 36 = 0.7265 of the half width 100 ends at 272.65.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 300f, 150f, 4)]
    [InlineData(0.5f, 200f, 200f, 5)]
    [InlineData(0.75f, 100f, 150f, 6)]
    [InlineData(0.1f, 272.65f, 100f, 3)]
    [InlineData(1f, 200f, 100f, 7)]
    public void A_radial_fill_runs_clockwise_from_twelve_o_clock(float amount, float endX, float endY, int count)
    {
        Span<Vector2> points = stackalloc Vector2[UiFill.MaxRadialPoints];

        var n = UiFill.RadialFan(Box, amount, points);

        Assert.Equal(count, n);
        Assert.Equal(Box.Center, points[0]);
        Assert.Equal(new Vector2(200, 100), points[1]);
        Assert.True(Vector2.Distance(new Vector2(endX, endY), points[n - 1]) < 0.05f, $"ends at {points[n - 1]}");
        // Clockwise on screen: every step of the fan turns the same way.
        for (var i = 1; i < n - 1; i++)
        {
            var a = points[i] - points[0];
            var b = points[i + 1] - points[0];
            // With Y growing downwards, a positive cross product is a clockwise turn; the small
            // negative bound allows for float rounding.
            Assert.True(a.X * b.Y - a.Y * b.X >= -1e-3f, $"step {i} turns back");
        }
    }

    [Fact]
    public void Nothing_to_fill_gives_no_points()
    {
        Span<Vector2> points = stackalloc Vector2[UiFill.MaxRadialPoints];

        Assert.Equal(0, UiFill.RadialFan(Box, 0f, points));
        Assert.Equal(0, UiFill.RadialFan(Box with { Width = 0 }, 0.5f, points));
    }

    /// <summary>
    /// A vertical quarter is 25 high and starts at 175 because the bottom edge is at 200. None
    /// ignores the amount, and 7 counts as a full box.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 100f, 100f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0.25f, 100f, 175f, 200f, 25f)]
    [InlineData(FillMethod.None, 0.25f, 100f, 100f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, 7f, 100f, 100f, 200f, 100f)]
    public void Straight_fills_keep_the_part_from_the_left_or_the_bottom(FillMethod method, float amount, float x, float y, float w, float h)
    {
        Assert.Equal(new Rect(x, y, w, h), UiFill.Clip(Box, method, amount));
    }
}
