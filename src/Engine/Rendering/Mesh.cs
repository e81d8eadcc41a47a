/*
 * Holds indexed triangle geometry that is checked once, at construction, together with the
 * axis-aligned box that encloses it. The constructor rejects mismatched streams and bad indices,
 * then has the box computed from the positions. That box stays in the mesh's own space;
 * transforming it gives a box in another space, which can be merged with others or tested for
 * overlap.
 */
using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Triangle geometry in a node's space: positions, normals, texture coordinates,
/// optional vertex colours and 32-bit indices. Meshes are shared assets: every renderer
/// that shows the same shape holds the same mesh.
/// </summary>
public sealed class Mesh : IAsset
{
    /// <summary>
    /// Keeps the caller's arrays without copying them, so later writes to them show in the mesh but
    /// are neither checked again nor reflected in the bounds.
    /// </summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
            throw new ArgumentException($"mesh '{name}': every vertex stream must have {positions.Length} entries");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': the index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
        {
            // The unsigned cast catches both ends in one comparison: −1 becomes 4294967295, which
            // is beyond any array length.
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"mesh '{name}': index {i} is outside the {positions.Length} vertices");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = Bounds.Of(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[]? Colors { get; }

    public int[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; }

    /// <summary>Backend data (an uploaded vertex buffer); owned and disposed by the renderer.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        // No points give a zero-size box at the origin, not an "empty" one: encapsulating it
        // stretches the other box to include the origin.
        if (points.IsEmpty)
            return default;
        // Starts inside out, so that the first point replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    /// <summary>The box around this box after <paramref name="transform"/>.</summary>
    public Bounds Transform(in Matrix4x4 transform)
    {
        var center = Vector3.Transform(Center, transform);
        var half = (Max - Min) * 0.5f;
        // Absolute values add up each axis's largest reach, so no corner needs transforming. Half
        // sizes (2, 1, 1) turned 90 degrees about Y become (1, 1, 2). At other angles the box can
        // be looser than the turned shape. The matrix must be affine, as no perspective divide is
        // made.
        var extent = new Vector3(
            float.Abs(transform.M11) * half.X + float.Abs(transform.M21) * half.Y + float.Abs(transform.M31) * half.Z,
            float.Abs(transform.M12) * half.X + float.Abs(transform.M22) * half.Y + float.Abs(transform.M32) * half.Z,
            float.Abs(transform.M13) * half.X + float.Abs(transform.M23) * half.Y + float.Abs(transform.M33) * half.Z);
        return new Bounds(center - extent, center + extent);
    }

    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; the inclusive comparisons count
    /// touching faces as an overlap.
    /// </summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
