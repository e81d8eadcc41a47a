using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class BlockAllowanceTests
{
    /// <summary>
    /// Blocks that always have more to build ask in a fixed order, frame after frame, each for
    /// pieces of its own size, until turned away; a block turned away asks again the next frame
    /// having waited one frame more. Returns, per frame, the clones each block was given.
    /// </summary>
    private static List<int[]> Run(int perFrame, int[] pieces, int frames)
    {
        using var host = Fixtures.Host();
        host.Load(_ => { });
        var allowance = new BlockAllowance { PerFrame = perFrame };
        var waited = new int[pieces.Length];
        var given = new List<int[]>();
        for (var f = 0; f < frames; f++)
        {
            host.RunFrame();
            var row = new int[pieces.Length];
            for (var b = 0; b < pieces.Length; b++)
            {
                while (allowance.TryTake(host.Runtime, pieces[b], waited[b]))
                {
                    row[b] += pieces[b];
                    waited[b] = 0;
                }
                if (row[b] == 0)
                    waited[b]++;
            }
            given.Add(row);
        }
        return given;
    }

    [Theory]
    [InlineData(10, new[] { 4, 4, 4 })]
    [InlineData(500, new[] { 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 1, 1, 1, 1, 1 })]
    [InlineData(10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    // A piece larger than the whole share goes alone, as the first of a frame.
    [InlineData(3, new[] { 5, 1, 2 })]
    public void No_frame_gives_more_than_its_share_and_no_block_waits_behind_those_asking_before_it(int perFrame, int[] pieces)
    {
        var given = Run(perFrame, pieces, 40);

        Assert.All(given, row => Assert.InRange(row.Sum(), 1, int.Max(perFrame, pieces.Max())));
        // Blocks first in the order would take every frame's share: the last must still get
        // their turn within the frames that the demand of all of them fills.
        var turn = (int)Math.Ceiling(pieces.Sum() / (double)perFrame) + 1;
        for (var b = 0; b < pieces.Length; b++)
        {
            var gap = 0;
            foreach (var row in given)
            {
                gap = row[b] > 0 ? 0 : gap + 1;
                Assert.True(gap <= turn, $"block {b} waited over {turn} frames");
            }
        }
    }
}
