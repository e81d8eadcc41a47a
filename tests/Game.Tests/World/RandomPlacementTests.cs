/*
 * Checks that a RandomPlacement swaps its preview for one of its variants and then leaves its
 * node. Spot builds a node with the component, a preview child and variants numbered from 1, and
 * returns the node on its own, since the component will later be gone from it. Tests look at what
 * is left after a frame, or at the choice made on loading; the caller disposes the host.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class RandomPlacementTests
{
    private static (HeadlessHost Host, Node Spot, RandomPlacement Placement) Spot(int selected, int variants, int seed = 1)
    {
        var host = new HeadlessHost(new RuntimeOptions { EchoLog = false, RethrowHookErrors = true, Seed = seed });
        RandomPlacement placement = null!;
        host.Load(scene =>
        {
            var spot = scene.CreateNode("Parking spot");
            spot.Position = new Vector3(10, 0, 20);
            placement = spot.Add<RandomPlacement>();
            placement.selected = selected;
            for (var v = 1; v <= variants; v++)
            {
                var variant = new Node($"Car {v}");
                // A height of its own for each variant lets a test tell that the clone kept its
                // template's place.
                variant.LocalPosition = new Vector3(0, 0.1f * v, 0);
                placement.placements.Add(variant);
            }
            placement.preview = spot.CreateChild("Preview");
        });
        return (host, placement.Node, placement);
    }

    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(4, 3, 0)]
    [InlineData(-7, 3, 0)]
    public void One_variant_takes_the_place_of_the_preview_and_the_placement_goes(int selected, int variants, int chosen)
    {
        var (host, spot, placement) = Spot(selected, variants);
        using var _ = host;
        // Matches Spot's default seed, so this stream repeats the placement's first draw.
        var before = new RandomStream(1);
        host.RunFrame();

        // 0 stands for a selection outside 1 to variants, for which one is drawn. Range leaves out
        // its upper bound, so 3 variants call for Range(1, 4).
        if (chosen == 0)
            Assert.Equal(before.Range(1, variants + 1), placement.selected);
        else
            Assert.Equal(chosen, placement.selected);
        // The preview was a child too, so a single child proves that it has gone.
        var clone = Assert.Single(spot.Children);
        Assert.Equal($"Car {placement.selected} (Clone)", clone.Name);
        Assert.Equal(new Vector3(0, 0.1f * placement.selected, 0), clone.LocalPosition);
        Assert.Null(spot.Get<RandomPlacement>());
        Assert.Single(host.LogLines, l => l.Text == RandomPlacement.CheckLine);
        host.RunFrames(3);
        Assert.Single(host.LogLines, l => l.Text == RandomPlacement.CheckLine);
    }

    [Fact]
    public void A_drawn_variant_is_any_of_them()
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            var (host, _, placement) = Spot(0, 3, seed);
            using var __ = host;
            // No frame has run: the choice is made while the scene loads.
            seen.Add(placement.selected);
        }
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void Without_variants_the_place_stays_empty_and_the_preview_still_goes()
    {
        var (host, spot, _) = Spot(0, 0);
        using var _ = host;
        host.RunFrame();

        Assert.Empty(spot.Children);
        Assert.Null(spot.Get<RandomPlacement>());
    }
}
