using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>A level card: a framed picture of the level's line and its number, the whole card one button. The scene sets the level of each clone.</summary>
public static class LevelCardTemplate
{
    public static readonly Vector2 Size = new(132, 132);

    public static Node Build()
    {
        var root = new Node("Level card");
        root.Add<UiBox>().Place(UiAnchor.Center, Vector2.Zero, Size);
        var back = root.Add<UiImage>();
        back.Color = UiStyle.Panel;
        back.CornerRadius = UiStyle.ButtonRadius;
        var button = root.Add<UiButton>();
        var card = root.Add<LevelCard>();
        UiKit.Bind(button.OnClick, card, nameof(LevelCard.ClickLevel));

        // The picture in a light frame; both go grey while the level is out of reach.
        var frameNode = root.CreateChild("Frame");
        frameNode.Add<UiBox>().Stretch(6, 6, 6, 38);
        var frame = frameNode.Add<UiImage>();
        frame.CornerRadius = 10;
        frame.BlocksPointer = false;

        var picture = frameNode.CreateChild("Picture");
        picture.Add<UiBox>().Stretch(4, 4, 4, 4);
        var image = picture.Add<UiImage>();
        image.BlocksPointer = false;

        var text = UiKit.Label(root, "Level 1", 22, UiStyle.Ink);
        text.Node.Get<UiBox>()!.Place(UiAnchor.Bottom, new Vector2(0, -8), new Vector2(Size.X - 12, 28));
        text.Bold = true;

        card.leveltext = text;
        card.mainimage = image;
        card.subimage = frame;
        card.btn = button;
        card.imagelist = [.. LevelPictures.All];
        LevelCardMarks.Add(root, card);
        return root;
    }
}
