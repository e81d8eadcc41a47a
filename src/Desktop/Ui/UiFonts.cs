using Branchline.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Ui;

/// <summary>
/// The faces text is drawn with: a TrueType font of the system when one is found,
/// rasterised at a ladder of pixel sizes on demand (so text stays sharp at any window
/// scale without a new atlas for every size), else raylib's built-in bitmap font. Glyph
/// atlases hold premultiplied colour, as everything the UI draws does, and each has a
/// copy on the CPU for rasterising cached texts.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Names a TrueType file to use instead of searching the system's fonts.</summary>
    public const string OverrideVariable = "BRANCHLINE_FONT";

    /// <summary>Pixel sizes the atlases are made at; text is drawn from the smallest that is large enough.</summary>
    private static readonly int[] s_ladder = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160, 200, 256];

    /// <summary>Regular and bold faces, in the order they are looked for.</summary>
    private static readonly (string Regular, string Bold)[] s_systemFaces =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/freefont/FreeSans.ttf", "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
    ];

    /// <summary>Printable Latin-1 and the punctuation and symbols game texts use.</summary>
    private static readonly int[] s_codepoints =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(0xA0, 0x60),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2713, 0x2715,
    ];

    private readonly Logger _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(bool Bold, int Size), (Font Font, GlyphFace Face)> _atlases = [];
    private readonly HashSet<string> _failed = [];
    private (Font Font, GlyphFace Face)? _builtin;

    public UiFonts(Logger log)
    {
        _log = log;
        (_regularPath, _boldPath) = Locate(log);
        if (_regularPath is not null)
            log.Info($"ui: text font {_regularPath}{(_boldPath is not null ? $", bold {_boldPath}" : "")}");
    }

    /// <summary>True when texts are drawn with a TrueType face.</summary>
    public bool HasTrueType => _regularPath is not null && !_failed.Contains(_regularPath);

    /// <summary>The face to draw <paramref name="pixelSize"/>-pixel text with, and the spacing between glyphs at that size.</summary>
    public FontChoice For(float pixelSize, bool bold)
    {
        var path = bold ? _boldPath ?? _regularPath : _regularPath;
        if (path is null || _failed.Contains(path))
            return Builtin(pixelSize);
        var size = s_ladder[^1];
        foreach (var step in s_ladder)
        {
            if (step >= pixelSize)
            {
                size = step;
                break;
            }
        }
        var key = (bold && _boldPath is not null, size);
        if (!_atlases.TryGetValue(key, out var loaded))
        {
            var font = Rl.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
            // A file raylib cannot parse comes back as the built-in face, which must not be unloaded as ours.
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
            {
                _failed.Add(path);
                _log.Error($"ui: the font {path} could not be read; texts use the built-in bitmap font");
                return Builtin(pixelSize);
            }
            var plain = font.Texture;
            var face = Prepare(ref font);
            Rl.UnloadTexture(plain);
            loaded = (font, face);
            _atlases[key] = loaded;
        }
        return new FontChoice(loaded.Font, loaded.Face, 0f);
    }

    private FontChoice Builtin(float pixelSize)
    {
        if (_builtin is null)
        {
            // A copy with premultiplied glyphs; the shared built-in face stays as raylib made it.
            var font = Rl.GetFontDefault();
            var face = Prepare(ref font);
            _builtin = (font, face);
        }
        // The built-in face is 10 pixels high; its own spacing is one of those pixels.
        return new FontChoice(_builtin.Value.Font, _builtin.Value.Face, float.Max(1f, pixelSize / 10f));
    }

    /// <summary>
    /// Gives <paramref name="font"/> a copy of its atlas with colour scaled by coverage (the
    /// UI draws with premultiplied blending throughout, so texts and shapes never need a
    /// change of blend state between them) and returns the atlas's CPU copy.
    /// </summary>
    private static unsafe GlyphFace Prepare(ref Font font)
    {
        var image = Rl.LoadImageFromTexture(font.Texture);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var count = image.Width * image.Height;
        var pixels = new Span<byte>(image.Data, count * 4);
        var face = GlyphFace.FromFont(font, pixels, image.Width, image.Height);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            pixels[i] = (byte)((pixels[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
        }
        font.Texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return face;
    }

    private static (string? Regular, string? Bold) Locate(Logger log)
    {
        var chosen = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            if (File.Exists(chosen))
                return (chosen, null);
            log.Error($"ui: {OverrideVariable} names {chosen}, which does not exist; texts use the built-in bitmap font");
            return (null, null);
        }
        foreach (var (regular, bold) in s_systemFaces)
        {
            if (File.Exists(regular))
                return (regular, File.Exists(bold) ? bold : null);
        }
        log.Info("ui: no TrueType font found (looked for DejaVu Sans, Liberation Sans, Noto Sans, FreeSans, Arial, Segoe UI); texts use the built-in bitmap font");
        return (null, null);
    }

    public void Dispose()
    {
        foreach (var (font, _) in _atlases.Values)
            Rl.UnloadFont(font);
        _atlases.Clear();
        // The copy shares its glyph tables with raylib's face; only its texture is ours.
        if (_builtin is { } builtin)
            Rl.UnloadTexture(builtin.Font.Texture);
        _builtin = null;
    }
}

/// <summary>A face at one atlas size: on the GPU for drawing directly, on the CPU for rasterising, and the spacing between its glyphs.</summary>
internal readonly record struct FontChoice(Font Gpu, GlyphFace Cpu, float Spacing);
