namespace Branchline.Desktop.Ui;

/// <summary>One glyph of a face: where it sits in the atlas, where it goes relative to the pen, and how far the pen moves.</summary>
internal readonly record struct Glyph(int Codepoint, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A glyph atlas kept on the CPU: each glyph's coverage and metrics at the atlas's pixel
/// size. Texts are rasterised from it into the UI's text page without drawing on the
/// GPU, so a changed text never makes the renderer switch framebuffers mid-frame.
/// </summary>
internal sealed class GlyphFace
{
    private readonly Glyph[] _glyphs;
    private readonly Dictionary<int, int> _index = [];
    private readonly int _fallback;
    private const int MaxScaled = 4096;

    private readonly Dictionary<(int X, int Y, float Factor), ScaledGlyph> _scaled = [];
    private readonly HashSet<float> _warmed = [];

    /// <param name="baseSize">The pixel size the atlas was made at.</param>
    /// <param name="coverage">One byte of coverage per atlas pixel, rows from the top.</param>
    public GlyphFace(int baseSize, byte[] coverage, int width, int height, Glyph[] glyphs)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (coverage.Length != width * height)
            throw new ArgumentException($"a {width}x{height} atlas needs {width * height} coverage bytes, not {coverage.Length}", nameof(coverage));
        BaseSize = Math.Max(1, baseSize);
        Coverage = coverage;
        Width = width;
        Height = height;
        _glyphs = glyphs;
        for (var i = 0; i < glyphs.Length; i++)
            _index.TryAdd(glyphs[i].Codepoint, i);
        _fallback = _index.TryGetValue('?', out var question) ? question : 0;
    }

    public int BaseSize { get; }

    public byte[] Coverage { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The glyph for <paramref name="codepoint"/>, or the face's question mark when it has none.</summary>
    public ref readonly Glyph For(int codepoint) =>
        ref _glyphs[_index.TryGetValue(codepoint, out var i) ? i : _fallback];

    /// <summary>How far the pen moves past <paramref name="glyph"/> at <paramref name="factor"/> times the atlas size.</summary>
    public static float AdvanceOf(in Glyph glyph, float factor) => (glyph.Advance > 0 ? glyph.Advance : glyph.Width) * factor;

    /// <summary>Coverage at a point of the atlas between pixel centres; nothing outside the atlas.</summary>
    public float Sample(float x, float y)
    {
        var x0 = (int)float.Floor(x);
        var y0 = (int)float.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = float.Lerp(At(x0, y0), At(x0 + 1, y0), fx);
        var bottom = float.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx);
        return float.Lerp(top, bottom, fy);
    }

    private float At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Coverage[y * Width + x] : 0f;

    /// <summary>
    /// Composites <paramref name="glyph"/>, scaled by <paramref name="factor"/>, with its pen at
    /// (<paramref name="penX"/>, <paramref name="penY"/>) over the premultiplied RGBA pixels of
    /// <paramref name="target"/> in the premultiplied colour given. The glyph lands on whole
    /// pixels, as it does when drawn on the GPU.
    /// </summary>
    public void Blit(in Glyph glyph, float penX, float penY, float factor, Span<byte> target, int targetWidth, int targetHeight, float r, float g, float b, float a)
    {
        if (glyph.Width <= 0 || glyph.Height <= 0 || factor <= 0f)
            return;
        var bitmap = Scaled(in glyph, factor);
        var left = (int)float.Round(penX + glyph.OffsetX * factor) - bitmap.Border;
        var top = (int)float.Round(penY + glyph.OffsetY * factor) - bitmap.Border;
        var x0 = Math.Max(0, left);
        var y0 = Math.Max(0, top);
        var x1 = Math.Min(targetWidth, left + bitmap.Width);
        var y1 = Math.Min(targetHeight, top + bitmap.Height);
        var coverage = bitmap.Coverage;
        for (var y = y0; y < y1; y++)
        {
            var source = (y - top) * bitmap.Width - left;
            var row = y * targetWidth * 4;
            for (var x = x0; x < x1; x++)
            {
                var cover = coverage[source + x];
                if (cover == 0)
                    continue;
                var c = cover * (1f / 255f);
                var i = row + x * 4;
                var sa = a * c;
                var keep = 1f - sa;
                target[i] = ToByte(r * c * 255f + target[i] * keep);
                target[i + 1] = ToByte(g * c * 255f + target[i + 1] * keep);
                target[i + 2] = ToByte(b * c * 255f + target[i + 2] * keep);
                target[i + 3] = ToByte(sa * 255f + target[i + 3] * keep);
            }
        }
    }

    /// <summary>
    /// Resamples the printable ASCII glyphs at <paramref name="factor"/> ahead of need, so that
    /// a text first shown mid-game (a readout's figures) finds them ready.
    /// </summary>
    public void Warm(float factor)
    {
        if (!_warmed.Add(factor))
            return;
        for (var c = FirstPrintable; c <= LastPrintable; c++)
        {
            ref readonly var glyph = ref For(c);
            if (glyph.Width > 0 && glyph.Height > 0)
                Scaled(in glyph, factor);
        }
    }

    private const int FirstPrintable = '!';
    private const int LastPrintable = '~';

    /// <summary>
    /// The glyph's coverage resampled at <paramref name="factor"/> times the atlas size, kept
    /// for the next time: a text is drawn at a handful of sizes, each many times.
    /// </summary>
    private ScaledGlyph Scaled(in Glyph glyph, float factor)
    {
        var key = (glyph.X, glyph.Y, factor);
        if (_scaled.TryGetValue(key, out var known))
            return known;
        // Sizes come and go as the window is resized; the cache starts afresh before it grows large.
        if (_scaled.Count >= MaxScaled)
        {
            _scaled.Clear();
            _warmed.Clear();
        }
        // One atlas pixel more on every side takes in the soft edge that filtering spreads
        // there, as it does when the glyph is drawn from its padded atlas on the GPU.
        var border = Math.Max(1, (int)float.Ceiling(factor));
        var width = (int)float.Ceiling(glyph.Width * factor) + 2 * border;
        var height = (int)float.Ceiling(glyph.Height * factor) + 2 * border;
        var coverage = new byte[width * height];
        var inverse = 1f / factor;
        for (var y = 0; y < height; y++)
        {
            var sy = glyph.Y + (y - border + 0.5f) * inverse - 0.5f;
            for (var x = 0; x < width; x++)
            {
                var sx = glyph.X + (x - border + 0.5f) * inverse - 0.5f;
                coverage[y * width + x] = ToByte(Sample(sx, sy));
            }
        }
        var scaled = new ScaledGlyph(coverage, width, height, border);
        _scaled[key] = scaled;
        return scaled;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>Reads the metrics of a raylib font and the coverage of its atlas (RGBA pixels, rows from the top).</summary>
    public static unsafe GlyphFace FromFont(Raylib_cs.Font font, ReadOnlySpan<byte> rgba, int width, int height)
    {
        var coverage = new byte[width * height];
        for (var i = 0; i < coverage.Length; i++)
            coverage[i] = rgba[i * 4 + 3];
        var glyphs = new Glyph[font.GlyphCount];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var rec = font.Recs[i];
            var info = font.Glyphs[i];
            glyphs[i] = new Glyph(info.Value, (int)rec.X, (int)rec.Y, (int)rec.Width, (int)rec.Height, info.OffsetX, info.OffsetY, info.AdvanceX);
        }
        return new GlyphFace(font.BaseSize, coverage, width, height, glyphs);
    }
}

/// <summary>A glyph's coverage at one size, with a border of soft edge around it.</summary>
internal sealed record ScaledGlyph(byte[] Coverage, int Width, int Height, int Border);
