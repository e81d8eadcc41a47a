using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The cab the driver looks out of, in the engine's own space round the cab view's eye: the
/// window frame, the desk with its speed dial, and the throttle and brake handles on it. It
/// is lit by the scene's sun like everything outside, and casts no shadow.
/// </summary>
public static class CabTemplate
{
    public const string Name = "Cab";

    private static readonly Color s_frame = Color.FromHex(0x2B2F36);
    private static readonly Color s_desk = Color.FromHex(0x3B4654);

    /// <summary>The cab and the parts its <see cref="CabInterior"/> moves.</summary>
    public sealed record Parts(Node Cab, Node Needle, Node Throttle, Node Brake);

    public static Parts Build()
    {
        var cab = new Node(Name);
        var shell = new MeshCombiner();
        // The window frame, a step ahead of the eye.
        foreach (var side in new[] { -1f, 1f })
            shell.Add(Shapes.Box(0.16f, 1.9f, 0.16f), new Vector3(side * 1.32f, 4.0f, 8.9f), tint: s_frame);
        shell.Add(Shapes.Box(2.8f, 0.26f, 0.18f), new Vector3(0, 4.88f, 8.9f), tint: s_frame);
        shell.Add(Shapes.Box(2.8f, 0.2f, 0.4f), new Vector3(0, 3.5f, 8.95f), tint: s_frame);
        // The desk under the window, and the dial's housing on it.
        shell.Add(Shapes.BevelledBox(new Vector3(2.5f, 0.3f, 0.9f), 0.04f), new Vector3(0, 3.25f, 8.4f), tint: s_desk);
        shell.Add(Shapes.Cylinder(0.12f, 0.05f, 28), new Vector3(-0.45f, 3.54f, 8.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Pi / 2), tint: s_frame);
        shell.Add(Shapes.Cylinder(0.1f, 0.02f, 28), new Vector3(-0.45f, 3.54f, 8.465f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Pi / 2), tint: Color.FromHex(0xEDEAE0));
        shell.Add(Shapes.Box(0.22f, 0.08f, 0.06f), new Vector3(-0.45f, 3.42f, 8.5f), tint: s_frame);
        Part(cab, "Shell", shell.Build("cab shell"));

        var dial = cab.CreateChild("Needle");
        dial.LocalPosition = new Vector3(-0.45f, 3.54f, 8.45f);
        Part(dial, "Hand", new MeshCombiner()
            .Add(Shapes.Box(0.014f, 0.09f, 0.008f), new Vector3(0, 0.04f, 0), tint: Color.FromHex(0xD62A1E))
            .Add(Shapes.Cylinder(0.016f, 0.012f, 12), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Pi / 2), tint: s_frame)
            .Build("cab needle"));

        // The handles stand inward of the desk's ends, in the gap the HUD's big BRAKE and
        // THROTTLE buttons leave at the bottom of the screen, brake left and throttle right.
        var throttle = Handle(cab, "Throttle handle", new Vector3(0.25f, 3.4f, 8.35f), Color.FromHex(0x2E8B4E));
        var brake = Handle(cab, "Brake handle", new Vector3(-0.2f, 3.4f, 8.35f), Color.FromHex(0xB8332B));
        return new Parts(cab, dial, throttle, brake);
    }

    /// <summary>A lever on a pivot at <paramref name="at"/>, upright at rest, with a knob in <paramref name="knob"/>.</summary>
    private static Node Handle(Node cab, string name, Vector3 at, Color knob)
    {
        var pivot = cab.CreateChild(name);
        pivot.LocalPosition = at;
        Part(pivot, "Lever", new MeshCombiner()
            .Add(Shapes.Box(0.12f, 0.05f, 0.12f), Vector3.Zero, tint: s_frame)
            .Add(Shapes.Box(0.03f, 0.2f, 0.03f), new Vector3(0, 0.1f, 0), tint: Color.FromHex(0xA7ADB4))
            .Add(Shapes.Sphere(0.04f, 12, 8), new Vector3(0, 0.21f, 0), tint: knob)
            .Build($"cab {name}"));
        return pivot;
    }

    private static void Part(Node parent, string name, Mesh mesh) =>
        Scenery.Piece(parent, name, mesh, new Material($"cab {name}", Color.White), castShadows: false, isStatic: false);
}
