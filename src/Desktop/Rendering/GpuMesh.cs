using System.Numerics;
using System.Runtime.InteropServices;
using Branchline.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>One vertex as the shaders read it: 36 bytes, interleaved.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public uint Colour;

    public const int Size = 36;

    public static uint Pack(in Branchline.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | g << 8 | b << 16 | a << 24);
    }
}

/// <summary>
/// A piece of geometry on the GPU: one vertex array of at most 65,535 vertices, since the
/// GL wrapper draws with 16-bit indices. Bigger meshes are cut into several parts.
/// </summary>
internal sealed class GpuPart
{
    public const int MaxVertices = ushort.MaxValue;

    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vertexRoom;
    private int _indexRoom;

    public int IndexCount { get; private set; }

    /// <summary>The first indices, those of the part's shadow casters: all of them unless the part was gathered with others after its casters.</summary>
    public int CasterIndexCount { get; private set; }

    public int VertexCount { get; private set; }

    /// <summary>The part's box in the space its vertices were given in.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// Puts <paramref name="vertices"/> and <paramref name="indices"/> on the GPU; a part made
    /// <paramref name="refilled"/> is given new contents in place with <see cref="Refill"/>.
    /// </summary>
    public static unsafe GpuPart Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices, Bounds bounds, int casterIndices = -1, bool refilled = false)
    {
        var part = new GpuPart
        {
            IndexCount = indices.Length,
            CasterIndexCount = casterIndices < 0 ? indices.Length : casterIndices,
            VertexCount = vertices.Length,
            Bounds = bounds,
            _vertexRoom = vertices.Length,
            _indexRoom = indices.Length,
        };
        part._vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(part._vao);
        fixed (GpuVertex* v = vertices)
            part._vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * GpuVertex.Size, refilled);
        // Locations are those the GL wrapper binds its attribute names to.
        const int Float = 0x1406, UnsignedByte = 0x1401;
        Rlgl.SetVertexAttribute(0, 3, Float, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Float, false, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Float, false, GpuVertex.Size, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, GpuVertex.Size, 32);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* i = indices)
            part._ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), refilled);
        Rlgl.DisableVertexArray();
        return part;
    }

    /// <summary>Replaces the part's contents in place; false, leaving it as it was, when they do not fit in the room it was made with.</summary>
    public unsafe bool Refill(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices, Bounds bounds)
    {
        if (_vao == 0 || vertices.Length > _vertexRoom || indices.Length > _indexRoom)
            return false;
        // With its own vertex array bound, the index buffer bound to write it stays this part's.
        Rlgl.EnableVertexArray(_vao);
        fixed (GpuVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(_vbo, v, vertices.Length * GpuVertex.Size, 0);
        fixed (ushort* i = indices)
            Rlgl.UpdateVertexBufferElements(_ebo, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        Use(vertices.Length, indices.Length, bounds);
        return true;
    }

    /// <summary>Whether <see cref="Refill"/> can put <paramref name="vertices"/> and <paramref name="indices"/> into this part.</summary>
    public bool HasRoom(int vertices, int indices) => _vao != 0 && vertices <= _vertexRoom && indices <= _indexRoom;

    /// <summary>Draws only the first <paramref name="indices"/> of a part made with room to spare.</summary>
    private void Use(int vertices, int indices, Bounds bounds)
    {
        VertexCount = vertices;
        IndexCount = CasterIndexCount = indices;
        Bounds = bounds;
    }

    /// <summary>A part with room for <paramref name="vertices"/> and <paramref name="indices"/> (spans at least that long), of which the first <paramref name="used"/> vertices and <paramref name="usedIndices"/> indices are drawn.</summary>
    public static GpuPart WithRoom(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices, int used, int usedIndices, Bounds bounds)
    {
        var part = Upload(vertices, indices, bounds, refilled: true);
        part.Use(used, usedIndices, bounds);
        return part;
    }

    public unsafe void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
    }

    /// <summary>Draws the shadow casters alone, into a shadow map.</summary>
    public unsafe void DrawCasters()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, CasterIndexCount, null);
    }

    public void Free()
    {
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }
}

/// <summary>
/// What a mesh's vertices are given as they are gathered: a colour multiplied into theirs, and
/// for the layered chunks of merged scenery its texture's layer code (see <see cref="SceneryLayers"/>;
/// -1 for none) and its material's texture scale (xy) and offset (zw) applied to the coordinates.
/// </summary>
internal readonly record struct VertexLook(Branchline.Engine.Color Tint, int LayerCode, Vector4 UvTransform)
{
    public VertexLook(Branchline.Engine.Color tint)
        : this(tint, -1, new Vector4(1, 1, 0, 0))
    {
    }
}

/// <summary>
/// Gathers triangles into GPU parts: meshes are appended whole, in world space or their
/// own, and a part is closed whenever the next mesh would not fit in 16-bit indices.
/// </summary>
internal sealed class PartBuilder
{
    private GpuVertex[] _vertices = new GpuVertex[4096];
    private ushort[] _indices = new ushort[8192];
    private int[] _remap = [];
    private int _vertexCount;
    private int _indexCount;
    private Bounds _bounds;
    private bool _castersEnded;
    private int _casterIndices;

    public List<GpuPart> Parts { get; } = [];

    /// <summary>Adds <paramref name="mesh"/> transformed by <paramref name="world"/>, its vertex colours multiplied by <paramref name="tint"/> (white when none).</summary>
    public void Add(Mesh mesh, in Matrix4x4 world, bool identity, Branchline.Engine.Color? tint = null) =>
        Add(mesh, world, identity, new VertexLook(tint ?? Branchline.Engine.Color.White));

    /// <summary>Adds <paramref name="mesh"/> transformed by <paramref name="world"/>, its vertices given <paramref name="look"/>.</summary>
    public void Add(Mesh mesh, in Matrix4x4 world, bool identity, in VertexLook look)
    {
        var count = mesh.VertexCount;
        if (count == 0 || mesh.Indices.Length == 0)
            return;
        if (count > GpuPart.MaxVertices)
        {
            AddSplit(mesh, world, identity, look);
            return;
        }
        if (_vertexCount + count > GpuPart.MaxVertices)
            Close();
        var baseVertex = _vertexCount;
        AppendVertices(mesh, world, identity, 0, count, look);
        var mirrored = !identity && ViewMath.Mirrors(world);
        var indices = mesh.Indices;
        EnsureIndices(_indexCount + indices.Length);
        for (var i = 0; i < indices.Length; i += 3)
        {
            _indices[_indexCount++] = (ushort)(baseVertex + indices[i]);
            // A mirrored copy keeps facing outwards when two corners swap.
            _indices[_indexCount++] = (ushort)(baseVertex + indices[mirrored ? i + 2 : i + 1]);
            _indices[_indexCount++] = (ushort)(baseVertex + indices[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>Uploads what is gathered and starts the next part.</summary>
    public void Close()
    {
        if (_indexCount > 0)
            Parts.Add(GpuPart.Upload(_vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount), _bounds, _castersEnded ? _casterIndices : -1));
        _vertexCount = 0;
        _indexCount = 0;
        _casterIndices = 0;
        _bounds = default;
    }

    /// <summary>
    /// Puts what is gathered (at most one part's worth) into <paramref name="part"/> in place, or
    /// into a new part with room to grow when it does not fit (the old one freed); starts afresh.
    /// </summary>
    public GpuPart Refill(GpuPart? part)
    {
        var vertices = _vertices.AsSpan(0, _vertexCount);
        var indices = _indices.AsSpan(0, _indexCount);
        if (part is null || !part.Refill(vertices, indices, _bounds))
        {
            part?.Free();
            var vertexRoom = Math.Min(_vertices.Length, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(_vertexCount, 64)));
            var indexRoom = Math.Min(_indices.Length, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(_indexCount, 96)));
            part = GpuPart.WithRoom(_vertices.AsSpan(0, vertexRoom), _indices.AsSpan(0, indexRoom), _vertexCount, _indexCount, _bounds);
        }
        _vertexCount = 0;
        _indexCount = 0;
        _bounds = default;
        return part;
    }

    /// <summary>
    /// An empty part with room for <paramref name="vertices"/> and <paramref name="indices"/>, to be
    /// given its contents by <see cref="Refill"/>; the builder keeps room to gather that much too.
    /// </summary>
    public GpuPart Room(int vertices, int indices)
    {
        EnsureVertices(vertices);
        EnsureIndices(indices);
        return GpuPart.WithRoom(_vertices.AsSpan(0, vertices), _indices.AsSpan(0, indices), 0, 0, default);
    }

    /// <summary>What is added from now until <see cref="Finish"/> casts no shadow: it follows the casters in its part.</summary>
    public void EndCasters()
    {
        _castersEnded = true;
        _casterIndices = _indexCount;
    }

    /// <summary>Closes the last part and hands over every part made.</summary>
    public List<GpuPart> Finish()
    {
        Close();
        _castersEnded = false;
        var parts = new List<GpuPart>(Parts);
        Parts.Clear();
        return parts;
    }

    private void AddSplit(Mesh mesh, in Matrix4x4 world, bool identity, in VertexLook look)
    {
        // Too many vertices for one part: copy triangle by triangle, each vertex once per part.
        Close();
        if (_remap.Length < mesh.VertexCount)
            _remap = new int[mesh.VertexCount];
        Array.Fill(_remap, -1, 0, mesh.VertexCount);
        var mirrored = !identity && ViewMath.Mirrors(world);
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            if (_vertexCount + 3 > GpuPart.MaxVertices)
            {
                Close();
                Array.Fill(_remap, -1, 0, mesh.VertexCount);
            }
            EnsureIndices(_indexCount + 3);
            for (var k = 0; k < 3; k++)
            {
                var source = indices[t + (mirrored && k > 0 ? 3 - k : k)];
                if (_remap[source] < 0)
                {
                    _remap[source] = _vertexCount;
                    AppendVertices(mesh, world, identity, source, 1, look);
                }
                _indices[_indexCount++] = (ushort)_remap[source];
            }
        }
        Close();
    }

    private void AppendVertices(Mesh mesh, in Matrix4x4 world, bool identity, int first, int count, in VertexLook look)
    {
        var tint = look.Tint;
        var uvScale = new Vector2(look.UvTransform.X, look.UvTransform.Y);
        var uvOffset = new Vector2(look.UvTransform.Z, look.UvTransform.W);
        var moveUv = uvScale != Vector2.One || uvOffset != Vector2.Zero;
        EnsureVertices(_vertexCount + count);
        var normalMatrix = identity ? Matrix4x4.Identity : ViewMath.NormalMatrix(world);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colors;
        var plain = GpuVertex.Pack(tint);
        // The layer's code takes the place of the alpha, which merged opaque surfaces do not need.
        var keepAlpha = look.LayerCode < 0 ? uint.MaxValue : 0x00FFFFFFu;
        var layer = look.LayerCode < 0 ? 0u : (uint)look.LayerCode << 24;
        var tinted = tint != Branchline.Engine.Color.White;
        var min = _vertexCount == 0 ? new Vector3(float.MaxValue) : _bounds.Min;
        var max = _vertexCount == 0 ? new Vector3(float.MinValue) : _bounds.Max;
        for (var i = first; i < first + count; i++)
        {
            ref var v = ref _vertices[_vertexCount++];
            if (identity)
            {
                v.Position = positions[i];
                v.Normal = normals[i];
            }
            else
            {
                v.Position = Vector3.Transform(positions[i], world);
                var n = Vector3.TransformNormal(normals[i], normalMatrix);
                var length = n.Length();
                v.Normal = length > 1e-8f ? n / length : Axes.Up;
            }
            v.Uv = moveUv ? uvs[i] * uvScale + uvOffset : uvs[i];
            v.Colour = ((colours is null ? plain : GpuVertex.Pack(tinted ? colours[i] * tint : colours[i])) & keepAlpha) | layer;
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        _bounds = new Bounds(min, max);
    }

    private void EnsureVertices(int count)
    {
        if (count > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(count, _vertices.Length * 2));
    }

    private void EnsureIndices(int count)
    {
        if (count > _indices.Length)
            Array.Resize(ref _indices, Math.Max(count, _indices.Length * 2));
    }
}
