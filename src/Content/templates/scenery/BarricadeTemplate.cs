using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The barricade across a branch the route does not take: two red-and-white boards on
/// posts, a no-way sign and warning lamps on top, and a trigger box over the line that ends
/// the run as an accident when the train runs into it.
/// </summary>
public static class BarricadeTemplate
{
    public const string Name = "Barricade";

    /// <summary>Across the line, high and deep enough that no train gets past it untouched.</summary>
    public static readonly Vector3 ColliderSize = new(6f, 3f, 1.2f);

    private const float Span = 5.6f;

    public static Node Build() => Build(Moods.SpringMorning);

    /// <summary>A barricade for <paramref name="mood"/>: where the lamps are lit, its warning lamps cast red on the ground before it.</summary>
    public static Node Build(LevelMood mood)
    {
        ArgumentNullException.ThrowIfNull(mood);
        var root = new Node(Name) { IsStatic = true };

        var boards = new MeshCombiner();
        foreach (var side in new[] { -1f, 1f })
        {
            boards.Add(Shapes.Box(0.22f, 2.7f, 0.22f), new Vector3(side * Span / 2, 1.35f, 0), tint: Color.FromHex(0x3A3F46));
            boards.Add(Shapes.Box(0.7f, 0.2f, 0.7f), new Vector3(side * Span / 2, 0.1f, 0), tint: Color.FromHex(0x5C6066));
        }
        // Stripes of red and white across both boards, as a player knows from road works.
        const int stripes = 8;
        var width = Span / stripes;
        foreach (var height in new[] { 1.0f, 1.9f })
        {
            for (var i = 0; i < stripes; i++)
            {
                var tint = i % 2 == 0 ? Color.FromHex(0xD62A1E) : Color.FromHex(0xF4F2EC);
                boards.Add(Shapes.Box(width, 0.5f, 0.12f), new Vector3(-Span / 2 + width * (i + 0.5f), height, -0.15f), tint: tint);
            }
        }
        // The sign's post, on the upper board.
        boards.Add(Shapes.Box(0.14f, 0.75f, 0.14f), new Vector3(0, 2.4f, -0.1f), tint: Color.FromHex(0x3A3F46));
        Scenery.Piece(root, "Boards", boards.Build("barricade boards"), new Material("Barricade", Color.White));

        // A no-way sign over the middle and a warning lamp on each post, glowing so that they
        // read from the cab well before the junction.
        var glow = new Material("Barricade signal", Color.White) { Shading = ShadingModel.Unlit };
        var signal = new MeshCombiner()
            .Add(Shapes.Cylinder(0.75f, 0.08f, 20), new Vector3(0, 3.05f, -0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2), tint: Color.FromHex(0xE0251B))
            .Add(Shapes.Box(1.0f, 0.24f, 0.04f), new Vector3(0, 3.05f, -0.26f), tint: Color.FromHex(0xFFFFFF));
        foreach (var side in new[] { -1f, 1f })
        {
            signal.Add(Shapes.Sphere(0.2f, 10, 8), new Vector3(side * Span / 2, 2.85f, 0), tint: Color.FromHex(0xFF3B1F));
            LampLights.Pool(root, mood, new Vector3(side * Span / 2, 2.85f, -1.5f), radius: 5f, new Color(0.9f, 0.16f, 0.08f));
        }
        Scenery.Piece(root, "Signals", signal.Build("barricade signals"), glow, castShadows: false);

        var collider = root.Add<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = ColliderSize;
        collider.Center = new Vector3(0, ColliderSize.Y / 2, 0);
        root.Add<Obstacle>().terminator = true;
        return root;
    }
}
