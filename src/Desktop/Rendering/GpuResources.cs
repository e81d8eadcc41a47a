using System.Runtime.InteropServices;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Rendering;

/// <summary>A mesh's GPU copy, kept in <see cref="Mesh.BackendHandle"/>.</summary>
internal sealed class GpuMeshHandle
{
    public required List<GpuPart> Parts { get; init; }

    public long LastUsed { get; set; }
}

/// <summary>A texture's GPU copy, kept in <see cref="Texture.BackendHandle"/>.</summary>
internal sealed class GpuTextureHandle
{
    public required Raylib_cs.Texture2D Texture { get; init; }

    public long LastUsed { get; set; }

    /// <summary>The <see cref="Engine.Texture.Version"/> of the pixels uploaded.</summary>
    public int Version { get; set; }
}

/// <summary>
/// Uploads meshes and textures on first use and frees those no frame has asked for in a
/// while (a scene that went away), and everything at the end.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>Frames a resource may go unused before its GPU copy is freed.</summary>
    public const int IdleFrames = 600;

    /// <summary>Bytes that uploads ahead of a first draw may send in one frame (and at least one upload).</summary>
    public const long AheadBytesPerFrame = 4 << 20;

    private readonly List<Mesh> _meshes = [];
    private readonly List<Texture> _textures = [];
    private readonly PartBuilder _builder = new();
    private long _lastSweep;
    private long _aheadFrame = -1;
    private long _aheadBytes;

    public long Frame { get; set; }

    public int MeshCount => _meshes.Count;

    /// <summary>Bytes of meshes and textures uploaded since start.</summary>
    public long UploadedBytes { get; private set; }

    public int TextureCount => _textures.Count;

    public GpuMeshHandle Mesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMeshHandle handle)
        {
            handle.LastUsed = Frame;
            return handle;
        }
        _builder.Add(mesh, System.Numerics.Matrix4x4.Identity, identity: true);
        UploadedBytes += MeshBytes(mesh);
        handle = new GpuMeshHandle { Parts = _builder.Finish(), LastUsed = Frame };
        mesh.BackendHandle = handle;
        _meshes.Add(mesh);
        return handle;
    }

    public unsafe uint Texture(Texture? texture)
    {
        if (texture is null)
            return Raylib_cs.Rlgl.GetTextureIdDefault();
        if (texture.BackendHandle is GpuTextureHandle handle)
        {
            handle.LastUsed = Frame;
            if (handle.Version != texture.Version)
                Refresh(texture, handle);
            return handle.Texture.Id;
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Rl.LoadTextureFromImage(image);
        }
        if (texture.Smooth && texture.Mipmaps && texture.Width > 1 && texture.Height > 1)
        {
            // Mipmaps keep tiled ground and walls from shimmering into noise at a distance.
            Rl.GenTextureMipmaps(ref gpu);
            Rl.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            Rl.SetTextureFilter(gpu, texture.Smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        }
        Rl.SetTextureWrap(gpu, texture.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        UploadedBytes += texture.Pixels.Length;
        texture.BackendHandle = new GpuTextureHandle { Texture = gpu, LastUsed = Frame, Version = texture.Version };
        _textures.Add(texture);
        return gpu.Id;
    }

    /// <summary>Sends pixels changed in place into the texture already on the GPU, its smaller copies made again.</summary>
    private static unsafe void Refresh(Texture texture, GpuTextureHandle handle)
    {
        fixed (byte* pixels = texture.Pixels)
            Rl.UpdateTexture(handle.Texture, pixels);
        if (handle.Texture.Mipmaps > 1)
        {
            var gpu = handle.Texture;
            Rl.GenTextureMipmaps(ref gpu);
        }
        handle.Version = texture.Version;
    }

    /// <summary>
    /// Uploads <paramref name="mesh"/> ahead of its first draw, as this frame's share of
    /// <see cref="AheadBytesPerFrame"/> allows; a mesh left over goes up in a later frame, or
    /// when it is drawn. A level's first frame had some twenty megabytes of meshes to send.
    /// </summary>
    public void Ahead(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMeshHandle handle)
            handle.LastUsed = Frame;
        else if (Spend(MeshBytes(mesh)))
            Mesh(mesh);
    }

    /// <summary>Uploads <paramref name="texture"/> ahead of its first draw, within this frame's share as <see cref="Ahead(Engine.Mesh)"/>.</summary>
    public void Ahead(Texture texture)
    {
        if (texture.BackendHandle is GpuTextureHandle handle)
            handle.LastUsed = Frame;
        else if (Spend(texture.Pixels.Length))
            Texture(texture);
    }

    private static long MeshBytes(Mesh mesh) => mesh.VertexCount * (long)GpuVertex.Size + mesh.Indices.Length * (long)sizeof(ushort);

    private bool Spend(long bytes)
    {
        if (_aheadFrame != Frame)
        {
            _aheadFrame = Frame;
            _aheadBytes = 0;
        }
        if (_aheadBytes > 0 && _aheadBytes + bytes > AheadBytesPerFrame)
            return false;
        _aheadBytes += bytes;
        return true;
    }

    /// <summary>Marks a mesh already uploaded as used this frame, without uploading one that is not.</summary>
    public void Touch(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMeshHandle handle)
            handle.LastUsed = Frame;
    }

    /// <summary>Marks a texture already uploaded as used this frame, without uploading one that is not.</summary>
    public void Touch(Texture? texture)
    {
        if (texture?.BackendHandle is GpuTextureHandle handle)
            handle.LastUsed = Frame;
    }

    /// <summary>Frees what has gone unused; cheap to call every frame, it works every few seconds.</summary>
    public void Sweep()
    {
        if (Frame - _lastSweep < 120)
            return;
        _lastSweep = Frame;
        _cutoff = Frame - IdleFrames;
        _meshes.RemoveAll(_sweepMesh ??= SweepMesh);
        _textures.RemoveAll(_sweepTexture ??= SweepTexture);
    }

    // Made once and kept, so that a sweep allocates nothing.
    private long _cutoff;
    private Predicate<Mesh>? _sweepMesh;
    private Predicate<Texture>? _sweepTexture;

    private bool SweepMesh(Mesh m)
    {
        if (m.BackendHandle is not GpuMeshHandle h || h.LastUsed >= _cutoff)
            return false;
        FreeMesh(m);
        return true;
    }

    private bool SweepTexture(Texture t)
    {
        if (t.BackendHandle is not GpuTextureHandle h || h.LastUsed >= _cutoff)
            return false;
        FreeTexture(t);
        return true;
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
            FreeMesh(m);
        foreach (var t in _textures)
            FreeTexture(t);
        _meshes.Clear();
        _textures.Clear();
    }

    private static void FreeMesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMeshHandle handle)
        {
            foreach (var p in CollectionsMarshal.AsSpan(handle.Parts))
                p.Free();
        }
        mesh.BackendHandle = null;
    }

    private static void FreeTexture(Texture texture)
    {
        if (texture.BackendHandle is GpuTextureHandle handle)
            Rl.UnloadTexture(handle.Texture);
        texture.BackendHandle = null;
    }
}
