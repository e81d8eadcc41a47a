using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The level card's stop rating: three small marks along its top edge, lit as many as the level's best stop earned.</summary>
public static class LevelCardMarks
{
    public const string Name = "Rating";

    public static void Add(Node root, LevelCard card)
    {
        ArgumentNullException.ThrowIfNull(root);
        var row = root.CreateChild(Name);
        row.Add<UiBox>().Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(3 * 24, 22));
        var rating = row.Add<RatingMarks>();
        rating.card = card;
        rating.marks = new UiImage[StopRating.MostMarks];
        for (var i = 0; i < rating.marks.Length; i++)
            rating.marks[i] = UiKit.Mark(row, "Mark", UiArt.Star, StopRating.NotEarned, UiAnchor.Left, new Vector2(i * 24 + 1, 0), new Vector2(22, 22));
    }
}
