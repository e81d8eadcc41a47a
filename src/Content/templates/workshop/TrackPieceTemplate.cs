using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// One metre of test-map track: a ballast bed, a sleeper and two rails, starting at the
/// template's origin and running along +Z, so that a piece laid at every metre of a curve
/// joins the next. All in one mesh of one material, so that laid pieces merge.
/// </summary>
public static class TrackPieceTemplate
{
    public const string Name = "Track piece";

    /// <summary>A piece is a little longer than a metre so that neighbours on a bend overlap rather than gap.</summary>
    public const float Length = 1.04f;

    private static readonly Lazy<Mesh> s_mesh = new(() => new MeshCombiner()
        .Add(Shapes.Box(3.4f, 0.22f, Length), new Vector3(0, 0.11f, Length / 2), tint: Color.FromHex(0x8C8782))
        .Add(Shapes.Box(4.4f, 0.1f, Length), new Vector3(0, 0.05f, Length / 2), tint: Color.FromHex(0x7A7570))
        .Add(Shapes.Box(2.6f, 0.1f, 0.26f), new Vector3(0, 0.27f, 0.5f), tint: Color.FromHex(0x5B4634))
        .Add(Shapes.Box(0.08f, 0.13f, Length), new Vector3(-0.75f, 0.385f, Length / 2), tint: Color.FromHex(0x7D8289))
        .Add(Shapes.Box(0.08f, 0.13f, Length), new Vector3(0.75f, 0.385f, Length / 2), tint: Color.FromHex(0x7D8289))
        .Build("test-map track piece"));

    // Flat enough that its shadow is not worth a place in the shadow map.
    public static Node Build() => Scenery.Shell(Name, s_mesh.Value, TestMapMaterials.Painted, castShadows: false);
}
