using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>Wind turbines on the rise east of the line, their rotors turning steadily.</summary>
public static class WindFarm
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var painted = new Material("Painted", Color.White);
        var farm = scene.CreateNode("Wind farm");
        var tower = new MeshCombiner()
            .Add(Shapes.Cylinder(1.1f, 44f, 10), new Vector3(0, 22f, 0), tint: Color.FromHex(0xE9ECEF))
            .Add(Shapes.Box(2.2f, 2.2f, 6f), new Vector3(0, 45f, -1.5f), tint: Color.FromHex(0xDDE1E5))
            .Build("turbine tower");
        var rotor = new MeshCombiner();
        rotor.Add(Shapes.Sphere(1.1f, 10, 6), Vector3.Zero, tint: Color.FromHex(0xF1F3F5));
        for (var b = 0; b < 3; b++)
        {
            var angle = b * float.Tau / 3;
            var spin = Quaternion.CreateFromAxisAngle(Axes.Up, angle);
            // Blades lie across the hub axis (the rotor's own up), so a spin about up turns them.
            rotor.Add(Shapes.Box(19f, 0.25f, 1.3f), Vector3.Transform(new Vector3(10f, 0, 0), spin), spin, tint: Color.FromHex(0xF4F6F8));
        }
        var rotorMesh = rotor.Build("turbine rotor");
        var sites = new[] { new Vector3(300, 0, 40), new Vector3(320, 0, 150), new Vector3(290, 0, 260), new Vector3(335, 0, 370) };
        for (var i = 0; i < sites.Length; i++)
        {
            var turbine = farm.CreateChild("Turbine");
            turbine.Position = sites[i];
            turbine.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi / 2);
            Scenery.Piece(turbine, "Tower", tower, painted);
            var hub = Scenery.Piece(turbine, "Rotor", rotorMesh, painted, new Vector3(0, 45f, 1.9f), isStatic: false);
            // Turn the rotor's up axis onto the hub axis (the turbine's forward), then start each at its own angle.
            hub.LocalRotation = Quaternion.Concatenate(
                Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.7f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2));
            hub.Add<rot>();
        }
    }
}
