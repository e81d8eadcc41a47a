using System.Numerics;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Ui;

/// <summary>
/// A text laid out for one font size in screen pixels: its lines, their widths, and the
/// block they make. It draws itself either on the GPU from the face's atlas, or on the
/// CPU into premultiplied pixels; both place every glyph at the same spot.
/// </summary>
internal sealed class TextBlock
{
    private static readonly Vector2[] s_outline =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly List<(int Start, int Length, float Width)> _lines = new(4);
    private int _measuredLength;
    private FontChoice _font;
    private float _pixelSize;
    private float _factor;
    private float _lineHeight;

    /// <summary>The lines' bounding block, without outline or shadow.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Room the outline and the shadow need around the block, in pixels.</summary>
    public float Padding { get; private set; }

    public void Measure(UiText text, float scale, UiFonts fonts) => Measure(text, scale, fonts.For(float.Max(1f, text.FontSize * scale), text.Bold));

    public void Measure(UiText text, float scale, FontChoice font)
    {
        var chars = text.Chars;
        _measuredLength = chars.Length;
        _font = font;
        _pixelSize = float.Max(1f, text.FontSize * scale);
        _factor = _pixelSize / font.Cpu.BaseSize;
        _lineHeight = _pixelSize * text.LineSpacing;
        _lines.Clear();
        var widest = 0f;
        var start = 0;
        while (true)
        {
            var found = chars[start..].IndexOf('\n');
            var end = found < 0 ? -1 : start + found;
            var length = (end < 0 ? chars.Length : end) - start;
            // A line ending in "\r\n" keeps its carriage return out of sight and out of the width.
            if (length > 0 && chars[start + length - 1] == '\r')
                length--;
            var width = LineWidth(chars.Slice(start, length));
            _lines.Add((start, length, width));
            widest = float.Max(widest, width);
            if (end < 0)
                break;
            start = end + 1;
        }
        Size = new Vector2(float.Ceiling(widest), float.Ceiling(_pixelSize + (_lines.Count - 1) * _lineHeight));
        var outline = text.OutlineWidth * scale;
        var shadow = text.ShadowOffset * scale;
        // Two pixels more for glyphs that reach a little past their advance.
        Padding = float.Ceiling(outline + float.Max(float.Abs(shadow.X), float.Abs(shadow.Y))) + 2f;
    }

    private float LineWidth(ReadOnlySpan<char> line)
    {
        var width = 0f;
        var glyphs = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            width += GlyphFace.AdvanceOf(in _font.Cpu.For(rune.Value), _factor);
            glyphs++;
        }
        return glyphs > 0 ? width + (glyphs - 1) * _font.Spacing : 0f;
    }

    /// <summary>Draws the block on the GPU with its top left at <paramref name="origin"/>, for premultiplied blending.</summary>
    public void Paint(UiText text, Vector2 origin, float scale, float opacity = 1f)
    {
        var chars = text.Chars;
        if (chars.Length != _measuredLength)
            return;
        var across = UiText.AlignmentPoint(text.Alignment).X;
        for (var layer = 0; layer < LayerCount; layer++)
        {
            if (!TryLayer(text, scale, layer, out var offset, out var colour))
                continue;
            var c = UiColors.Premultiplied(colour.WithAlpha(colour.A * opacity));
            for (var i = 0; i < _lines.Count; i++)
            {
                var (start, length, lineWidth) = _lines[i];
                // Whole pixels keep the glyphs as sharp as the atlas made them.
                var pen = new Vector2(
                    float.Round(origin.X + (Size.X - lineWidth) * across) + offset.X,
                    float.Round(origin.Y + i * _lineHeight) + offset.Y);
                foreach (var rune in chars.Slice(start, length).EnumerateRunes())
                {
                    ref readonly var glyph = ref _font.Cpu.For(rune.Value);
                    if (rune.Value != ' ')
                        Rl.DrawTextCodepoint(_font.Gpu, rune.Value, pen, _pixelSize, c);
                    pen.X += GlyphFace.AdvanceOf(in glyph, _factor) + _font.Spacing;
                }
            }
        }
    }

    /// <summary>
    /// Composites the block into <paramref name="pixels"/> (premultiplied RGBA, rows from the
    /// top) with its top left at <paramref name="origin"/>.
    /// </summary>
    public void Rasterise(UiText text, Vector2 origin, float scale, Span<byte> pixels, int width, int height)
    {
        var chars = text.Chars;
        if (chars.Length != _measuredLength)
            return;
        var face = _font.Cpu;
        var across = UiText.AlignmentPoint(text.Alignment).X;
        for (var layer = 0; layer < LayerCount; layer++)
        {
            if (!TryLayer(text, scale, layer, out var offset, out var colour))
                continue;
            var a = Math.Clamp(colour.A, 0f, 1f);
            var (r, g, b) = (colour.R * a, colour.G * a, colour.B * a);
            for (var i = 0; i < _lines.Count; i++)
            {
                var (start, length, lineWidth) = _lines[i];
                var penX = origin.X + offset.X + (Size.X - lineWidth) * across;
                var penY = origin.Y + offset.Y + i * _lineHeight;
                foreach (var rune in chars.Slice(start, length).EnumerateRunes())
                {
                    ref readonly var glyph = ref face.For(rune.Value);
                    if (rune.Value != ' ')
                        face.Blit(in glyph, penX, penY, _factor, pixels, width, height, r, g, b, a);
                    penX += GlyphFace.AdvanceOf(in glyph, _factor) + _font.Spacing;
                }
            }
        }
    }

    /// <summary>The drop shadow, the eight copies that make the outline, then the text itself.</summary>
    private const int LayerCount = 10;

    private static bool TryLayer(UiText text, float scale, int layer, out Vector2 offset, out Engine.Color colour)
    {
        switch (layer)
        {
            case 0:
                offset = text.ShadowOffset * scale;
                colour = text.ShadowColor;
                return offset != Vector2.Zero && colour.A > 0f;
            case < LayerCount - 1:
                offset = s_outline[layer - 1] * (text.OutlineWidth * scale);
                colour = text.OutlineColor;
                return text.OutlineWidth > 0f && colour.A > 0f;
            default:
                offset = Vector2.Zero;
                colour = text.Color;
                return colour.A > 0f;
        }
    }
}
