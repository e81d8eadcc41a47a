/*
 * Pins down how TerrainData addresses its height grid and guards its contents: blocks land where
 * row and column say, blocks that leave the grid are refused whole, and tree arrays are copied on
 * the way in and out. Heights are stored as fractions of the size's y, so HeightAt turns (0.1 +
 * 0.2) / 2 into 0.15 × 100 = 15 m.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Terrain;

public class TerrainDataTests
{
    [Fact]
    public void A_block_is_read_and_written_by_row_along_z_and_column_along_x_at_its_origin()
    {
        var data = new TerrainData(5, new Vector3(40, 100, 40));
        var block = new float[,] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 0.6f } };
        var version = data.HeightsVersion;

        data.SetHeights(1, 2, block);

        // SetHeights takes column then row, the indexer row then column: block[0, 2] written at
        // (1, 2) lands in data[2, 3].
        Assert.Equal(0.3f, data[2, 3]);
        Assert.Equal(0.4f, data[3, 1]);
        Assert.Equal(0f, data[2, 0]);
        Assert.Equal(block, data.GetHeights(1, 2, 3, 2));
        Assert.True(data.HeightsVersion > version);
        // Ten metres a cell: halfway between columns 1 and 2 of row 2, 15 m along x and 20 m along z.
        Assert.Equal(15f, data.HeightAt(15, 20), 1e-4f);
    }

    /// <summary>
    /// Indices run from 0 to 4, so the blocks overrun at column -1, at column 5 and at row 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(4, 0, 2, 1)]
    [InlineData(0, 3, 1, 3)]
    public void A_block_that_leaves_the_grid_is_refused_and_changes_nothing(int x, int y, int width, int height)
    {
        var data = new TerrainData(5, new Vector3(40, 100, 40));

        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetHeights(x, y, width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.SetHeights(x, y, new float[height, width]));
        Assert.Equal(0, data.HeightsVersion);
    }

    [Fact]
    public void Tree_records_are_handed_out_and_taken_in_as_copies()
    {
        var data = new TerrainData(3, new Vector3(10, 10, 10));
        var trees = new[] { new TreeRecord(new Vector3(0.5f, 0, 0.5f), 1, 1, 0) };
        data.Trees = trees;

        trees[0] = default;
        var read = data.Trees;
        read[0] = default;

        Assert.True(data.Trees[0].Visible);
        Assert.False(default(TreeRecord).Visible);
    }
}
