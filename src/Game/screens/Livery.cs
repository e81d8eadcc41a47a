using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The livery rule every train model follows: indexes 0 to 3 paint the parts with the
/// coloured material in that index's colour, 4 and above with the second material in
/// white. The colour goes on each renderer's own copy of the material, never on the
/// shared one.
/// </summary>
public static class Livery
{
    /// <summary>The highest index that has a colour of its own.</summary>
    public const int LastColouredIndex = 3;

    /// <summary>Paints the first <paramref name="partCount"/> parts (all when null).</summary>
    public static void Apply(IReadOnlyList<Node> parts, int val, IReadOnlyList<Color> colors, IReadOnlyList<Material> materials, int? partCount = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var count = Math.Min(partCount ?? parts.Count, parts.Count);
        var plain = val > LastColouredIndex;
        var materialIndex = plain ? 1 : 0;
        if (materials.Count <= materialIndex || (!plain && (val < 0 || val >= colors.Count)))
            return;
        var color = plain ? Color.White : colors[val];
        for (var i = 0; i < count; i++)
        {
            if (parts[i]?.Get<MeshRenderer>() is not { } renderer)
                continue;
            renderer.SharedMaterial = materials[materialIndex];
            renderer.Material!.Color = color;
        }
    }
}
