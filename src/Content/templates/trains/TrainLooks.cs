using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The train's materials. A scene makes its own set, so that nothing one scene does to
/// them leaks into the next; every clone of a train built on one set shares it.
/// </summary>
public sealed class TrainLooks
{
    /// <summary>The coloured liveries: white, so each part's own copy takes the livery colour.</summary>
    public readonly Material Paint = new("Livery paint", Color.White, TextureKit.NoiseTexture(64, 41, new Color(0.9f, 0.9f, 0.9f), Color.White, 6f, 2));

    /// <summary>Every livery from index 4 on: a striped heritage scheme, worn in white.</summary>
    public readonly Material Heritage = new("Heritage livery", Color.White, TextureKit.Stripes(128, 6, Color.FromHex(0x5B2A86), Color.FromHex(0xE9E2D0)));

    /// <summary>Vertex-coloured fittings.</summary>
    public readonly Material Fittings = new("Fittings", Color.White);

    /// <summary>The livery rule's two materials: coloured liveries first, then the heritage scheme.</summary>
    public Material[] Liveries => [Paint, Heritage];
}
