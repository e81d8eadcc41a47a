using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The materials of the level blocks' scenery: few, so that a town merges into few
/// chunks, with each building's and tree's colours in its vertices. A scene makes its
/// own set; every clone built on one set shares it.
/// </summary>
public sealed class SceneryLooks
{
    /// <summary>Walls with one window bay per texture repeat, worn in white so the vertex colours show.</summary>
    public readonly Material Facade = new("Facade", Color.White, TextureKit.BuildingWindows(64, 1, 1, Color.White, Color.FromHex(0x34475C), seed: 9));

    /// <summary>Everything plain: roofs, trunks, leaves, paving, vehicles.</summary>
    public readonly Material Painted = new("Scenery paint", Color.White);

    /// <summary>Crop rows, tinted per field.</summary>
    public readonly Material Crops = new("Crops", Color.White, TextureKit.Stripes(64, 16, Color.White, new Color(0.82f, 0.82f, 0.8f)));
}
