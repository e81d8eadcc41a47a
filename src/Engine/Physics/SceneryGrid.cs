using System.Numerics;

namespace Branchline.Engine;

/// <summary>A block of grid cells, bounds included.</summary>
internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    public long Count => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);
}

internal readonly record struct CellKey(int X, int Y, int Z);

/// <summary>
/// A uniform spatial hash of the boxes that belong to no body. Scenery never pairs with
/// scenery, so the grid is only ever asked "what lies near this body box", and the cost of a
/// question depends on how crowded the neighbourhood is, not on the size of the level.
/// </summary>
internal sealed class SceneryGrid
{
    /// <summary>Edge of a cell in metres: about the length of a wagon, so a train box spans few cells.</summary>
    public const float CellSize = 8f;

    // A box spanning more cells than this (a long platform, a ground slab) would cost more to
    // file and to re-file than to test directly, so it goes on a short list tested every time.
    private const long MaxCellsPerBox = 64;

    // Beyond this distance from the origin cell indices would overflow; such boxes go on the oversized list.
    private const float Reach = 1e8f;

    private readonly Dictionary<CellKey, List<BoxCollider>> _cells = [];
    private readonly List<BoxCollider> _oversized = [];
    private int _count;

    public int Count => _count;

    public void Insert(BoxCollider collider)
    {
        _count++;
        if (!TryCells(collider.BoundsMin, collider.BoundsMax, out var range) || range.Count > MaxCellsPerBox)
        {
            collider.Filed = Filing.SceneryOversized;
            collider.ListSlot = _oversized.Count;
            _oversized.Add(collider);
            return;
        }
        collider.Filed = Filing.Scenery;
        collider.Cells = range;
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    var key = new CellKey(x, y, z);
                    if (!_cells.TryGetValue(key, out var cell))
                    {
                        cell = [];
                        _cells.Add(key, cell);
                    }
                    cell.Add(collider);
                }
            }
        }
    }

    public void Remove(BoxCollider collider)
    {
        switch (collider.Filed)
        {
            case Filing.SceneryOversized:
                SwapRemove(_oversized, collider.ListSlot);
                break;
            case Filing.Scenery:
                var range = collider.Cells;
                for (var x = range.MinX; x <= range.MaxX; x++)
                {
                    for (var y = range.MinY; y <= range.MaxY; y++)
                    {
                        for (var z = range.MinZ; z <= range.MaxZ; z++)
                        {
                            // Emptied cells stay: scenery that moves tends to come back, and keeping them spares the allocations.
                            if (_cells.TryGetValue(new CellKey(x, y, z), out var cell))
                                RemoveFromCell(cell, collider);
                        }
                    }
                }
                break;
            default:
                return;
        }
        _count--;
        collider.Filed = Filing.None;
        collider.ListSlot = -1;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every filed box whose bounds meet the given bounds,
    /// each once. <paramref name="stamp"/> must be new for every query.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<BoxCollider> results)
    {
        for (var i = 0; i < _oversized.Count; i++)
            Consider(_oversized[i], min, max, stamp, results);
        if (_cells.Count == 0)
            return;
        if (TryCells(min, max, out var range) && range.Count <= _cells.Count)
        {
            for (var x = range.MinX; x <= range.MaxX; x++)
            {
                for (var y = range.MinY; y <= range.MaxY; y++)
                {
                    for (var z = range.MinZ; z <= range.MaxZ; z++)
                    {
                        if (_cells.TryGetValue(new CellKey(x, y, z), out var cell))
                        {
                            for (var i = 0; i < cell.Count; i++)
                                Consider(cell[i], min, max, stamp, results);
                        }
                    }
                }
            }
            return;
        }
        // The query covers more cells than exist: walking what exists is cheaper.
        foreach (var cell in _cells.Values)
        {
            for (var i = 0; i < cell.Count; i++)
                Consider(cell[i], min, max, stamp, results);
        }
    }

    public void Clear()
    {
        _cells.Clear();
        _oversized.Clear();
        _count = 0;
    }

    /// <summary>Forgets every query stamp, for when the stamp counter wraps around.</summary>
    public void ResetStamps()
    {
        foreach (var cell in _cells.Values)
        {
            foreach (var c in cell)
                c.Stamp = 0;
        }
        foreach (var c in _oversized)
            c.Stamp = 0;
    }

    private static void Consider(BoxCollider c, Vector3 min, Vector3 max, int stamp, List<BoxCollider> results)
    {
        if (c.Stamp == stamp)
            return;
        c.Stamp = stamp;
        if (BoundsMeet(c.BoundsMin, c.BoundsMax, min, max))
            results.Add(c);
    }

    public static bool BoundsMeet(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && minB.X <= maxA.X
        && minA.Y <= maxB.Y && minB.Y <= maxA.Y
        && minA.Z <= maxB.Z && minB.Z <= maxA.Z;

    private static bool TryCells(Vector3 min, Vector3 max, out CellRange range)
    {
        if (!(float.Abs(min.X) < Reach && float.Abs(min.Y) < Reach && float.Abs(min.Z) < Reach
            && float.Abs(max.X) < Reach && float.Abs(max.Y) < Reach && float.Abs(max.Z) < Reach))
        {
            range = default;
            return false;
        }
        range = new CellRange(
            Cell(min.X), Cell(min.Y), Cell(min.Z),
            Cell(max.X), Cell(max.Y), Cell(max.Z));
        return true;
    }

    private static int Cell(float v) => (int)float.Floor(v / CellSize);

    private static void RemoveFromCell(List<BoxCollider> cell, BoxCollider collider)
    {
        for (var i = 0; i < cell.Count; i++)
        {
            if (ReferenceEquals(cell[i], collider))
            {
                var last = cell.Count - 1;
                cell[i] = cell[last];
                cell.RemoveAt(last);
                return;
            }
        }
    }

    private static void SwapRemove(List<BoxCollider> list, int slot)
    {
        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            list[slot].ListSlot = slot;
        }
        list.RemoveAt(last);
    }
}
