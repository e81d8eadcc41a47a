using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// What stands round a station: a kiosk ("h1"), a flower bed ("h2"), a garden shed
/// ("h3"), a parked car ("h4") and a run of fence ("h5"). The fragment in each name
/// says how the station dresses it: "h2" and "h5" keep their size, "h1" is tinted on both
/// its materials, "h3" on its second and "h4" on its first. Each stands on its origin
/// half a unit up, since the station sets it half a unit below its spot, and has its
/// mesh and collider on its first child, under one kinematic body.
/// </summary>
public static class StationSurroundings
{
    public static Node[] Build()
    {
        var painted = new Material("Painted", Color.White);
        return
        [
            Surrounding("Kiosk h1", new MeshCombiner()
                .Add(Shapes.Box(3f, 2.6f, 2.4f), new Vector3(0, 1.3f, 0))
                .Add(Shapes.Box(3.4f, 0.15f, 3f), new Vector3(0, 2.7f, 0.2f), tint: Color.FromHex(0xE8E2D4))
                .Add(Shapes.Box(2.2f, 1f, 0.06f), new Vector3(0, 1.6f, 1.21f), tint: Color.FromHex(0x23364A))
                .Build("kiosk"), new Vector3(3.4f, 2.9f, 3f), [new("Kiosk walls", Color.White), new("Kiosk trim", Color.White)]),
            Surrounding("Flower bed h2", FlowerBed(), new Vector3(4f, 0.6f, 2f), [painted]),
            Surrounding("Garden shed h3", new MeshCombiner()
                .Add(Shapes.Box(2.6f, 2.2f, 3.2f), new Vector3(0, 1.1f, 0))
                .Add(Shapes.Box(3f, 0.2f, 3.6f), new Vector3(0, 2.3f, 0), tint: Color.FromHex(0x3A3F46))
                .Add(Shapes.Box(0.06f, 1.8f, 0.9f), new Vector3(1.31f, 0.9f, 0), tint: Color.FromHex(0x4A2F22))
                .Build("garden shed"), new Vector3(3f, 2.5f, 3.6f), [new("Shed boards", Color.White, TextureKit.Wood(64, Color.FromHex(0x9C7A52))), new("Shed paint", Color.White)]),
            Surrounding("Parked car h4", Car(), new Vector3(1.9f, 1.5f, 4.3f), [new("Car paint", Color.White)]),
            Surrounding("Fence h5", Fence(), new Vector3(8f, 1.2f, 0.3f), [painted]),
        ];
    }

    private static Node Surrounding(string name, Mesh mesh, Vector3 size, Material[] materials)
    {
        var root = new Node(name);
        root.Add<RigidBody>().IsKinematic = true;
        var body = root.CreateChild("Body");
        body.IsStatic = true;
        body.LocalPosition = new Vector3(0, 0.5f, 0);
        var renderer = body.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        var collider = body.Add<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0, size.Y / 2, 0);
        return root;
    }

    private static Mesh FlowerBed()
    {
        var bed = new MeshCombiner().Add(Shapes.Box(4f, 0.3f, 2f), new Vector3(0, 0.15f, 0), tint: Color.FromHex(0x5B4634));
        var colours = new[] { Color.FromHex(0xD9383A), Color.FromHex(0xF2C12E), Color.FromHex(0xE86FB0), Color.FromHex(0xF4F1EA) };
        for (var i = 0; i < 12; i++)
        {
            var x = -1.6f + (i % 6) * 0.64f;
            var z = i < 6 ? -0.45f : 0.45f;
            bed.Add(Shapes.Sphere(0.22f, 6, 4), new Vector3(x, 0.42f, z), tint: colours[i % colours.Length]);
        }
        return bed.Build("flower bed");
    }

    private static Mesh Car() => new MeshCombiner()
        .Add(Shapes.BevelledBox(new Vector3(1.8f, 0.7f, 4.2f), 0.15f), new Vector3(0, 0.65f, 0))
        .Add(Shapes.BevelledBox(new Vector3(1.6f, 0.6f, 2.2f), 0.15f), new Vector3(0, 1.25f, -0.2f))
        .Add(Shapes.Box(1.62f, 0.4f, 2.0f), new Vector3(0, 1.27f, -0.2f), tint: Color.FromHex(0x23364A))
        .Add(Shapes.Cylinder(0.33f, 1.9f, 10), new Vector3(0, 0.33f, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2), tint: Color.FromHex(0x1C1C1E))
        .Add(Shapes.Cylinder(0.33f, 1.9f, 10), new Vector3(0, 0.33f, -1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2), tint: Color.FromHex(0x1C1C1E))
        .Build("parked car");

    private static Mesh Fence()
    {
        var fence = new MeshCombiner();
        for (var x = -4f; x <= 4f; x += 1f)
            fence.Add(Shapes.Box(0.1f, 1.1f, 0.1f), new Vector3(x, 0.55f, 0), tint: Color.FromHex(0xE8E2D4));
        foreach (var y in new[] { 0.45f, 0.9f })
            fence.Add(Shapes.Box(8.1f, 0.12f, 0.05f), new Vector3(0, y, 0), tint: Color.FromHex(0xE8E2D4));
        return fence.Build("fence");
    }
}
