/*
 * Checks the horizontal offsets a row gives its children's boxes, before and after the middle one
 * is hidden.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Engine.Tests.Core;

namespace Branchline.Engine.Tests.UI;

public class UiRowTests
{
    [Fact]
    public void The_active_children_are_centred_side_by_side_and_close_up_when_one_hides()
    {
        using var host = Hosts.New();
        var boxes = new List<UiBox>();
        Node row = null!;
        host.Load(scene =>
        {
            var canvas = scene.CreateNode("Canvas");
            canvas.Add<Canvas>();
            row = canvas.CreateChild("Row");
            row.Add<UiBox>().Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 80));
            row.Add<UiRow>().Spacing = 20;
            foreach (var width in new[] { 100f, 200f, 100f })
            {
                var box = row.CreateChild().Add<UiBox>();
                box.Size = new Vector2(width, 60);
                boxes.Add(box);
            }
        });

        // The widths 100, 200 and 100 with two gaps of 20 make 440, so the row begins at -220 and
        // the first centre lies at -170.
        host.RunFrame();
        Assert.Equal([-170f, 0f, 170f], boxes.Select(b => b.Offset.X));

        boxes[1].Node.SetActive(false);
        // Two boxes and one gap make 220, from -110, which puts the centres at -60 and 60.
        host.RunFrame();
        Assert.Equal(-60f, boxes[0].Offset.X);
        Assert.Equal(60f, boxes[2].Offset.X);
    }
}
