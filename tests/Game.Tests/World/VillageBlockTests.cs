/*
 * Runs a village block to its end in a rig and checks where buildings and trees land, in which
 * order random numbers are drawn, and on which frames things appear. The block is centred on its
 * holder and cut into cells, filled column by column, with buildings first and trees after. The
 * rig's seed fixes the layout, so a test can replay the draws or compare two runs.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class VillageBlockTests
{
    private static BlockRig<VillageBlock> Village(int bx, int by, int interval, int treeinterval, int seed = 7) => new(b =>
    {
        b.villagebuilding = BlockRig<VillageBlock>.Templates("Cottage", "Barn");
        b.villagetrees = BlockRig<VillageBlock>.Templates("Oak");
        b.blockSize = new Int2(bx, by);
        b.interval = interval;
        b.treeinterval = treeinterval;
    }, seed);

    /// <summary>
    /// Each cell draws either template, so counts have to add up both kinds.
    /// </summary>
    private static List<Node> Buildings(BlockRig<VillageBlock> rig) => [.. rig.Built("Cottage"), .. rig.Built("Barn")];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_cell_gets_a_building_within_five_units_back_and_four_on_of_its_place(int seed)
    {
        using var rig = Village(60, 40, 20, 10, seed);
        rig.RunToFinish();

        // Cells at x, z of −20, 0, 20 and −10, 10; every cell of the tree grid at steps of 10.
        var buildings = Buildings(rig);
        Assert.Equal(6, buildings.Count);
        foreach (var cellX in new[] { -20, 0, 20 })
        {
            foreach (var cellZ in new[] { -10, 10 })
            {
                // A nudge is a draw from 0 to 9 less 5, hence -5 to 4. Cells are 20 apart, so
                // these windows cannot overlap and each building belongs to one cell.
                Assert.Single(buildings, b =>
                    b.LocalPosition.X - cellX is >= -5 and <= 4 && b.LocalPosition.Z - cellZ is >= -5 and <= 4);
            }
        }
        Assert.Equal(6 * 4, rig.Built("Oak").Count);
        Assert.All(rig.Built("Oak"), t => Assert.Equal(0f, t.LocalPosition.Y));
    }

    [Fact]
    public void The_draws_come_in_order_template_two_nudges_then_the_turn()
    {
        // Block and steps are all 20, which leaves one building and one tree, both in a cell
        // centred on 0.
        using var rig = Village(20, 20, 20, 20);
        rig.RunToFinish();

        // The stream has the rig's default seed and must be asked in the block's own order; one
        // extra or missing draw would put every later value out.
        var expect = new RandomStream(7);
        foreach (var (templates, kind) in new[] { (new[] { "Cottage", "Barn" }, "building"), (["Oak"], "tree") })
        {
            var name = templates[expect.Range(0, templates.Length)];
            var c = expect.Range(0, 10);
            var d = expect.Range(0, 10);
            var turn = expect.Range(0, 360);
            var built = Assert.Single(rig.Built(name));
            Assert.Equal((c - 5f, d - 5f), BlockRig<VillageBlock>.Flat(built));
            Assert.True(turn == BlockRig<VillageBlock>.Degrees(built), kind);
        }
    }

    [Fact]
    public void Building_columns_come_a_tenth_of_a_second_apart_and_trees_only_after_the_last()
    {
        using var rig = Village(40, 10, 10, 10);
        var seen = new List<(int Frame, int Buildings, int Trees)>();
        for (var frame = 1; rig.Listed; frame++)
        {
            rig.Host.RunFrame();
            seen.Add((frame, Buildings(rig).Count, rig.Built("Oak").Count));
        }

        // Four building columns of one, then four tree columns of one, a frame each.
        var firstOfEach = Enumerable.Range(1, 4).Select(n => seen.First(s => s.Buildings == n).Frame).ToList();
        // At six frames to a tenth of a second, the columns come on frames 1, 7, 13 and 19.
        Assert.Equal(1, firstOfEach[0]);
        Assert.All(firstOfEach.Zip(firstOfEach.Skip(1)), p => Assert.Equal(6, p.Second - p.First));
        var firstTree = seen.First(s => s.Trees > 0).Frame;
        Assert.True(firstTree > firstOfEach[3], "trees before the last building column");
        Assert.Equal([1, 2, 3, 4], seen.Where(s => s.Frame >= firstTree).Select(s => s.Trees).Distinct());
        // The last tree column comes at firstTree + 3, and the block leaves the list one frame
        // later.
        Assert.Equal(firstTree + 4, seen[^1].Frame);
    }

    [Fact]
    public void A_spent_allowance_spreads_a_column_over_frames_and_the_columns_still_start_a_tenth_of_a_second_apart()
    {
        using var free = Village(40, 20, 10, 10);
        var (layout, _) = free.RunCounting();
        using var held = Village(40, 20, 10, 10);
        BlockAllowance.Of(held.Host.Runtime).PerFrame = 1;
        var (heldLayout, perFrame) = held.RunCounting();

        // Spreading the work must not change the draws: the same seed gives the same layout with
        // or without the limit.
        Assert.Equal(layout, heldLayout);
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        // Four building columns of two, each over two frames, starting six frames apart as without the allowance.
        var starts = perFrame.Select((n, frame) => (n, frame)).Where(p => p.n == 1).Select(p => p.frame).Take(8).ToList();
        Assert.Equal([0, 1, 6, 7, 12, 13, 18, 19], starts.Select(f => f - starts[0]));
    }

    /// <summary>
    /// Steps of 1, 0 and -1 all act as 1, so a block of 3 by 2 gets six trees.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_tree_step_below_two_plants_every_unit(int treeinterval)
    {
        using var rig = Village(3, 2, 5, treeinterval);
        rig.RunToFinish();

        Assert.Equal(3 * 2, rig.Built("Oak").Count);
    }

    [Fact]
    public void An_empty_block_finishes_the_frame_after_it_starts()
    {
        // A width of zero gives no columns at all, whatever the depth.
        using var rig = Village(0, 30, 10, 10);
        Assert.Equal(1, rig.RunToFinish());
        Assert.Empty(rig.Holder.Children);
    }
}
