namespace Branchline.Desktop.Ui;

/// <summary>A rectangle of whole pixels in a texture page.</summary>
internal readonly record struct Slot(int X, int Y, int Width, int Height);

/// <summary>
/// Places rectangles in a texture page row by row ("shelves"), each row as tall as the
/// first rectangle that opened it. Space given back is not reused: when the page is
/// full the owner starts it over, which also defragments it.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly List<(int Y, int Height, int NextX)> _shelves = [];
    private int _nextY;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public void Reset()
    {
        _shelves.Clear();
        _nextY = 0;
    }

    public bool TryPlace(int width, int height, out Slot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
            return false;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var (y, rowHeight, nextX) = _shelves[i];
            // A row much taller than the rectangle would waste most of its height.
            if (rowHeight < height || rowHeight > height + height / 2 + 4 || Width - nextX < width)
                continue;
            slot = new Slot(nextX, y, width, height);
            _shelves[i] = (y, rowHeight, nextX + width);
            return true;
        }
        if (_nextY + height > Height)
            return false;
        slot = new Slot(0, _nextY, width, height);
        _shelves.Add((_nextY, height, width));
        _nextY += height;
        return true;
    }
}
