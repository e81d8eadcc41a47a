using Branchline.Content.Art;
using Branchline.Desktop.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Hosting;

/// <summary>The game's icon, drawn by the game itself: on its window, and as files for launchers, executables and bundles.</summary>
internal static unsafe class GameIcon
{
    /// <summary>The size a launcher's PNG icon is written at unless another is asked for.</summary>
    public const int FileSize = 256;

    public const int MinFileSize = 16;
    public const int MaxFileSize = 1024;

    /// <summary>The size the window shows in its title bar and the task switcher.</summary>
    private const int WindowSize = 64;

    public static void SetOnWindow()
    {
        var pixels = IconArt.Pixels(WindowSize);
        fixed (byte* p = pixels)
            Rl.SetWindowIcon(Png.Wrap(p, WindowSize, WindowSize));
    }

    /// <summary>
    /// Writes the icon to <paramref name="path"/>: a Windows icon for <c>.ico</c>, a macOS one
    /// for <c>.icns</c> (each with every size they hold), else a PNG of <paramref name="size"/>
    /// pixels. Null on success, else what went wrong.
    /// </summary>
    public static string? Write(string path, int size = FileSize)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        var bytes = extension switch
        {
            ".ico" => Encode(IconContainers.WindowsSizes) is { } pngs ? IconContainers.Ico(pngs) : null,
            ".icns" => Encode(IconContainers.MacSizes.Select(e => e.Size)) is { } pngs
                ? IconContainers.Icns([.. IconContainers.MacSizes.Select((e, i) => (e.Type, pngs[i].Png))])
                : null,
            _ => Png.Encode(IconArt.Pixels(size), size, size),
        };
        return bytes is null ? "the icon could not be encoded as a PNG" : Png.Save(path, bytes);
    }

    private static List<(int Size, byte[] Png)>? Encode(IEnumerable<int> sizes)
    {
        var pngs = new List<(int, byte[])>();
        foreach (var size in sizes)
        {
            if (Png.Encode(IconArt.Pixels(size), size, size) is not { } png)
                return null;
            pngs.Add((size, png));
        }
        return pngs;
    }
}
