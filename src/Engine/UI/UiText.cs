using System.Numerics;

namespace Branchline.Engine;

/// <summary>Where a text block sits in its box: horizontally left, centre or right; vertically top, middle or bottom.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A text in its node's box: one or more lines separated by "\n", each line aligned on
/// its own. Every change that alters the drawn result raises <see cref="Version"/>, and
/// setting the same value again changes nothing, so that a renderer can keep what it
/// drew while the game writes the same text every step.
/// </summary>
/// <remarks>
/// The characters live in a buffer of the text's own. A readout that changes while the
/// game runs (a speed, a distance) is formatted into a span and set with
/// <see cref="SetText"/>, and the renderer reads <see cref="Chars"/>: neither makes a
/// string, so a frame in which numbers change leaves no garbage. <see cref="Text"/> makes
/// its string only when it is read.
/// </remarks>
public sealed class UiText : Component
{
    private char[] _chars = [];
    private int _length;
    private string? _text = "";
    private float _fontSize = 24f;
    private Color _color = Color.White;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _bold;
    private float _lineSpacing = 1.15f;
    private float _outlineWidth;
    private Color _outlineColor = new(0f, 0f, 0f, 0.85f);
    private Vector2 _shadowOffset;
    private Color _shadowColor = new(0f, 0f, 0f, 0.6f);
    private int _version;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (!Store(value))
                return;
            _text = value;
        }
    }

    /// <summary>The text's characters, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public int Length => _length;

    /// <summary>Sets the text from characters (a number formatted into a buffer on the stack) without making a string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Store(value))
            _text = null;
    }

    /// <summary>Takes <paramref name="value"/> into the buffer; false when the text already says exactly that.</summary>
    private bool Store(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
            return false;
        if (_chars.Length < value.Length)
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        value.CopyTo(_chars);
        _length = value.Length;
        _version++;
        return true;
    }

    /// <summary>Height of a line's glyphs in reference pixels (1 to 512).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, float.IsFinite(value) ? Math.Clamp(value, 1f, 512f) : 24f);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsFinite(value) ? Math.Clamp(value, 0.5f, 4f) : 1.15f);
    }

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, float.IsFinite(value) ? Math.Clamp(value, 0f, 16f) : 0f);
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }

    /// <summary>Drop-shadow displacement in reference pixels (y downwards); zero draws none.</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => Set(ref _shadowOffset, float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero);
    }

    public Color ShadowColor
    {
        get => _shadowColor;
        set => Set(ref _shadowColor, value);
    }

    /// <summary>Grows with every change to what this text looks like.</summary>
    public int Version => _version;

    /// <summary>Where the block goes in the box, 0 to 1 per axis from the top left (also how each line is aligned horizontally).</summary>
    public static Vector2 AlignmentPoint(TextAlignment alignment)
    {
        var i = (int)alignment;
        if (i is < 0 or > 8)
            i = (int)TextAlignment.Center;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _version++;
    }
}
