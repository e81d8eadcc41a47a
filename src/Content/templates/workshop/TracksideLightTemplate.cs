using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// A lamp post by the line; the test map sets them in pairs, one either side. Its arm
/// reaches towards the line whichever side it stands on: the post leans its lamp along
/// the template's local −X and +X alike, as a double-headed post.
/// </summary>
public static class TracksideLightTemplate
{
    public const string Name = "Trackside light";

    private static readonly Lazy<Mesh> s_mesh = new(() =>
    {
        var iron = Color.FromHex(0x2E3238);
        var lamp = Color.FromHex(0xFFE9A8);
        return new MeshCombiner()
            .Add(Shapes.Cylinder(0.09f, 4.6f, 8), new Vector3(0, 2.3f, 0), tint: iron)
            .Add(Shapes.Cylinder(0.2f, 0.3f, 8), new Vector3(0, 0.15f, 0), tint: iron)
            .Add(Shapes.Box(1.4f, 0.08f, 0.08f), new Vector3(0, 4.6f, 0), tint: iron)
            .Add(Shapes.Box(0.36f, 0.14f, 0.36f), new Vector3(-0.7f, 4.52f, 0), tint: iron)
            .Add(Shapes.Box(0.28f, 0.08f, 0.28f), new Vector3(-0.7f, 4.42f, 0), tint: lamp)
            .Add(Shapes.Box(0.36f, 0.14f, 0.36f), new Vector3(0.7f, 4.52f, 0), tint: iron)
            .Add(Shapes.Box(0.28f, 0.08f, 0.28f), new Vector3(0.7f, 4.42f, 0), tint: lamp)
            .Build("trackside light");
    });

    public static Node Build() => Scenery.Shell(Name, s_mesh.Value, TestMapMaterials.Painted);
}
