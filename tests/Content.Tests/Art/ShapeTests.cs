/*
 * Checks generated meshes by measuring their geometry rather than comparing stored data: bounds,
 * winding, normals, enclosed volume, instance reuse and merging. The winding tests rest on one
 * convention: for a triangle (a, b, c), Cross(b − a, c − a) points away from the side that shows,
 * so a face's normal and its cross product have opposite signs. A change of winding in the shapes
 * therefore has to be carried through each of these sign checks. The tests keep no state between
 * them.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content.Tests.Art;

public sealed class ShapeTests
{
    /// <summary>
    /// Each row pairs a mesh with the size its bounds must have. Radii count twice: the cylinder of
    /// radius 0.5 and height 3 measures 1 × 3 × 1.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Solids => new()
    {
        { "box", Shapes.Box(2f, 1f, 4f), new Vector3(2f, 1f, 4f) },
        { "bevelled box", Shapes.BevelledBox(new Vector3(2f, 1f, 4f), 0.2f), new Vector3(2f, 1f, 4f) },
        { "cylinder", Shapes.Cylinder(0.5f, 3f, 12), new Vector3(1f, 3f, 1f) },
        { "cone", Shapes.Cone(1f, 2f, 12), new Vector3(2f, 2f, 2f) },
        { "sphere", Shapes.Sphere(1.5f, 16, 10), new Vector3(3f, 3f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_solid_is_closed_faces_outwards_and_fills_its_size(string name, Mesh mesh, Vector3 size)
    {
        Assert.Equal(size.X, mesh.Bounds.Size.X, 2);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 2);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 2);
        var centre = mesh.Bounds.Center;
        var volume = 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so it can't be tested for
            // winding, and it would add next to nothing to the volume.
            if (cross.LengthSquared() < 1e-12f)
                continue;
            // The renderer's winding: Cross(b − a, c − a) points inwards, away from the outside the face shows.
            var outward = (a + b + c) / 3 - centre;
            // Comparing with the direction from the centre works because these solids are convex.
            // The small tolerance absorbs rounding.
            Assert.True(Vector3.Dot(cross, outward) <= 1e-5f, $"{name}: triangle {i / 3} is wound inside out");
            // Each triangle forms a tetrahedron with the centre, whose signed volume is a sixth of
            // the triple product. The product is negative for this winding, hence the subtraction.
            // A round cone of radius 1 and height 2 holds about 2.09 of its box's 8, above the
            // lower limit of 1.6.
            volume -= Vector3.Dot(a - centre, Vector3.Cross(b - centre, c - centre)) / 6f;
        }
        foreach (var n in mesh.Normals)
            Assert.Equal(1f, n.Length(), 3);
        // A closed, consistently wound surface encloses a positive volume no larger than its box.
        Assert.InRange(volume, size.X * size.Y * size.Z * 0.2f, size.X * size.Y * size.Z * 1.001f);
    }

    [Fact]
    public void The_same_request_returns_the_same_mesh_and_another_request_another()
    {
        // The two overloads must lead to one shared instance, so equal sizes have to count as the
        // same request whichever way they are passed.
        Assert.Same(Shapes.Box(1, 2, 3), Shapes.Box(new Vector3(1, 2, 3)));
        Assert.Same(Shapes.Cylinder(1, 2, 8), Shapes.Cylinder(1, 2, 8));
        Assert.NotSame(Shapes.Cylinder(1, 2, 8), Shapes.Cylinder(1, 2, 9));
    }

    [Fact]
    public void A_height_grid_follows_its_function_with_upward_faces_and_slope_normals()
    {
        var grid = Shapes.HeightGrid(10f, 20f, 5, 4, static (x, z) => 0.5f * x + 2f, uvRepeat: 3f);

        // The grid has 5 by 4 cells, so one more vertex than cells each way: 30 vertices, and two
        // triangles per cell make 40.
        Assert.Equal(6 * 5, grid.VertexCount);
        Assert.Equal(5 * 4 * 2, grid.TriangleCount);
        for (var i = 0; i < grid.VertexCount; i++)
        {
            var p = grid.Positions[i];
            Assert.Equal(0.5f * p.X + 2f, p.Y, 4);
            // The plane y = x/2 + 2 has the normal (−1/2, 1, 0), normalised.
            var expected = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
            Assert.True(Vector3.Distance(expected, grid.Normals[i]) < 1e-3f, $"normal {grid.Normals[i]} at {p}");
        }
        // The last vertex is the far corner, where the texture coordinates reach the full repeat
        // count on both axes.
        Assert.Equal(new Vector2(3f, 3f), grid.Uvs[^1]);
        for (var i = 0; i < grid.Indices.Length; i += 3)
        {
            var (a, b, c) = (grid.Positions[grid.Indices[i]], grid.Positions[grid.Indices[i + 1]], grid.Positions[grid.Indices[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y < 0, "a ground triangle faces down");
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_looking_down_forward_at_it()
    {
        var quad = Shapes.Quad(2f, 1f);
        var (a, b, c) = (quad.Positions[quad.Indices[0]], quad.Positions[quad.Indices[1]], quad.Positions[quad.Indices[2]]);

        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The cross product points along +Z, opposite to the −Z normals, as the winding requires.
        Assert.True(Vector3.Cross(b - a, c - a).Z > 0);
    }

    [Fact]
    public void Combined_meshes_keep_their_placements_tints_and_outward_faces_even_when_mirrored()
    {
        var box = Shapes.Box(Vector3.One);
        // The mirroring scale reverses the winding of the second box, so the combiner has to swap
        // it back. The matrix scales first and then moves.
        var mesh = new MeshCombiner()
            .Add(box, new Vector3(10, 0, 0))
            .Add(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.Red)
            .Build("Pair");

        Assert.Equal(2 * box.VertexCount, mesh.VertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), mesh.Bounds.Max);
        // Vertices keep the order of the Add calls: the first belongs to the untinted box, which
        // comes out white, and the last to the red one.
        Assert.Equal(Color.White, mesh.Colors![0]);
        Assert.Equal(Color.Red, mesh.Colors[^1]);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            // The boxes lie wholly on either side of zero, so the sign of one corner's X tells
            // which box a triangle belongs to.
            var centre = new Vector3(float.Sign(a.X) * 10, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) < 0, $"triangle {i / 3} is inside out");
        }
    }
}
