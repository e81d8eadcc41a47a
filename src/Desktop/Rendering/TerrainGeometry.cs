using System.Numerics;
using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The ground of a terrain as meshes in world space, one per square block of cells so that
/// each block can be culled on its own, and its trees merged per block and kind.
/// </summary>
internal static class TerrainGeometry
{
    /// <summary>Cells along each side of one block of ground.</summary>
    public const int BlockCells = 64;

    private static readonly Color s_grass = Color.FromHex(0xFFFFFF);
    private static readonly Color s_dry = Color.FromHex(0xC9BE8A);
    private static readonly Color s_rock = Color.FromHex(0x8E8A82);

    /// <summary>Blocks along each side of the grid.</summary>
    public static int BlocksPerSide(TerrainData data) => (data.HeightmapResolution - 1 + BlockCells - 1) / BlockCells;

    /// <summary>
    /// The ground of block (<paramref name="bx"/>, <paramref name="bz"/>): a vertex on every sample,
    /// normals from the neighbouring samples, texture coordinates in metres ÷ <paramref name="tile"/>,
    /// and vertex colours that turn steep slopes to rock and high ground drier.
    /// </summary>
    public static Mesh Block(TerrainData data, Vector3 origin, int bx, int bz, float tile)
    {
        var last = data.HeightmapResolution - 1;
        var c0 = bx * BlockCells;
        var r0 = bz * BlockCells;
        var c1 = Math.Min(c0 + BlockCells, last);
        var r1 = Math.Min(r0 + BlockCells, last);
        var columns = c1 - c0 + 1;
        var rows = r1 - r0 + 1;
        var cell = new Vector2(data.Size.X / last, data.Size.Z / last);
        var positions = new Vector3[columns * rows];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var colours = new Color[positions.Length];
        var tileSize = float.Max(0.01f, tile);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var row = r0 + r;
                var column = c0 + c;
                var i = r * columns + c;
                var p = origin + new Vector3(column * cell.X, data[row, column] * data.Size.Y, row * cell.Y);
                positions[i] = p;
                var n = Normal(data, row, column, cell);
                normals[i] = n;
                uvs[i] = new Vector2(p.X, p.Z) / tileSize;
                colours[i] = Tint(n, data[row, column]);
            }
        }
        var indices = new int[(columns - 1) * (rows - 1) * 6];
        var k = 0;
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < columns - 1; c++)
            {
                var a = r * columns + c;
                var b = a + 1;
                var d = a + columns;
                var e = d + 1;
                // Wound as the mesh builder winds an upward face.
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = d;
                indices[k++] = b;
                indices[k++] = e;
                indices[k++] = d;
            }
        }
        return new Mesh($"terrain block {bx},{bz}", positions, normals, uvs, indices, colours);
    }

    private static Vector3 Normal(TerrainData data, int row, int column, Vector2 cell)
    {
        var last = data.HeightmapResolution - 1;
        var left = data[row, Math.Max(column - 1, 0)];
        var right = data[row, Math.Min(column + 1, last)];
        var near = data[Math.Max(row - 1, 0), column];
        var far = data[Math.Min(row + 1, last), column];
        var dx = (right - left) * data.Size.Y / ((Math.Min(column + 1, last) - Math.Max(column - 1, 0)) * cell.X);
        var dz = (far - near) * data.Size.Y / ((Math.Min(row + 1, last) - Math.Max(row - 1, 0)) * cell.Y);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    private static Color Tint(Vector3 normal, float height)
    {
        var steep = Math.Clamp((0.93f - normal.Y) / 0.2f, 0f, 1f);
        var dry = Math.Clamp((height - 0.06f) / 0.08f, 0f, 1f) * 0.5f;
        return Color.Lerp(Color.Lerp(s_grass, s_dry, dry), s_rock, steep);
    }

    /// <summary>The block a world position falls in, clamped to the grid.</summary>
    public static (int X, int Z) BlockOf(TerrainData data, Vector3 origin, Vector3 world)
    {
        var blocks = BlocksPerSide(data);
        var fx = (world.X - origin.X) / data.Size.X;
        var fz = (world.Z - origin.Z) / data.Size.Z;
        return (Math.Clamp((int)(fx * blocks), 0, blocks - 1), Math.Clamp((int)(fz * blocks), 0, blocks - 1));
    }

    /// <summary>Where a tree stands and how it is turned and sized: on the ground under its position, turned by its index.</summary>
    public static Matrix4x4 TreePose(TerrainData data, Vector3 origin, in TreeRecord tree, int index)
    {
        var x = tree.Position.X * data.Size.X;
        var z = tree.Position.Z * data.Size.Z;
        var at = origin + new Vector3(x, data.HeightAt(x, z), z);
        var turn = (index * 2654435761u % 360u) * (float.Pi / 180f);
        return Matrix4x4.CreateScale(tree.WidthScale, tree.HeightScale, tree.WidthScale)
            * Matrix4x4.CreateRotationY(turn)
            * Matrix4x4.CreateTranslation(at);
    }
}
