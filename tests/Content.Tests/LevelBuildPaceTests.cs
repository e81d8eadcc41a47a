using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>How a level's blocks spread their building over the frames under the loading page.</summary>
public sealed class LevelBuildPaceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(50)]
    public void No_frame_places_more_clones_than_the_allowance_and_the_page_goes_the_frame_the_blocks_are_done(int level)
    {
        using var host = LevelLoads.Level(level);
        var holders = host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).Where(n => n.Name == "Block holder").ToList();
        var placed = new List<int>();
        var before = 0;
        while (LevelDesigner.Building(host.Runtime).Count > 0 && placed.Count < 600)
        {
            host.RunFrame();
            var now = holders.Sum(h => h.Children.Count);
            placed.Add(now - before);
            before = now;
        }

        Assert.NotEmpty(holders);
        Assert.InRange(placed.Max(), 1, BlockAllowance.DefaultPerFrame);
        // Under a second of frames: the villages' columns a tenth of a second apart set the floor.
        Assert.True(placed.Count < 60, $"the blocks took {placed.Count} frames");
        var page = host.Scene.Find(LevelDressing.LoadingPageName)!;
        host.RunFrames(1);
        Assert.False(page.ActiveSelf, "the page stayed after the last block was done");
    }
}
