using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>How a piece of block scenery is put together: static, drawn with one mesh, keeping clear of the track.</summary>
internal static class Scenery
{
    /// <summary>What scenery keeps free beyond its own reach: half the train's width and a margin.</summary>
    public const float TrackMargin = 4f;

    /// <summary>A static node drawing <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static Node Piece(Node parent, string name, Mesh mesh, Material material, bool castShadows = true)
    {
        var node = parent.CreateChild(name);
        Draw(node, mesh, material, castShadows);
        return node;
    }

    public static Node Draw(Node node, Mesh mesh, Material material, bool castShadows = true)
    {
        node.IsStatic = true;
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = castShadows;
        return node;
    }

    /// <summary>
    /// Clears the finished piece away at its start when the track runs within its reach: how far
    /// its meshes spread from its origin across the ground, and the margin.
    /// </summary>
    public static Node KeepClear(Node node)
    {
        var reach = 0f;
        foreach (var part in node.SelfAndDescendants())
        {
            if (part.Get<MeshRenderer>() is not { Mesh: { } mesh })
                continue;
            var world = part.WorldMatrix;
            foreach (var p in mesh.Positions)
            {
                var w = Vector3.Transform(p, world);
                reach = float.Max(reach, new Vector2(w.X, w.Z).Length());
            }
        }
        node.Add<TrainOverlap>().distance = float.Ceiling(reach) + TrackMargin;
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
