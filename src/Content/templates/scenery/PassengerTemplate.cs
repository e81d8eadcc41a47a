using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// A waiting passenger: the node stands where the person stands, and its figure either
/// sways idly or shifts from foot to foot. The motion keeps no state of its own: it works
/// from the animator's time and the passenger's place, so every clone moves on its own.
/// </summary>
public static class PassengerTemplate
{
    public static readonly Color[] Coats =
    [
        Color.FromHex(0x9C2F2F), Color.FromHex(0x2F4F9C), Color.FromHex(0x3E6B3A), Color.FromHex(0x6A4A8C), Color.FromHex(0xC7922F),
    ];

    public static Node Build(Color coat, Material painted)
    {
        var person = new Node("Passenger");
        var body = new MeshCombiner()
            .Add(Shapes.Cylinder(0.22f, 0.85f, 8), new Vector3(0, 0.43f, 0), tint: Color.FromHex(0x2C2F36))
            .Add(Shapes.Cylinder(0.27f, 0.75f, 8), new Vector3(0, 1.2f, 0), tint: coat)
            .Add(Shapes.Sphere(0.16f, 8, 6), new Vector3(0, 1.74f, 0), tint: Color.FromHex(0xE0B894))
            .Build($"passenger {coat}");
        var figure = Scenery.Piece(person, "Figure", body, painted, isStatic: false);
        var animator = figure.Add<Animator>();
        animator.Motion = Sway;
        figure.Add<AnimatorScript>().anim = animator;
        return person;
    }

    private static void Sway(Animator a, float dt)
    {
        var at = a.Node.Parent?.Position ?? Vector3.Zero;
        var t = a.Time + (at.X * 0.37f) + (at.Z * 0.61f);
        if (a.GetBool(AnimatorScript.IdleParameter))
            a.Node.SetLocalPose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f * float.Sin(t * 0.9f)));
        else
            a.Node.SetLocalPose(Axes.Up * (0.04f * float.Abs(float.Sin(t * 3f))), Quaternion.CreateFromAxisAngle(Axes.Up, 0.5f * float.Sin(t * 0.35f)));
    }
}
