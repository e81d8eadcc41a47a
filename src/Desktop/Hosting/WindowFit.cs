namespace Branchline.Desktop.Hosting;

/// <summary>
/// The size a window opens at, from what was stored: a size that is no size (0, negative)
/// gives the default, and every size is brought within the smallest window and the screen
/// before it reaches the window library, which does not survive sizes far beyond either.
/// </summary>
internal static class WindowFit
{
    /// <summary>The largest side a window is opened with where the screen's size is not known.</summary>
    public const int MaxSide = 8192;

    /// <summary>The size to open at for a stored <paramref name="width"/> x <paramref name="height"/> (null when none is stored) on a screen of <paramref name="screen"/>.</summary>
    public static (int Width, int Height) Size(int? width, int? height, (int Width, int Height)? screen)
    {
        var (w, h) = width is > 0 && height is > 0 ? (width.Value, height.Value) : (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var (maxW, maxH) = screen is { Width: >= Window.MinWidth, Height: >= Window.MinHeight } s ? (s.Width, s.Height) : (MaxSide, MaxSide);
        return (Math.Clamp(w, Window.MinWidth, Math.Min(maxW, MaxSide)), Math.Clamp(h, Window.MinHeight, Math.Min(maxH, MaxSide)));
    }
}
