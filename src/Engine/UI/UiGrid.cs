using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Lays the active children of its node out in rows of <see cref="Columns"/> cells, left to
/// right and top to bottom, the whole grid centred in the node's box. The cells shrink
/// together, keeping their shape, when the box is too small for them at full size, unless
/// the grid <see cref="Reflows"/>.
/// </summary>
public sealed class UiGrid : Component
{
    private readonly List<UiBox> _cells = [];

    public int Columns { get; set; } = 10;

    /// <summary>A cell's size in reference pixels at full size.</summary>
    public Vector2 CellSize { get; set; } = new(80, 80);

    /// <summary>Reference pixels between neighbouring cells at full size.</summary>
    public Vector2 Spacing { get; set; } = new(8, 8);

    /// <summary>
    /// When set, the cells keep their full size and the grid takes as many columns as the
    /// box's width holds, up to <see cref="Columns"/>; rows that do not fit run on past the
    /// box's bottom from its top edge, for a <see cref="UiScroll"/> above to bring into view.
    /// </summary>
    public bool Reflows { get; set; }

    /// <summary>The columns of the last arrangement.</summary>
    public int ColumnsUsed { get; private set; }

    protected override void OnFrame() => Arrange();

    /// <summary>Places the children now; called every frame.</summary>
    public void Arrange()
    {
        _cells.Clear();
        var children = Node.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (child.ActiveSelf && child.Get<UiBox>() is { } box)
                _cells.Add(box);
        }
        if (_cells.Count == 0)
            return;
        var room = Room();
        var columns = Math.Max(1, Columns);
        if (Reflows)
            columns = Math.Clamp((int)float.Floor((room.X + Spacing.X) / float.Max(1f, CellSize.X + Spacing.X)), 1, columns);
        ColumnsUsed = columns;
        var rows = (_cells.Count + columns - 1) / columns;
        var full = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var fit = Reflows ? 1f : float.Min(1f, float.Min(room.X / float.Max(1f, full.X), room.Y / float.Max(1f, full.Y)));
        var cell = CellSize * fit;
        var step = (CellSize + Spacing) * fit;
        var origin = -full * fit / 2 + cell / 2;
        // Rows that run past the box start from its top edge.
        if (Reflows && full.Y > room.Y)
            origin.Y = -room.Y / 2 + cell.Y / 2;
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
