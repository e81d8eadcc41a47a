using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content;

/// <summary>
/// The level grid's blocks: towns, villages and farmland in 200 m squares, farmland the
/// most common and towns the least, over a grid wide and long enough for every line of
/// the railway to run through dressed land.
/// </summary>
public static class LevelBlockSet
{
    /// <summary>Side of a block, and so the grid's step.</summary>
    public const int Side = 200;

    /// <summary>The grid's extent: 8 × 8 blocks.</summary>
    public static readonly Int2 GridExtent = new(1600, 1600);

    /// <summary>The grid's centre: the middle of the railway, which runs from z = 0 to about 1330 and out to x = ±640.</summary>
    public static readonly Vector3 GridCentre = new(0, 0, 650);

    /// <summary>The ground the grid covers round the start, on every level.</summary>
    public static LandArea HomeGrid => new(
        new Vector2(GridCentre.X - GridExtent.X / 2, GridCentre.Z - GridExtent.Y / 2),
        new Vector2(GridCentre.X + GridExtent.X / 2, GridCentre.Z + GridExtent.Y / 2));

    /// <summary>The templates a grid cell draws from, as many times each as it should come up.</summary>
    public static List<Node> Build(SceneryLooks looks)
    {
        var city = CityBlockTemplate.Build(looks, Side);
        var village = VillageBlockTemplate.Build(looks, Side);
        var farm = FarmBlockTemplate.Build(looks, Side);
        return [city, village, village, farm, farm, farm];
    }
}
