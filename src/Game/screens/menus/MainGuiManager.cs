using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The main menu, where the game starts: the train in the player's livery, the graphics
/// slider, and the play, levels, daily line, buy and quit buttons.
/// </summary>
public class MainGuiManager : Component
{
    /// <summary>The graphics slider; its values are quality levels.</summary>
    public UiSlider? GXSLID;

    /// <summary>Under the play button: the level it goes on with.</summary>
    public UiText? playlevel;

    /// <summary>Under the daily line's button: today's best, or the date of today's line.</summary>
    public UiText? dailyBest;

    public Node[] Trainparts = [];

    public Color[] mycolor = [];

    public Material[] datmat = [];

    /// <summary>The quality level of a first start.</summary>
    public const int FirstQuality = 1;

    protected override void OnStart()
    {
        if (Settings.HasKey(ProgressKeys.Graphics))
        {
            // Through the ordinary setter: a change reaches the slider's listeners, GFXSET among them.
            if (GXSLID is not null)
                GXSLID.Value = Settings.GetInt(ProgressKeys.Graphics);
        }
        else
        {
            if (GXSLID is not null)
                GXSLID.Value = FirstQuality;
            Runtime.Graphics.Quality = FirstQuality;
            Settings.SetInt(ProgressKeys.Graphics, FirstQuality);
        }
        skinselector(Settings.GetInt(ProgressKeys.Livery, 0));
        if (playlevel is not null)
            playlevel.Text = "Level " + PlayedLevel.HighestOpen(Settings).ToString(CultureInfo.InvariantCulture);
        if (dailyBest is not null)
            dailyBest.Text = DailyHint(Settings, DailyLine.In(Runtime).Today, Clock.FixedStep);
    }

    /// <summary>What the daily line's button says under its caption: today's best (marks, then time), else today's date.</summary>
    public static string DailyHint(SettingsStore store, DateOnly today, float fixedStep) =>
        DailyBests.Peek(store, today) is { } best
            ? $"Best {best.Marks.ToString(CultureInfo.InvariantCulture)}/{StopRating.MostMarks.ToString(CultureInfo.InvariantCulture)} marks, {best.Seconds(fixedStep).ToString("0.0", CultureInfo.InvariantCulture)} s"
            : PlayedLine.DayText(today);

    /// <summary>Starts today's daily line; the level progress stays as it is. Days more than a week old lose their bests first.</summary>
    public void DailyBtnAction()
    {
        var daily = DailyLine.In(Runtime);
        DailyBests.Prune(Settings, daily.Today, Log);
        daily.Start();
        Runtime.LoadScene(GameManager.GameSceneIndex);
        AudioManager.PresentIn(Runtime)?.Play("buttonclick");
    }

    public void skinselector(int val) => Livery.Apply(Trainparts, val, mycolor, datmat);

    /// <summary>Goes on with the journey: the first level not yet completed, or the last level once all are.</summary>
    public void PlayBtnAction()
    {
        PlayedLevel.Start(Settings, PlayedLevel.HighestOpen(Settings));
        Runtime.LoadScene(GameManager.GameSceneIndex);
        AudioManager.PresentIn(Runtime)?.Play("buttonclick");
    }

    /// <summary>Opens the level select, to choose any open level.</summary>
    public void LevelBtnAction()
    {
        Runtime.LoadScene(GameManager.LevelSceneIndex);
        AudioManager.PresentIn(Runtime)?.Play("buttonclick");
    }

    public void BuyBtnAction() => Runtime.LoadScene(GameManager.MarketSceneIndex);

    public void QuitBtnAction()
    {
        Runtime.Quit();
        AudioManager.PresentIn(Runtime)?.Play("buttonclick");
    }

    /// <summary>Applies the slider's value, cut to a whole level, and stores it.</summary>
    public void GFXSET()
    {
        if (GXSLID is null)
            return;
        var level = (int)GXSLID.Value;
        Runtime.Graphics.Quality = level;
        Settings.SetInt(ProgressKeys.Graphics, level);
    }
}
