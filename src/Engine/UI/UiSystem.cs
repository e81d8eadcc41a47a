using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Branchline.Engine;

/// <summary>
/// Routes pointer, key and scripted events to the controls of the scene's canvases. The
/// pointer goes to the topmost control under it: canvases of higher sort order first,
/// then, within a canvas and between canvases of equal order, what comes later in the
/// hierarchy (and so draws on top). Scripted events take the same path as the player's.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiControl> _controls = [];
    private readonly List<UiControl> _held = [];
    private readonly List<Key> _consumedKeys = [];
    private readonly List<PadButton> _consumedPad = [];
    private readonly FocusNavigator _focus;
    private Node? _selected;
    private UiButton? _pointerButton;
    private UiSlider? _pointerSlider;
    private UiControl? _hovered;
    private bool _orderDirty;
    private long _orderedAtFrame = -1;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _focus = new FocusNavigator(this);
    }

    /// <summary>The smallest and largest <see cref="Scale"/>.</summary>
    public const float MinScale = 1f;

    public const float MaxScale = 2f;

    private float _scale = 1f;
    private int _scaleVersion;

    /// <summary>
    /// The player's UI scale: every canvas lays out at this many times the scale that fits
    /// the reference screen to the window, so texts and controls grow while the anchors keep
    /// them at their edges. Boxes that <see cref="UiBox.FitsParent">fit their parent</see>
    /// grow only as far as their parent has room.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : MinScale;
            if (v == _scale)
                return;
            _scale = v;
            _scaleVersion++;
        }
    }

    /// <summary>Grows with every change of <see cref="Scale"/>, so canvases know to lay out again.</summary>
    internal int ScaleVersion => _scaleVersion;

    /// <summary>The node of the control last pressed or clicked; null once that node is removed.</summary>
    public Node? Selected
    {
        get
        {
            if (_selected is { Alive: false })
                _selected = null;
            return _selected;
        }
    }

    /// <summary>The control under the pointer, if any.</summary>
    public UiControl? Hovered => _hovered;

    /// <summary>True when the pointer is over something on a canvas that takes it (a control or an image), so the game can leave that click alone.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Every canvas of the scene in drawing order (bottom first); check <see cref="Canvas.Visible"/>.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return _canvases;
        }
    }

    /// <summary>Makes <paramref name="node"/> the selected control (null clears it).</summary>
    public void Select(Node? node) => _selected = node;

    /// <summary>The control with the keyboard and pad focus, shown with a focus ring; none until the player navigates.</summary>
    public UiControl? Focused => _focus.Focused;

    /// <summary>Gives <paramref name="control"/> the focus (null takes it away).</summary>
    public void Focus(UiControl? control) => _focus.Focus(control);

    internal IReadOnlyList<UiControl> Controls => _controls;

    // ---- scripted control --------------------------------------------------------

    /// <summary>Holds <paramref name="button"/> down as a script; false when it takes no input or the script already holds it.</summary>
    public bool Press(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Begin(HoldSources.Script);
    }

    /// <summary>Lets go of a button the script holds: the release, then a click.</summary>
    public bool Release(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.HeldBy(HoldSources.Script))
            return false;
        if (!button.Usable)
        {
            button.Cancel(notify: true);
            return false;
        }
        return button.End(HoldSources.Script, click: true);
    }

    /// <summary>Press and release in one call; false when the button takes no input.</summary>
    public bool Click(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return Press(button) && Release(button);
    }

    /// <summary>Sets a slider as the player would; false when it takes no input.</summary>
    public bool SetSliderValue(UiSlider slider, float value)
    {
        ArgumentNullException.ThrowIfNull(slider);
        if (!slider.Usable)
            return false;
        Select(slider.Node);
        slider.Apply(value, notify: true);
        return true;
    }

    // ---- what the UI hides ---------------------------------------------------------

    /// <summary>
    /// True when a shown canvas lays an opaque image over the whole window (a loading page):
    /// nothing drawn beneath the UI can be seen, so a renderer may leave its 3D frame out.
    /// Only a plain colour counts; a picture may have holes, rounded corners and partial
    /// fills leave some of the window showing.
    /// </summary>
    public bool CoversScreen()
    {
        EnsureOrder();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.Visible && Covers(canvas.Node, canvas.ScreenRect, isRoot: true))
                return true;
        }
        return false;
    }

    private static bool Covers(Node node, Rect screen, bool isRoot)
    {
        // A canvas inside another is a root of its own, checked in its own turn.
        if (!isRoot && node.Get<Canvas>() is not null)
            return false;
        if (node.Get<UiImage>() is { Enabled: true, Picture: null, CornerRadius: 0f } image
            && image.DisplayColor.A >= 1f
            && (image.Fill == FillMethod.None || image.FillAmount >= 1f)
            && UiBox.ScreenRectOf(node).Contains(screen, tolerance: 0f))
            return true;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && Covers(children[i], screen, isRoot: false))
                return true;
        }
        return false;
    }

    // ---- hit testing -------------------------------------------------------------

    /// <summary>The topmost node under <paramref name="point"/> (screen pixels) that takes the pointer: a control, or an image that blocks it.</summary>
    public Node? HitTest(Vector2 point)
    {
        EnsureOrder();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (canvas.Visible && Hit(canvas.Node, point, isRoot: true) is { } hit)
                return hit;
        }
        return null;
    }

    /// <summary>The control that owns the topmost target under <paramref name="point"/>, if any.</summary>
    public UiControl? ControlAt(Vector2 point) => HitTest(point) is { } hit ? ControlOf(hit) : null;

    private static Node? Hit(Node node, Vector2 point, bool isRoot)
    {
        // A canvas inside another is a root of its own, with its own place in the order.
        if (!isRoot && node.Get<Canvas>() is not null)
            return null;
        // Outside its viewport a scroll's content is clipped away, and takes no pointer.
        if (node.Get<UiScroll>() is { Enabled: true } && !UiBox.FrameOf(node).Rect.Contains(point))
            return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.ActiveSelf && Hit(child, point, isRoot: false) is { } hit)
                return hit;
        }
        return TakesPointer(node) && UiBox.FrameOf(node).Rect.Contains(point) ? node : null;
    }

    private static bool TakesPointer(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiControl { Enabled: true }:
                case UiImage { Enabled: true, BlocksPointer: true }:
                case UiScroll { Enabled: true }:
                    return true;
            }
        }
        return false;
    }

    private static UiControl? ControlOf(Node hit)
    {
        for (var n = hit; n is not null; n = n.Parent)
        {
            if (n.Get<UiControl>() is { Enabled: true } control)
                return control;
            if (n.Get<Canvas>() is not null)
                return null;
        }
        return null;
    }

    // ---- the frame ---------------------------------------------------------------

    internal void Dispatch()
    {
        EnsureOrder();
        ReleaseUnusable();
        DispatchPointer();
        _consumedKeys.Clear();
        _consumedPad.Clear();
        _focus.Dispatch(_runtime.Input, _runtime.Clock.UnscaledTime, _consumedKeys, _consumedPad);
        DispatchKeys();
    }

    private void ReleaseUnusable()
    {
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (i < _held.Count && _held[i] is { Usable: false } control)
                control.Cancel(notify: true);
        }
        if (_pointerButton is not null && !_pointerButton.HeldBy(HoldSources.Pointer))
            _pointerButton = null;
        if (_pointerSlider is { IsHeld: false })
            _pointerSlider = null;
    }

    private void DispatchPointer()
    {
        var input = _runtime.Input;
        var point = input.PointerPosition;
        var hit = HitTest(point);
        var control = hit is not null ? ControlOf(hit) : null;
        PointerOverUi = hit is not null;

        if (!ReferenceEquals(control, _hovered))
        {
            if (_hovered is not null)
                _hovered.IsHovered = false;
            _hovered = control;
            if (control is not null)
                control.IsHovered = true;
        }

        var held = input.IsHeld(PointerButton.Left);
        if (_pointerButton is { } pressed && (!held || !ReferenceEquals(control, pressed)))
        {
            // Letting go over the button clicks it; leaving it while held only releases it.
            var click = !held && input.WasReleased(PointerButton.Left) && ReferenceEquals(control, pressed);
            _pointerButton = null;
            pressed.End(HoldSources.Pointer, click);
        }

        if (_pointerSlider is { } dragged)
        {
            if (held)
            {
                dragged.Apply(dragged.ValueAt(point), notify: true);
            }
            else
            {
                _pointerSlider = null;
                dragged.EndDrag();
            }
        }

        if (!input.WasPressed(PointerButton.Left))
            return;
        // A press and its release in one frame (a tap) is the whole gesture at once: press, release, click.
        var tapped = input.WasTapped(PointerButton.Left);
        switch (control)
        {
            case UiButton button when button.Begin(HoldSources.Pointer):
                if (tapped)
                    button.End(HoldSources.Pointer, click: true);
                else
                    _pointerButton = button;
                break;
            case UiSlider slider when slider.BeginDrag():
                slider.Apply(slider.ValueAt(point), notify: true);
                if (tapped)
                    slider.EndDrag();
                else
                    _pointerSlider = slider;
                break;
        }
    }

    private void DispatchKeys()
    {
        var input = _runtime.Input;
        var now = _runtime.Clock.UnscaledTime;
        var count = _controls.Count;
        var modal = TopModal();
        for (var i = 0; i < count && i < _controls.Count; i++)
        {
            switch (_controls[i])
            {
                case UiButton button when modal is null || !Beneath(button, modal):
                    DispatchKeys(button, input);
                    break;
                case UiSlider slider when slider.Usable:
                    slider.StepKeys(input, now, (slider.IsFocused && !_focus.DirectionSpent) || ReferenceEquals(Selected, slider.Node));
                    break;
            }
        }
    }

    private void DispatchKeys(UiButton button, InputState input)
    {
        var keys = button.Keys;
        for (var k = 0; k < keys.Count; k++)
        {
            // A key the focus used this frame is not also a bound button's.
            if (_consumedKeys.Contains(keys[k]))
                continue;
            if (input.WasPressed(keys[k]) && button.Usable)
                button.KeyDown(keys[k]);
            else if (input.WasReleased(keys[k]))
                button.KeyUp(keys[k]);
        }
        var pad = button.PadButtons;
        for (var p = 0; p < pad.Count; p++)
        {
            if (_consumedPad.Contains(pad[p]))
                continue;
            if (input.WasPressed(pad[p]) && button.Usable)
                button.PadDown(pad[p]);
            else if (input.WasReleased(pad[p]))
                button.PadUp(pad[p]);
        }
    }

    /// <summary>The topmost shown canvas that waits for an answer, if any.</summary>
    private Canvas? TopModal()
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            if (_canvases[i] is { Modal: true, Visible: true } canvas)
                return canvas;
        }
        return null;
    }

    /// <summary>True when <paramref name="control"/> sits on a canvas drawn below <paramref name="modal"/>.</summary>
    private bool Beneath(UiControl control, Canvas modal)
    {
        var own = control.Node.FindInAncestors<Canvas>();
        if (own is null || ReferenceEquals(own, modal))
            return false;
        return _canvases.IndexOf(own) < _canvases.IndexOf(modal);
    }

    /// <summary>True when a usable button is bound to <paramref name="key"/> or <paramref name="pad"/>.</summary>
    internal bool AnyButtonBinds(Key? key, PadButton? pad)
    {
        for (var i = 0; i < _controls.Count; i++)
        {
            if (_controls[i] is UiButton { Usable: true } b
                && ((key is { } k && b.Keys.Contains(k)) || (pad is { } p && b.PadButtons.Contains(p))))
                return true;
        }
        return false;
    }

    // ---- bookkeeping -------------------------------------------------------------

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderDirty = true;
    }

    internal void Add(UiControl control) => _controls.Add(control);

    internal void Remove(UiControl control)
    {
        _controls.Remove(control);
        if (ReferenceEquals(_hovered, control))
            _hovered = null;
        _focus.Removed(control);
        // A held control that goes stays in the held list, so the next frame reports its release.
    }

    internal void Held(UiControl control)
    {
        if (!_held.Contains(control))
            _held.Add(control);
    }

    internal void Unheld(UiControl control) => _held.Remove(control);

    internal void MarkOrderDirty() => _orderDirty = true;

    /// <summary>Calls every binding of a control event; a failing handler is reported and the rest still run.</summary>
    internal void Fire(List<Binding> bindings, object? argument)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding is null)
                continue;
            try
            {
                binding.Invoke(argument);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                if (_runtime.RethrowHookErrors)
                    ExceptionDispatchInfo.Throw(inner);
                _runtime.Log.Error($"UI handler {binding} failed: {inner}");
            }
            catch (Exception e) when (!_runtime.RethrowHookErrors)
            {
                _runtime.Log.Error($"UI handler {binding} failed: {e}");
            }
        }
    }

    internal void Clear()
    {
        _canvases.Clear();
        _controls.Clear();
        _held.Clear();
        _selected = null;
        _pointerButton = null;
        _pointerSlider = null;
        _hovered = null;
        _focus.Clear();
        PointerOverUi = false;
        _orderDirty = true;
    }

    private void EnsureOrder()
    {
        var frame = _runtime.Clock.FrameCount;
        if (!_orderDirty && _orderedAtFrame == frame)
            return;
        _orderDirty = false;
        _orderedAtFrame = frame;
        // Insertion sort: stable, allocation free, and nearly free on a list already in order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : HierarchyOrder.Compare(a.Node, b.Node);
    }
}
