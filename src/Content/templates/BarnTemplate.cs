/*
 * Builds a barn as one node, with the walls, roof and door merged into a single mesh on the root
 * and the yard and hay added as child pieces placed relative to it.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>A barn: tall red boards under a long dark roof, a yard of packed earth and a hay stack.</summary>
public static class BarnTemplate
{
    public static Node Barn(SceneryLooks looks)
    {
        var mesh = new MeshBuilder();
        // A barn has doors, not windows.
        Facades.Gabled(mesh, Vector3.Zero, 14, 9, 5f, 9f, Color.FromHex(0x8E2F26), Color.FromHex(0x3B3B3E), windows: false);
        // The door's z of -4.52 lies just beyond 4.5, half the barn's depth of 9, so the slab
        // shows in front of the wall.
        Facades.Plain(mesh, new Vector3(0, 0, -4.52f), new Vector3(4f, 3.8f, 0.1f), Color.FromHex(0x5E211B));
        var node = Scenery.Draw(new Node("Barn"), mesh.Build("barn"), looks.Facade);
        var yard = new MeshCombiner()
            .Add(Shapes.Box(22, 0.04f, 18), new Vector3(0, 0.02f, -2), tint: Color.FromHex(0x9A8463))
            .Build("barn yard");
        Scenery.Piece(node, "Yard", yard, looks.Painted, castShadows: false);
        // A quarter turn about X lays each cylinder on its side; with its centre at 0.8, equal to
        // its radius, it rests on the ground.
        var hay = new MeshCombiner()
            .Add(Shapes.Cylinder(0.8f, 1.4f, 7), new Vector3(0, 0.8f, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2), tint: Color.FromHex(0xD9B95A))
            .Add(Shapes.Cylinder(0.8f, 1.4f, 7), new Vector3(1.8f, 0.8f, 0.3f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2), tint: Color.FromHex(0xCFAE50))
            .Build("hay bales");
        Scenery.Piece(node, "Hay", hay, looks.Painted).LocalPosition = new Vector3(-9f, 0, -8f);
        return Scenery.KeepClear(node);
    }
}
