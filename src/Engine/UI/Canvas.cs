using System.Numerics;

namespace Branchline.Engine;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaling
{
    /// <summary>
    /// The smaller of width / 1280 and height / 720: the reference screen always fits, and a
    /// wider or taller window only adds room at the edges.
    /// </summary>
    ShrinkToFit,

    /// <summary>A blend between following the width (match 0) and the height (match 1), taken in log space.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a UI tree, laid out against the 1280x720 reference screen and scaled to
/// the window. Canvases draw in ascending <see cref="SortOrder"/>, then in hierarchy
/// order; a canvas is shown while its node is active. A canvas inside another is a root
/// of its own: it covers the window and takes its own place in that order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen every canvas is authored against, in reference pixels.</summary>
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private int _sortOrder;
    private CanvasScaling _scaling;
    private float _match = 0.5f;
    private Vector2 _room;
    private int _settingsVersion;

    private Vector2 _cachedScreen = new(-1, -1);
    private int _cachedSettings = -1;
    private int _cachedUiScale = -1;
    private LayoutFrame _frame;
    private float _fitScale = 1f;

    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            Owner?.Ui.MarkOrderDirty();
        }
    }

    public CanvasScaling Scaling
    {
        get => _scaling;
        set
        {
            if (_scaling == value)
                return;
            _scaling = value;
            _settingsVersion++;
        }
    }

    /// <summary>With <see cref="CanvasScaling.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float Match
    {
        get => _match;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
            if (_match == v)
                return;
            _match = v;
            _settingsVersion++;
        }
    }

    /// <summary>
    /// The reference pixels this canvas's layout needs between its edge-anchored groups
    /// (zero: the reference screen). A larger UI scale grows the canvas only as far as the
    /// window still holds this much, so corner groups that would meet stop growing first.
    /// </summary>
    public Vector2 Room
    {
        get => _room;
        set
        {
            var v = new Vector2(float.IsFinite(value.X) ? float.Max(0f, value.X) : 0f, float.IsFinite(value.Y) ? float.Max(0f, value.Y) : 0f);
            if (_room == v)
                return;
            _room = v;
            _settingsVersion++;
        }
    }

    /// <summary>
    /// A canvas that waits for an answer (a settings screen, a dialog): while it is shown,
    /// the keys and pad buttons bound to buttons on canvases beneath it do nothing, as its
    /// shade already keeps the pointer from them.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>The outline this canvas draws around its focused control.</summary>
    public FocusRing FocusRing { get; set; } = FocusRing.Default;

    /// <summary>Shown and taking input: alive, enabled and on an active node.</summary>
    public bool Visible => IsActive;

    /// <summary>Screen pixels per reference pixel, the player's UI scale included.</summary>
    public float Scale => Layout().Scale;

    /// <summary>Screen pixels per reference pixel that fit the reference screen to the window, before the player's UI scale.</summary>
    public float FitScale
    {
        get
        {
            Layout();
            return _fitScale;
        }
    }

    /// <summary>The whole window, in screen pixels.</summary>
    public Rect ScreenRect => Layout().Rect;

    /// <summary>The window measured in reference pixels: at least 1280x720 when shrinking to fit at a UI scale of 1, less at a larger one.</summary>
    public Vector2 ReferenceArea
    {
        get
        {
            var frame = Layout();
            return frame.Rect.Size / frame.Scale;
        }
    }

    /// <summary>The scale for a window of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFor(Vector2 screen, CanvasScaling scaling, float match = 0.5f)
    {
        var w = Sanitise(screen.X) / ReferenceSize.X;
        var h = Sanitise(screen.Y) / ReferenceSize.Y;
        return scaling switch
        {
            CanvasScaling.MatchWidthOrHeight => float.Pow(2f, float.Lerp(float.Log2(w), float.Log2(h), Math.Clamp(match, 0f, 1f))),
            _ => float.Min(w, h),
        };
    }

    internal LayoutFrame Layout()
    {
        var runtime = Owner ?? Node?.Scene?.Runtime;
        var screen = runtime?.Graphics.ScreenSize ?? ReferenceSize;
        screen = new Vector2(Sanitise(screen.X), Sanitise(screen.Y));
        var ui = runtime?.Ui;
        var uiVersion = ui?.ScaleVersion ?? 0;
        if (screen != _cachedScreen || _settingsVersion != _cachedSettings || uiVersion != _cachedUiScale)
        {
            var fits = ScaleFor(screen, _scaling, _match);
            var scale = fits * (ui?.Scale ?? 1f);
            // Never below the scale that fits the reference screen: the room only caps the growth.
            if (_room.X > 0f)
                scale = float.Max(fits, float.Min(scale, screen.X / _room.X));
            if (_room.Y > 0f)
                scale = float.Max(fits, float.Min(scale, screen.Y / _room.Y));
            _frame = new LayoutFrame(new Rect(0, 0, screen.X, screen.Y), scale, LayoutFrame.NextStamp());
            _fitScale = fits;
            _cachedScreen = screen;
            _cachedSettings = _settingsVersion;
            _cachedUiScale = uiVersion;
        }
        return _frame;
    }

    // A minimised window reports zero; one pixel keeps every division finite.
    private static float Sanitise(float v) => float.IsFinite(v) && v >= 1f ? v : 1f;

    protected override void OnCreate() => Runtime.Ui.Add(this);

    protected override void OnDestroy() => Runtime.Ui.Remove(this);
}
