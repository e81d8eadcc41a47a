using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>Trees of the blocks: a conifer, a broadleaf, a birch and a fruit tree, each one low-poly mesh in the scenery paint.</summary>
public static class TreeTemplate
{
    private static readonly Color s_bark = Color.FromHex(0x5A3D24);

    public static Node Conifer(SceneryLooks looks) => Tree("Conifer", looks, new MeshCombiner()
        .Add(Shapes.Cylinder(0.22f, 2.2f, 5, caps: false), new Vector3(0, 1.1f, 0), tint: s_bark)
        .Add(Shapes.Cone(2.1f, 6.5f, 7), new Vector3(0, 1.6f, 0), tint: looks.Mood.Leaves(Color.FromHex(0x2F6B34), evergreen: true)));

    public static Node Broadleaf(SceneryLooks looks) => Tree("Broadleaf", looks, new MeshCombiner()
        .Add(Shapes.Cylinder(0.28f, 3f, 5, caps: false), new Vector3(0, 1.5f, 0), tint: s_bark)
        .Add(Shapes.Sphere(2.6f, 6, 4), new Vector3(0, 4.4f, 0), scale: new Vector3(1f, 0.85f, 1f), tint: looks.Mood.Leaves(Color.FromHex(0x4F8A3A))));

    public static Node Birch(SceneryLooks looks) => Tree("Birch", looks, new MeshCombiner()
        .Add(Shapes.Cylinder(0.16f, 4f, 5, caps: false), new Vector3(0, 2f, 0), tint: Color.FromHex(0xE4E0D6))
        .Add(Shapes.Sphere(1.7f, 6, 4), new Vector3(0, 5.2f, 0), scale: new Vector3(0.9f, 1.3f, 0.9f), tint: looks.Mood.Leaves(Color.FromHex(0x7FA84A))));

    public static Node FruitTree(SceneryLooks looks) => Tree("Fruit tree", looks, new MeshCombiner()
        .Add(Shapes.Cylinder(0.2f, 1.6f, 5, caps: false), new Vector3(0, 0.8f, 0), tint: s_bark)
        .Add(Shapes.Sphere(1.9f, 6, 4), new Vector3(0, 2.7f, 0), scale: new Vector3(1.1f, 0.8f, 1.1f), tint: looks.Mood.Leaves(Color.FromHex(0x5E9440))));

    /// <summary>The street trees of a town.</summary>
    public static List<Node> Street(SceneryLooks looks) => [Broadleaf(looks), Birch(looks), Conifer(looks)];

    /// <summary>The trees of the country, fruit trees among them.</summary>
    public static List<Node> Country(SceneryLooks looks) => [Conifer(looks), Broadleaf(looks), Birch(looks), FruitTree(looks)];

    private static Node Tree(string name, SceneryLooks looks, MeshCombiner mesh) =>
        Scenery.Settle(Scenery.Draw(new Node(name), mesh.Build(name), looks.Painted));
}
