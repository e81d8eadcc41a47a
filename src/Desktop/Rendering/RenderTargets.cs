using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The off-screen colour target the 3D scene is drawn into at the quality level's scale.
/// Dynamic resolution draws into its lower left corner only, so that a change of scale
/// never makes a new target.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private Raylib_cs.RenderTexture2D _target;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>The corner of the target this frame is drawn into.</summary>
    public int DrawnWidth { get; private set; }

    public int DrawnHeight { get; private set; }

    /// <summary>Draws this frame into <paramref name="share"/> of the target's width and height.</summary>
    public void UseShare(float share)
    {
        share = float.Clamp(share, 0.1f, 1f);
        DrawnWidth = Math.Clamp((int)float.Round(Width * share), 1, Width);
        DrawnHeight = Math.Clamp((int)float.Round(Height * share), 1, Height);
    }

    /// <summary>Starts drawing into the frame's corner of the target.</summary>
    public void Begin()
    {
        Rl.BeginTextureMode(_target);
        Rlgl.Viewport(0, 0, DrawnWidth, DrawnHeight);
    }

    public Raylib_cs.RenderTexture2D Target => _target;

    /// <summary>Makes the target <paramref name="width"/> × <paramref name="height"/>, recreating it only when the size changes.</summary>
    public void Ensure(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
            return;
        Dispose();
        _target = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        Rl.SetTextureWrap(_target.Texture, Raylib_cs.TextureWrap.Clamp);
        UseShare(1f);
    }

    public void Dispose()
    {
        if (_target.Id != 0)
            Rl.UnloadRenderTexture(_target);
        _target = default;
    }
}

/// <summary>A depth-only target for the sun's shadow map.</summary>
internal sealed class DepthTarget : IDisposable
{
    private Raylib_cs.RenderTexture2D _target;

    public int Size => _target.Depth.Width;

    public uint DepthTexture => _target.Depth.Id;

    public Raylib_cs.RenderTexture2D Target => _target;

    public bool Ensure(int size)
    {
        if (_target.Id != 0 && _target.Depth.Width == size)
            return true;
        Dispose();
        var id = Rlgl.LoadFramebuffer();
        if (id == 0)
            return false;
        Rlgl.EnableFramebuffer(id);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(id, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        var texture = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR32 };
        _target = new Raylib_cs.RenderTexture2D { Id = id, Texture = texture, Depth = texture };
        if (!complete)
        {
            Dispose();
            return false;
        }
        // Sampled with clamping: beyond the map there is no shadow.
        const int WrapS = 0x2802, WrapT = 0x2803, Clamp = 0x812F, MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600;
        Rlgl.TextureParameters(depth, WrapS, Clamp);
        Rlgl.TextureParameters(depth, WrapT, Clamp);
        Rlgl.TextureParameters(depth, MinFilter, Nearest);
        Rlgl.TextureParameters(depth, MagFilter, Nearest);
        return true;
    }

    public void Dispose()
    {
        if (_target.Id == 0)
            return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}
