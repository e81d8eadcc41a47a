namespace Branchline.Game;

/// <summary>
/// What <see cref="RailwayPlan"/> draws a railway from: the level whose size it has (its
/// junctions, its length, its curves), the seed of the plan's stream and the seed of the
/// route's draws, which the route's walk at scene start draws again.
/// </summary>
public readonly record struct LinePlan(int Size, int Seed, int RouteSeed)
{
    /// <summary>Level <paramref name="level"/>'s plan: seeded from its number alone.</summary>
    public static LinePlan OfLevel(int level) => new(level, unchecked(level * 7919), BaricatePlacer.RouteSeed(level));
}
