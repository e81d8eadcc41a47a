namespace Branchline.Engine;

/// <summary>A pair of whole numbers: a grid extent or a cell.</summary>
public readonly record struct Int2(int X, int Y);
