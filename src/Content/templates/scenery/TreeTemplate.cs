/*
 * Builds tree nodes for scenery blocks to place. Each public tree method takes its leaf colour
 * from the mood and hands a recipe to the shared helper at the end, which turns it into a drawn,
 * settled node. Colours are tints in the mesh, so all four species share one painted material.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// Trees of the blocks: a conifer, a broadleaf, a birch and a fruit tree, each one low-poly mesh in
/// the scenery paint, with a far version of fewer sides.
/// </summary>
public static class TreeTemplate
{
    /// <summary>
    /// Trunk tint of every species but the birch; it bypasses the mood, so only leaves change with
    /// it.
    /// </summary>
    private static readonly Color s_bark = Color.FromHex(0x5A3D24);

    public static Node Conifer(SceneryLooks looks)
    {
        // Only this species passes the evergreen flag to the mood.
        var leaves = looks.Mood.Leaves(Color.FromHex(0x2F6B34), evergreen: true);
        return Tree("Conifer", looks, far => new MeshCombiner()
            .Add(TreeMeshes.Trunk(0.22f, 2.2f, 5, far), new Vector3(0, 1.1f, 0), tint: s_bark)
            .Add(TreeMeshes.Cone(2.1f, 6.5f, 7, far), new Vector3(0, 1.6f, 0), tint: leaves));
    }

    public static Node Broadleaf(SceneryLooks looks)
    {
        // Worked out once, outside the recipe, so near and far meshes get the same tint.
        var leaves = looks.Mood.Leaves(Color.FromHex(0x4F8A3A));
        return Tree("Broadleaf", looks, far => new MeshCombiner()
            .Add(TreeMeshes.Trunk(0.28f, 3f, 5, far), new Vector3(0, 1.5f, 0), tint: s_bark)
            .Add(TreeMeshes.Ball(2.6f, 6, 4, far), new Vector3(0, 4.4f, 0), scale: new Vector3(1f, 0.85f, 1f), tint: leaves));
    }

    /// <summary>
    /// The trunk's centre sits at half its height, 2 of 4, so its foot rests at ground level;
    /// change both numbers together.
    /// </summary>
    public static Node Birch(SceneryLooks looks)
    {
        var leaves = looks.Mood.Leaves(Color.FromHex(0x7FA84A));
        return Tree("Birch", looks, far => new MeshCombiner()
            .Add(TreeMeshes.Trunk(0.16f, 4f, 5, far), new Vector3(0, 2f, 0), tint: Color.FromHex(0xE4E0D6))
            .Add(TreeMeshes.Ball(1.7f, 6, 4, far), new Vector3(0, 5.2f, 0), scale: new Vector3(0.9f, 1.3f, 0.9f), tint: leaves));
    }

    public static Node FruitTree(SceneryLooks looks)
    {
        // The crown reaches down to 2.7 - 1.9 * 0.8 = 1.18, below the trunk's top at 1.6, so no
        // gap shows.
        var leaves = looks.Mood.Leaves(Color.FromHex(0x5E9440));
        return Tree("Fruit tree", looks, far => new MeshCombiner()
            .Add(TreeMeshes.Trunk(0.2f, 1.6f, 5, far), new Vector3(0, 0.8f, 0), tint: s_bark)
            .Add(TreeMeshes.Ball(1.9f, 6, 4, far), new Vector3(0, 2.7f, 0), scale: new Vector3(1.1f, 0.8f, 1.1f), tint: leaves));
    }

    /// <summary>The street trees of a town.</summary>
    public static List<Node> Street(SceneryLooks looks) => [Broadleaf(looks), Birch(looks), Conifer(looks)];

    /// <summary>The trees of the country, fruit trees among them.</summary>
    public static List<Node> Country(SceneryLooks looks) => [Conifer(looks), Broadleaf(looks), Birch(looks), FruitTree(looks)];

    /// <summary>
    /// The recipe's flag asks for the far version, so a recipe must pass it to each part.
    /// </summary>
    private static Node Tree(string name, SceneryLooks looks, Func<bool, MeshCombiner> recipe) =>
        Scenery.Settle(Scenery.Draw(new Node(name), DetailedMesh.Of(name, recipe), looks.Painted));
}
