using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// Vertex-coloured trees standing on their origin: conifers of a few sizes and a broadleaf, each
/// with a far version (see <see cref="DetailedMesh"/>); and the trunks and crowns trees are made
/// of, near and far.
/// </summary>
public static class TreeMeshes
{
    /// <summary>Sides of a far trunk: a thread a pixel or two wide.</summary>
    private const int FarTrunkSides = 3;

    /// <summary>Sides of a far crown; even, so that its widest points lie across the near one's.</summary>
    private const int FarCrownSides = 6;

    private static readonly Color s_bark = Color.FromHex(0x5A3D24);

    /// <summary>A broadleaf's leaves in spring.</summary>
    public static readonly Color BroadleafGreen = Color.FromHex(0x4F8A3A);

    public static DetailedMesh Conifer(float size, Color leaves, float foot = 0f) => DetailedMesh.Of($"conifer {size} {foot}", far => new MeshCombiner()
        .Add(Trunk(0.25f, 2.4f, 6, far, caps: true), new Vector3(0, foot + 1.2f, 0), scale: new Vector3(size), tint: s_bark)
        .Add(Cone(2.2f, 5.5f, 8, far), new Vector3(0, foot + 1.8f * size, 0), scale: new Vector3(size), tint: leaves)
        .Add(Cone(1.6f, 4f, 8, far), new Vector3(0, foot + 4.2f * size, 0), scale: new Vector3(size), tint: leaves * 1.1f));

    public static DetailedMesh Broadleaf(float foot = 0f, Color? leaves = null) => DetailedMesh.Of($"broadleaf {foot}", far => new MeshCombiner()
        .Add(Trunk(0.3f, 3f, 6, far, caps: true), new Vector3(0, foot + 1.5f, 0), tint: s_bark)
        .Add(Ball(2.6f, 8, 6, far), new Vector3(0, foot + 4.4f, 0), scale: new Vector3(1f, 0.85f, 1f), tint: leaves ?? BroadleafGreen));

    /// <summary>An upright trunk centred on its origin; far away three open sides.</summary>
    public static Mesh Trunk(float radius, float height, int sides, bool far, bool caps = false) =>
        far ? Shapes.Cylinder(radius, height, FarTrunkSides, caps: false) : Shapes.Cylinder(radius, height, sides, caps);

    /// <summary>A conical crown on its base; far away of fewer sides and open underneath, where it is seen edge on.</summary>
    public static Mesh Cone(float radius, float height, int sides, bool far) =>
        far ? Shapes.Cone(radius, height, FarCrownSides, @base: false) : Shapes.Cone(radius, height, sides);

    /// <summary>
    /// A round crown centred on its origin; far away three rings of fewer sides, widened to the
    /// near one's width, since their widest ring lies off the equator.
    /// </summary>
    public static Mesh Ball(float radius, int sides, int rings, bool far)
    {
        if (!far)
            return Shapes.Sphere(radius, sides, rings);
        var widen = 1f / float.Sin(float.Pi / 3);
        return new MeshCombiner().Add(Shapes.Sphere(radius, FarCrownSides, 3), Vector3.Zero, scale: new Vector3(widen, 1f, widen)).Build($"far crown {radius}");
    }
}
