/*
 * Checks how CityBlock fills its area with buildings and rings of trees. City sets up a BlockRig
 * with named templates and the block's sizes; a test then runs its frames, to the end or one at a
 * time, and reads the clones back by template name. Expected places, frame counts and draws are
 * worked out by hand, so a change to the block's step, centring or order of draws shows up here.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class CityBlockTests
{
    private static BlockRig<CityBlock> City(int bx, int by, int interval, int treeinterval, bool withHolder = false) => new(b =>
    {
        b.citybuilding = BlockRig<CityBlock>.Templates("Tower", "Terrace");
        b.citytrees = BlockRig<CityBlock>.Templates("Lime");
        b.blockSize = new Int2(bx, by);
        b.interval = interval;
        b.treeinterval = treeinterval;
    }, withHolder: withHolder);

    private static List<Node> Buildings(BlockRig<CityBlock> rig) => [.. rig.Built("Tower"), .. rig.Built("Terrace")];

    [Theory]
    // Lanes at x = 0, 40, 80 and y = 0, 30, 60, 90: the cell (10, 10) is the first filled one.
    [InlineData(20, 20, 10, 5, "5,5", 8)]
    [InlineData(100, 100, 10, 4, "", 10)]
    // Interval 1: every unit is a cell, the half interval is 0, a ring has the multiples of T below 4.
    [InlineData(4, 4, 1, 1, "-1,-1 -1,0 0,-1 0,0 1,-1 1,0", 4)]
    [InlineData(4, 4, 1, 3, "-1,-1 -1,0 0,-1 0,0 1,-1 1,0", 2)]
    // Interval 0 steps by 1 too, and its rings are empty.
    [InlineData(4, 4, 0, 1, "-1,-1 -1,0 0,-1 0,0 1,-1 1,0", 0)]
    [InlineData(0, 50, 10, 5, "", 0)]
    [InlineData(50, -1, 10, 5, "", 0)]
    public void Buildings_fill_the_cells_off_the_lanes_each_with_its_ring(int bx, int by, int interval, int treeinterval, string expected, int ring)
    {
        using var rig = City(bx, by, interval, treeinterval);
        rig.RunToFinish();

        var buildings = Buildings(rig);
        if (expected.Length > 0)
        {
            var cells = expected.Split(' ').Select(p => p.Split(',')).Select(p => (float.Parse(p[0]), float.Parse(p[1])));
            Assert.Equal(cells.Order(), buildings.Select(BlockRig<CityBlock>.Flat).Order());
        }
        else if (bx == 100)
        {
            // Columns 10..90 but 40 and 80, rows 10..90 but 30, 60 and 90.
            Assert.Equal(7 * 6, buildings.Count);
            // Undoes the centring to get back the cell that IsLane judges: half the block (50) is
            // added and half the interval (5) taken off. A building at X = -35 came from cell 10.
            Assert.DoesNotContain(buildings, b => CityBlock.IsLane((int)b.LocalPosition.X + 50 - 5, (int)b.LocalPosition.Z + 50 - 5));
        }
        else
        {
            Assert.Empty(buildings);
        }
        Assert.All(buildings, b => Assert.Equal(0, BlockRig<CityBlock>.Degrees(b) % 90));
        // A ring has one tree for each multiple of treeinterval from 0 up to, but not including,
        // four intervals. With 10 and 4 that is 0, 4, 8 and so on to 36, so ten trees.
        Assert.Equal(buildings.Count * ring, rig.Built("Lime").Count);
    }

    [Fact]
    public void A_ring_runs_round_three_sides_and_comes_back_to_its_corner()
    {
        using var rig = City(20, 20, 10, 5);
        rig.RunToFinish();

        var trees = rig.Built("Lime");
        // Four legs of two trees, at 0 and 5 along each. The third leg starts at (-0.5, 9.5) and
        // the fourth at the first corner again, which so holds two trees while (9.5, 9.5) holds
        // none. The order of building counts here.
        Assert.Equal(
            [(-0.5f, -0.5f), (4.5f, -0.5f), (9.5f, -0.5f), (9.5f, 4.5f), (-0.5f, 9.5f), (4.5f, 9.5f), (-0.5f, -0.5f), (-0.5f, 4.5f)],
            trees.Select(BlockRig<CityBlock>.Flat));
        Assert.All(trees, t => Assert.Equal(0f, t.LocalPosition.Y));
        Assert.All(trees, t => Assert.InRange(BlockRig<CityBlock>.Degrees(t), 0, 179));
    }

    [Theory]
    [InlineData(0, 10, 1)]
    [InlineData(-5, 10, 1)]
    [InlineData(20, 10, 3)]
    [InlineData(100, 10, 11)]
    [InlineData(5, 0, 6)]
    public void A_block_builds_a_column_a_frame_then_leaves_the_list_and_drops_its_component(int bx, int interval, int frames)
    {
        using var rig = City(bx, 20, interval, 5);
        var block = rig.Block;

        // One frame for each column plus one to finish: 20 / 10 gives 2 + 1, and interval 0 steps
        // by 1, so 5 units give 5 + 1. A size of zero or less still takes the closing frame.
        Assert.Equal(frames, rig.RunToFinish());
        Assert.True(block.Node.Alive);
        rig.Host.RunFrame();
        Assert.Null(block.Node.Get<CityBlock>());
        Assert.False(block.Alive);
    }

    [Fact]
    public void The_first_frame_builds_nothing_and_a_column_with_its_rings_comes_in_one_frame()
    {
        using var rig = City(30, 20, 10, 5);
        Assert.Empty(Buildings(rig));
        rig.Host.RunFrame();
        Assert.Empty(Buildings(rig)); // column x = 0 is a lane
        rig.Host.RunFrame();
        // Column 10 has rows 0 and 10, and row 0 is a lane, so the column brings one building with
        // its eight trees.
        Assert.Single(Buildings(rig));
        Assert.Equal(8, rig.Built("Lime").Count);
        rig.Host.RunFrame();
        Assert.Equal(2, Buildings(rig).Count);
    }

    [Fact]
    public void A_spent_allowance_holds_the_next_building_and_its_ring_to_the_next_frame_and_the_layout_stays_the_same()
    {
        using var free = City(100, 100, 10, 5);
        var (layout, _) = free.RunCounting();
        using var held = City(100, 100, 10, 5);
        // A building and its ring of eight are nine clones: two pieces a frame.
        BlockAllowance.Of(held.Host.Runtime).PerFrame = 20;
        var (heldLayout, perFrame) = held.RunCounting();

        Assert.Equal(42 * 9, layout.Count);
        Assert.Equal(layout, heldLayout);
        Assert.All(perFrame, n => Assert.InRange(n, 0, 18));
        // Two pieces make 18 clones and a third would make 27, over the allowance of 20. A filled
        // column has six buildings, which split evenly into pairs, so no frame is left with a
        // single piece.
        Assert.Equal(42 / 2, perFrame.Count(n => n == 18));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Everything_goes_under_the_holder_or_the_block_itself_when_none_was_given(bool withHolder)
    {
        using var rig = City(20, 20, 10, 5, withHolder);
        rig.RunToFinish();

        Assert.Equal(withHolder ? "Holder" : "Block", rig.Holder.Name);
        Assert.Single(Buildings(rig));
        Assert.Equal(8, rig.Built("Lime").Count);
    }

    [Fact]
    public void The_draws_come_in_order_building_turn_then_each_tree_with_its_two_nudges_and_turn()
    {
        using var rig = City(20, 20, 10, 10);
        rig.RunToFinish();

        // A second stream with the rig's seed makes the same calls in the same order. A draw
        // added, dropped or moved in the block would put the two out of step.
        var expect = new RandomStream(7);
        var building = expect.Range(0, 2) == 0 ? "Tower" : "Terrace";
        var turn = expect.Range(0, 4) * 90;
        var turns = new List<int>();
        for (var tree = 0; tree < 4; tree++)
        {
            // Range leaves out its upper bound, so these three give 0: the one tree template and
            // the two nudges. They are still called, to match the block call for call.
            Assert.Equal(0, expect.Range(0, 1));
            Assert.Equal(0, expect.Range(0, 1));
            Assert.Equal(0, expect.Range(0, 1));
            turns.Add(expect.Range(0, 180));
        }
        var built = Assert.Single(rig.Built(building));
        Assert.Equal(turn, BlockRig<CityBlock>.Degrees(built));
        Assert.Equal(turns, rig.Built("Lime").Select(BlockRig<CityBlock>.Degrees));
    }
}
