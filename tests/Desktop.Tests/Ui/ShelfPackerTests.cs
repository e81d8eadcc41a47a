/*
 * Drives ShelfPacker with a stream of random rectangles on a 256 by 256 page and checks each
 * granted slot against the page edges and all earlier slots. It then resets the same packer and
 * tries one large and one oversized request.
 */
using Branchline.Desktop.Ui;

namespace Branchline.Desktop.Tests.Ui;

public class ShelfPackerTests
{
    [Fact]
    public void Places_never_overlap_stay_in_the_page_and_run_out_only_when_it_is_full()
    {
        var packer = new ShelfPacker(256, 256);
        // The fixed seed repeats the same sizes on each run. They average about 46 by 17, so 400
        // of them ask for roughly five times the page and some must be refused.
        var random = new Random(5);
        var placed = new List<Slot>();
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            var (w, h) = (random.Next(4, 90), random.Next(6, 30));
            if (!packer.TryPlace(w, h, out var slot))
            {
                refused++;
                continue;
            }
            Assert.Equal((w, h), (slot.Width, slot.Height));
            Assert.True(slot.X >= 0 && slot.Y >= 0 && slot.X + w <= 256 && slot.Y + h <= 256, $"{slot} leaves the page");
            foreach (var other in placed)
            {
                // Slots may touch: one ending at x 50 and one starting there count as apart.
                var apart = slot.X >= other.X + other.Width || other.X >= slot.X + slot.Width
                    || slot.Y >= other.Y + other.Height || other.Y >= slot.Y + slot.Height;
                Assert.True(apart, $"{slot} overlaps {other}");
            }
            placed.Add(slot);
        }
        Assert.True(refused > 0, "the page never filled up");
        Assert.True(placed.Sum(s => s.Width * s.Height) > 256 * 256 / 3, "the page was filled poorly");

        packer.Reset();
        Assert.True(packer.TryPlace(200, 200, out var big));
        Assert.Equal(new Slot(0, 0, 200, 200), big);
        Assert.False(packer.TryPlace(257, 4, out _));
    }
}
