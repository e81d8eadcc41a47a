using System.Numerics;

namespace Branchline.Engine;

/// <summary>Which way a slider's value grows along its track.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by dragging along the
/// slider's box (its track), or stepped by keys: its own increase and decrease keys at
/// any time, and the arrow keys and the pad's left and right while it is the selected
/// control. Every change of value calls <see cref="OnValueChanged"/> with the new value.
/// </summary>
public sealed class UiSlider : UiControl, ICloneAware
{
    /// <summary>How long a held step key waits before repeating, and how often it repeats then (real seconds).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.08f;

    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private float _step;
    private bool _dragging;
    private KeyRepeat<int> _repeat;

    public float Min
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0f;
            Apply(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : 1f;
            Apply(_value, notify: true);
        }
    }

    /// <summary>Rounds every value to the nearest whole number.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Apply(_value, notify: true);
        }
    }

    /// <summary>The value, kept within the range (and whole when asked); setting it notifies when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Apply(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi > lo ? (_value - lo) / (hi - lo) : 0f;
        }
        set
        {
            var (lo, hi) = Range;
            Apply(lo + (hi - lo) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f), notify: true);
        }
    }

    /// <summary>What one key press adds or takes away; 0 means one for whole numbers, else a tenth of the range.</summary>
    public float Step
    {
        get => _step;
        set => _step = float.IsFinite(value) ? float.Abs(value) : 0f;
    }

    public SliderDirection Direction { get; set; }

    /// <summary>Called with the new value (a float) after every change.</summary>
    public List<Binding> OnValueChanged { get; private set; } = [];

    public List<Key> DecreaseKeys { get; private set; } = [];

    public List<Key> IncreaseKeys { get; private set; } = [];

    public List<PadButton> DecreasePad { get; private set; } = [];

    public List<PadButton> IncreasePad { get; private set; } = [];

    public Color TrackColor { get; set; } = new(0.12f, 0.14f, 0.18f, 0.85f);

    public Color FillColor { get; set; } = Color.FromHex(0x3FA7F5);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Diameter of the handle in reference pixels.</summary>
    public float HandleSize { get; set; } = 28f;

    public override bool IsHeld => _dragging;

    /// <summary>Sets the value without calling <see cref="OnValueChanged"/>, as a screen does when it shows a stored setting.</summary>
    public void SetValueWithoutNotify(float value) => Apply(value, notify: false);

    /// <summary>The track: the slider's box in screen pixels.</summary>
    public Rect TrackRect => UiBox.FrameOf(Node).Rect;

    /// <summary>The part of the track from the value's start to the handle.</summary>
    public Rect FillRect
    {
        get
        {
            var r = TrackRect;
            var t = NormalizedValue;
            return Direction switch
            {
                SliderDirection.RightToLeft => new Rect(r.Right - r.Width * t, r.Y, r.Width * t, r.Height),
                SliderDirection.BottomToTop => new Rect(r.X, r.Bottom - r.Height * t, r.Width, r.Height * t),
                SliderDirection.TopToBottom => r with { Height = r.Height * t },
                _ => r with { Width = r.Width * t },
            };
        }
    }

    /// <summary>The centre of the handle in screen pixels.</summary>
    public Vector2 HandleCenter
    {
        get
        {
            var r = TrackRect;
            var t = NormalizedValue;
            return Direction switch
            {
                SliderDirection.RightToLeft => new Vector2(r.Right - r.Width * t, r.Center.Y),
                SliderDirection.BottomToTop => new Vector2(r.Center.X, r.Bottom - r.Height * t),
                SliderDirection.TopToBottom => new Vector2(r.Center.X, r.Y + r.Height * t),
                _ => new Vector2(r.X + r.Width * t, r.Center.Y),
            };
        }
    }

    private (float Lo, float Hi) Range => _min <= _max ? (_min, _max) : (_max, _min);

    private float EffectiveStep => _step > 0f ? _step : _wholeNumbers ? 1f : (Range.Hi - Range.Lo) / 10f;

    /// <summary>The value the track gives at screen point <paramref name="point"/>.</summary>
    internal float ValueAt(Vector2 point)
    {
        var r = TrackRect;
        var t = Direction switch
        {
            SliderDirection.RightToLeft => r.Width > 0 ? (r.Right - point.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.Bottom - point.Y) / r.Height : 0f,
            SliderDirection.TopToBottom => r.Height > 0 ? (point.Y - r.Y) / r.Height : 0f,
            _ => r.Width > 0 ? (point.X - r.X) / r.Width : 0f,
        };
        var (lo, hi) = Range;
        return lo + (hi - lo) * Math.Clamp(t, 0f, 1f);
    }

    internal bool BeginDrag()
    {
        if (!Usable || _dragging)
            return false;
        _dragging = true;
        if (Ui is { } ui)
        {
            ui.Held(this);
            ui.Select(Node);
        }
        return true;
    }

    internal void EndDrag()
    {
        if (!_dragging)
            return;
        _dragging = false;
        Ui?.Unheld(this);
    }

    internal override void Cancel(bool notify) => EndDrag();

    /// <summary>Steps by key: once on the press, then repeating while held.</summary>
    internal void StepKeys(InputState input, double now, bool selected)
    {
        var decrease = Held(input, DecreaseKeys, DecreasePad);
        var increase = Held(input, IncreaseKeys, IncreasePad);
        if (selected)
        {
            decrease |= input.IsHeld(Key.Left) || input.IsHeld(PadButton.DpadLeft);
            increase |= input.IsHeld(Key.Right) || input.IsHeld(PadButton.DpadRight);
        }
        var direction = decrease == increase ? 0 : increase ? 1 : -1;
        if (!_repeat.Fires(direction, now, RepeatDelay, RepeatInterval))
            return;
        Apply(_value + direction * EffectiveStep, notify: true);
    }

    private static bool Held(InputState input, List<Key> keys, List<PadButton> pad)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (input.IsHeld(keys[i]))
                return true;
        }
        for (var i = 0; i < pad.Count; i++)
        {
            if (input.IsHeld(pad[i]))
                return true;
        }
        return false;
    }

    internal void Apply(float value, bool notify)
    {
        var (lo, hi) = Range;
        if (!float.IsFinite(value))
            value = lo;
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
            value = Math.Clamp(float.Round(value, MidpointRounding.AwayFromZero), float.Ceiling(lo), float.Max(float.Ceiling(lo), float.Floor(hi)));
        if (value == _value)
            return;
        _value = value;
        if (notify && Created && Alive && Ui is { } ui)
            ui.Fire(OnValueChanged, value);
    }

    void ICloneAware.OnCloned(Component source)
    {
        _dragging = false;
        _repeat.Release();
        IsHovered = false;
        IsFocused = false;
    }
}
