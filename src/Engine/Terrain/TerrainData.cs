using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// A terrain's shape: a square grid of res × res height samples spread over its size,
/// stored as fractions of the height range (0 at the base, 1 at the top), and its trees.
/// Rows run along Z and columns along X. The data is an asset: it belongs to no scene and
/// keeps every change made to it from one scene load to the next.
/// </summary>
public sealed class TerrainData : IAsset
{
    /// <summary>The fewest samples a side may have: one cell.</summary>
    public const int MinResolution = 2;

    private readonly float[] _heights;
    private TreeRecord[] _trees = [];

    public TerrainData(int resolution, Vector3 size)
    {
        if (resolution < MinResolution)
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, $"a height grid needs at least {MinResolution} samples a side");
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
            throw new ArgumentOutOfRangeException(nameof(size), size, "a terrain needs a positive width, height range and length");
        HeightmapResolution = resolution;
        Size = size;
        _heights = new float[resolution * resolution];
    }

    /// <summary>Samples along each side of the height grid.</summary>
    public int HeightmapResolution { get; }

    /// <summary>Width (x), height range (y) and length (z), in metres.</summary>
    public Vector3 Size { get; }

    /// <summary>The kinds of tree that tree records refer to by index.</summary>
    public TreePrototype[] TreePrototypes { get; set; } = [];

    /// <summary>Grows on every change of the heights, so that whoever drew them can notice.</summary>
    public int HeightsVersion { get; private set; }

    /// <summary>Grows on every change of the trees.</summary>
    public int TreesVersion { get; private set; }

    /// <summary>The tree records as a copy; assign a whole list to change them.</summary>
    public TreeRecord[] Trees
    {
        get => (TreeRecord[])_trees.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _trees = (TreeRecord[])value.Clone();
            TreesVersion++;
        }
    }

    /// <summary>The tree records without a copy, for drawing.</summary>
    public ReadOnlySpan<TreeRecord> TreeSpan => _trees;

    /// <summary>One sample, as a fraction of the height range.</summary>
    public float this[int row, int column] => _heights[Index(row, column)];

    /// <summary>
    /// A block of <paramref name="height"/> rows by <paramref name="width"/> columns starting at
    /// column <paramref name="xBase"/> and row <paramref name="yBase"/>, indexed [row, column].
    /// </summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        CheckBlock(xBase, yBase, width, height);
        var block = new float[height, width];
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
                block[row, column] = _heights[Index(yBase + row, xBase + column)];
        }
        return block;
    }

    /// <summary>Writes a block indexed [row, column] with its first sample at column <paramref name="xBase"/>, row <paramref name="yBase"/>.</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        var rows = heights.GetLength(0);
        var columns = heights.GetLength(1);
        CheckBlock(xBase, yBase, columns, rows);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
                _heights[Index(yBase + row, xBase + column)] = heights[row, column];
        }
        HeightsVersion++;
    }

    /// <summary>
    /// The height in metres above the terrain's base at (<paramref name="x"/>, <paramref name="z"/>)
    /// metres from its corner, blended between the four samples around the point; points off
    /// the grid take the nearest edge.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        var last = HeightmapResolution - 1;
        var gx = Math.Clamp(x / Size.X * last, 0f, last);
        var gz = Math.Clamp(z / Size.Z * last, 0f, last);
        var c0 = Math.Min((int)gx, last - 1);
        var r0 = Math.Min((int)gz, last - 1);
        var tx = gx - c0;
        var tz = gz - r0;
        var near = float.Lerp(this[r0, c0], this[r0, c0 + 1], tx);
        var far = float.Lerp(this[r0 + 1, c0], this[r0 + 1, c0 + 1], tx);
        return float.Lerp(near, far, tz) * Size.Y;
    }

    private int Index(int row, int column)
    {
        if ((uint)row >= (uint)HeightmapResolution || (uint)column >= (uint)HeightmapResolution)
            throw new ArgumentOutOfRangeException(nameof(row), $"sample ({row}, {column}) is outside the {HeightmapResolution} × {HeightmapResolution} grid");
        return row * HeightmapResolution + column;
    }

    private void CheckBlock(int xBase, int yBase, int width, int height)
    {
        if (xBase < 0 || yBase < 0 || width < 0 || height < 0 ||
            xBase + width > HeightmapResolution || yBase + height > HeightmapResolution)
        {
            throw new ArgumentOutOfRangeException(nameof(xBase),
                $"a block of {height} rows × {width} columns at column {xBase}, row {yBase} does not fit the {HeightmapResolution} × {HeightmapResolution} grid");
        }
    }

    public override string ToString() => $"terrain data {HeightmapResolution}² over {Size}";
}
