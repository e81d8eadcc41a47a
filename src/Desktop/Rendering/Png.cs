using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Rendering;

/// <summary>PNG encoding of pictures in memory, through the window library's encoder (which needs no window).</summary>
internal static unsafe class Png
{
    /// <summary>The PNG bytes of <paramref name="image"/>, or null when it could not be encoded.</summary>
    public static byte[]? Encode(Image image)
    {
        var size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            var data = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null)
                return null;
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Rl.MemFree(data);
            }
        }
    }

    /// <summary>The PNG bytes of RGBA pixels, top row first.</summary>
    public static byte[]? Encode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels", nameof(rgba));
        fixed (byte* pixels = rgba)
            return Encode(Wrap(pixels, width, height));
    }

    /// <summary>Writes <paramref name="png"/> to <paramref name="path"/>, making its folder; null on success, else what went wrong.</summary>
    public static string? Save(string path, byte[] png)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"could not write {path}: {e.Message}";
        }
    }

    /// <summary>An image over pixels the caller keeps pinned; never unloaded by the library.</summary>
    public static Image Wrap(byte* pixels, int width, int height) => new()
    {
        Data = pixels,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
