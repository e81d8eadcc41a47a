using System.Runtime.InteropServices;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls a 2D texture array needs, which the GL wrapper does not offer,
/// looked up in the system's GL library. Core GL 1.1 calls come straight from the library;
/// the 3D image calls are GL 1.2, which the Windows library does not export, so there they
/// come from the context (a context must be current, as it is while drawing).
/// </summary>
internal sealed unsafe class GlTextureArrays
{
    public const int Texture2DArray = 0x8C1A;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int TextureBaseLevel = 0x813C;
    public const int TextureMaxLevel = 0x813D;
    public const int Linear = 0x2601;
    public const int LinearMipmapLinear = 0x2703;
    public const int Repeat = 0x2901;
    public const int Rgba8 = 0x8058;
    public const int Rgba = 0x1908;
    public const int UnsignedByte = 0x1401;

    private readonly delegate* unmanaged<int, uint*, void> _genTextures;
    private readonly delegate* unmanaged<int, uint*, void> _deleteTextures;
    private readonly delegate* unmanaged<int, uint, void> _bindTexture;
    private readonly delegate* unmanaged<int, int, int, void> _texParameteri;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void> _texImage3D;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void> _texSubImage3D;
    private readonly delegate* unmanaged<int> _getError;

    private GlTextureArrays(Func<string, nint> find)
    {
        _genTextures = (delegate* unmanaged<int, uint*, void>)find("glGenTextures");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)find("glDeleteTextures");
        _bindTexture = (delegate* unmanaged<int, uint, void>)find("glBindTexture");
        _texParameteri = (delegate* unmanaged<int, int, int, void>)find("glTexParameteri");
        _texImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void>)find("glTexImage3D");
        _texSubImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void>)find("glTexSubImage3D");
        _getError = (delegate* unmanaged<int>)find("glGetError");
    }

    private bool Complete =>
        _genTextures != null && _deleteTextures != null && _bindTexture != null && _texParameteri != null &&
        _texImage3D != null && _texSubImage3D != null && _getError != null;

    /// <summary>The calls, or null with <paramref name="problem"/> saying which library or call is missing.</summary>
    public static GlTextureArrays? Load(out string problem)
    {
        var library = GlNative.LibraryName;
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            problem = $"{library} could not be opened";
            return null;
        }
        var fromContext = ContextLookup(handle);
        var missing = new List<string>();
        var calls = new GlTextureArrays(name =>
        {
            if (NativeLibrary.TryGetExport(handle, name, out var address) && address != 0)
                return address;
            if (fromContext is not null)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* text = bytes)
                {
                    var found = fromContext(text);
                    // Some Windows drivers answer 1, 2, 3 or -1 for a call they do not have.
                    if (found is not (0 or 1 or 2 or 3 or -1))
                        return found;
                }
            }
            missing.Add(name);
            return 0;
        });
        problem = calls.Complete ? "" : $"{library} lacks {string.Join(", ", missing)}";
        return calls.Complete ? calls : null;
    }

    /// <summary>The context's own lookup: wglGetProcAddress on Windows, glXGetProcAddress on Linux; none on macOS, whose library exports all.</summary>
    private static delegate* unmanaged<byte*, nint> ContextLookup(nint library)
    {
        if (OperatingSystem.IsWindows())
            return NativeLibrary.TryGetExport(library, "wglGetProcAddress", out var wgl) ? (delegate* unmanaged<byte*, nint>)wgl : null;
        if (OperatingSystem.IsMacOS())
            return null;
        if (NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var arb))
            return (delegate* unmanaged<byte*, nint>)arb;
        return NativeLibrary.TryGetExport(library, "glXGetProcAddress", out var glx) ? (delegate* unmanaged<byte*, nint>)glx : null;
    }

    public uint GenTexture()
    {
        uint id = 0;
        _genTextures(1, &id);
        return id;
    }

    public void DeleteTexture(uint id) => _deleteTextures(1, &id);

    public void Bind(uint id) => _bindTexture(Texture2DArray, id);

    public void Parameter(int name, int value) => _texParameteri(Texture2DArray, name, value);

    /// <summary>Allocates mip level <paramref name="level"/> of the bound array, its contents undefined.</summary>
    public void Allocate(int level, int size, int layers) =>
        _texImage3D(Texture2DArray, level, Rgba8, size, size, layers, 0, Rgba, UnsignedByte, null);

    /// <summary>Fills one layer of mip level <paramref name="level"/> of the bound array with RGBA rows.</summary>
    public void Fill(int level, int layer, int size, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* pixels = rgba)
            _texSubImage3D(Texture2DArray, level, 0, 0, layer, size, size, 1, Rgba, UnsignedByte, pixels);
    }

    public int Error() => _getError();
}
