/*
 * Checks the level designer's three jobs: laying a grid of blocks with holders, showing the
 * loading page and icon while blocks build, and putting stations, crossings and rivers along the
 * track while pruning junctions in the track and its twin. A DesignerRig builds the scene, and its
 * configure callback sets the designer up before it works, so grid and extras are in place once
 * the rig exists. Tests of loading then run frames; those of pruning pick a seed whose first draws
 * force the wanted choice.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class LevelDesignerTests
{
    private static readonly Near s_near = new(1e-3f);

    // ---- the block grid ----------------------------------------------------------------

    [Theory]
    [InlineData(400, 100, new float[] { -150, -50, 50, 150 })]
    [InlineData(5, 2, new float[] { -1, 1, 3 })]
    [InlineData(3, 0, new float[] { -1, 0, 1 })]
    [InlineData(3, 1, new float[] { -1, 0, 1 })]
    [InlineData(4, 3, new float[] { -1, 2 })]
    [InlineData(0, 100, new float[0])]
    [InlineData(-5, 2, new float[0])]
    public void Grid_cells_step_by_the_interval_from_the_extent_s_centre_shifted_by_half_the_interval(int extent, int interval, float[] centres) =>
        Assert.Equal(centres, LevelDesigner.CellCentres(extent, interval));

    /// <summary>
    /// Makes a designer with two block templates, so that the choice between them is a draw, and
    /// puts it at X = 1000, where local and world places differ. A null holderParent leaves the
    /// designer to use its own node. A side's centres start at minus half the extent plus half the
    /// interval, in whole numbers: 5 by 2 gives -2 + 1 = -1, then 1 and 3.
    /// </summary>
    private static DesignerRig Grid(int x, int y, int interval, int frames = 1, Node? holderParent = null) => new(seed: 5, configure: d =>
    {
        var template = new Node("Block");
        template.Add<TimedBlock>().frames = frames;
        d.liatplacements = [template, new Node("Other block") { }];
        d.liatplacements[1].Add<TimedBlock>().frames = frames;
        d.blockSize = new Int2(x, y);
        d.interval = interval;
        d.Node.Position = new Vector3(1000, 0, 0);
        d.levelholder = holderParent;
    });

    [Fact]
    public void Every_cell_gets_a_block_turned_by_quarters_with_a_holder_that_keeps_its_place()
    {
        using var rig = Grid(5, 5, 2);
        var designer = rig.Designer;
        // The holders hang under the same node here, so the name's ending picks out the blocks.
        var blocks = designer.Node.Children.Where(c => c.Name.EndsWith(" (Clone)", StringComparison.Ordinal)).ToList();

        Assert.Equal(9, blocks.Count);
        var expected = new[] { -1f, 1f, 3f }.SelectMany(x => new[] { -1f, 1f, 3f }.Select(z => new Vector3(x, 0, z))).ToList();
        Assert.Equal(expected, blocks.Select(b => b.LocalPosition), s_near);
        foreach (var block in blocks)
        {
            var level = block.Get<TimedBlock>()!;
            Assert.Equal(1, level.started);
            var heading = LevelDesigner.Heading(block.Forward);
            // A half turn can come out as 180 or -180, so both are let in.
            Assert.Contains(float.Round(heading), new[] { 0f, 90f, 180f, -180f, -90f });
            // The default holder parent is the designer's own node: every holder coincides with its block.
            Assert.Same(designer.Node, level.holder!.Parent);
            Assert.Equal(block.Position, level.holder.Position, s_near);
            Assert.Equal(block.LocalRotation, level.holder.LocalRotation);
        }
        // No frame has run yet, so the nine blocks are still in the list.
        Assert.Equal(9, LevelDesigner.Building(rig.Host.Runtime).Count);
        Assert.Contains(blocks, b => b.Name == "Block (Clone)");
    }

    [Fact]
    public void The_same_seed_gives_the_same_grid()
    {
        static List<(string, Quaternion)> Layout()
        {
            using var rig = Grid(400, 400, 100);
            return [.. rig.Designer.Node.Children.Where(c => c.Get<TimedBlock>() is not null).Select(c => (c.Name, c.LocalRotation))];
        }

        var first = Layout();
        Assert.Equal(16, first.Count);
        Assert.Equal(first, Layout());
        // Two equal layouts would prove little if the blocks all faced the same way.
        Assert.True(first.Select(b => b.Item2).Distinct().Count() > 1);
    }

    [Fact]
    public void With_another_holder_parent_the_holders_keep_the_grid_s_layout_there()
    {
        var elsewhere = new Node("Holders");
        using var rig = new DesignerRig(seed: 1, configure: d =>
        {
            var template = new Node("Block");
            template.Add<TimedBlock>();
            d.liatplacements = [template];
            d.blockSize = new Int2(4, 2);
            d.interval = 2;
            d.Node.Scene!.AddRoot(elsewhere);
            elsewhere.Position = new Vector3(0, 0, -500);
            d.levelholder = elsewhere;
        });

        Assert.Equal(2, elsewhere.Children.Count);
        // A 4 by 2 area has two cells along X and one at Z = -1 + 1 = 0. Local places are
        // compared, so the parent's own offset of -500 does not enter.
        Assert.Equal([new Vector3(-1, 0, 0), new Vector3(1, 0, 0)], elsewhere.Children.Select(h => h.LocalPosition), s_near);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(150f)]
    public void A_designer_with_a_reach_lays_blocks_only_near_the_line_and_one_without_branches_to_prune_keeps_them(float reach)
    {
        for (var seed = 0; seed < 20; seed++)
        {
            using var rig = new DesignerRig(seed, configure: d =>
            {
                var template = new Node("Block");
                template.Add<TimedBlock>();
                d.liatplacements = [template];
                d.blockSize = new Int2(1000, 1200);
                d.interval = 100;
                d.Node.Position = new Vector3(0, 0, 300);
                d.reach = reach;
                // Pruning is off, so the line keeps its full shape and each seed checks the reach
                // against the same seven segments.
                d.pruneChance = 0;
            });

            // The track lists Node (6) before Node (5), unlike the twin; what a prune by index
            // removes depends on this order.
            Assert.Equal("Node[Node (1)[Node (3), Node (4)], Node (2)[Node (6), Node (5)]]", DesignerRig.Shape(rig.Manager.track));
            var holders = rig.Designer.levelholder!.Children.Where(h => h.Name == "Block holder").ToList();
            // A reach of 0 means no limit: 10 by 12 cells give 120 holders, one a block. With 150
            // the range of 1 to 119 makes sure that some cells were dropped and some kept.
            if (reach == 0)
                Assert.Equal(120, holders.Count);
            else
            {
                Assert.InRange(holders.Count, 1, 119);
                Assert.All(holders, h => Assert.True(TrackGraph.IsCloser(h.Position, rig.Manager.track, reach), $"a block at {h.Position} is out of reach"));
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(-4, 4, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(4, 4, 1)]
    [InlineData(4, 4, 80)]
    public void The_loading_page_stays_while_any_block_builds_and_goes_the_frame_after_the_last_is_done(int x, int y, int frames)
    {
        var page = new Node("Page");
        using var rig = new DesignerRig(seed: 1, configure: d =>
        {
            var template = new Node("Block");
            template.Add<TimedBlock>().frames = frames;
            d.liatplacements = [template];
            d.blockSize = new Int2(x, y);
            d.interval = 2;
            d.Node.Scene!.AddRoot(page);
            d.loadingpage = page.Add<UiImage>();
        });
        var host = rig.Host;

        var built = 0;
        // The cap of 200 frames ends the loop if a block never leaves the list; the range check
        // below then fails.
        while (LevelDesigner.Building(host.Runtime).Count > 0 && built < 200)
        {
            Assert.True(page.ActiveSelf, $"the page went at frame {built} with blocks still building");
            host.RunFrames(1);
            built++;
        }
        // An empty grid may be done at once, while a filled one needs at least the frames its
        // blocks take, with one to spare.
        Assert.InRange(built, x > 0 && y > 0 ? frames : 0, frames + 1);
        host.RunFrames(1);
        Assert.False(page.ActiveSelf);
    }

    [Fact]
    public void The_icon_fills_over_each_second_of_the_player_s_time_a_long_frame_counted_in_full()
    {
        UiImage? icon = null;
        using var rig = new DesignerRig(seed: 1, configure: d =>
        {
            var template = new Node("Block");
            template.Add<TimedBlock>().frames = 200;
            d.liatplacements = [template];
            d.blockSize = new Int2(4, 4);
            d.interval = 2;
            icon = d.Node.Add<UiImage>();
            d.loadinicon = icon;
        });
        var host = rig.Host;

        // A stall longer than the game clock's cap: the capped time would show a quarter.
        host.Runtime.Frame(0.6f);
        Assert.Equal(0.6f, icon!.FillAmount, 0.01f);
        host.RunSeconds(0.3f);
        Assert.Equal(0.9f, icon.FillAmount, 0.02f);
        host.RunSeconds(0.2f);
        // 0.6 + 0.3 + 0.2 = 1.1 seconds, which has wrapped round to 0.1; the range allows for
        // whole frames.
        Assert.InRange(icon.FillAmount, 0.05f, 0.15f);
    }

    [Fact]
    public void No_block_templates_lay_no_grid_say_so_once_and_let_the_page_go()
    {
        var page = new Node("Page");
        using var rig = new DesignerRig(seed: 1, configure: d =>
        {
            d.blockSize = new Int2(400, 400);
            d.interval = 100;
            d.Node.Scene!.AddRoot(page);
            d.loadingpage = page.Add<UiImage>();
        });

        // Runs well past the first frame, so that a message repeated each frame would fail the
        // check for a single line.
        rig.Host.RunSeconds(1.05f);

        Assert.False(page.ActiveSelf);
        Assert.Single(rig.Host.LogLines, l => l.Text.StartsWith("level designer:", StringComparison.Ordinal));
        Assert.Empty(rig.Designer.Node.Children);
    }

    // ---- the twin graph ----------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, "Node[Node (1)[Node (3), Node (4)], Node (2)[Node (5), Node (6)]]")]
    [InlineData(new[] { 6, 4, 2, 0, 5, 3, 1 }, "Node[Node (1)[Node (3), Node (4)], Node (2)[Node (5), Node (6)]]")]
    [InlineData(new[] { 0, 1, 3, 4 }, "Node[Node (1)]")]
    [InlineData(new[] { 0, 2, 5, 6 }, "Node")]
    [InlineData(new[] { 0, 1, 2, 3, 5, 6 }, "Node[Node (1)[Node (3)], Node (2)]")]
    [InlineData(new[] { 1, 2, 3 }, "none")]
    public void The_twin_loads_stage_by_stage_and_stops_at_the_first_gap(int[] twin, string shape)
    {
        // The track has just its root, so the shape below comes from the twin alone. Curves are
        // taken in number order until one is missing, whatever their order in the hierarchy: with
        // 0, 1, 3, 4 the gap at 2 ends the loading and leaves out 3 and 4, and without 0 there is
        // no graph.
        using var rig = new DesignerRig(seed: 1, curves: [0], twin: twin);

        Assert.Equal(shape, DesignerRig.Shape(rig.Designer.trackblack));
    }

    // ---- the extras pass ---------------------------------------------------------------

    [Fact]
    public void A_single_segment_gets_one_station_at_its_middle_and_no_draw()
    {
        using var rig = new DesignerRig(seed: 77, curves: [0], twin: [0]);

        var station = Assert.Single(rig.Extras("Station"));
        Assert.Equal(new Vector3(0, 0, 100), station.Position, new Near(0.05f));
        Assert.Empty(rig.Extras("Crossing"));
        Assert.Empty(rig.Extras("River"));
        // The next number equals the first of a fresh stream with seed 77, not with the runtime's
        // own seed 1: the designer seeded the generator and drew nothing from it.
        Assert.Equal(new RandomStream(77).NextUInt(), rig.Host.Runtime.Rng.NextUInt());
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void A_draw_below_four_prunes_the_junction(int t, bool prunes)
    {
        // The root's prune draw is the first one made, so the seed is searched for by its first
        // Range(0, 10).
        var seed = DesignerRig.SeedWhere(r => r.Range(0, 10) == t);
        using var rig = new DesignerRig(seed);
        rig.Host.RunFrame();

        Assert.Equal(prunes ? 1 : 2, rig.Manager.track!.connectedPath.Count);
        // The root's station stands at Z = 100, half of its 200, whether or not a branch goes.
        Assert.Single(rig.Extras("Station"), s => float.Abs(s.Position.Z - 100) < 0.1f);
    }

    [Fact]
    public void A_prune_at_the_root_of_branch_one_leaves_branch_zero_and_takes_both_twins()
    {
        // The first draw, below 4, decides to prune and the second picks the index: 1 takes Node
        // (2).
        var seed = DesignerRig.SeedWhere(r => r.Range(0, 10) < 4 && r.Range(0, 2) == 1);
        using var rig = new DesignerRig(seed);
        var root = rig.Manager.track!;
        var twin = rig.Designer.trackblack!;

        Assert.Equal("Node (1)", Fixtures.Name(Assert.Single(root.connectedPath)));
        Assert.Equal("Node (1)", Fixtures.Name(Assert.Single(twin.connectedPath)));
        var gone = rig.Host.Scene.AllNodes().Where(n => n.Name == "Node (2)").ToList();
        Assert.Equal(2, gone.Count);
        // Removal waits for the next frame: both nodes are still found in the scene here, but
        // already marked.
        Assert.All(gone, n => Assert.True(n.RemovalPending));
        // Nothing stands on the pruned side (x > 0 beyond the junction).
        Assert.DoesNotContain(rig.Host.Scene.Roots.Where(r => r.Name.EndsWith(" (Clone)", StringComparison.Ordinal)), e => e.Position.X > 1);
        rig.Host.RunFrame();
        Assert.DoesNotContain(rig.Host.Scene.AllNodes(), n => n.Name == "Node (2)");
    }

    [Fact]
    public void A_prune_under_two_pairs_the_track_s_six_with_the_twin_s_five()
    {
        // Walk " (2)" on its own: t below four and i = 0 prune its successor 0.
        var seed = DesignerRig.SeedWhere(r => r.Range(0, 10) < 4 && r.Range(0, 2) == 0);
        // The designer is switched off so that its own pass draws and prunes nothing; the twin and
        // the track are then given to it by hand.
        using var rig = new DesignerRig(seed: 1, configure: d => d.Enabled = false);
        rig.Designer.LoadBlackTrack();
        rig.Designer.track = rig.Manager.track;
        var two = rig.Manager.track!.connectedPath[1];
        var twinTwo = rig.Designer.trackblack!.connectedPath[1];
        Assert.Equal(["Node (6)", "Node (5)"], two.connectedPath.Select(Fixtures.Name));
        Assert.Equal(["Node (5)", "Node (6)"], twinTwo.connectedPath.Select(Fixtures.Name));
        var six = two.connectedPath[0].pathCurve!.Node;
        var twinFive = twinTwo.connectedPath[0].pathCurve!.Node;

        // Seeded just before the pass, so its first two draws are the ones the seed was chosen
        // for.
        rig.Host.Runtime.Rng.Seed(seed);
        rig.Designer.PlaceExtras(two, twinTwo);

        // One index serves both lists. Index 0 is six in the track and five in the twin, so
        // different curves are left.
        Assert.Equal("Node (5)", Fixtures.Name(Assert.Single(two.connectedPath)));
        Assert.Equal("Node (6)", Fixtures.Name(Assert.Single(twinTwo.connectedPath)));
        Assert.True(six.RemovalPending);
        Assert.True(twinFive.RemovalPending);
        Assert.Equal(LevelDesigner.TwinNodeName, twinFive.Root.Name);
    }

    [Fact]
    public void Over_many_seeds_the_root_and_every_end_get_a_station_and_the_others_at_most_a_crossing_or_a_river()
    {
        var pruned = 0;
        var between = 0;
        for (var seed = 0; seed < 60; seed++)
        {
            using var rig = new DesignerRig(seed);
            var ends = new List<PathData>();
            var inner = new List<PathData>();
            // Sorts the segments left after pruning: one without successors is an end, and the
            // others but the root are inner. A single successor marks a pruned junction, as each
            // junction begins with two.
            void Walk(PathData p, bool root)
            {
                if (p.connectedPath.Count == 0)
                    ends.Add(p);
                else if (!root)
                    inner.Add(p);
                if (p.connectedPath.Count == 1)
                    pruned++;
                foreach (var next in p.connectedPath)
                    Walk(next, false);
            }
            var track = rig.Manager.track!;
            Walk(track, true);

            var stations = rig.Extras("Station");
            Assert.Equal(ends.Count + 1, stations.Count);
            foreach (var segment in ends.Append(track))
                Assert.Single(stations, s => AtMiddle(s, segment));
            var others = rig.Extras("Crossing").Concat(rig.Extras("River")).ToList();
            Assert.True(others.Count <= inner.Count);
            Assert.All(others, o => Assert.Single(inner, segment => AtMiddle(o, segment)));
            foreach (var river in rig.Extras("River"))
            {
                var s = river.LocalScale;
                // The template's scale is 7, so a value from 1 to 2 shows that it is not carried
                // over to the clone.
                Assert.InRange(s.X, 1f, 2f);
                Assert.Equal(s.X, s.Y);
                Assert.Equal(s.X, s.Z);
            }
            between += others.Count;
        }
        // Both kinds of junction and both kinds of segment between turn up.
        Assert.InRange(pruned, 1, 60 * 3 - 1);
        Assert.True(between > 0);
    }

    private static bool AtMiddle(Node extra, PathData segment)
    {
        // Takes the point at half the curve's length and drops its height, since extras stand at Y
        // = 0. The segment must have a curve.
        var curve = segment.pathCurve!;
        var middle = curve.PointAt(curve.Length / 2);
        return Vector3.Distance(extra.Position, middle with { Y = 0 }) < 0.01f;
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0.2f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 45f)]
    public void An_extra_stands_upright_at_height_zero_facing_along_the_track(float x, float y, float z, float heading)
    {
        // Starts at height 4, and one case climbs by 20, so that height or tilt taken over from
        // the track would show. For heading 90 the line runs to (130, 4, -20) and its station
        // belongs at (80, 0, -20).
        var from = new Vector3(30, 4, -20);
        var to = from + new Vector3(x, y, z) * 100;
        using var rig = new DesignerRig(seed: 3, curves: [0], twin: [0], single: (from, to));

        var station = Assert.Single(rig.Extras("Station"));
        Assert.Equal(0f, station.Position.Y);
        Assert.Equal(Axes.Up, station.Up, s_near);
        Assert.Equal(heading, LevelDesigner.Heading(station.Forward), 0.01f);
        var middle = (from + to) / 2;
        Assert.Equal(new Vector3(middle.X, 0, middle.Z), station.Position, new Near(0.05f));
    }
}
