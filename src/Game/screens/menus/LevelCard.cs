using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>A card that starts one level, open while its number is at most the maximum level reached.</summary>
public class LevelCard : Component
{
    public static readonly Color Open = new(1f, 1f, 1f, 1f);
    public static readonly Color Closed = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The level the card starts, and the seed it gives the random generator.</summary>
    public int Levelnum;

    /// <summary>The number shown, tested against the maximum level.</summary>
    public int LevelnumShow = 1;

    public UiText? leveltext;

    public UiImage? mainimage;

    public UiImage? subimage;

    public UiButton? btn;

    public List<Texture> imagelist = [];

    private int _shown = int.MinValue;

    private GameManager? Manager => GameManager.SharedManager(Runtime) is { Alive: true } m ? m : null;

    private int MaxLevel => Manager?.GetMaxLevel() ?? 1;

    protected override void OnFrame()
    {
        if (leveltext is not null && _shown != LevelnumShow)
        {
            // The text changes only with the number; build it only then.
            _shown = LevelnumShow;
            leveltext.Text = "Level " + LevelnumShow.ToString(CultureInfo.InvariantCulture);
        }
        if (imagelist.Count > 0)
        {
            Rng.Seed(Levelnum);
            if (mainimage is not null)
                mainimage.Picture = imagelist[PictureFor(LevelnumShow, imagelist.Count)];
        }
        var closed = LevelnumShow > MaxLevel;
        var colour = closed ? Closed : Open;
        if (mainimage is not null)
            mainimage.Color = colour;
        if (subimage is not null)
            subimage.Color = colour;
        if (leveltext is not null)
            leveltext.Color = colour;
        if (btn is not null)
            btn.Interactable = !closed;
    }

    public void ClickLevel()
    {
        if (Manager is not { } manager || LevelnumShow > manager.GetMaxLevel() || !manager.islevelselecteable)
            return;
        manager.islevelselecteable = false;
        PlayedLevel.Start(Settings, Levelnum);
        manager.LoadGameScene();
    }

    /// <summary>The picture a card numbered <paramref name="levelnumShow"/> shows out of <paramref name="count"/>, for any number, below 1 included.</summary>
    public static int PictureFor(int levelnumShow, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var index = (levelnumShow - 1) % count;
        return index < 0 ? index + count : index;
    }
}
