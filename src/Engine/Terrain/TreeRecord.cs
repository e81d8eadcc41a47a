using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// One tree on a terrain: where it stands as a fraction of the terrain's size on each
/// axis (0 to 1), how much wider and taller than its kind it is drawn, and its kind.
/// A record with no size shows nothing.
/// </summary>
public readonly record struct TreeRecord(Vector3 Position, float WidthScale, float HeightScale, int Prototype)
{
    public bool Visible => WidthScale > 0 && HeightScale > 0;
}

/// <summary>A kind of tree: the shape every tree of the kind is drawn with, standing on its origin.</summary>
public sealed class TreePrototype : IAsset
{
    public TreePrototype(Mesh mesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }
}
