namespace Branchline.Engine;

/// <summary>An RGBA image made in code. Textures are shared assets.</summary>
public sealed class Texture : IAsset
{
    public Texture(string name, int width, int height, byte[] rgba, bool repeat = true, bool smooth = true, bool mipmaps = true)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be at least 1x1, not {width}x{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}': {width}x{height} needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Repeat = repeat;
        Smooth = smooth;
        Mipmaps = mipmaps;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, four bytes a pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Tiles when texture coordinates leave 0 to 1.</summary>
    public bool Repeat { get; }

    /// <summary>Filtered (true) or nearest-pixel (false).</summary>
    public bool Smooth { get; }

    /// <summary>Smaller copies for far away, where a smooth texture would shimmer; a texture that never shimmers reads quicker without them.</summary>
    public bool Mipmaps { get; }

    /// <summary>Counts the times <see cref="Pixels"/> were changed in place (see <see cref="Changed"/>): the renderer sends them again when it has an older count.</summary>
    public int Version { get; private set; }

    /// <summary>Says that <see cref="Pixels"/> were written in place, so that an uploaded copy is brought up to date rather than a new texture made.</summary>
    public void Changed() => Version++;

    /// <summary>Backend data (an uploaded texture); owned and disposed by the renderer.</summary>
    public object? BackendHandle { get; set; }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"texture '{Name}' {Width}x{Height}";
}
