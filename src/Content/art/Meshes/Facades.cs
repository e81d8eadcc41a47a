using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// Building shells for a facade texture that holds one window bay: walls repeat it once
/// per bay and storey, while roofs read a plain corner of it, so a whole building is one
/// mesh with one material and its colours in the vertices.
/// </summary>
public static class Facades
{
    /// <summary>Width of one window bay and height of one storey, in metres.</summary>
    public const float Bay = 3f;

    public const float Storey = 3f;

    /// <summary>A texture point with plain wall and no window: where roofs and trims read.</summary>
    private static readonly Vector2 s_plain = new(0.05f, 0.05f);

    /// <summary>
    /// An upright box standing on <paramref name="foot"/> (the centre of its base), walls
    /// windowed in <paramref name="wall"/>, its flat top in <paramref name="roof"/>.
    /// </summary>
    public static void Block(MeshBuilder b, Vector3 foot, Vector3 size, Color wall, Color roof)
    {
        ArgumentNullException.ThrowIfNull(b);
        var (hx, hz) = (size.X / 2, size.Z / 2);
        Walls(b, foot, hx, hz, size.Y, wall, windows: true);
        var top = foot.Y + size.Y;
        Flat(b, new Vector3(foot.X - hx, top, foot.Z - hz), new Vector3(foot.X + hx, top, foot.Z + hz), roof);
    }

    /// <summary>A house: walls to <paramref name="eaves"/> (windowed unless told otherwise), a pitched roof along x up to <paramref name="ridge"/>, gable ends in the wall colour.</summary>
    public static void Gabled(MeshBuilder b, Vector3 foot, float width, float depth, float eaves, float ridge, Color wall, Color roof, bool windows = true)
    {
        ArgumentNullException.ThrowIfNull(b);
        var (hx, hz) = (width / 2, depth / 2);
        Walls(b, foot, hx, hz, eaves, wall, windows);
        // The roof overhangs its walls a little.
        var (ox, oz) = (hx + 0.35f, hz + 0.45f);
        var e = foot.Y + eaves;
        var r = foot.Y + ridge;
        var ridgeBack = new Vector3(foot.X - ox, r, foot.Z);
        var ridgeFront = new Vector3(foot.X + ox, r, foot.Z);
        foreach (var side in new[] { -1f, 1f })
        {
            var eaveA = new Vector3(foot.X - ox, e - 0.15f, foot.Z + side * oz);
            var eaveB = new Vector3(foot.X + ox, e - 0.15f, foot.Z + side * oz);
            var normal = Vector3.Normalize(new Vector3(0, oz, side * (ridge - eaves)));
            b.Quad(eaveA, eaveB, ridgeFront, ridgeBack, normal, s_plain, s_plain, s_plain, s_plain, roof);
        }
        foreach (var end in new[] { -1f, 1f })
        {
            var normal = new Vector3(end, 0, 0);
            var a = b.Vertex(new Vector3(foot.X + end * hx, e, foot.Z - hz), normal, s_plain, wall);
            var c = b.Vertex(new Vector3(foot.X + end * hx, e, foot.Z + hz), normal, s_plain, wall);
            var top = b.Vertex(new Vector3(foot.X + end * hx, r, foot.Z), normal, s_plain, wall);
            b.Triangle(a, c, top, normal);
        }
    }

    /// <summary>A plain box (no windows) in one colour, for trims, roof plant and awnings.</summary>
    public static void Plain(MeshBuilder b, Vector3 foot, Vector3 size, Color colour)
    {
        ArgumentNullException.ThrowIfNull(b);
        var h = size / 2;
        var min = foot - new Vector3(h.X, 0, h.Z);
        var max = foot + new Vector3(h.X, size.Y, h.Z);
        Flat(b, new Vector3(min.X, max.Y, min.Z), max, colour);
        foreach (var (n, a, c) in SidesOf(min, max))
            b.Quad(a, new Vector3(c.X, a.Y, c.Z), c, new Vector3(a.X, c.Y, a.Z), n, s_plain, s_plain, s_plain, s_plain, colour);
    }

    /// <summary>A level patch of ground (paving, lawn, a yard) <paramref name="height"/> above the foot, in one colour.</summary>
    public static void Ground(MeshBuilder b, Vector3 centre, float width, float depth, float height, Color colour)
    {
        ArgumentNullException.ThrowIfNull(b);
        var (hx, hz) = (width / 2, depth / 2);
        Flat(b, new Vector3(centre.X - hx, centre.Y + height, centre.Z - hz), new Vector3(centre.X + hx, centre.Y + height, centre.Z + hz), colour);
    }

    /// <summary>Any mesh placed by <paramref name="transform"/>, reading the plain corner in <paramref name="colour"/>: props that share a building's one material.</summary>
    public static void Solid(MeshBuilder b, Mesh mesh, in Matrix4x4 transform, Color colour)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(mesh);
        var first = b.VertexCount;
        for (var i = 0; i < mesh.VertexCount; i++)
            b.Vertex(Vector3.Transform(mesh.Positions[i], transform), Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)), s_plain, colour);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
            b.TriangleAsWound(first + mesh.Indices[i], first + mesh.Indices[i + 1], first + mesh.Indices[i + 2]);
    }

    private static void Walls(MeshBuilder b, Vector3 foot, float hx, float hz, float height, Color wall, bool windows)
    {
        var min = new Vector3(foot.X - hx, foot.Y, foot.Z - hz);
        var max = new Vector3(foot.X + hx, foot.Y + height, foot.Z + hz);
        var storeys = float.Max(1f, float.Round(height / Storey));
        foreach (var (n, a, c) in SidesOf(min, max))
        {
            var along = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(c.X, c.Z));
            var bays = float.Max(1f, float.Round(along / Bay));
            if (windows)
                b.Quad(a, new Vector3(c.X, a.Y, c.Z), c, new Vector3(a.X, c.Y, a.Z), n, new(0, storeys), new(bays, storeys), new(bays, 0), new(0, 0), wall);
            else
                b.Quad(a, new Vector3(c.X, a.Y, c.Z), c, new Vector3(a.X, c.Y, a.Z), n, s_plain, s_plain, s_plain, s_plain, wall);
        }
    }

    private static void Flat(MeshBuilder b, Vector3 min, Vector3 max, Color colour) =>
        b.Quad(min, new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(min.X, min.Y, max.Z), Axes.Up,
            s_plain, s_plain, s_plain, s_plain, colour);

    /// <summary>The four sides of a box as (outward normal, bottom corner, opposite top corner), going round.</summary>
    private static (Vector3 Normal, Vector3 A, Vector3 C)[] SidesOf(Vector3 min, Vector3 max) =>
    [
        (-Vector3.UnitZ, new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, max.Y, min.Z)),
        (Vector3.UnitX, new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, max.Y, max.Z)),
        (Vector3.UnitZ, new Vector3(max.X, min.Y, max.Z), new Vector3(min.X, max.Y, max.Z)),
        (-Vector3.UnitX, new Vector3(min.X, min.Y, max.Z), new Vector3(min.X, max.Y, min.Z)),
    ];
}
