using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The materials of the level blocks' scenery: few, so that a town merges into few
/// chunks, with each building's and tree's colours in its vertices. A scene makes its
/// own set for its level's mood; every clone built on one set shares it.
/// </summary>
public sealed class SceneryLooks
{
    /// <summary>Window bays along and up one repeat of the night facade, so that not every window is lit alike.</summary>
    private const int NightBays = 4;

    /// <summary>The warm light of a lit window or lamp.</summary>
    public static readonly Color LampLight = new(1f, 0.8f, 0.5f);

    public SceneryLooks()
        : this(Moods.SpringMorning)
    {
    }

    public SceneryLooks(LevelMood mood)
    {
        ArgumentNullException.ThrowIfNull(mood);
        Mood = mood;
        var glass = Color.FromHex(0x34475C);
        if (mood.LampsLit)
        {
            // Walls with four by four bays to a repeat, some of their windows lit.
            Facade = new Material("Facade", Color.White, TextureKit.BuildingWindows(64 * NightBays, NightBays, NightBays, Color.White, glass, seed: 9))
            {
                EmissionMask = TextureKit.LitWindows(64 * NightBays, NightBays, NightBays, seed: 9),
                Emission = LampLight * 0.85f,
            };
            Facade.SetTextureScale(Material.MainTextureSlot, new Vector2(1f / NightBays));
        }
        else
        {
            Facade = new Material("Facade", Color.White, TextureKit.BuildingWindows(64, 1, 1, Color.White, glass, seed: 9));
        }
        LampGlass = Lamp(mood);
    }

    /// <summary>The mood the scenery is dressed for: its season's colours, and whether its lamps are lit.</summary>
    public LevelMood Mood { get; }

    /// <summary>Walls with one window bay per texture repeat, worn in white so the vertex colours show.</summary>
    public Material Facade { get; }

    /// <summary>Everything plain: roofs, trunks, leaves, paving, vehicles.</summary>
    public readonly Material Painted = new("Scenery paint", Color.White);

    /// <summary>Crop rows, tinted per field.</summary>
    public readonly Material Crops = new("Crops", Color.White, TextureKit.Stripes(64, 16, Color.White, new Color(0.82f, 0.82f, 0.8f)));

    /// <summary>The glass of lamps and lanterns: glowing when the mood's lamps are lit.</summary>
    public Material LampGlass { get; }

    /// <summary>A lamp's glass in <paramref name="mood"/>: pale by day, shining when its lamps are lit.</summary>
    public static Material Lamp(LevelMood mood)
    {
        ArgumentNullException.ThrowIfNull(mood);
        var glass = new Material("Lamp glass", Color.FromHex(0xFFF1B8));
        if (mood.LampsLit)
            glass.Emission = LampLight;
        return glass;
    }
}
