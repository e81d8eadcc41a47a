using System.Collections.Concurrent;
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The basic solids, centred on their origin unless said otherwise, with normals and
/// texture coordinates. The same request returns the same mesh for the whole process:
/// meshes are shared, never changed, and made once.
/// </summary>
public static class Shapes
{
    private static readonly ConcurrentDictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    /// <summary>A box of <paramref name="size"/>; each face maps the whole texture once.</summary>
    public static Mesh Box(Vector3 size) => Cached($"box {size}", () =>
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size * 0.5f);
        return b.Build("Box");
    });

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>
    /// A box of <paramref name="size"/> without its underside, for one that lies on or in the ground;
    /// without its ±X <paramref name="ends"/> too for a long thing whose ends are a speck (a sleeper far away).
    /// </summary>
    public static Mesh LyingBox(Vector3 size, bool ends = true) => Cached($"lying box {size} {ends}", () =>
    {
        var b = new MeshBuilder();
        if (ends)
            AddFaces(b, Vector3.Zero, size * 0.5f, [Vector3.UnitX, -Vector3.UnitX, Axes.Up, Vector3.UnitZ, -Vector3.UnitZ]);
        else
            AddFaces(b, Vector3.Zero, size * 0.5f, [Axes.Up, Vector3.UnitZ, -Vector3.UnitZ]);
        return b.Build("Lying box");
    });

    /// <summary>A box whose edges are cut at 45° by <paramref name="bevel"/>: catches the light on its edges like a real casting.</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel) => Cached($"bevelled box {size} {bevel}", () =>
    {
        var h = size * 0.5f;
        bevel = Math.Clamp(bevel, 0f, float.Min(h.X, float.Min(h.Y, h.Z)) * 0.99f);
        var b = new MeshBuilder();
        var inner = h - new Vector3(bevel);
        // Every corner of the rounded-off box is a point of the inner box pushed out along a combination of axes.
        Vector3 P(Vector3 signs, Vector3 push) => signs * inner + push * bevel;
        var axes = new[] { Vector3.UnitX, Axes.Up, Vector3.UnitZ };
        foreach (var axis in axes)
        {
            foreach (var sign in new[] { 1f, -1f })
            {
                var n = axis * sign;
                var (u, v) = Tangents(n);
                var c = n * (Vector3.Dot(h, axis));
                var eu = float.Abs(Vector3.Dot(inner, u));
                var ev = float.Abs(Vector3.Dot(inner, v));
                b.Quad(c - u * eu - v * ev, c + u * eu - v * ev, c + u * eu + v * ev, c - u * eu + v * ev, n,
                    new(0, 1), new(1, 1), new(1, 0), new(0, 0));
            }
        }
        // The twelve edge strips.
        for (var i = 0; i < 3; i++)
        {
            var along = axes[i];
            var a1 = axes[(i + 1) % 3];
            var a2 = axes[(i + 2) % 3];
            foreach (var s1 in new[] { 1f, -1f })
            {
                foreach (var s2 in new[] { 1f, -1f })
                {
                    var signs0 = along * -1 + a1 * s1 + a2 * s2;
                    var signs1 = along + a1 * s1 + a2 * s2;
                    var n = Vector3.Normalize(a1 * s1 + a2 * s2);
                    b.Quad(P(signs0, a1 * s1), P(signs1, a1 * s1), P(signs1, a2 * s2), P(signs0, a2 * s2), n,
                        new(0, 0), new(1, 0), new(1, 1), new(0, 1));
                }
            }
        }
        // The eight corner triangles.
        foreach (var sx in new[] { 1f, -1f })
        {
            foreach (var sy in new[] { 1f, -1f })
            {
                foreach (var sz in new[] { 1f, -1f })
                {
                    var signs = new Vector3(sx, sy, sz);
                    var n = Vector3.Normalize(signs);
                    var i0 = b.Vertex(P(signs, Vector3.UnitX * sx), n, new(0, 0));
                    var i1 = b.Vertex(P(signs, Axes.Up * sy), n, new(1, 0));
                    var i2 = b.Vertex(P(signs, Vector3.UnitZ * sz), n, new(0, 1));
                    b.Triangle(i0, i1, i2, n);
                }
            }
        }
        return b.Build("Bevelled box");
    });

    /// <summary>An upright cylinder from y = −h/2 to h/2; <paramref name="segments"/> around, at least 3.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true) =>
        Cached($"cylinder {radius} {height} {segments} {caps}", () =>
        {
            segments = Math.Max(3, segments);
            var b = new MeshBuilder();
            var half = height * 0.5f;
            for (var i = 0; i < segments; i++)
            {
                var (a0, a1) = (Angle(i, segments), Angle(i + 1, segments));
                var n0 = new Vector3(float.Cos(a0), 0, float.Sin(a0));
                var n1 = new Vector3(float.Cos(a1), 0, float.Sin(a1));
                float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
                var v0 = b.Vertex(n0 * radius + new Vector3(0, -half, 0), n0, new(u0, 1));
                var v1 = b.Vertex(n1 * radius + new Vector3(0, -half, 0), n1, new(u1, 1));
                var v2 = b.Vertex(n1 * radius + new Vector3(0, half, 0), n1, new(u1, 0));
                var v3 = b.Vertex(n0 * radius + new Vector3(0, half, 0), n0, new(u0, 0));
                var facing = n0 + n1;
                b.Triangle(v0, v1, v2, facing);
                b.Triangle(v0, v2, v3, facing);
            }
            if (caps)
            {
                AddDisc(b, new Vector3(0, half, 0), Axes.Up, radius, segments);
                AddDisc(b, new Vector3(0, -half, 0), -Axes.Up, radius, segments);
            }
            return b.Build("Cylinder");
        });

    /// <summary>An upright cone, base at y = 0 and tip at y = <paramref name="height"/>; without its <paramref name="base"/> it is open underneath.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, bool @base = true) => Cached($"cone {radius} {height} {segments} {@base}", () =>
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var slope = radius / float.Max(height, 1e-6f);
        for (var i = 0; i < segments; i++)
        {
            var (a0, a1) = (Angle(i, segments), Angle(i + 1, segments));
            var am = (a0 + a1) * 0.5f;
            Vector3 Side(float a) => Vector3.Normalize(new Vector3(float.Cos(a), slope, float.Sin(a)));
            var p0 = new Vector3(float.Cos(a0) * radius, 0, float.Sin(a0) * radius);
            var p1 = new Vector3(float.Cos(a1) * radius, 0, float.Sin(a1) * radius);
            var i0 = b.Vertex(p0, Side(a0), new(i / (float)segments, 1));
            var i1 = b.Vertex(p1, Side(a1), new((i + 1) / (float)segments, 1));
            var tip = b.Vertex(new Vector3(0, height, 0), Side(am), new((i + 0.5f) / segments, 0));
            b.Triangle(i0, i1, tip, Side(am));
        }
        if (@base)
            AddDisc(b, Vector3.Zero, -Axes.Up, radius, segments);
        return b.Build("Cone");
    });

    /// <summary>A sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) => Cached($"sphere {radius} {segments} {rings}", () =>
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = float.Pi * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * float.Pi * s / segments;
                var n = new Vector3(float.Sin(phi) * float.Cos(theta), float.Cos(phi), float.Sin(phi) * float.Sin(theta));
                b.Vertex(n * radius, n, new(s / (float)segments, r / (float)rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // Outward is simply away from the centre.
                var facing = SphereFacing(r + 0.5f, s + 0.5f, rings, segments);
                if (r > 0)
                    b.Triangle(a, a + 1, c + 1, facing);
                if (r < rings - 1)
                    b.Triangle(a, c + 1, c, facing);
            }
        }
        return b.Build("Sphere");
    });

    /// <summary>A flat ground square on the XZ plane facing up, its texture repeated <paramref name="uvRepeat"/> times.</summary>
    public static Mesh Plane(float width, float depth, float uvRepeat = 1f, int subdivisions = 1) =>
        HeightGrid(width, depth, Math.Max(1, subdivisions), Math.Max(1, subdivisions), null, uvRepeat);

    /// <summary>An upright rectangle on the XY plane facing −Z (towards a camera that looks down +Z at it), for signs and boards.</summary>
    public static Mesh Quad(float width, float height) => Cached($"quad {width} {height}", () =>
    {
        var b = new MeshBuilder();
        var (x, y) = (width * 0.5f, height * 0.5f);
        b.Quad(new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0), -Vector3.UnitZ, new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return b.Build("Quad");
    });

    /// <summary>
    /// Ground from a height function: <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells
    /// over <paramref name="width"/> × <paramref name="depth"/> metres centred on the origin,
    /// with smooth normals. Not cached: a height function is not a key.
    /// </summary>
    public static Mesh HeightGrid(float width, float depth, int cellsX, int cellsZ, Func<float, float, float>? height, float uvRepeat = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        if (height is null)
        {
            return Cached($"plane {width} {depth} {cellsX} {cellsZ} {uvRepeat}", () => BuildGrid(width, depth, cellsX, cellsZ, static (_, _) => 0f, uvRepeat));
        }
        return BuildGrid(width, depth, cellsX, cellsZ, height, uvRepeat);
    }

    private static Mesh BuildGrid(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, float uvRepeat)
    {
        var columns = cellsX + 1;
        var rows = cellsZ + 1;
        var count = columns * rows;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var stepX = width / cellsX;
        var stepZ = depth / cellsZ;
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var px = -width * 0.5f + x * stepX;
                var pz = -depth * 0.5f + z * stepZ;
                var i = z * columns + x;
                positions[i] = new Vector3(px, height(px, pz), pz);
                uvs[i] = new Vector2(x / (float)cellsX * uvRepeat, z / (float)cellsZ * uvRepeat);
            }
        }
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                // Central differences, one-sided at the rim.
                var l = positions[z * columns + Math.Max(0, x - 1)];
                var r = positions[z * columns + Math.Min(cellsX, x + 1)];
                var d = positions[Math.Max(0, z - 1) * columns + x];
                var u = positions[Math.Min(cellsZ, z + 1) * columns + x];
                var n = Vector3.Cross(u - d, r - l);
                normals[z * columns + x] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up;
            }
        }
        var indices = new int[cellsX * cellsZ * 6];
        var k = 0;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var a = z * columns + x;
                var b = a + 1;
                var c = a + columns;
                var d = c + 1;
                // Seen from above (+Y) with +X right and +Z up the page, a → d → c runs clockwise.
                indices[k++] = a;
                indices[k++] = d;
                indices[k++] = c;
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = d;
            }
        }
        return new Mesh("Height grid", positions, normals, uvs, indices);
    }

    internal static void AddBox(MeshBuilder b, Vector3 centre, Vector3 half, Color? colour = null) =>
        AddFaces(b, centre, half, [Vector3.UnitX, -Vector3.UnitX, Axes.Up, -Axes.Up, Vector3.UnitZ, -Vector3.UnitZ], colour);

    /// <summary>The faces of a box whose outward normals are <paramref name="faces"/>.</summary>
    private static void AddFaces(MeshBuilder b, Vector3 centre, Vector3 half, ReadOnlySpan<Vector3> faces, Color? colour = null)
    {
        foreach (var n in faces)
        {
            var (u, v) = Tangents(n);
            var c = centre + n * float.Abs(Vector3.Dot(half, n));
            var eu = u * float.Abs(Vector3.Dot(half, u));
            var ev = v * float.Abs(Vector3.Dot(half, v));
            b.Quad(c - eu - ev, c + eu - ev, c + eu + ev, c - eu + ev, n, new(0, 1), new(1, 1), new(1, 0), new(0, 0), colour);
        }
    }

    private static void AddDisc(MeshBuilder b, Vector3 centre, Vector3 normal, float radius, int segments)
    {
        var middle = b.Vertex(centre, normal, new(0.5f, 0.5f));
        var rim = new int[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = Angle(i, segments);
            var (c, s) = (float.Cos(a), float.Sin(a));
            rim[i] = b.Vertex(centre + new Vector3(c, 0, s) * radius, normal, new(0.5f + c * 0.5f, 0.5f - s * 0.5f));
        }
        for (var i = 0; i < segments; i++)
            b.Triangle(middle, rim[i], rim[i + 1], normal);
    }

    /// <summary>Two axes across a face, so that a texture reads the right way up on the sides.</summary>
    private static (Vector3 U, Vector3 V) Tangents(Vector3 n)
    {
        var up = float.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Axes.Up;
        var u = Vector3.Normalize(Vector3.Cross(up, n));
        var v = Vector3.Cross(n, u);
        return (u, v);
    }

    private static Vector3 SphereFacing(float ring, float segment, int rings, int segments)
    {
        var phi = float.Pi * ring / rings;
        var theta = 2 * float.Pi * segment / segments;
        return new Vector3(float.Sin(phi) * float.Cos(theta), float.Cos(phi), float.Sin(phi) * float.Sin(theta));
    }

    private static float Angle(int i, int segments) => 2 * float.Pi * i / segments;

    private static Mesh Cached(string key, Func<Mesh> make) => s_cache.GetOrAdd(key, _ => make());
}
