using System.Numerics;
using Branchline.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Ui;

/// <summary>A text measured for one font size in screen pixels: its lines, their widths and the block they make.</summary>
internal sealed class TextBlock
{
    private static readonly Vector2[] s_outline =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    private string[] _lines = [];
    private float[] _widths = [];
    private Font _font;
    private float _spacing;
    private float _pixelSize;
    private float _lineHeight;

    /// <summary>The lines' bounding block, without outline or shadow.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Room the outline and the shadow need around the block, in pixels.</summary>
    public float Padding { get; private set; }

    public void Measure(UiText text, float scale, UiFonts fonts)
    {
        _pixelSize = MathF.Max(1f, text.FontSize * scale);
        (_font, _spacing, _) = fonts.For(_pixelSize, text.Bold);
        _lineHeight = _pixelSize * text.LineSpacing;
        _lines = text.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (_widths.Length != _lines.Length)
            _widths = new float[_lines.Length];
        var widest = 0f;
        for (var i = 0; i < _lines.Length; i++)
        {
            _widths[i] = _lines[i].Length == 0 ? 0f : Rl.MeasureTextEx(_font, _lines[i], _pixelSize, _spacing).X;
            widest = MathF.Max(widest, _widths[i]);
        }
        Size = new Vector2(MathF.Ceiling(widest), MathF.Ceiling(_pixelSize + (_lines.Length - 1) * _lineHeight));
        var outline = text.OutlineWidth * scale;
        var shadow = text.ShadowOffset * scale;
        // Two pixels more for glyphs that reach a little past their advance.
        Padding = MathF.Ceiling(outline + MathF.Max(MathF.Abs(shadow.X), MathF.Abs(shadow.Y))) + 2f;
    }

    /// <summary>Draws the block with its top left at <paramref name="origin"/>: shadow, then outline, then the text, for premultiplied blending.</summary>
    public void Paint(UiText text, Vector2 origin, float scale)
    {
        var shadow = text.ShadowOffset * scale;
        if (shadow != Vector2.Zero && text.ShadowColor.A > 0f)
            PaintLines(text.Alignment, origin + shadow, UiColors.Premultiplied(text.ShadowColor));
        var outline = text.OutlineWidth * scale;
        if (outline > 0f && text.OutlineColor.A > 0f)
        {
            var colour = UiColors.Premultiplied(text.OutlineColor);
            foreach (var direction in s_outline)
                PaintLines(text.Alignment, origin + direction * outline, colour);
        }
        PaintLines(text.Alignment, origin, UiColors.Premultiplied(text.Color));
    }

    private void PaintLines(TextAlignment alignment, Vector2 origin, Raylib_cs.Color colour)
    {
        var across = UiText.AlignmentPoint(alignment).X;
        for (var i = 0; i < _lines.Length; i++)
        {
            if (_lines[i].Length == 0)
                continue;
            // Whole pixels keep the glyphs as sharp as the atlas made them.
            var at = new Vector2(MathF.Round(origin.X + (Size.X - _widths[i]) * across), MathF.Round(origin.Y + i * _lineHeight));
            Rl.DrawTextEx(_font, _lines[i], at, _pixelSize, _spacing, colour);
        }
    }
}
