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
        Facades.Gabled(mesh, Vector3.Zero, 14, 9, 5f, 9f, Color.FromHex(0x8E2F26), looks.Mood.Roof(Color.FromHex(0x3B3B3E)), windows: false);
        Facades.Plain(mesh, new Vector3(0, 0, -4.52f), new Vector3(4f, 3.8f, 0.1f), Color.FromHex(0x5E211B));
        // The yard and the hay bales share the barn's mesh.
        Facades.Ground(mesh, new Vector3(0, 0, -2), 22, 18, 0.04f, looks.Mood.Paving(Color.FromHex(0x9A8463)));
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2);
        var bale = Shapes.Cylinder(0.8f, 1.4f, 7);
        Facades.Solid(mesh, bale, Matrix4x4.CreateFromQuaternion(lying) * Matrix4x4.CreateTranslation(-9f, 0.8f, -8f), Color.FromHex(0xD9B95A));
        Facades.Solid(mesh, bale, Matrix4x4.CreateFromQuaternion(lying) * Matrix4x4.CreateTranslation(-7.2f, 0.8f, -7.7f), Color.FromHex(0xCFAE50));
        var node = Scenery.Draw(new Node("Barn"), mesh.Build("barn"), looks.Facade);
        return Scenery.Settle(node);
    }
}
