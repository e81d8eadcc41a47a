/*
 * Checks where a grid puts its children, by laying six cells out in boxes of different sizes and
 * reading their screen rectangles after a frame. A plain grid keeps its four columns and shrinks
 * the cells to fit; a reflowing one keeps the cells whole and uses fewer columns instead.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class UiGridTests
{
    /// <summary>
    /// Four cells of 100 with three gaps of 20 need 460 across, and two rows of 60 with a gap of 10
    /// need 130 down. So 230 / 460 and 65 / 130 both give 0.5, while spare room leaves the cells at
    /// their full size.
    /// </summary>
    [Theory]
    [InlineData(1000f, 600f, 1f)]
    [InlineData(230f, 600f, 0.5f)]
    [InlineData(1000f, 65f, 0.5f)]
    public void Cells_fill_rows_in_order_centred_and_shrink_together_when_the_box_is_too_small(float width, float height, float fit)
    {
        using var host = UiFixture.Host();
        UiGrid grid = null!;
        host.Load(scene =>
        {
            var box = UiFixture.Box(UiFixture.Canvas(scene).Node, "Grid", 100, 50, width, height);
            grid = box.Add<UiGrid>();
            grid.Columns = 4;
            grid.CellSize = new Vector2(100, 60);
            grid.Spacing = new Vector2(20, 10);
            for (var i = 0; i < 6; i++)
                box.CreateChild(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add<UiBox>();
            box.CreateChild("hidden").Add<UiBox>();
            // Hides the child just created, the seventh, which Take(6) below leaves out of the
            // checks.
            box.Children[^1].SetActive(false);
        });
        host.RunFrame();

        var rects = grid.Node.Children.Take(6).Select(c => c.Get<UiBox>()!.ScreenRect).ToList();
        var area = grid.Node.Get<UiBox>()!.ScreenRect;
        Assert.All(rects, r => Assert.True(area.Contains(r), $"{r} outside {area}"));
        Assert.All(rects, r => Assert.Equal(100 * fit, r.Width, 3));
        // Row by row: 0 to 3 on the first row, 4 and 5 below, starting at the left.
        Assert.Equal(rects[0].Y, rects[3].Y, 3);
        Assert.Equal(rects[0].X, rects[4].X, 3);
        Assert.True(rects[4].Y > rects[0].Bottom);
        Assert.True(rects[1].X > rects[0].Right);
        // It is the block of cells that is centred, not each row: the short second row starts
        // level with the first, as checked above.
        var used = Rect.FromEdges(rects.Min(r => r.X), rects.Min(r => r.Y), rects.Max(r => r.Right), rects.Max(r => r.Bottom));
        Assert.Equal(area.Center.X, used.Center.X, 2);
        Assert.Equal(area.Center.Y, used.Center.Y, 2);
    }

    /// <summary>
    /// A number of columns n needs n * 120 - 20. A width of 250 holds two (220) but not three
    /// (340), and 1000 has room for more than four but stops at Columns. At 90 not even one cell
    /// fits, yet one column is still used.
    /// </summary>
    [Theory]
    [InlineData(1000f, 4, 2)]
    [InlineData(250f, 2, 3)]
    [InlineData(90f, 1, 6)]
    public void A_reflowing_grid_keeps_its_cells_whole_and_takes_the_columns_its_width_holds(float width, int columns, int rows)
    {
        using var host = UiFixture.Host();
        UiGrid grid = null!;
        host.Load(scene =>
        {
            var box = UiFixture.Box(UiFixture.Canvas(scene).Node, "Grid", 100, 50, width, 150);
            grid = box.Add<UiGrid>();
            grid.Columns = 4;
            grid.CellSize = new Vector2(100, 60);
            grid.Spacing = new Vector2(20, 10);
            grid.Reflows = true;
            for (var i = 0; i < 6; i++)
                box.CreateChild(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add<UiBox>();
        });
        host.RunFrame();

        var rects = grid.Node.Children.Select(c => c.Get<UiBox>()!.ScreenRect).ToList();
        var area = grid.Node.Get<UiBox>()!.ScreenRect;
        Assert.Equal(columns, grid.ColumnsUsed);
        Assert.All(rects, r => Assert.Equal(new Vector2(100, 60), r.Size));
        // Cells of one row share exactly the same Y, so the distinct values count the rows: six
        // cells in two columns make three.
        Assert.Equal(rows, rects.Select(r => r.Y).Distinct().Count());
        Assert.Equal(rects[0].Y, rects[columns - 1].Y, 3);
        // The cell at index columns is the first of the second row; the remainder keeps the index
        // inside the six cells.
        Assert.Equal(rects[0].X, rects[columns % 6].X, 3);
        // Rows past the box's height run on below it from its top edge; a grid that fits stays centred.
        var top = rects.Min(r => r.Y);
        // The height of the rows with their gaps: two rows take 130 and fit in 150, three take 200
        // and do not.
        if (rows * 70 - 10 > 150)
            Assert.Equal(area.Y, top, 3);
        else
            Assert.Equal(area.Center.Y, (top + rects.Max(r => r.Bottom)) / 2, 2);
    }
}
