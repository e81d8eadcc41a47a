using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// One entry of the level grid: a coloured tile, the "Sel" button with its label on top,
/// a star in the corner for the special levels and a padlock for the locked ones. The
/// grid colours, labels, names, stars and locks each clone.
/// </summary>
public static class LevelOptionTemplate
{
    public static readonly Vector2 CellSize = new(80, 70);

    public static Node Build()
    {
        var root = new Node("Level option");
        root.Add<UiBox>().Place(UiAnchor.Center, Vector2.Zero, CellSize);
        var handler = root.Add<CorospondinScene>();

        var tile = root.CreateChild("Tile");
        tile.Add<UiBox>().Stretch();
        var tileImage = tile.Add<UiImage>();
        tileImage.CornerRadius = 12;

        var sel = root.CreateChild(selectlevel.SelName);
        sel.Add<UiBox>().Stretch(5, 5, 5, 5);
        var selImage = sel.Add<UiImage>();
        selImage.CornerRadius = 9;
        selImage.Color = selectlevel.OpenColour;
        var button = sel.Add<UiButton>();
        UiKit.Bind(button.OnClick, handler, nameof(CorospondinScene.doner));
        var label = UiKit.Label(sel, "level1", 16, UiStyle.Ink);
        label.Node.Get<UiBox>()!.Stretch(2, 4, 2, 26);
        label.Bold = true;
        label.OutlineWidth = 1.5f;
        label.OutlineColor = new Color(0.1f, 0.08f, 0.02f, 0.9f);

        StarBadge(root, selectlevel.StarName, UiAnchor.BottomRight, new Vector2(-5, -4));
        UiKit.Mark(root, selectlevel.LockName, UiArt.Padlock, new Color(0.86f, 0.88f, 0.92f), UiAnchor.Bottom, new Vector2(0, -8), new Vector2(22, 22));

        // The best stop's marks, small along the bottom left, clear of the star's corner.
        var marks = root.CreateChild(selectlevel.MarksName);
        marks.Add<UiBox>().Place(UiAnchor.BottomLeft, new Vector2(8, -7), new Vector2(3 * 14, 14));
        for (var i = 0; i < StopRating.MostMarks; i++)
        {
            // Dark behind gold, as the corner star, so a mark reads on the yellow of an open entry.
            var mark = UiKit.Mark(marks, "Mark", UiArt.Star, new Color(0.12f, 0.08f, 0.02f, 0.9f), UiAnchor.Left, new Vector2(i * 14, 0), new Vector2(15, 15));
            UiKit.Mark(mark.Node, "Gold", UiArt.Star, StopRating.Earned, UiAnchor.Center, new Vector2(0, 0.5f), new Vector2(11, 11));
        }
        marks.SetActive(false);
        return root;
    }

    /// <summary>The special station's star: gold on a dark disc, so it reads whole on the yellow of an open entry too.</summary>
    public static Node StarBadge(Node parent, string name, Vector2 anchor, Vector2 offset)
    {
        var badge = UiKit.Mark(parent, name, UiArt.Disc, new Color(0.1f, 0.08f, 0.05f, 0.92f), anchor, offset, new Vector2(27, 27));
        UiKit.Mark(badge.Node, "Gold", UiArt.Star, UiStyle.Gold, UiAnchor.Center, new Vector2(0, -0.5f), new Vector2(21, 21));
        return badge.Node;
    }
}
