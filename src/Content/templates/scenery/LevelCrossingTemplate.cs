using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// A level crossing at its origin, the track running along +Z through it: a road across
/// the line (along X) with a deck between the rails, stop lines and a centre line, a
/// raised barrier and a warning sign with its lights on each side of the line, well
/// clear of a passing train.
/// </summary>
public static class LevelCrossingTemplate
{
    public const float RoadLength = 70f;
    public const float RoadWidth = 7f;

    /// <summary>How far from the track's centre line the barriers and signs stand.</summary>
    public const float SideDistance = 5f;

    public static Node Build()
    {
        var m = new Looks();
        var crossing = new Node("Level crossing");

        // The road surface stays under the sleepers' top, the deck between the rails under their heads.
        Flat(crossing, "Road", Shapes.Box(RoadLength, 0.06f, RoadWidth), m.Asphalt, new Vector3(0, 0.03f, 0));
        Flat(crossing, "Crossing deck", Shapes.Box(3.6f, 0.08f, RoadWidth), m.Deck, new Vector3(0, 0.21f, 0));
        var markings = new MeshCombiner();
        foreach (var side in new[] { -1f, 1f })
        {
            markings.Add(Shapes.Box(0.4f, 0.01f, RoadWidth / 2 - 0.3f), new Vector3(side * 9f, 0.065f, side * RoadWidth / 4));
            for (var x = 12f; x < RoadLength / 2; x += 4f)
                markings.Add(Shapes.Box(2f, 0.01f, 0.15f), new Vector3(side * x, 0.065f, 0));
            // The painted cross that warns of the line ahead.
            foreach (var turn in new[] { 0.6f, -0.6f })
                markings.Add(Shapes.Box(3.2f, 0.01f, 0.3f), new Vector3(side * 16f, 0.065f, -side * RoadWidth / 4), Quaternion.CreateFromAxisAngle(Axes.Up, turn));
        }
        Flat(crossing, "Road markings", markings.Build("crossing markings"), m.Paint, Vector3.Zero);

        foreach (var side in new[] { -1f, 1f })
        {
            // Traffic keeps to the right: each barrier closes the lane that comes towards the line on its side.
            var barrier = crossing.CreateChild(side < 0 ? "Barrier left" : "Barrier right");
            barrier.LocalPosition = new Vector3(side * SideDistance, 0, -side * (RoadWidth / 2 + 0.6f));
            Part(barrier, "Post", new MeshCombiner()
                .Add(Shapes.Box(0.5f, 1.2f, 0.5f), new Vector3(0, 0.6f, 0), tint: Color.FromHex(0xE8E2D4))
                .Add(Shapes.Box(0.3f, 0.3f, 0.9f), new Vector3(0, 1.1f, side * 0.3f), tint: Color.FromHex(0x3A3F46))
                .Build("barrier post"), m.Painted, Vector3.Zero);
            // The arm stands raised: the road is open and nothing reaches over the line.
            Part(barrier, "Arm", Shapes.Box(0.16f, 6f, 0.16f), m.Striped, new Vector3(0, 4.2f, side * 0.6f));

            var sign = crossing.CreateChild(side < 0 ? "Sign left" : "Sign right");
            sign.LocalPosition = new Vector3(side * SideDistance, 0, side * (RoadWidth / 2 + 0.8f));
            sign.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, side * float.Pi / 2);
            var cross = new MeshCombiner()
                .Add(Shapes.Cylinder(0.07f, 3.4f, 6), new Vector3(0, 1.7f, 0), tint: Color.FromHex(0xE8E2D4))
                .Add(Shapes.Box(0.9f, 0.35f, 0.1f), new Vector3(-0.35f, 1.9f, 0), tint: Color.FromHex(0x1C1C1E))
                .Add(Shapes.Sphere(0.14f, 8, 6), new Vector3(-0.65f, 1.9f, 0.06f), tint: Color.FromHex(0xE23B2E))
                .Add(Shapes.Sphere(0.14f, 8, 6), new Vector3(-0.05f, 1.9f, 0.06f), tint: Color.FromHex(0xE23B2E));
            foreach (var turn in new[] { 0.7f, -0.7f })
                cross.Add(Shapes.Box(1.5f, 0.22f, 0.05f), new Vector3(0, 3f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn), tint: Color.FromHex(0xF4F1EA));
            foreach (var turn in new[] { 0.7f, -0.7f })
                cross.Add(Shapes.Box(1.56f, 0.1f, 0.04f), new Vector3(0, 3f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn), tint: Color.FromHex(0xC62E24));
            Part(sign, "Warning sign", cross.Build("crossing sign"), m.Painted, Vector3.Zero);
        }
        return crossing;
    }

    private static void Flat(Node parent, string name, Mesh mesh, Material material, Vector3 at) =>
        Part(parent, name, mesh, material, at).Get<MeshRenderer>()!.CastShadows = false;

    private static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3 at) =>
        Scenery.Piece(parent, name, mesh, material, at);

    private sealed class Looks
    {
        public readonly Material Asphalt = new("Asphalt", Color.White, TextureKit.Gravel(128, Color.FromHex(0x74777C)));
        public readonly Material Deck = new("Crossing deck", Color.FromHex(0x3E4045), TextureKit.Stripes(64, 8, Color.FromHex(0x45484D), Color.FromHex(0x383A3F)));
        public readonly Material Paint = new("Road paint", Color.FromHex(0xF1EEE6));
        public readonly Material Striped = new("Barrier stripes", Color.White, TextureKit.Stripes(64, 6, Color.FromHex(0xD32F2F), Color.White));
        public readonly Material Painted = new("Painted", Color.White);
    }
}
