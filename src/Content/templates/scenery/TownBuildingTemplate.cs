using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The buildings of a town block, each on a paved plot that fills its cell of the block's
/// grid: a tower, flats, offices that step back above the fourth floor, and a row of shops
/// with a car parked in front.
/// </summary>
public static class TownBuildingTemplate
{
    /// <summary>Side of a plot; the block's grid step is a little more, leaving a kerb of grass.</summary>
    public const float PlotSide = 20f;

    public static Node Tower(SceneryLooks looks) => Building("Tower", looks, b =>
    {
        Facades.Block(b, Vector3.Zero, new Vector3(11, 33, 11), Color.FromHex(0xB9C2CC), looks.Mood.Roof(Color.FromHex(0x5C6167)));
        Facades.Plain(b, new Vector3(1.5f, 33, -1), new Vector3(4, 2.4f, 3), Color.FromHex(0x8A8F94));
    }, cars: false);

    public static Node Flats(SceneryLooks looks) => Building("Flats", looks, b =>
    {
        Facades.Block(b, Vector3.Zero, new Vector3(16, 15, 9), Color.FromHex(0xD8C3A0), looks.Mood.Roof(Color.FromHex(0x6E5A4A)));
        Facades.Plain(b, new Vector3(0, 15, 0), new Vector3(16.4f, 0.5f, 9.4f), looks.Mood.Roof(Color.FromHex(0xEDE6DA)));
    });

    public static Node Offices(SceneryLooks looks) => Building("Offices", looks, b =>
    {
        Facades.Block(b, Vector3.Zero, new Vector3(15, 12, 15), Color.FromHex(0x9FB4BF), looks.Mood.Roof(Color.FromHex(0x596770)));
        Facades.Block(b, new Vector3(0, 12, 0), new Vector3(10, 9, 10), Color.FromHex(0xA9BDC7), looks.Mood.Roof(Color.FromHex(0x596770)));
    });

    public static Node Shops(SceneryLooks looks) => Building("Shops", looks, b =>
    {
        Facades.Block(b, new Vector3(0, 0, 2), new Vector3(17, 6, 8), Color.FromHex(0xC98B6B), looks.Mood.Roof(Color.FromHex(0x54463E)));
        // An awning along the shop fronts.
        Facades.Plain(b, new Vector3(0, 2.7f, -2.6f), new Vector3(16, 0.25f, 1.6f), looks.Mood.Roof(Color.FromHex(0x2E6E5A)));
    });

    /// <summary>A block's buildings, as many times each as they should come up: flats and shops the most, towers the least.</summary>
    public static List<Node> All(SceneryLooks looks)
    {
        var flats = Flats(looks);
        var shops = Shops(looks);
        return [Tower(looks), flats, flats, Offices(looks), shops, shops];
    }

    private static Node Building(string name, SceneryLooks looks, Action<MeshBuilder> shell, bool cars = true)
    {
        var builder = new MeshBuilder();
        var far = new MeshBuilder();
        foreach (var b in (ReadOnlySpan<MeshBuilder>)[builder, far])
        {
            shell(b);
            // The plot's paving is part of the building's mesh: one renderer a building.
            Facades.Ground(b, Vector3.Zero, PlotSide, PlotSide, 0.06f, looks.Mood.Paving(Color.FromHex(0x9C9A93)));
        }
        var node = new Node(name);
        // A street lamp at the front corner of the plot, clear of the parked car.
        LampLights.StreetLamp(builder, far, node, looks, new Vector3(PlotSide / 2 - 1.2f, 0, -PlotSide / 2 + 1.2f));
        Scenery.Draw(node, builder.Build(name), looks.Facade, far: far.Build(name + " far"));
        if (cars)
        {
            var car = ParkedCarTemplate.Car(looks);
            car.SetParent(node, keepWorldPose: false);
            car.LocalPosition = new Vector3(-5.5f, 0.06f, -7.4f);
            car.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi / 2);
        }
        return Scenery.Settle(node);
    }
}
