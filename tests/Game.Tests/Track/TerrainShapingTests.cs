/*
 * Checks how TrackGenerator writes a track into a terrain: which height cells it flattens, which
 * trees it clears and what it puts back. The theory calls Flatten directly on a zeroed grid and
 * reads the outcome through Cells and Changed. The other tests use Shaped, which wires a generator
 * to a sloping terrain in a headless host and returns them as a Rig that disposes the host. They
 * read the terrain straight after the scene loads, so shaping has to be finished by then.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests.Track;

public class TerrainShapingTests
{
    private static readonly Vector3 s_size = new(1000, 600, 1000);

    /// <summary>The cells a single curve point changes on a 513 grid over (1000, 600, 1000) at the origin, as "rows/columns" or "none".</summary>
    [Theory]
    [InlineData(500f, 60f, 250f, "127-129/255-257")]
    [InlineData(1.5f, 60f, 250f, "none")]
    [InlineData(500f, 60f, 1.5f, "none")]
    [InlineData(2.5f, 60f, 250f, "127-129/0-2")]
    [InlineData(996.2f, 60f, 250f, "127-129/510-512")]
    [InlineData(998.5f, 60f, 250f, "none")]
    [InlineData(-5f, 60f, 250f, "none")]
    [InlineData(500f, 60f, -0.5f, "none")]
    public void A_curve_point_flattens_the_3_by_3_block_around_its_cell_when_it_fits(float x, float y, float z, string expected)
    {
        // The expected blocks follow from coordinate / 1000 × 513, cut to a whole cell: x = 996.2
        // gives 511.05, so centre column 511 and columns 510-512. At x = 998.5 the centre is 512
        // and the block would need column 513; at 1.5 the centre is 0 and it would need column -1.
        // A block that does not fit is dropped whole, not clipped.
        var heights = new float[513, 513];
        TerrainGenerator(heights, new Vector3(x, y, z));

        Assert.Equal(expected, Changed(heights));
        if (expected != "none")
            Assert.All(Cells(heights), c => Assert.Equal(0.1f, c.Value, 1e-6f));
    }

    private static void TerrainGenerator(float[,] heights, Vector3 p) => TrackGenerator.Flatten(heights, p, Vector3.Zero, s_size, 513);

    private static IEnumerable<(int Row, int Column, float Value)> Cells(float[,] heights)
    {
        for (var r = 0; r < heights.GetLength(0); r++)
        {
            for (var c = 0; c < heights.GetLength(1); c++)
            {
                // Zero stands for untouched, which works because the grid starts at zero and the
                // flattened height is 60 / 600 = 0.1.
                if (heights[r, c] != 0)
                    yield return (r, c, heights[r, c]);
            }
        }
    }

    private static string Changed(float[,] heights)
    {
        var cells = Cells(heights).ToArray();
        if (cells.Length == 0)
            return "none";
        // Nine cells spanning three rows and three columns must be the full block, so the range
        // string cannot hide a gap.
        Assert.Equal(9, cells.Length);
        return $"{cells.Min(c => c.Row)}-{cells.Max(c => c.Row)}/{cells.Min(c => c.Column)}-{cells.Max(c => c.Column)}";
    }

    private sealed record Rig(HeadlessHost Host, TerrainData Data, float[,] Original, TrackGenerator Generator) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    /// <summary>A terrain at the origin, gently sloping so every sample differs from a flattened one, shaped by curves given as (from, to).</summary>
    private static Rig Shaped(int res, Vector3 size, TreeRecord[] trees, params (Vector3 From, Vector3 To)[] curves)
    {
        var host = Fixtures.Host();
        var data = new TerrainData(res, size);
        var slope = new float[res, res];
        for (var r = 0; r < res; r++)
        {
            // The slope peaks at 0.2 + 0.0001 × 256 = 0.2256 on a 129 grid, clear of the 0.1 and
            // 0.3 that the curves flatten to.
            for (var c = 0; c < res; c++)
                slope[r, c] = 0.2f + 0.0001f * (r + c);
        }
        data.SetHeights(0, 0, slope);
        data.Trees = trees;
        TrackGenerator generator = null!;
        host.Load(scene =>
        {
            var land = scene.CreateNode("Land");
            land.Tag = "terrain";
            var terrain = land.Add<Terrain>();
            terrain.Data = data;
            generator = land.Add<TrackGenerator>();
            generator.land = terrain;
            generator.landData = data;
            var holder = scene.CreateNode("Curves");
            foreach (var (from, to) in curves)
            {
                var curve = holder.CreateChild().Add<PathCurve>();
                curve.Path = new BezierPath([from, to]);
                generator.pathList.Add(curve);
            }
        });
        return new Rig(host, data, slope, generator);
    }

    /// <summary>
    /// Positions are stored as fractions of the terrain, so the world position given here holds on
    /// a terrain of s_size.
    /// </summary>
    private static TreeRecord Tree(Vector3 world) => new(world / s_size, 1f, 1f, 0);

    [Fact]
    public void Trees_nearer_than_50_m_to_the_first_curve_are_cleared_and_the_count_stays()
    {
        // The first curve runs along z = 500 from x = 400 to 600. The trees lie 49.9 m from it,
        // exactly 50 m from it, 100 m beyond its end, and 20 m from the second curve. Losing just
        // the first tree proves the limit strict and the second curve without effect.
        var trees = new[]
        {
            Tree(new Vector3(500, 60, 549.9f)),
            Tree(new Vector3(500, 60, 550f)),
            Tree(new Vector3(300, 60, 500)),
            Tree(new Vector3(500, 60, 120)),
        };
        using var rig = Shaped(129, s_size, trees,
            (new Vector3(400, 60, 500), new Vector3(600, 60, 500)),
            (new Vector3(500, 60, 100), new Vector3(520, 60, 100)));

        var after = rig.Data.Trees;

        Assert.Equal(4, after.Length);
        // A cleared tree becomes a default record in its own slot, so the indices of the others do
        // not shift.
        Assert.Equal(default, after[0]);
        Assert.Equal(trees[1..], after[1..]);
        Assert.Contains(rig.Host.LogLines, l => l.Text == "129");
        Assert.Equal("Confirm", rig.Host.LogLines[^1].Text);
    }

    [Fact]
    public void The_heights_follow_the_first_curve_only_and_come_back_when_the_component_goes()
    {
        // One cell per metre: the curve 10.5 m long is sampled at x = 10.25 … 20.25 and writes columns 9 … 21.
        using var rig = Shaped(65, new Vector3(65, 100, 65), [],
            (new Vector3(10.25f, 30, 30), new Vector3(20.75f, 30, 30)),
            (new Vector3(10, 30, 50), new Vector3(40, 30, 50)));
        var shaped = rig.Data.GetHeights(0, 0, 65, 65);
        var trees = rig.Data.Trees;

        for (var column = 9; column <= 21; column++)
            Assert.Equal(0.3f, shaped[30, column], 1e-6f);
        Assert.Equal(rig.Original[30, 8], shaped[30, 8]);
        Assert.Equal(rig.Original[30, 22], shaped[30, 22]);
        // z = 30 falls in row 30 and the block reaches one row either way, so row 28 is outside
        // it. Row 50 lies under the second curve.
        Assert.Equal(rig.Original[28, 15], shaped[28, 15]);
        Assert.Equal(rig.Original[50, 25], shaped[50, 25]);

        // Loading an empty scene takes the generator away, which must restore the heights.
        rig.Host.Load(_ => { });

        Assert.Equal(rig.Original, rig.Data.GetHeights(0, 0, 65, 65));
        Assert.Equal(trees, rig.Data.Trees);
    }

    [Fact]
    public void Without_a_curve_nothing_is_shaped_and_the_error_is_logged()
    {
        using var rig = Shaped(65, new Vector3(65, 100, 65), [Tree(new Vector3(30, 20, 30))]);

        Assert.Equal(rig.Original, rig.Data.GetHeights(0, 0, 65, 65));
        Assert.Single(rig.Data.Trees, t => t.Visible);
        Assert.Contains(rig.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("TrackGenerator", StringComparison.Ordinal));
        // A completed run logs "Confirm" last, so its absence shows that this run stopped early.
        Assert.DoesNotContain(rig.Host.LogLines, l => l.Text == "Confirm");
    }
}
