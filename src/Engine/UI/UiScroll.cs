using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// A viewport onto content larger than itself. Its node's box is the viewport; everything
/// below the node lays out in a content frame of the viewport's size, shifted by
/// <see cref="Offset"/>, and reaches from the viewport's top left as far right and down as
/// its boxes do. Nothing below it is drawn or takes the pointer outside the viewport. The
/// wheel scrolls it while the pointer is over it, and a control the focus moves to inside
/// it is brought fully into view, as are those Page Up and Page Down (or the pad's
/// shoulders) jump to, a viewport at a time.
/// </summary>
public sealed class UiScroll : Component
{
    private Vector2 _offset;
    private Vector2 _content;
    private Vector2 _view;
    private float _scale = 1f;
    private long _viewStamp = -1;
    private Vector2 _framedOffset;
    private LayoutFrame _contentFrame;
    private UiControl? _followed;
    private Node? _reveal;
    private Vector2 _revealContent = new(-1, -1);
    private readonly List<UiControl> _inside = [];

    /// <summary>Reference pixels one notch of the wheel moves the content.</summary>
    public float WheelStep { get; set; } = 76f;

    /// <summary>Reference pixels kept clear round a control brought into view, so its focus ring shows whole.</summary>
    public float RevealMargin { get; set; } = 12f;

    /// <summary>Reference pixels of room kept after the content's far edges, matching the margin it keeps before them.</summary>
    public float EndPadding { get; set; }

    /// <summary>
    /// The indicator's thickness, its gap from the viewport's edge (inside it), and how far
    /// its ends keep from the corners, in reference pixels: it runs in the margin the content
    /// leaves, so it never covers a control.
    /// </summary>
    public float BarWidth { get; set; } = 5f;

    public float BarGap { get; set; } = 3f;

    public float BarInset { get; set; } = 14f;

    public Color TrackColor { get; set; } = new(1f, 1f, 1f, 0.12f);

    public Color ThumbColor { get; set; } = new(1f, 1f, 1f, 0.6f);

    /// <summary>How far the content is scrolled, in reference pixels from its top left; kept within <see cref="MaxOffset"/>.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = Vector2.Clamp(Finite(value), Vector2.Zero, MaxOffset);
    }

    /// <summary>The content's size in reference pixels, at least the viewport's, as measured in the last frame step.</summary>
    public Vector2 ContentSize => _content;

    /// <summary>The viewport's size in reference pixels.</summary>
    public Vector2 ViewSize => _view;

    /// <summary>The farthest the content scrolls: zero along an axis where it fits.</summary>
    public Vector2 MaxOffset => Vector2.Max(Vector2.Zero, _content - _view);

    /// <summary>True when some content lies out of view along either axis.</summary>
    public bool Overflows => MaxOffset.X > 0.5f || MaxOffset.Y > 0.5f;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect ViewRect => UiBox.FrameOf(Node).Rect;

    /// <summary>True when <paramref name="node"/> lies below this scroll and some of its box shows in the viewport.</summary>
    public bool Shows(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Holds(node) && ViewRect.Overlaps(UiBox.ScreenRectOf(node));
    }

    /// <summary>True when <paramref name="node"/> lies below this scroll's node.</summary>
    public bool Holds(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node))
                return true;
        }
        return false;
    }

    /// <summary>Scrolls as little as it takes to show <paramref name="node"/> whole, now and, while the content is still settling into place, in the next frame steps.</summary>
    public void Reveal(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _reveal = node;
        _revealContent = new Vector2(-1, -1);
        Measure();
        RevealNow(node);
    }

    /// <summary>
    /// The frame the content lays out in: the viewport shifted by the offset. Its stamp
    /// changes with the viewport's and with the offset, so the boxes below follow a scroll.
    /// </summary>
    internal LayoutFrame ContentFrame()
    {
        var view = UiBox.FrameOf(Node);
        if (view.Stamp != _viewStamp || _offset != _framedOffset)
        {
            var shift = _offset * view.Scale;
            var rect = new Rect(view.Rect.X - shift.X, view.Rect.Y - shift.Y, view.Rect.Width, view.Rect.Height);
            _contentFrame = new LayoutFrame(rect, view.Scale, LayoutFrame.NextStamp());
            _viewStamp = view.Stamp;
            _framedOffset = _offset;
        }
        return _contentFrame;
    }

    /// <summary>The indicator along the right edge (<paramref name="vertical"/>) or the bottom, in screen pixels; false when the content fits along that axis.</summary>
    public bool Bar(bool vertical, out Rect track, out Rect thumb)
    {
        track = thumb = default;
        var max = vertical ? MaxOffset.Y : MaxOffset.X;
        if (max <= 0.5f)
            return false;
        var view = ViewRect;
        var scale = UiBox.ScaleOf(Node);
        var width = float.Max(2f, BarWidth * scale);
        var gap = BarGap * scale;
        var inset = float.Min(BarInset * scale, (vertical ? view.Height : view.Width) / 4);
        track = vertical
            ? new Rect(view.Right - gap - width, view.Y + inset, width, view.Height - 2 * inset)
            : new Rect(view.X + inset, view.Bottom - gap - width, view.Width - 2 * inset, width);
        var length = vertical ? track.Height : track.Width;
        var shown = vertical ? _view.Y / _content.Y : _view.X / _content.X;
        var thumbLength = float.Max(width * 2f, length * shown);
        var at = (length - thumbLength) * ((vertical ? _offset.Y : _offset.X) / max);
        thumb = vertical
            ? new Rect(track.X, track.Y + at, width, thumbLength)
            : new Rect(track.X + at, track.Y, thumbLength, width);
        return true;
    }

    protected override void OnFrame()
    {
        Measure();
        var ui = Runtime.Ui;
        var input = Runtime.Input;
        if (input.ScrollDelta != 0f && PointerOver(ui, input.PointerPosition))
            Wheel(input.ScrollDelta);
        var focused = ui.Focused;
        var page = Page(input);
        if (page != 0 && focused is not null && Holds(focused.Node) && PageTarget(focused, page) is { } next)
        {
            ui.Focus(next);
            focused = next;
        }
        else if (page != 0 && ((focused is not null && Holds(focused.Node)) || PointerOver(ui, input.PointerPosition)))
        {
            Offset += Along(page * _view);
        }
        if (!ReferenceEquals(focused, _followed))
        {
            _followed = focused;
            if (focused is not null && Holds(focused.Node))
                RevealNow(focused.Node);
        }
        if (_reveal is { } target)
        {
            // A grid below arranges its cells in its own frame step, after this one: keep at
            // it until the content has kept its size for a frame.
            if (!target.Alive || _revealContent == _content)
                _reveal = null;
            else
                RevealNow(target);
            _revealContent = _content;
        }
    }

    private void Wheel(float notches)
    {
        // The wheel runs along the axis that has more to show, down first.
        var step = -notches * WheelStep;
        Offset += MaxOffset.Y > 0.5f || MaxOffset.X <= 0.5f ? new Vector2(0, step) : new Vector2(step, 0);
    }

    private Vector2 Along(Vector2 page) => MaxOffset.Y > 0.5f || MaxOffset.X <= 0.5f ? new Vector2(0, page.Y) : new Vector2(page.X, 0);

    private static int Page(InputState input)
    {
        var page = 0;
        if (input.WasPressed(Key.PageDown) || input.WasPressed(PadButton.RightShoulder))
            page++;
        if (input.WasPressed(Key.PageUp) || input.WasPressed(PadButton.LeftShoulder))
            page--;
        return page;
    }

    /// <summary>The control inside a viewport's length away from <paramref name="from"/>, in line with it first; the last one that way when the content ends sooner.</summary>
    private UiControl? PageTarget(UiControl from, int pages)
    {
        var vertical = MaxOffset.Y > 0.5f || MaxOffset.X <= 0.5f;
        var here = UiBox.ScreenRectOf(from.Node).Center;
        var reach = pages * (vertical ? _view.Y : _view.X) * _scale;
        var goal = vertical ? here + new Vector2(0, reach) : here + new Vector2(reach, 0);
        Collect();
        UiControl? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _inside.Count; i++)
        {
            var c = _inside[i];
            if (ReferenceEquals(c, from))
                continue;
            var at = UiBox.ScreenRectOf(c.Node).Center;
            var ahead = vertical ? (at.Y - here.Y) * pages : (at.X - here.X) * pages;
            if (ahead <= 0.5f)
                continue;
            var along = float.Abs(vertical ? at.Y - goal.Y : at.X - goal.X);
            var across = float.Abs(vertical ? at.X - here.X : at.Y - here.Y);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void Collect()
    {
        _inside.Clear();
        var controls = Runtime.Ui.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i] is { Focusable: true, Usable: true } c && Holds(c.Node))
                _inside.Add(c);
        }
    }

    private bool PointerOver(UiSystem ui, Vector2 point)
    {
        if (!ViewRect.Contains(point))
            return false;
        for (var n = ui.HitTest(point); n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node))
                return true;
        }
        return false;
    }

    private void RevealNow(Node node)
    {
        var view = ViewRect;
        if (_scale <= 0f || view.Width <= 0f || view.Height <= 0f)
            return;
        var rect = UiBox.ScreenRectOf(node);
        var margin = RevealMargin * _scale;
        var shift = new Vector2(
            Needed(rect.Left - margin, rect.Right + margin, view.Left, view.Right),
            Needed(rect.Top - margin, rect.Bottom + margin, view.Top, view.Bottom));
        if (shift != Vector2.Zero)
            Offset += shift / _scale;
    }

    // How far the view must move along one axis to hold [a0, a1]: the start wins when it cannot hold both.
    private static float Needed(float a0, float a1, float v0, float v1)
    {
        if (a0 < v0)
            return a0 - v0;
        if (a1 > v1)
            return float.Min(a1 - v1, a0 - v0);
        return 0f;
    }

    /// <summary>Measures the viewport and how far the content reaches, and keeps the offset within them.</summary>
    private void Measure()
    {
        var frame = UiBox.FrameOf(Node);
        _scale = frame.Scale;
        if (_scale <= 0f)
            return;
        _view = frame.Rect.Size / _scale;
        var origin = ContentFrame().Rect.Position;
        var far = origin;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                Reach(children[i], ref far);
        }
        _content = Vector2.Max(_view, (far - origin) / _scale + new Vector2(EndPadding));
        _offset = Vector2.Clamp(_offset, Vector2.Zero, MaxOffset);
    }

    private static void Reach(Node node, ref Vector2 far)
    {
        if (node.Get<Canvas>() is not null)
            return;
        if (node.Get<UiBox>() is { } box)
        {
            var rect = box.ScreenRect;
            if (rect.Width > 0f && rect.Height > 0f)
                far = Vector2.Max(far, new Vector2(rect.Right, rect.Bottom));
        }
        // A scroll within keeps its own content to itself.
        if (node.Get<UiScroll>() is not null)
            return;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                Reach(children[i], ref far);
        }
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}
