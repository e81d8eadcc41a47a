using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A town block: buildings on a grid crossed by empty lanes, every building ringed by
/// trees, built one column a frame, or less when the frame's <see cref="BlockAllowance"/> is spent.
/// </summary>
public class CityBlock : Component, ILevelBlock
{
    public List<Node> citybuilding = [];
    public List<Node> citytrees = [];

    /// <summary>Extent of the block in world units along x and z.</summary>
    public Int2 blockSize;

    /// <summary>Building grid step, also the side of a building's tree ring.</summary>
    public int interval;

    /// <summary>Spacing of the trees along a ring.</summary>
    public int treeinterval;

    private Node? cityholder;

    public Node? holder
    {
        get => cityholder;
        set => cityholder = value;
    }

    public RandomStream? draws { get; set; }

    private RandomStream Draws => draws ?? Rng;

    public void CreateBlock() => StartRoutine(Build());

    /// <summary>Rows whose y is a multiple of 3 and columns whose x is a multiple of 8 stay empty: the block's lanes.</summary>
    public static bool IsLane(int x, int y) => y % 3 == 0 || x % 8 == 0;

    /// <summary>Where the tree at <paramref name="k"/> along a ring of side <paramref name="side"/> stands, from the ring's starting corner.</summary>
    public static (int A, int B) RingOffset(int k, int side) =>
        k < side ? (k, 0)
        : k < 2 * side ? (side, k - side)
        : k < 3 * side ? (k - 2 * side, side)
        : (0, k - 3 * side);

    /// <summary>How many trees ring a building: one every <paramref name="spacing"/> units round a square of side <paramref name="side"/>.</summary>
    public static int RingSize(int side, int spacing) => side <= 0 ? 0 : (4 * side + spacing - 1) / spacing;

    private IEnumerator<Wait> Build()
    {
        cityholder ??= Node;
        var allowance = BlockAllowance.Of(Runtime);
        yield return Wait.NextFrame;

        int bx = blockSize.X, by = blockSize.Y, I = interval;
        // A ring spaced by less than one unit would never close; such a ring steps by one.
        var T = int.Max(treeinterval, 1);
        var s = LevelBlocks.Step(I);
        int hx = bx / 2, hz = by / 2, hi = I / 2;
        // A building comes with its ring in the same frame.
        var piece = 1 + (citytrees.Count > 0 ? RingSize(I, T) : 0);
        for (var x = 0; x < bx; x += s)
        {
            for (var y = 0; y < by; y += s)
            {
                if (IsLane(x, y) || citybuilding.Count == 0)
                    continue;
                for (var waited = 0; !allowance.TryTake(Runtime, piece, waited); waited++)
                    yield return Wait.NextFrame;
                var template = citybuilding[Draws.Range(0, citybuilding.Count)];
                var at = new Vector3(x - hx + hi, 0, y - hz + hi);
                var building = LevelBlocks.Place(Scene, Draws, template, cityholder, at, Draws.Range(0, 4) * 90);
                Ring(building.LocalPosition, I, T, hi);
            }
            yield return Wait.NextFrame;
        }
        LevelBlocks.Finish(this, Runtime);
    }

    private void Ring(Vector3 p, int I, int T, int hi)
    {
        if (citytrees.Count == 0)
            return;
        for (var k = 0; k < 4 * I; k += T)
        {
            var (a, b) = RingOffset(k, I);
            var template = citytrees[Draws.Range(0, citytrees.Count)];
            var c = Draws.Range(0, 1);
            var d = Draws.Range(0, 1);
            var at = new Vector3(p.X - hi + a + (c - 0.5f), p.Y, p.Z - hi + b + (d - 0.5f));
            LevelBlocks.Place(Scene, Draws, template, cityholder!, at, Draws.Range(0, 180));
        }
    }
}
