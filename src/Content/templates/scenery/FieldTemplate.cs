using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// Fields: flat squares of crop rows. Each kind lies at its own height a centimetre
/// apart, so that where two fields of different kinds overlap one cleanly covers the other.
/// </summary>
public static class FieldTemplate
{
    public const float Side = 30f;

    public static List<Node> All(SceneryLooks looks) =>
    [
        Field("Wheat field", looks, Color.FromHex(0xDDBE62), 0),
        Field("Rapeseed field", looks, Color.FromHex(0xE9D53C), 1),
        Field("Pasture", looks, looks.Mood.Lawn(Color.FromHex(0x74A64D)), 2),
        Field("Ploughed field", looks, Color.FromHex(0x7C5E40), 3),
        Field("Barley field", looks, Color.FromHex(0xC9B77A), 4),
    ];

    private static Node Field(string name, SceneryLooks looks, Color crop, int layer)
    {
        var mesh = new MeshCombiner().Add(Shapes.Plane(Side, Side, 2f), new Vector3(0, 0.02f + 0.01f * layer, 0), tint: looks.Mood.Crop(crop)).Build(name);
        var node = Scenery.Draw(new Node(name), mesh, looks.Crops, castShadows: false);
        return Scenery.Settle(node);
    }
}
