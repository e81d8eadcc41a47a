using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// A test-map station: a platform 40 m long on the right of the line with a shelter, a
/// name board and a small station house behind it, centred on the template's origin, which
/// sits on the track's curve facing along it.
/// </summary>
public static class TestStationTemplate
{
    public const string Name = "Test station";

    public const float PlatformLength = 40f;

    private static readonly Lazy<Mesh> s_mesh = new(() =>
    {
        var brick = Color.FromHex(0xA4553F);
        var roof = Color.FromHex(0x4A4E57);
        return new MeshCombiner()
            .Add(Shapes.Box(4f, 0.9f, PlatformLength), new Vector3(4.2f, 0.45f, 0), tint: Color.FromHex(0xB9B4AA))
            .Add(Shapes.Box(0.35f, 0.02f, PlatformLength), new Vector3(2.5f, 0.91f, 0), tint: Color.FromHex(0xE8C63A))
            .Add(Shapes.Box(1.6f, 0.12f, 8f), new Vector3(4.9f, 3.6f, 0), tint: Color.FromHex(0x7A3B2E))
            .Add(Shapes.Box(0.1f, 2.6f, 8f), new Vector3(5.7f, 2.2f, 0), tint: Color.FromHex(0xCFC8B8))
            .Add(Shapes.Box(0.12f, 2.7f, 0.12f), new Vector3(4.2f, 2.25f, 3.9f), tint: roof)
            .Add(Shapes.Box(0.12f, 2.7f, 0.12f), new Vector3(4.2f, 2.25f, -3.9f), tint: roof)
            .Add(Shapes.Box(0.08f, 0.8f, 2.2f), new Vector3(3.3f, 3.1f, 12f), tint: Color.FromHex(0x1F4E9A))
            .Add(Shapes.Cylinder(0.06f, 2.3f, 6), new Vector3(3.3f, 2.05f, 11.2f), tint: roof)
            .Add(Shapes.Cylinder(0.06f, 2.3f, 6), new Vector3(3.3f, 2.05f, 12.8f), tint: roof)
            .Add(Shapes.Box(6f, 4f, 12f), new Vector3(10.4f, 2f, -4f), tint: brick)
            .Add(Shapes.Box(6.8f, 0.3f, 12.8f), new Vector3(10.4f, 4.15f, -4f), tint: roof)
            .Add(Shapes.Box(0.1f, 1.4f, 1.2f), new Vector3(7.36f, 1.5f, -1f), tint: Color.FromHex(0xF2E6C4))
            .Add(Shapes.Box(0.1f, 1.4f, 1.2f), new Vector3(7.36f, 1.5f, -7f), tint: Color.FromHex(0xF2E6C4))
            .Build("test station");
    });

    public static Node Build() => Scenery.Shell(Name, s_mesh.Value, TestMapMaterials.Painted);
}
