using StbImageSharp;

namespace Branchline.Desktop.Tests.Support;

/// <summary>A PNG read back into RGBA pixels, with the probes the screenshot tests need.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The mean colour of a rectangle given in fractions of the image (0 to 1).</summary>
    public (float R, float G, float B) Mean(float left, float top, float right, float bottom)
    {
        int x0 = (int)(left * Width), x1 = Math.Max(x0 + 1, (int)(right * Width));
        int y0 = (int)(top * Height), y1 = Math.Max(y0 + 1, (int)(bottom * Height));
        double r = 0, g = 0, b = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (pr, pg, pb) = Pixel(x, y);
                r += pr;
                g += pg;
                b += pb;
            }
        }
        var n = (double)(x1 - x0) * (y1 - y0);
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>How many pixels of the rectangle from (x0, y0) up to (x1, y1), in pixels, <paramref name="match"/> accepts.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(y1, Height); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(x1, Width); x++)
            {
                if (match(Pixel(x, y)))
                    n++;
            }
        }
        return n;
    }

    /// <summary>How many distinct colours the image holds, counted on 4-bit channels; a blank frame has one.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
            seen.Add((_rgba[i] >> 4) << 8 | (_rgba[i + 1] >> 4) << 4 | _rgba[i + 2] >> 4);
        return seen.Count;
    }
}
