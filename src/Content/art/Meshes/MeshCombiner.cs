using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>Merges meshes, each with its own placement (and optional tint in the vertex colours), into one mesh.</summary>
public sealed class MeshCombiner
{
    private readonly MeshBuilder _builder = new();

    public int VertexCount => _builder.VertexCount;

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="transform"/>.</summary>
    public MeshCombiner Add(Mesh mesh, in Matrix4x4 transform, Color? tint = null)
    {
        _builder.Append(mesh, transform, tint);
        return this;
    }

    /// <summary>Adds <paramref name="mesh"/> at a position, rotation and scale.</summary>
    public MeshCombiner Add(Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, Color? tint = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh Build(string name) => _builder.Build(name);

    /// <summary>One mesh from several placed ones.</summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var combiner = new MeshCombiner();
        foreach (var (mesh, transform) in parts)
            combiner.Add(mesh, transform);
        return combiner.Build(name);
    }
}
