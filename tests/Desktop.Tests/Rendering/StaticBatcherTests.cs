using Branchline.Desktop.Rendering;

namespace Branchline.Desktop.Tests.Rendering;

public sealed class StaticBatcherTests
{
    [Theory]
    // Cells as letters, in the order the waiting renderers are listed.
    [InlineData("ABACB", 2, "A.A..", true)]
    [InlineData("ABACB", 3, "ABA.B", true)]
    [InlineData("ABACB", 5, "ABACB", false)]
    // A cell larger than the budget is still joined whole, and at least one cell a frame.
    [InlineData("AAAAB", 2, "AAAA.", true)]
    [InlineData("BAAAA", 0, "B....", true)]
    [InlineData("", 4, "", false)]
    public void Waiting_renderers_are_joined_a_whole_cell_at_a_time_in_the_order_their_cells_come_up(string cells, int budget, string joined, bool left)
    {
        var keys = cells.Select(c => (X: c - 'A', Z: 7)).ToArray();
        var picked = new bool[keys.Length];

        Assert.Equal(left, StaticBatcher.PickCells(keys, picked, budget));
        Assert.Equal(joined, new string([.. cells.Select((c, i) => picked[i] ? c : '.')]));
    }
}
