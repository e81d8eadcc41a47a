using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>The lamps of the scenery: their posts and glass, and where the mood's lamps are lit, their light on the ground.</summary>
internal static class LampLights
{
    private static readonly Color s_iron = Color.FromHex(0x2E3238);

    /// <summary>Height of a street lamp's lantern.</summary>
    public const float StreetLampHeight = 5f;

    /// <summary>
    /// A pool of lamp light on the ground below <paramref name="at"/> (in <paramref name="parent"/>'s
    /// space), where the mood's lamps are lit; nothing by day.
    /// </summary>
    public static void Pool(Node parent, LevelMood mood, Vector3 at, float radius, float strength = 1f) =>
        Pool(parent, mood, at, radius, SceneryLooks.LampLight * strength);

    /// <summary>A pool of light of its own colour, such as a warning lamp's red.</summary>
    public static void Pool(Node parent, LevelMood mood, Vector3 at, float radius, Color colour)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(mood);
        if (!mood.LampsLit)
            return;
        var node = parent.CreateChild("Lamp light");
        node.LocalPosition = at;
        var pool = node.Add<PoolLight>();
        pool.Radius = radius;
        pool.Color = colour;
    }

    /// <summary>
    /// A street lamp standing on <paramref name="foot"/>: its post in <paramref name="b"/> (the
    /// mesh of what it stands beside) and in <paramref name="far"/> (that mesh's far version, where
    /// the post is a thread of three sides), its lantern a renderer of its own in the lamp glass,
    /// so that only the glass glows, and its pool of light.
    /// </summary>
    public static void StreetLamp(MeshBuilder b, MeshBuilder far, Node node, SceneryLooks looks, Vector3 foot)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(far);
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(looks);
        var post = Matrix4x4.CreateTranslation(foot + new Vector3(0, StreetLampHeight / 2, 0));
        var head = Matrix4x4.CreateTranslation(foot + new Vector3(0, StreetLampHeight + 0.35f, 0));
        Facades.Solid(b, Shapes.Cylinder(0.1f, StreetLampHeight, 6), post, s_iron);
        Facades.Solid(far, Shapes.Cylinder(0.1f, StreetLampHeight, 3, caps: false), post, s_iron);
        foreach (var shell in (ReadOnlySpan<MeshBuilder>)[b, far])
            Facades.Solid(shell, Shapes.Box(0.5f, 0.16f, 0.5f), head, s_iron);
        Scenery.Piece(node, "Lantern", Shapes.Box(0.36f, 0.36f, 0.36f), looks.LampGlass, castShadows: false).LocalPosition = foot + new Vector3(0, StreetLampHeight + 0.1f, 0);
        Pool(node, looks.Mood, foot + new Vector3(0, StreetLampHeight, 0), radius: 9f);
    }
}
