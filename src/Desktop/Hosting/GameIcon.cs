using Branchline.Content.Art;
using Branchline.Desktop.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Hosting;

/// <summary>The game's icon, drawn by the game itself: on its window, and as a PNG for a desktop launcher.</summary>
internal static unsafe class GameIcon
{
    /// <summary>The size a launcher's icon is written at.</summary>
    public const int FileSize = 256;

    /// <summary>The size the window shows in its title bar and the task switcher.</summary>
    private const int WindowSize = 64;

    public static void SetOnWindow()
    {
        var pixels = IconArt.Pixels(WindowSize);
        fixed (byte* p = pixels)
            Rl.SetWindowIcon(Png.Wrap(p, WindowSize, WindowSize));
    }

    /// <summary>Writes the icon as a PNG to <paramref name="path"/>; null on success, else what went wrong.</summary>
    public static string? Write(string path)
    {
        var png = Png.Encode(IconArt.Pixels(FileSize), FileSize, FileSize);
        return png is null ? "the icon could not be encoded as a PNG" : Png.Save(path, png);
    }
}
