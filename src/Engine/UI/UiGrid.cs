using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Lays the active children of its node out in rows of <see cref="Columns"/> cells, left to
/// right and top to bottom, the whole grid centred in the node's box. The cells shrink
/// together, keeping their shape, when the box is too small for them at full size.
/// </summary>
public sealed class UiGrid : Component
{
    private readonly List<UiBox> _cells = [];

    public int Columns { get; set; } = 10;

    /// <summary>A cell's size in reference pixels at full size.</summary>
    public Vector2 CellSize { get; set; } = new(80, 80);

    /// <summary>Reference pixels between neighbouring cells at full size.</summary>
    public Vector2 Spacing { get; set; } = new(8, 8);

    protected override void OnFrame() => Arrange();

    /// <summary>Places the children now; called every frame.</summary>
    public void Arrange()
    {
        _cells.Clear();
        foreach (var child in Node.Children)
        {
            if (child.ActiveSelf && child.Get<UiBox>() is { } box)
                _cells.Add(box);
        }
        if (_cells.Count == 0)
            return;
        var columns = Math.Max(1, Columns);
        var rows = (_cells.Count + columns - 1) / columns;
        var full = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var room = Room();
        var fit = float.Min(1f, float.Min(room.X / float.Max(1f, full.X), room.Y / float.Max(1f, full.Y)));
        var cell = CellSize * fit;
        var step = (CellSize + Spacing) * fit;
        var origin = -full * fit / 2 + cell / 2;
        for (var i = 0; i < _cells.Count; i++)
        {
            var box = _cells[i];
            box.AnchorMin = UiAnchor.Center;
            box.AnchorMax = UiAnchor.Center;
            box.Pivot = UiAnchor.Center;
            box.Size = cell;
            box.Offset = origin + new Vector2(i % columns * step.X, i / columns * step.Y);
        }
    }

    /// <summary>The node's box in reference pixels.</summary>
    private Vector2 Room()
    {
        var frame = UiBox.FrameOf(Node);
        return frame.Scale > 0 ? frame.Rect.Size / frame.Scale : Canvas.ReferenceSize;
    }
}
