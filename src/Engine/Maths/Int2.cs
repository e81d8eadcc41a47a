namespace Branchline.Engine;

/// <summary>A pair of whole numbers: an extent or a cell of a grid, along x and along y (the world's z for ground grids).</summary>
public readonly record struct Int2(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
