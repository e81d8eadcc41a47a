using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A village block: buildings scattered over a jittered grid, a column every tenth of a
/// second, then trees over a grid of their own, a column a frame; a column waits where it is
/// for the next frame while the frame's <see cref="BlockAllowance"/> is spent.
/// </summary>
public class VillageBlock : Component, ILevelBlock
{
    /// <summary>The pause between two building columns, in seconds of game time.</summary>
    public const float BuildingColumnPause = 0.1f;

    public List<Node> villagebuilding = [];
    public List<Node> villagetrees = [];

    /// <summary>Extent of the block in world units along x and z.</summary>
    public Int2 blockSize;

    /// <summary>Building grid step.</summary>
    public int interval;

    /// <summary>Tree grid step.</summary>
    public int treeinterval;

    public Node? villageholder;

    public Node? holder
    {
        get => villageholder;
        set => villageholder = value;
    }

    public RandomStream? draws { get; set; }

    private RandomStream Draws => draws ?? Rng;

    public void CreateBlock() => StartRoutine(Build());

    private IEnumerator<Wait> Build()
    {
        villageholder ??= Node;
        var allowance = BlockAllowance.Of(Runtime);
        yield return Wait.NextFrame;

        var s = LevelBlocks.Step(interval);
        for (var x = 0; x < blockSize.X; x += s)
        {
            // A tenth of a second from the start of one column to the start of the next, so
            // that frames spent waiting for the allowance do not add up over the columns.
            var begun = Clock.Time;
            foreach (var wait in Column(villagebuilding, x, s, interval / 2, allowance))
                yield return wait;
            yield return Wait.For(BuildingColumnPause - (float)(Clock.Time - begun));
        }
        var t = LevelBlocks.Step(treeinterval);
        for (var x = 0; x < blockSize.X; x += t)
        {
            foreach (var wait in Column(villagetrees, x, t, treeinterval / 2, allowance))
                yield return wait;
            yield return Wait.NextFrame;
        }
        LevelBlocks.Finish(this, Runtime);
    }

    /// <summary>
    /// One column of a jittered grid: each cell gets a clone moved by −5 to +4 units on each axis
    /// and turned by a whole number of degrees. Yields a frame's pause whenever the allowance is spent.
    /// </summary>
    private IEnumerable<Wait> Column(List<Node> templates, int x, int step, int half, BlockAllowance allowance)
    {
        if (templates.Count == 0)
            yield break;
        int hx = blockSize.X / 2, hz = blockSize.Y / 2;
        for (var y = 0; y < blockSize.Y; y += step)
        {
            for (var waited = 0; !allowance.TryTake(Runtime, 1, waited); waited++)
                yield return Wait.NextFrame;
            var template = templates[Draws.Range(0, templates.Count)];
            var c = Draws.Range(0, 10);
            var d = Draws.Range(0, 10);
            var at = new Vector3(x + (c - 5) - hx + half, 0, y + (d - 5) - hz + half);
            LevelBlocks.Place(Scene, Draws, template, villageholder!, at, Draws.Range(0, 360));
        }
    }
}
