using System.Runtime.InteropServices;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The few GL calls the window library does not wrap, taken from the system's GL library:
/// functions of GL 1.1, which every platform's library exports by name. Resolved once, on
/// first use, with a current context.
/// </summary>
internal static unsafe class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int None = 0;
    private const int LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int Nearest = 0x2600;

    private static bool s_resolved;
    private static delegate* unmanaged<int, int, int, void> s_texParameteri;

    /// <summary>The system's GL library: the one the window library draws through.</summary>
    public static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" :
        OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" :
        "libGL.so.1";

    /// <summary>Whether the calls below can be made.</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return s_texParameteri != null;
        }
    }

    /// <summary>
    /// Turns depth comparison with linear filtering on or off for the depth texture bound to
    /// the active unit: on, a shadow sampler's one read compares four texels and weighs them
    /// by where the point falls between them; off, the texture reads as plain depths.
    /// </summary>
    public static void CompareDepth(bool on)
    {
        Resolve();
        if (s_texParameteri == null)
            return;
        s_texParameteri(Texture2D, CompareMode, on ? CompareRefToTexture : None);
        s_texParameteri(Texture2D, CompareFunc, LessOrEqual);
        s_texParameteri(Texture2D, MinFilter, on ? Linear : Nearest);
        s_texParameteri(Texture2D, MagFilter, on ? Linear : Nearest);
    }

    private static void Resolve()
    {
        if (s_resolved)
            return;
        s_resolved = true;
        if (NativeLibrary.TryLoad(LibraryName, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var address))
            s_texParameteri = (delegate* unmanaged<int, int, int, void>)address;
    }
}
