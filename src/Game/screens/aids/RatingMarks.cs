/*
 * Polls the settings store each frame for the card's level and repaints the marks only when the
 * level or its clamped rating changes.
 */
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The best stop rating of a level card's level, as marks on the card.</summary>
public class RatingMarks : Component
{
    public LevelCard? card;

    public UiImage[] marks = [];

    private int _shownLevel = int.MinValue;

    private int _shownMarks = -1;

    private string _key = "";

    protected override void OnFrame()
    {
        if (card is null)
            return;
        if (card.Levelnum != _shownLevel)
        {
            _shownLevel = card.Levelnum;
            _key = ProgressKeys.StopRating(_shownLevel);
            // The clamped rating is never negative, so -1 forces a repaint even when the new
            // level's rating equals the old one.
            _shownMarks = -1;
        }
        var best = Math.Clamp(Settings.GetInt(_key, 0), 0, StopRating.MostMarks);
        if (best == _shownMarks)
            return;
        _shownMarks = best;
        for (var i = 0; i < marks.Length; i++)
        {
            // A rating of 0 hides the whole row; 2 shows it with marks 0 and 1 in the earned
            // colour.
            marks[i].Node.SetActive(best > 0);
            marks[i].Color = i < best ? StopRating.Earned : StopRating.NotEarned;
        }
    }
}
