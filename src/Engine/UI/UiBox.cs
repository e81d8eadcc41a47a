using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Where a UI node sits inside its parent's rectangle, in reference pixels. The anchors
/// pick a point (or, when they differ, a span) of the parent's rectangle, 0 to 1 per
/// axis from the top left; the pivot is the point of this box that sits at the anchor
/// plus <see cref="Offset"/>. Along an axis where the anchors coincide <see cref="Size"/>
/// is the box's size; along a stretched axis it is added to the span, so a negative
/// value leaves margins. A node without a box covers its parent's rectangle.
/// </summary>
public sealed class UiBox : Component, ICloneAware
{
    private Vector2 _anchorMin = UiAnchor.Center;
    private Vector2 _anchorMax = UiAnchor.Center;
    private Vector2 _pivot = UiAnchor.Center;
    private Vector2 _offset;
    private Vector2 _size = new(100, 100);
    private bool _fitsParent;
    private bool _ignoresUiScale;
    private int _version;

    private int _cachedVersion = -1;
    private long _parentStamp;
    private LayoutFrame _frame = new(default, 0f, LayoutFrame.NextStamp());

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, Unit(value));
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, Unit(value));
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, Unit(value));
    }

    /// <summary>From the anchor point to the pivot, in reference pixels (y downwards).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => Set(ref _offset, Finite(value));
    }

    /// <summary>The box's size in reference pixels; along a stretched axis, what is added to the span.</summary>
    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, Finite(value));
    }

    /// <summary>
    /// When set, the box and all it holds lay out at a smaller scale wherever the canvas's
    /// (with the player's UI scale) would take it past its parent's edges along an axis
    /// where its size is its own: a card authored to fill most of the reference screen
    /// grows with the UI scale only as far as the window has room.
    /// </summary>
    public bool FitsParent
    {
        get => _fitsParent;
        set
        {
            if (_fitsParent == value)
                return;
            _fitsParent = value;
            _version++;
        }
    }

    /// <summary>
    /// When set, the box and all it holds lay out at the canvas's scale without the player's
    /// UI scale: large touch targets and pictures without text keep their size on screen and
    /// leave the room a larger scale takes to what must be read.
    /// </summary>
    public bool IgnoresUiScale
    {
        get => _ignoresUiScale;
        set
        {
            if (_ignoresUiScale == value)
                return;
            _ignoresUiScale = value;
            _version++;
        }
    }

    /// <summary>Grows with every change of the box's own settings.</summary>
    public int Version => _version;

    /// <summary>The box in screen pixels for the current window.</summary>
    public Rect ScreenRect => Resolve().Rect;

    /// <summary>Screen pixels per reference pixel on this box's canvas.</summary>
    public float Scale => Resolve().Scale;

    /// <summary>The canvas this box is laid out on, if any.</summary>
    public Canvas? Canvas => Node.FindInAncestors<Canvas>();

    /// <summary>
    /// Puts the box at one point of its parent: <paramref name="anchor"/> for the anchor, and
    /// the same point of the box for the pivot unless told otherwise, so that a box anchored
    /// to a corner grows inwards from it.
    /// </summary>
    public UiBox Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Covers the parent's rectangle, less the given margins in reference pixels.</summary>
    public UiBox Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = UiAnchor.TopLeft;
        AnchorMax = UiAnchor.BottomRight;
        Pivot = UiAnchor.Center;
        Offset = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>
    /// The rectangle of <paramref name="parent"/> laid out by these settings at
    /// <paramref name="scale"/> screen pixels per reference pixel.
    /// </summary>
    public Rect Compute(Rect parent, float scale)
    {
        var (x, w) = Axis(parent.X, parent.Width, _anchorMin.X, _anchorMax.X, _pivot.X, _offset.X, _size.X, scale);
        var (y, h) = Axis(parent.Y, parent.Height, _anchorMin.Y, _anchorMax.Y, _pivot.Y, _offset.Y, _size.Y, scale);
        return new Rect(x, y, w, h);
    }

    private static (float Start, float Length) Axis(float parentStart, float parentLength, float anchorA, float anchorB, float pivot, float offset, float size, float scale)
    {
        var from = parentStart + float.Min(anchorA, anchorB) * parentLength;
        var span = float.Abs(anchorB - anchorA) * parentLength;
        var length = float.Max(0f, span + size * scale);
        var pivotAt = from + span * pivot + offset * scale;
        return (pivotAt - pivot * length, length);
    }

    /// <summary>Reference pixels a fitted box keeps clear of its parent's edges, so that a card never meets the window's edge.</summary>
    public const float FitMargin = 12f;

    /// <summary>The largest scale up to <paramref name="scale"/> at which the box stays inside <paramref name="parent"/>.</summary>
    public float FittingScale(Rect parent, float scale)
    {
        var fit = float.Min(
            AxisFit(parent.Width, _anchorMin.X, _anchorMax.X, _pivot.X, _offset.X, _size.X),
            AxisFit(parent.Height, _anchorMin.Y, _anchorMax.Y, _pivot.Y, _offset.Y, _size.Y));
        return float.Min(scale, fit);
    }

    // Along an axis of the box's own size, the start lies (pivot × size − offset) × scale
    // before the anchor and the end ((1 − pivot) × size + offset) × scale after it; each
    // must stay within the room on its side. A stretched axis follows its parent already.
    private static float AxisFit(float parentLength, float anchorA, float anchorB, float pivot, float offset, float size)
    {
        if (anchorA != anchorB || size <= 0f)
            return float.PositiveInfinity;
        var before = anchorA * parentLength;
        var after = parentLength - before;
        var fit = float.PositiveInfinity;
        var reachBefore = pivot * size - offset + FitMargin;
        if (reachBefore > 0f)
            fit = float.Min(fit, before / reachBefore);
        var reachAfter = (1f - pivot) * size + offset + FitMargin;
        if (reachAfter > 0f)
            fit = float.Min(fit, after / reachAfter);
        return float.Max(fit, 0.01f);
    }

    internal LayoutFrame Resolve()
    {
        if (Node.Get<Canvas>() is { } own)
            return own.Layout();
        var parent = ParentFrame(Node);
        if (parent.Stamp == _parentStamp && _version == _cachedVersion)
            return _frame;
        var scale = parent.Scale;
        if (_ignoresUiScale && Canvas is { } canvas)
            scale = float.Min(scale, canvas.FitScale);
        if (_fitsParent)
            scale = FittingScale(parent.Rect, scale);
        var rect = Compute(parent.Rect, scale);
        if (rect != _frame.Rect || scale != _frame.Scale)
            _frame = new LayoutFrame(rect, scale, LayoutFrame.NextStamp());
        _parentStamp = parent.Stamp;
        _cachedVersion = _version;
        return _frame;
    }

    /// <summary>The rectangle of any node of a UI tree in screen pixels: its own box's, its canvas's, or the one it inherits from above.</summary>
    public static Rect ScreenRectOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return FrameOf(node).Rect;
    }

    /// <summary>Screen pixels per reference pixel where <paramref name="node"/> is laid out.</summary>
    public static float ScaleOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return FrameOf(node).Scale;
    }

    /// <summary>The layout any node sits in: its own box, its canvas, or what it inherits from above.</summary>
    internal static LayoutFrame FrameOf(Node node)
    {
        if (node.Get<UiBox>() is { } box)
            return box.Resolve();
        if (node.Get<Canvas>() is { } canvas)
            return canvas.Layout();
        return ParentFrame(node);
    }

    private static LayoutFrame ParentFrame(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            // What a scroll holds lays out in its content frame, which moves with its offset.
            if (n.Get<UiScroll>() is { Enabled: true } scroll)
                return scroll.ContentFrame();
            if (n.Get<UiBox>() is { } box)
                return box.Resolve();
            if (n.Get<Canvas>() is { } canvas)
                return canvas.Layout();
        }
        return LayoutFrame.Reference;
    }

    void ICloneAware.OnCloned(Component source)
    {
        // The copy may land under another parent: lay it out afresh.
        _cachedVersion = -1;
        _frame = new LayoutFrame(default, 0f, LayoutFrame.NextStamp());
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        _version++;
    }

    private static Vector2 Unit(Vector2 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, 0f, 1f) : 0f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, 0f, 1f) : 0f);

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}
