/*
 * Models each kind as three tinted boxes merged into one mesh, so that the kinds can share one
 * paint material, and offers them either as a list or behind a placeholder.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>A parked vehicle, one of several kinds chosen when its place starts: a hatchback, an estate, a van.</summary>
public static class ParkedCarTemplate
{
    public static Node Car(SceneryLooks looks) => Scenery.Variants("Parked car", Kinds(looks));

    public static List<Node> Kinds(SceneryLooks looks) =>
    [
        Kind("Hatchback", looks, Color.FromHex(0xB3342B), length: 3.9f, height: 1.45f, cabin: 0.55f),
        Kind("Estate", looks, Color.FromHex(0x2F5C9E), length: 4.6f, height: 1.5f, cabin: 0.7f),
        Kind("Van", looks, Color.FromHex(0xE7E7E2), length: 5.2f, height: 2.3f, cabin: 0.85f),
    ];

    /// <summary>
    /// Here cabin is the glass box's share of length, between 0 and 1.
    /// </summary>
    private static Node Kind(string name, SceneryLooks looks, Color paint, float length, float height, float cabin)
    {
        var glass = Color.FromHex(0x2C3845);
        // The glass starts 0.495 of height above the 0.2 m base and the body ends at 0.5, so the
        // two overlap and leave no gap. The glass shifts towards -Z by a quarter of the length it
        // leaves free: for the hatchback 3.9 × 0.45 / 4, about 0.44 m.
        var mesh = new MeshCombiner()
            .Add(Shapes.Box(1.8f, height * 0.5f, length), new Vector3(0, 0.2f + height * 0.25f, 0), tint: paint)
            .Add(Shapes.Box(1.7f, height * 0.45f, length * cabin), new Vector3(0, 0.2f + height * 0.72f, -length * (1 - cabin) * 0.25f), tint: glass)
            .Add(Shapes.Box(1.9f, 0.4f, length * 0.8f), new Vector3(0, 0.2f, 0), tint: Color.FromHex(0x1E1F22))
            .Build(name);
        return Scenery.Draw(new Node(name), mesh, looks.Painted);
    }
}
