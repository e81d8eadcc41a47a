using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// The keyboard and gamepad focus: the arrow keys, the pad's cross and its left stick
/// move it between the controls the pointer could reach (so never onto something a panel
/// covers), Enter or the pad's A works the focused button as a held key does, and Esc or
/// the pad's B works the topmost back control. The focus shows once the player navigates
/// and stays shown across scene loads until the pointer is pressed again.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>How long a held direction waits before repeating, and how often it repeats then (real seconds).</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.16f;

    private static readonly Key[] s_activateKeys = [Key.Enter];
    private static readonly PadButton[] s_activatePad = [PadButton.South];

    private readonly UiSystem _ui;
    private readonly List<UiControl> _candidates = [];
    private UiControl? _focused;
    private bool _navigating;
    private KeyRepeat<Vector2> _repeat;
    private bool _directionSpent;
    private bool _settling;

    public FocusNavigator(UiSystem ui) => _ui = ui;

    public UiControl? Focused => _focused;

    /// <summary>True once the player has moved the focus with keys or the pad, until the pointer is pressed.</summary>
    public bool Navigating => _navigating;

    /// <summary>True while the arrow that moved the focus is still held, so a slider it landed on does not take it for its value too.</summary>
    public bool DirectionSpent => _directionSpent;

    public void Focus(UiControl? control)
    {
        if (ReferenceEquals(control, _focused))
            return;
        if (_focused is UiButton held && held.HeldBy(HoldSources.Focus))
            held.End(HoldSources.Focus, click: false);
        if (_focused is not null)
            _focused.IsFocused = false;
        _focused = control;
        if (control is not null)
        {
            control.IsFocused = true;
            _navigating = true;
        }
    }

    /// <summary>Forgets the focus (the scene went); whether the player navigates is kept for the next scene.</summary>
    public void Clear()
    {
        _focused = null;
        _repeat.Release();
        _directionSpent = false;
        _settling = true;
    }

    public void Removed(UiControl control)
    {
        if (ReferenceEquals(control, _focused))
        {
            control.IsFocused = false;
            _focused = null;
        }
    }

    /// <summary>One frame of focus input; the keys it uses up go into <paramref name="consumed"/> and <paramref name="consumedPad"/>, for the bound buttons to leave alone.</summary>
    public void Dispatch(InputState input, double now, List<Key> consumed, List<PadButton> consumedPad)
    {
        if (input.WasPressed(PointerButton.Left))
        {
            _navigating = false;
            Focus(null);
        }
        if (_focused is not null && !Reachable(_focused))
            Focus(null);
        // A new scene lays its controls out in its first frame; the focus comes out after it.
        if (_navigating && _focused is null && !_settling)
            Focus(Default());
        _settling = false;

        Back(input, consumed, consumedPad);
        Activate(input, consumed, consumedPad);
        Move(input, now);
    }

    private void Move(InputState input, double now)
    {
        var direction = Direction(input);
        // A focused slider takes the arrows along its track for its value.
        if (_focused is UiSlider { Direction: SliderDirection.LeftToRight or SliderDirection.RightToLeft })
            direction.X = 0;
        else if (_focused is UiSlider)
            direction.Y = 0;
        if (direction == Vector2.Zero)
            _directionSpent = false;
        if (!_repeat.Fires(direction, now, RepeatDelay, RepeatInterval))
            return;
        var before = _focused;
        if (_focused is null)
            Focus(Default());
        else if (Nearest(_focused, direction) is { } next)
            Focus(next);
        if (!ReferenceEquals(before, _focused))
            _directionSpent = true;
    }

    private void Activate(InputState input, List<Key> consumed, List<PadButton> consumedPad)
    {
        for (var i = 0; i < s_activateKeys.Length; i++)
            Activate(input.WasPressed(s_activateKeys[i]), input.WasReleased(s_activateKeys[i]), s_activateKeys[i], null, consumed, consumedPad);
        for (var i = 0; i < s_activatePad.Length; i++)
            Activate(input.WasPressed(s_activatePad[i]), input.WasReleased(s_activatePad[i]), null, s_activatePad[i], consumed, consumedPad);
    }

    private void Activate(bool pressed, bool released, Key? key, PadButton? pad, List<Key> consumed, List<PadButton> consumedPad)
    {
        if (released && _focused is UiButton held && held.HeldBy(HoldSources.Focus))
        {
            held.End(HoldSources.Focus, click: true);
            Consume(key, pad, consumed, consumedPad);
            return;
        }
        if (!pressed)
            return;
        if (_focused is UiButton button)
        {
            button.Begin(HoldSources.Focus);
            Consume(key, pad, consumed, consumedPad);
        }
        else if (_focused is null && !_ui.AnyButtonBinds(key, pad) && Default() is { } first)
        {
            // Nothing answers this key of its own: it brings the focus out instead.
            Focus(first);
            Consume(key, pad, consumed, consumedPad);
        }
    }

    private void Back(InputState input, List<Key> consumed, List<PadButton> consumedPad)
    {
        var key = input.WasPressed(Key.Escape);
        var pad = input.WasPressed(PadButton.East);
        if (!key && !pad)
            return;
        UiButton? back = null;
        Collect();
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is UiButton { GoesBack: true } b && (back is null || OnTop(b, back)))
                back = b;
        }
        if (back is null)
            return;
        if (key)
            consumed.Add(Key.Escape);
        if (pad)
            consumedPad.Add(PadButton.East);
        if (back.Begin(HoldSources.Focus))
            back.End(HoldSources.Focus, click: true);
    }

    private static void Consume(Key? key, PadButton? pad, List<Key> consumed, List<PadButton> consumedPad)
    {
        if (key is { } k)
            consumed.Add(k);
        if (pad is { } p)
            consumedPad.Add(p);
    }

    private static Vector2 Direction(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (input.IsHeld(Key.Left) || input.IsHeld(PadButton.DpadLeft) || input.GetPadAxis(PadAxis.LeftX) <= -StickThreshold)
            x -= 1;
        if (input.IsHeld(Key.Right) || input.IsHeld(PadButton.DpadRight) || input.GetPadAxis(PadAxis.LeftX) >= StickThreshold)
            x += 1;
        if (input.IsHeld(Key.Up) || input.IsHeld(PadButton.DpadUp) || input.GetPadAxis(PadAxis.LeftY) <= -StickThreshold)
            y -= 1;
        if (input.IsHeld(Key.Down) || input.IsHeld(PadButton.DpadDown) || input.GetPadAxis(PadAxis.LeftY) >= StickThreshold)
            y += 1;
        // One axis at a time: the one pressed last is not known, so a diagonal prefers the vertical.
        return y != 0 ? new Vector2(0, y) : new Vector2(x, 0);
    }

    /// <summary>The candidate that lies in <paramref name="direction"/> from <paramref name="from"/>, nearest along it and in line with it first.</summary>
    private UiControl? Nearest(UiControl from, Vector2 direction)
    {
        Collect();
        var here = RectOf(from);
        UiControl? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var candidate = _candidates[i];
            if (ReferenceEquals(candidate, from))
                continue;
            // From outside a scroll the focus enters it where it shows; within, it runs on past the edge and the view follows.
            if (ScrollOf(candidate.Node) is { } scroll && !scroll.Holds(from.Node) && !scroll.Shows(candidate.Node))
                continue;
            var there = RectOf(candidate);
            var delta = there.Center - here.Center;
            var along = Vector2.Dot(delta, direction);
            if (along <= 0.5f)
                continue;
            // Across the direction, what counts is the gap between the two boxes, so a row or column in line wins.
            var across = direction.X != 0
                ? Gap(here.Top, here.Bottom, there.Top, there.Bottom)
                : Gap(here.Left, here.Right, there.Left, there.Right);
            // Nothing further off to the side than ahead, unless the boxes overlap across.
            var side = float.Abs(direction.X != 0 ? delta.Y : delta.X);
            if (across > 0f && side > along)
                continue;
            var score = along + across * 4f;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => float.Max(0f, float.Max(b0 - a1, a0 - b1));

    /// <summary>Where the focus starts: the selected control when it can take it, else the first candidate of the topmost canvas in hierarchy order.</summary>
    private UiControl? Default()
    {
        Collect();
        UiControl? first = null;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c.Node, _ui.Selected))
                return c;
            if (first is null || Precedes(c, first))
                first = c;
        }
        return first;
    }

    private void Collect()
    {
        _candidates.Clear();
        var controls = _ui.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (c.Focusable && c.Usable && Reachable(c))
                _candidates.Add(c);
        }
    }

    /// <summary>The pointer could reach it: the topmost target at its box's centre belongs to it.</summary>
    private bool Reachable(UiControl control)
    {
        if (!control.Usable || !control.Focusable)
            return false;
        var rect = RectOf(control);
        if (rect.Width <= 0f || rect.Height <= 0f)
            return false;
        // Scrolled out of view, it is as reachable as the viewport that would bring it back.
        if (ScrollOf(control.Node) is { } scroll && !scroll.ViewRect.Contains(rect.Center))
            return Within(_ui.HitTest(scroll.ViewRect.Center), scroll.Node);
        return ReferenceEquals(_ui.ControlAt(rect.Center), control);
    }

    /// <summary>The nearest scroll that holds <paramref name="node"/> on its canvas, if any.</summary>
    private static UiScroll? ScrollOf(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n.Get<UiScroll>() is { Enabled: true } scroll)
                return scroll;
            if (n.Get<Canvas>() is not null)
                return null;
        }
        return null;
    }

    private static bool Within(Node? node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
                return true;
        }
        return false;
    }

    private static Rect RectOf(UiControl control) => UiBox.FrameOf(control.Node).Rect;

    /// <summary>True when <paramref name="a"/> draws above <paramref name="b"/>: a higher canvas, or later in the hierarchy.</summary>
    private static bool OnTop(UiControl a, UiControl b)
    {
        var order = SortOrder(a).CompareTo(SortOrder(b));
        return order != 0 ? order > 0 : HierarchyOrder.Compare(a.Node, b.Node) > 0;
    }

    /// <summary>True when <paramref name="a"/> comes first for the focus: a higher canvas, then earlier in the hierarchy.</summary>
    private static bool Precedes(UiControl a, UiControl b)
    {
        var order = SortOrder(a).CompareTo(SortOrder(b));
        return order != 0 ? order > 0 : HierarchyOrder.Compare(a.Node, b.Node) < 0;
    }

    private static int SortOrder(UiControl control) => control.Node.FindInAncestors<Canvas>()?.SortOrder ?? 0;
}
