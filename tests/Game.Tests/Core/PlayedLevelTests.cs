/*
 * Covers the rules by which stored level numbers are read, written on starting a level, and
 * advanced on completing one. PlayedLevel keeps no state of its own here: the methods work on the
 * settings store passed in, where "val" counts completed levels and "CurrentLevel", "Mykey",
 * "replay" and "MaxLevel" must agree with it.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Core;

public class PlayedLevelTests
{
    /// <summary>A damaged or hand-edited store never makes a level that does not exist.</summary>
    [Theory]
    [InlineData(null, null, 1, 0, 1)]
    [InlineData(7, 3, 7, 3, 4)]
    [InlineData(0, -4, 1, 0, 1)]
    [InlineData(77, 120, 50, 50, 50)]
    public void The_level_and_the_levels_completed_read_within_the_fifty_levels(int? stored, int? progress, int level, int completed, int highestOpen)
    {
        // Null leaves the key out. Level 7 with 3 completed still reads as 7, so the level is held
        // to 1 to 50 but not to those open; the highest open is completed plus one, capped at 50.
        var store = new SettingsStore();
        if (stored is { } s)
            store.SetInt("CurrentLevel", s);
        if (progress is { } p)
            store.SetInt("val", p);

        Assert.Equal(level, PlayedLevel.Of(store));
        Assert.Equal(completed, PlayedLevel.Completed(store));
        Assert.Equal(highestOpen, PlayedLevel.HighestOpen(store));
    }

    [Theory]
    [InlineData(4, 3, 4, 0)]
    [InlineData(3, 3, 3, 1)]
    [InlineData(0, 3, 1, 1)]
    [InlineData(60, 50, 50, 1)]
    public void Starting_a_level_writes_every_key_it_is_known_by(int asked, int progress, int level, int replay)
    {
        var store = new SettingsStore();
        store.SetInt("val", progress);
        // A stale value, which Start has to bring up to date from the progress.
        store.SetInt("MaxLevel", 1);

        Assert.Equal(level, PlayedLevel.Start(store, asked));

        Assert.Equal(level, store.GetInt("CurrentLevel"));
        Assert.Equal(level - 1, store.GetInt("Mykey"));
        Assert.Equal(replay, store.GetInt("replay"));
        Assert.Equal(PlayedLevel.HighestOpen(store), store.GetInt("MaxLevel"));
    }

    [Fact]
    public void Completing_counts_each_level_once_in_order_and_a_level_not_yet_open_counts_nothing()
    {
        var store = new SettingsStore();

        Assert.True(PlayedLevel.Complete(store, 1));
        Assert.False(PlayedLevel.Complete(store, 1));
        Assert.True(PlayedLevel.Complete(store, 2));
        Assert.Equal(2, store.GetInt("val"));
        Assert.Equal(3, store.GetInt("MaxLevel"));
        Assert.Equal(1, store.GetInt("replay"));

        // True means only that level 9 had not been completed before: progress stays at 2, because
        // level 3 is the next in order.
        Assert.True(PlayedLevel.Complete(store, 9));
        Assert.Equal(2, store.GetInt("val"));
        Assert.Equal(0, store.GetInt("replay"));
        Assert.Null(PlayedLevel.After(50));
        Assert.Equal(2, PlayedLevel.After(1));
    }
}
