using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>Vertex-coloured trees standing on their origin: conifers of a few sizes and a broadleaf.</summary>
public static class TreeMeshes
{
    private static readonly Color s_bark = Color.FromHex(0x5A3D24);

    public static Mesh Conifer(float size, Color leaves, float foot = 0f) => new MeshCombiner()
        .Add(Shapes.Cylinder(0.25f, 2.4f, 6), new Vector3(0, foot + 1.2f, 0), scale: new Vector3(size), tint: s_bark)
        .Add(Shapes.Cone(2.2f, 5.5f, 8), new Vector3(0, foot + 1.8f * size, 0), scale: new Vector3(size), tint: leaves)
        .Add(Shapes.Cone(1.6f, 4f, 8), new Vector3(0, foot + 4.2f * size, 0), scale: new Vector3(size), tint: leaves * 1.1f)
        .Build($"conifer {size} {foot}");

    /// <summary>A broadleaf's leaves in spring.</summary>
    public static readonly Color BroadleafGreen = Color.FromHex(0x4F8A3A);

    public static Mesh Broadleaf(float foot = 0f, Color? leaves = null) => new MeshCombiner()
        .Add(Shapes.Cylinder(0.3f, 3f, 6), new Vector3(0, foot + 1.5f, 0), tint: s_bark)
        .Add(Shapes.Sphere(2.6f, 8, 6), new Vector3(0, foot + 4.4f, 0), scale: new Vector3(1f, 0.85f, 1f), tint: leaves ?? BroadleafGreen)
        .Build($"broadleaf {foot}");
}
