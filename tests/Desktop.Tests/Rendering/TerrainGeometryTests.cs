/*
 * Checks the mesh built from a terrain's height samples and the placing of trees on it. Both tests
 * use the same sloped ground, whose samples all differ, so swapping rows with columns or missing
 * the corner offset gives a wrong position.
 */
using System.Numerics;
using Branchline.Desktop.Rendering;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Rendering;

public class TerrainGeometryTests
{
    /// <summary>A 5 × 5 grid over 40 × 100 × 80 m at (100, 5, 200), every sample its own height.</summary>
    private static TerrainData Sloped()
    {
        // Five samples span four gaps, so they stand 10 m apart along x and 20 m apart along z.
        var data = new TerrainData(5, new Vector3(40, 100, 80));
        var heights = new float[5, 5];
        for (var row = 0; row < 5; row++)
        {
            for (var column = 0; column < 5; column++)
                heights[row, column] = 0.01f * column + 0.1f * row;
        }
        data.SetHeights(0, 0, heights);
        return data;
    }

    [Fact]
    public void The_ground_puts_rows_along_z_and_columns_along_x_at_the_terrains_corner()
    {
        var origin = new Vector3(100, 5, 200);
        var mesh = TerrainGeometry.Block(Sloped(), origin, 0, 0, tile: 10f);

        Assert.Equal(25, mesh.VertexCount);
        // Row 3, column 1: 10 m along x, 60 m along z, 31 m up.
        Assert.Equal(new Vector3(110, 36, 260), mesh.Positions[3 * 5 + 1]);
        // The ground rises 1 m in 10 along x and 10 m in 20 along z, so its normals lean towards
        // −X and −Z.
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.5f && n.Z < 0 && n.X < 0));
        // Every triangle is wound the way the mesh builder winds a face that looks up.
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y < 0);
        }
    }

    [Fact]
    public void A_tree_stands_on_the_ground_under_its_place_sized_by_its_record()
    {
        var data = Sloped();
        var origin = new Vector3(100, 5, 200);
        // The 0.9 must go unused: 0.25 × 40 m and 0.75 × 80 m land on column 1, row 3, whose
        // sample puts the ground 31 m up.
        var tree = new TreeRecord(new Vector3(0.25f, 0.9f, 0.75f), 2f, 3f, 0);

        var pose = TerrainGeometry.TreePose(data, origin, tree, 7);

        Assert.Equal(new Vector3(110, 5 + 31, 260), pose.Translation, new NearVector(1e-3f));
        Assert.Equal(3f, Vector3.TransformNormal(Axes.Up, pose).Length(), 1e-4f);
        Assert.Equal(2f, Vector3.TransformNormal(Axes.Right, pose).Length(), 1e-4f);
    }

    private sealed class NearVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
