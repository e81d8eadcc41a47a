using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>The houses of the country: cottages in several colours, a farmhouse, each with its garden; a village house is any of them.</summary>
public static class HouseTemplate
{
    public static Node Cottage(SceneryLooks looks, string name, Color wall, Color roof) =>
        House(name, looks, b => Facades.Gabled(b, Vector3.Zero, 8, 6.5f, 5.6f, 8.4f, wall, looks.Mood.Roof(roof)), garden: 7f);

    public static Node Farmhouse(SceneryLooks looks) => House("Farmhouse", looks, b =>
    {
        Facades.Gabled(b, Vector3.Zero, 11, 7.5f, 6.2f, 9.6f, Color.FromHex(0xE9E1CF), looks.Mood.Roof(Color.FromHex(0x5B3A30)));
        Facades.Plain(b, new Vector3(3.2f, 7.5f, 0.8f), new Vector3(0.9f, 3f, 0.9f), Color.FromHex(0x8C4A3A));
    }, garden: 9f);

    /// <summary>The cottage colours: whitewash, brick, sandstone, pale blue.</summary>
    public static List<Node> Cottages(SceneryLooks looks) =>
    [
        Cottage(looks, "Whitewashed cottage", Color.FromHex(0xF0ECE2), Color.FromHex(0x3F4A55)),
        Cottage(looks, "Brick cottage", Color.FromHex(0xA45A44), Color.FromHex(0x4A3A36)),
        Cottage(looks, "Sandstone cottage", Color.FromHex(0xD6BE8E), Color.FromHex(0x7A3D2E)),
        Cottage(looks, "Blue cottage", Color.FromHex(0xB9CCD8), Color.FromHex(0x4C4C50)),
    ];

    /// <summary>A house of the village, its kind chosen when its place starts.</summary>
    public static Node Any(SceneryLooks looks) => Scenery.Variants("House", [.. Cottages(looks), Farmhouse(looks)]);

    private static Node House(string name, SceneryLooks looks, Action<MeshBuilder> shell, float garden)
    {
        var builder = new MeshBuilder();
        shell(builder);
        // The garden and its path to the door are part of the house's mesh.
        Facades.Ground(builder, Vector3.Zero, garden * 2, garden * 2, 0.04f, looks.Mood.Lawn(Color.FromHex(0x6FA050)));
        Facades.Ground(builder, new Vector3(0, 0, -garden / 2), 1.2f, garden, 0.05f, looks.Mood.Paving(Color.FromHex(0xB7A98F)));
        var node = Scenery.Draw(new Node(name), builder.Build(name), looks.Facade);
        // The porch light over the front door.
        LampLights.Pool(node, looks.Mood, new Vector3(0, 2.6f, -4f), radius: 5f, strength: 0.7f);
        return Scenery.Settle(node);
    }
}
