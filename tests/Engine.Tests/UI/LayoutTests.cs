/*
 * Checks that boxes get the right screen rectangle from anchor, offset, size, parent and window
 * size. The tests build boxes under a canvas with a reference size of 1280 by 720, change the
 * window or a box, and read ScreenRect straight away without stepping a frame, so a read has to
 * reflect the latest change. Offsets and sizes are in reference units, with y pointing down, and
 * are multiplied by the canvas scale to give pixels. BuildHud supplies the same set of boxes to
 * the two tests that compare the reference size with other windows.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// In reference units; on screen it shrinks or grows with the canvas scale.
    /// </summary>
    private const float Margin = 20f;

    /// <summary>A HUD: a box in each corner, one centred, and a bar stretched along the bottom.</summary>
    private static Dictionary<string, UiBox> BuildHud(Scene scene)
    {
        var canvas = UiFixture.Canvas(scene).Node;
        var size = new Vector2(200, 80);
        var boxes = new Dictionary<string, UiBox>
        {
            ["TopLeft"] = canvas.CreateChild("TopLeft").Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(Margin, Margin), size),
            ["TopRight"] = canvas.CreateChild("TopRight").Add<UiBox>().Place(UiAnchor.TopRight, new Vector2(-Margin, Margin), size),
            ["BottomLeft"] = canvas.CreateChild("BottomLeft").Add<UiBox>().Place(UiAnchor.BottomLeft, new Vector2(Margin, -Margin), size),
            ["BottomRight"] = canvas.CreateChild("BottomRight").Add<UiBox>().Place(UiAnchor.BottomRight, new Vector2(-Margin, -Margin), size),
            ["Centre"] = canvas.CreateChild("Centre").Add<UiBox>().Place(UiAnchor.Center, Vector2.Zero, new Vector2(400, 300)),
            ["Bar"] = canvas.CreateChild("Bar").Add<UiBox>().Stretch(left: 10, top: 620, right: 10, bottom: 10),
        };
        return boxes;
    }

    [Fact]
    public void At_the_reference_size_boxes_sit_exactly_where_they_were_authored()
    {
        using var host = UiFixture.Host();
        Dictionary<string, UiBox> boxes = [];
        host.Load(scene => boxes = BuildHud(scene));

        // A box anchored right or bottom is set back by its own size as well as the margin:
        // TopRight has x = 1280 - 20 - 200 = 1060, and BottomLeft has y = 720 - 20 - 80 = 620.
        // Centre has x = (1280 - 400) / 2 = 440. Bar keeps 10 free left, right and below: 1260
        // wide and 720 - 620 - 10 = 90 high.
        Assert.Equal(new Rect(20, 20, 200, 80), boxes["TopLeft"].ScreenRect);
        Assert.Equal(new Rect(1060, 20, 200, 80), boxes["TopRight"].ScreenRect);
        Assert.Equal(new Rect(20, 620, 200, 80), boxes["BottomLeft"].ScreenRect);
        Assert.Equal(new Rect(1060, 620, 200, 80), boxes["BottomRight"].ScreenRect);
        Assert.Equal(new Rect(440, 210, 400, 300), boxes["Centre"].ScreenRect);
        Assert.Equal(new Rect(10, 620, 1260, 90), boxes["Bar"].ScreenRect);
    }

    /// <summary>
    /// The windows include wider and taller shapes than the reference, so both width and height get
    /// to limit the scale.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 720)]
    [InlineData(1280, 1024)]
    [InlineData(640, 1136)]
    public void On_any_window_corners_stay_in_corners_and_the_centre_stays_centred(int width, int height)
    {
        using var host = UiFixture.Host();
        Dictionary<string, UiBox> boxes = [];
        host.Load(scene => boxes = BuildHud(scene));
        // Set after loading, so the boxes must be laid out anew from the changed window.
        host.Runtime.Graphics.ScreenSize = new Vector2(width, height);

        // The smaller ratio wins, so the reference area fits whole. At 800 by 600 that is
        // min(0.625, 0.833) = 0.625, which makes TopLeft 125 by 50 with a gap of 12.5.
        var scale = float.Min(width / 1280f, height / 720f);
        var window = new Rect(0, 0, width, height);
        var gap = Margin * scale;
        foreach (var (name, box) in boxes)
        {
            Assert.True(window.Contains(box.ScreenRect), $"{name} {box.ScreenRect} leaves {window}");
            Assert.Equal(scale, box.Scale, 4);
        }
        Assert.Equal(new Vector2(200, 80) * scale, boxes["TopLeft"].ScreenRect.Size);
        AssertNear(new Vector2(gap, gap), boxes["TopLeft"].ScreenRect.Position);
        AssertNear(new Vector2(width - gap, gap), new Vector2(boxes["TopRight"].ScreenRect.Right, boxes["TopRight"].ScreenRect.Top));
        AssertNear(new Vector2(gap, height - gap), new Vector2(boxes["BottomLeft"].ScreenRect.Left, boxes["BottomLeft"].ScreenRect.Bottom));
        AssertNear(new Vector2(width - gap, height - gap), new Vector2(boxes["BottomRight"].ScreenRect.Right, boxes["BottomRight"].ScreenRect.Bottom));
        AssertNear(new Vector2(width / 2f, height / 2f), boxes["Centre"].ScreenRect.Center);
        // The stretched bar follows the window's width edge to edge, less its scaled margins.
        Assert.Equal(width - 20 * scale, boxes["Bar"].ScreenRect.Width, 2);
    }

    /// <summary>
    /// At 2560 by 720 the width ratio is 2 and the height ratio is 1. A match of 0 follows the
    /// width and 1 the height; 0.5 gives the square root of 2, so the blend is geometric and not
    /// the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.41421f)]
    public void Matching_blends_between_following_the_width_and_the_height(float match, float expected)
    {
        var scale = Canvas.ScaleFor(new Vector2(2560, 720), CanvasScaling.MatchWidthOrHeight, match);

        Assert.Equal(expected, scale, 3);
        // Shrinking to fit takes the smaller ratio, here the height's.
        Assert.Equal(1f, Canvas.ScaleFor(new Vector2(2560, 720), CanvasScaling.ShrinkToFit), 5);
    }

    [Fact]
    public void Nested_boxes_lay_out_inside_their_parent_and_a_node_without_a_box_passes_its_parent_through()
    {
        using var host = UiFixture.Host();
        UiBox inner = null!, passedThrough = null!;
        host.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene).Node;
            var panel = canvas.CreateChild("Panel");
            panel.Add<UiBox>().Place(UiAnchor.TopRight, new Vector2(-100, 100), new Vector2(400, 200));
            inner = panel.CreateChild("Inner").Add<UiBox>().Place(UiAnchor.BottomLeft, new Vector2(10, -10), new Vector2(50, 40));
            // Group gets no UiBox on purpose, so Fill must stretch against the panel as if Group
            // were not there.
            var group = panel.CreateChild("Group");
            passedThrough = group.CreateChild("Fill").Add<UiBox>().Stretch(5, 5, 5, 5);
        });

        // Panel: right edge at 1180, top at 100, so (780, 100, 400, 200).
        Assert.Equal(new Rect(790, 250, 50, 40), inner.ScreenRect);
        Assert.Equal(new Rect(785, 105, 390, 190), passedThrough.ScreenRect);

        // Twice the reference size on both axes, so every number of the inner rectangle doubles.
        host.Runtime.Graphics.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(new Rect(1580, 500, 100, 80), inner.ScreenRect);
    }

    [Fact]
    public void A_cached_layout_follows_changes_to_a_box_an_ancestor_and_the_window()
    {
        using var host = UiFixture.Host();
        UiBox panel = null!, child = null!;
        host.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene).Node;
            panel = canvas.CreateChild("Panel").Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(300, 300));
            child = panel.Node.CreateChild("Child").Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(10, 10), new Vector2(20, 20));
        });
        // This read fills the cache; without it the later changes would not prove that a stale
        // layout is dropped.
        Assert.Equal(new Rect(110, 110, 20, 20), child.ScreenRect);

        // Only the parent changes here, yet the child's rectangle has to move by 100 with it.
        panel.Offset = new Vector2(200, 100);
        Assert.Equal(new Rect(210, 110, 20, 20), child.ScreenRect);

        child.Size = new Vector2(40, 20);
        Assert.Equal(new Rect(210, 110, 40, 20), child.ScreenRect);

        // Half the reference size: (210, 110, 40, 20) becomes (105, 55, 20, 10).
        host.Runtime.Graphics.ScreenSize = new Vector2(640, 360);
        Assert.Equal(new Rect(105, 55, 20, 10), child.ScreenRect);

        // Moved under another parent, the box lays out against the new one.
        var other = panel.Node.Parent!.CreateChild("Other");
        other.Add<UiBox>().Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(100, 100));
        // With keepWorldPose false the child keeps its offset of 10, which at scale 0.5 is 5
        // pixels from the new parent's corner.
        child.Node.SetParent(other, keepWorldPose: false);
        Assert.Equal(new Rect(5, 5, 20, 10), child.ScreenRect);
    }

    /// <summary>
    /// Anchors are held between 0 and 1, with NaN becoming 0. For the infinite offset, the negative
    /// size and the unusable window the test asks no exact result, just a finite position and a
    /// size that is not negative.
    /// </summary>
    [Fact]
    public void Values_out_of_range_are_brought_back_instead_of_breaking_the_layout()
    {
        using var host = UiFixture.Host();
        UiBox box = null!;
        host.Load(scene =>
        {
            box = UiFixture.Canvas(scene).Node.CreateChild("Box").Add<UiBox>();
            box.AnchorMin = new Vector2(-3f, float.NaN);
            box.AnchorMax = new Vector2(7f, 0.5f);
            box.Offset = new Vector2(float.PositiveInfinity, 0);
            box.Size = new Vector2(-5000, 10);
        });
        host.Runtime.Graphics.ScreenSize = new Vector2(0, float.NaN);

        var rect = box.ScreenRect;
        Assert.Equal(new Vector2(0, 0), box.AnchorMin);
        Assert.Equal(new Vector2(1, 0.5f), box.AnchorMax);
        Assert.True(float.IsFinite(rect.X) && float.IsFinite(rect.Y));
        Assert.True(rect.Width >= 0 && rect.Height >= 0);
    }

    /// <summary>
    /// Compares in pixels with a small tolerance, because scales such as 0.625 or 1.5 bring float
    /// rounding into sums of edges and gaps.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
