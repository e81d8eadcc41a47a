using Branchline.Game;
using Xunit;

namespace Branchline.Game.Tests.Ghost;

public class GhostSplitsTests
{
    private const float Step = 0.02f;

    /// <summary>A ghost that stands for a second, then runs at 10 m/s: 0.2 m a step.</summary>
    private static GhostSplits Ghost(int steps = 1000)
    {
        var splits = new GhostSplits(steps, Step);
        splits.Add(0);
        for (var i = 1; i <= steps; i++)
            splits.Add(i <= 50 ? 0 : (i - 50) * 0.2f);
        return splits;
    }

    [Theory]
    // At 100 m the ghost has run 500 steps after its second standing: 11 s.
    [InlineData(100f, 12.4f, 1.4f, "+1.4 s behind")]
    [InlineData(100f, 10.2f, -0.8f, "\u22120.8 s ahead")]
    [InlineData(100f, 11f, 0f, "0.0 s, level")]
    // Between two steps: 0.1 m past a step is half a step later.
    [InlineData(50.1f, 6.01f, 0f, "0.0 s, level")]
    [InlineData(50.1f, 5.5f, -0.51f, "\u22120.5 s ahead")]
    public void The_gap_is_the_player_s_time_at_a_point_less_the_ghost_s_there(float along, float player, float gap, string reads)
    {
        var found = Ghost().Gap(player, along);
        Assert.NotNull(found);
        Assert.Equal(gap, found.Value, 1e-3f);
        Span<char> buffer = stackalloc char[GhostSplits.TextRoom];
        Assert.Equal(reads, GhostSplits.Describe(buffer, found.Value).ToString());
    }

    [Fact]
    public void A_point_the_ghost_never_reached_has_no_gap_and_one_it_stood_at_counts_from_its_arrival()
    {
        var ghost = Ghost();
        Assert.Equal(190f, ghost.Reach, 1e-3f);
        Assert.Null(ghost.Gap(30f, 190.5f));
        // The start line: the ghost was there when it set off, not when it moved.
        Assert.Equal(0f, ghost.SecondsAt(0)!.Value);
        Assert.Equal(1.02f, ghost.SecondsAt(0.2f)!.Value, 1e-4f);
    }
}
