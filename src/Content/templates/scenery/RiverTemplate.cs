using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// A river crossing the line at its origin, the track running along +Z over it: the
/// water flowing across (along X) between low banks, and a bridge deck with girders and
/// parapets under the track. Everything keeps clear of the train at any of the river's
/// scales, which only ever widen it.
/// </summary>
public static class RiverTemplate
{
    public const float Width = 16f;
    public const float Length = 180f;

    /// <summary>Half the parapets' distance apart, from the track's centre line.</summary>
    public const float ParapetOffset = 3.1f;

    public const string WaterName = "Water";

    /// <summary>How fast the water's texture flows downstream, in texture repeats per second.</summary>
    public static readonly Vector2 FlowRate = new(0.06f, 0.01f);

    public static Node Build()
    {
        var m = new Looks();
        var river = new Node("River");
        var course = river.Add<RiverCourse>();
        course.halfLength = Length / 2;
        course.halfWidth = Width / 2 + 2f;

        var water = Part(river, WaterName, Shapes.Plane(Length, Width, 6f), m.Water, new Vector3(0, 0.04f, 0));
        water.Get<MeshRenderer>()!.CastShadows = false;
        // The water moves its texture every frame, so it is drawn on its own rather than merged.
        water.IsStatic = false;
        water.Add<ScrollUVWater>().AnimatRate = FlowRate;
        var banks = new MeshCombiner();
        // The banks stop short of the track, which crosses on the bridge.
        const float gap = ParapetOffset + 1f;
        var half = (Length / 2 - gap) / 2;
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var end in new[] { -1f, 1f })
                banks.Add(Shapes.Box(Length / 2 - gap, 0.3f, 2.2f), new Vector3(end * (gap + half), 0.1f, side * (Width / 2 + 0.8f)), tint: Color.FromHex(0x6B5A3E));
            for (var x = -Length / 2 + 4; x < Length / 2; x += 7.3f)
            {
                if (float.Abs(x) > gap + 0.5f)
                    banks.Add(Shapes.Sphere(0.5f, 6, 4), new Vector3(x, 0.25f, side * (Width / 2 + 0.2f)), scale: new Vector3(1.4f, 0.6f, 1f), tint: Color.FromHex(0x807A70));
            }
        }
        Part(river, "Banks", banks.Build("river banks"), m.Painted, Vector3.Zero).Get<MeshRenderer>()!.CastShadows = false;

        var bridge = new MeshCombiner()
            // The deck's top lies just under the ballast, so the track runs on over it.
            .Add(Shapes.Box(2 * ParapetOffset + 0.6f, 0.5f, Width + 6f), new Vector3(0, -0.25f, 0), tint: Color.FromHex(0x8A8580));
        foreach (var side in new[] { -1f, 1f })
        {
            bridge.Add(Shapes.Box(0.5f, 1.3f, Width + 6f), new Vector3(side * ParapetOffset, -0.9f, 0), tint: Color.FromHex(0x5F6670));
            bridge.Add(Shapes.Box(0.25f, 0.9f, Width + 6f), new Vector3(side * (ParapetOffset + 0.1f), 0.45f, 0), tint: Color.FromHex(0x9AA0A6));
            // Abutments on either bank.
            foreach (var end in new[] { -1f, 1f })
                bridge.Add(Shapes.Box(1.2f, 1.2f, 2.4f), new Vector3(side * (ParapetOffset + 0.3f), 0.2f, end * (Width / 2 + 2.2f)), tint: Color.FromHex(0x77716A));
        }
        Part(river, "Bridge", bridge.Build("river bridge"), m.Painted, Vector3.Zero);
        return river;
    }

    private static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3 at) =>
        Scenery.Piece(parent, name, mesh, material, at);

    private sealed class Looks
    {
        public readonly Material Water = new("River water", Color.FromHex(0x6FA4C8), TextureKit.Water(128));
        public readonly Material Painted = new("Painted", Color.White);
    }
}
