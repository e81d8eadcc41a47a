using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// How a drawn piece is put together: a node with one mesh renderer, static unless it moves;
/// and how block scenery keeps clear of the track.
/// </summary>
internal static class Scenery
{
    /// <summary>What scenery keeps free beyond its own reach: half the train's width and a margin.</summary>
    public const float TrackMargin = 4f;

    /// <summary>A child of <paramref name="parent"/> drawing <paramref name="mesh"/> in <paramref name="material"/>, static unless it moves.</summary>
    public static Node Piece(Node parent, string name, Mesh mesh, Material material, bool castShadows = true, bool isStatic = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Draw(parent.CreateChild(name), mesh, material, castShadows, isStatic);
    }

    /// <summary>The same at <paramref name="local"/> in its parent.</summary>
    public static Node Piece(Node parent, string name, Mesh mesh, Material material, Vector3 local, bool castShadows = true, bool isStatic = true)
    {
        var node = Piece(parent, name, mesh, material, castShadows, isStatic);
        node.LocalPosition = local;
        return node;
    }

    /// <summary>A template of one node drawing <paramref name="mesh"/>; whether a clone stands still is for the scene that places it.</summary>
    public static Node Shell(string name, Mesh mesh, Material material, bool castShadows = true) =>
        Draw(new Node(name), mesh, material, castShadows, isStatic: false);

    /// <summary>Makes <paramref name="node"/> draw <paramref name="mesh"/>, near and far, in <paramref name="material"/>.</summary>
    public static Node Draw(Node node, DetailedMesh mesh, Material material, bool castShadows = true, bool isStatic = true) =>
        Draw(node, mesh.Near, material, castShadows, isStatic, mesh.Far);

    /// <summary>
    /// Makes <paramref name="node"/> draw <paramref name="mesh"/> in <paramref name="material"/>, and
    /// <paramref name="far"/> (the same thing in fewer triangles) where it is far away; a static piece is
    /// marked so, a moving one keeps its flag.
    /// </summary>
    public static Node Draw(Node node, Mesh mesh, Material material, bool castShadows = true, bool isStatic = true, Mesh? far = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (isStatic)
            node.IsStatic = true;
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        // One no simpler (a straight piece of track) would only be merged twice over.
        renderer.FarMesh = far?.TriangleCount < mesh.TriangleCount ? far : null;
        renderer.SharedMaterial = material;
        renderer.CastShadows = castShadows;
        return node;
    }

    /// <summary>
    /// Makes a finished piece of block scenery keep clear of the track and give way to a
    /// station's surroundings: it clears itself away at its start when the track runs within
    /// its reach (how far its meshes spread from its origin across the ground) and the
    /// margin, and it goes when a surrounding stands in its footprint, which a trigger box
    /// over its meshes feels.
    /// </summary>
    public static Node Settle(Node node)
    {
        var reach = 0f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in node.SelfAndDescendants())
        {
            if (part.Get<MeshRenderer>() is not { Mesh: { } mesh })
                continue;
            var world = part.WorldMatrix;
            foreach (var p in mesh.Positions)
            {
                var w = Vector3.Transform(p, world);
                reach = float.Max(reach, new Vector2(w.X, w.Z).Length());
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        node.Add<TrainOverlap>().distance = float.Ceiling(reach) + TrackMargin;
        var footprint = node.Add<BoxCollider>();
        footprint.IsTrigger = true;
        // At least a little height, so flat fields feel what stands on them too.
        footprint.Size = Vector3.Max(max - min, new Vector3(0.1f, 1f, 0.1f));
        footprint.Center = new Vector3((min.X + max.X) / 2, min.Y + footprint.Size.Y / 2, (min.Z + max.Z) / 2);
        node.Add<destroyer>();
        return node;
    }

    /// <summary>A placeholder that becomes one of <paramref name="variants"/>, drawn when it starts.</summary>
    public static Node Variants(string name, IEnumerable<Node> variants)
    {
        var node = new Node(name);
        var placement = node.Add<RandomPlacement>();
        placement.placements = [.. variants];
        // Nothing to see but where it goes: an empty marker that the placement removes.
        placement.preview = node.CreateChild("Preview");
        return node;
    }
}
