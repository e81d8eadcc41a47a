using System.Numerics;
using System.Runtime.InteropServices;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Faces are given with the
/// normal they should face, and the builder winds them the way the renderer expects
/// (clockwise seen from the front, i.e. <c>Cross(b − a, c − a)</c> points away from the
/// normal), so no shape ever shows its inside by mistake.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colours = [];
    private readonly List<int> _indices = [];
    private bool _hasColours;

    /// <summary>Entries from which a finished stream is kept apart from the collector's moving generations.</summary>
    private const int SettledFrom = 256;

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? colour = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        if (colour is { } c)
        {
            if (!_hasColours)
            {
                // Vertices added before the first colour are white.
                for (var i = _colours.Count; i < _positions.Count - 1; i++)
                    _colours.Add(Color.White);
                _hasColours = true;
            }
            _colours.Add(c);
        }
        else if (_hasColours)
        {
            _colours.Add(Color.White);
        }
        return _positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, turned to face <paramref name="facing"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(cross, facing) > 0)
            (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A triangle of existing vertices taken as wound already (clockwise from the front).</summary>
    public void TriangleAsWound(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat four-cornered face; the corners go round its edge in either direction.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color? colour = null)
    {
        var a = Vertex(p0, normal, uv0, colour);
        var b = Vertex(p1, normal, uv1, colour);
        var c = Vertex(p2, normal, uv2, colour);
        var d = Vertex(p3, normal, uv3, colour);
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    /// <summary>Appends another mesh moved by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var first = _positions.Count;
        Matrix4x4.Invert(transform with { M41 = 0, M42 = 0, M43 = 0 }, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up;
            var colour = mesh.Colors?[i] ?? Color.White;
            if (tint is { } t)
                colour *= t;
            Vertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.Uvs[i], mesh.Colors is not null || tint is not null ? colour : null);
        }
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            _indices.Add(first + mesh.Indices[i]);
            _indices.Add(first + mesh.Indices[mirrored ? i + 2 : i + 1]);
            _indices.Add(first + mesh.Indices[mirrored ? i + 1 : i + 2]);
        }
    }

    public Mesh Build(string name) => new(name, Settled(_positions), Settled(_normals), Settled(_uvs), Settled(_indices), _hasColours ? Settled(_colours) : null);

    /// <summary>
    /// A stream of the finished mesh. A mesh lasts as long as its scene, and a long level's
    /// railway is some thousand meshes laid while its blocks build: arrays of a few kilobytes
    /// and up go where the collector never moves them, so the collections of those frames do
    /// not copy them from generation to generation.
    /// </summary>
    private static T[] Settled<T>(List<T> stream)
        where T : unmanaged
    {
        var array = GC.AllocateUninitializedArray<T>(stream.Count, pinned: stream.Count >= SettledFrom);
        CollectionsMarshal.AsSpan(stream).CopyTo(array);
        return array;
    }

    /// <summary>Empties the builder for the next mesh, keeping the room it has grown: one builder making many meshes leaves no garbage but the meshes.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colours.Clear();
        _indices.Clear();
        _hasColours = false;
    }
}
