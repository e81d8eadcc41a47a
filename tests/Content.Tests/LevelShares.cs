using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>
/// One of the shares the fifty levels are dealt into, so that a check run over every level can
/// be split over several test classes, which run side by side, where one class would drive its
/// fifty levels one after another. The levels are dealt in turn, every fifth to a share, so that
/// each share gets its part of the long late railways.
/// </summary>
public interface ILevelShare
{
    /// <summary>Which share, from 0 to <see cref="LevelShares.Count"/> - 1.</summary>
    static abstract int Index { get; }
}

public static class LevelShares
{
    public const int Count = 5;

    /// <summary>The levels of share <typeparamref name="TShare"/>.</summary>
    public static TheoryData<int> Levels<TShare>()
        where TShare : ILevelShare
        => [.. Enumerable.Range(PlayedLevel.First, PlayedLevel.Count).Where(l => (l - PlayedLevel.First) % Count == TShare.Index)];
}

public sealed class FirstShare : ILevelShare
{
    public static int Index => 0;
}

public sealed class SecondShare : ILevelShare
{
    public static int Index => 1;
}

public sealed class ThirdShare : ILevelShare
{
    public static int Index => 2;
}

public sealed class FourthShare : ILevelShare
{
    public static int Index => 3;
}

public sealed class FifthShare : ILevelShare
{
    public static int Index => 4;
}
