using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The in-game HUD: turns the held throttle and brake into train steps, shows the speed
/// as a number and a gauge, and shows the outcome of a run on its pause panel, paying the
/// coins for a completed level.
/// </summary>
public class GameGuiManager : Component
{
    public const string AccidentText = "Game Over\nYou had an accident.";
    public const string BadStopText = "Train was not park properly\nTips:carefully decrease speed\n to park properly";
    public const string FirstCompleteText = "Rewarded 50 Coin with level up";
    public const string ReplayCompleteText = "Rewarded 20 Coin";
    public const string SpeedSuffix = " KM/H ";
    public const int FirstCompleteReward = 50;
    public const int ReplayReward = 20;

    /// <summary>How long the loading node covers the screen, in seconds of game time.</summary>
    public const float LoadingSeconds = 3f;

    /// <summary>The pause panel: pause menu and outcome panel in one.</summary>
    public Node? pausemenu;

    /// <summary>The speed gauge.</summary>
    public UiImage? image;

    /// <summary>The speed readout.</summary>
    public UiText? mText;

    public Node? resume;

    /// <summary>Covers the screen while the level is built.</summary>
    public Node? loads;

    public UiText? gameoverText;

    public Node? restartbutton;

    public Node? next_lvl_button;

    /// <summary>The brake particles.</summary>
    public ParticleEffect? pbrk;

    /// <summary>The throttle is held.</summary>
    public bool paddling;

    /// <summary>The brake is held.</summary>
    public bool breaking;

    private int _shownTenths = int.MinValue;

    /// <summary>The scene's loading covers, found at scene start, where they are all authored.</summary>
    private readonly List<LoadingCover> _covers = [];

    private static GameManager? Manager => GameManager.SharedManager() is { Alive: true } m ? m : null;

    private static TrainController? Train => Manager?.trainController is { Alive: true } t ? t : null;

    /// <summary>The outcome shown on the panel, or null while driving.</summary>
    public string? Outcome { get; private set; }

    protected override void OnStart()
    {
        if (Manager is { } manager)
        {
            manager.gameover = GameOver;
            manager.gameover2 = GameOver2;
            manager.gamecomplete = GameComplete;
        }
        Schedule(nameof(HideLoading), LoadingSeconds);
        _covers.Clear();
        foreach (var node in Scene.AllNodes())
        {
            if (node.Get<LoadingCover>() is { } cover)
                _covers.Add(cover);
        }
    }

    /// <summary>True while the loading node or any other loading cover of the scene is up: the throttle and brake wait for all of them.</summary>
    public bool Covered
    {
        get
        {
            if (loads is { ActiveInHierarchy: true })
                return true;
            for (var i = 0; i < _covers.Count; i++)
            {
                if (_covers[i].Up)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Takes the loading cover away once the level has had time to build.</summary>
    public void HideLoading() => loads?.SetActive(false);

    protected override void OnFixedStep()
    {
        if (Train is not { } train)
            return;
        // A control held while the level is still covered acts once the cover goes.
        if (!Covered)
        {
            if (paddling)
                train.Accelarate();
            if (breaking)
                train.Decelarate();
        }
        if (mText is not null)
        {
            // The readout changes in tenths; build a new string only when it does.
            var tenths = (int)(train.speed * 50);
            if (tenths != _shownTenths || mText.Text.Length == 0)
            {
                _shownTenths = tenths;
                mText.Text = SpeedReadout(train.speed);
            }
        }
        if (image is not null)
            image.FillAmount = train.speed / train.maxSpeed * 0.5f;
    }

    /// <summary>The readout for a speed in metres per second: five times the speed, to one decimal cut off, then the suffix.</summary>
    public static string SpeedReadout(float speed)
    {
        var shown = (int)(speed * 50) / 10f;
        return shown.ToString(CultureInfo.CurrentCulture) + SpeedSuffix;
    }

    // ---- controls ----------------------------------------------------------------

    public void Paddle() => paddling = true;

    public void PaddleStop() => paddling = false;

    public void Break()
    {
        breaking = true;
        if (TrainController.bi2ch > 0)
            pbrk?.Play();
        else
            pbrk?.Stop();
    }

    public void BreakStop()
    {
        breaking = false;
        AudioManager.Present?.Stop("trainbreak");
    }

    public void Horn() => AudioManager.Present?.Play("trainhorn");

    public void TurnRight()
    {
        if (Train is { } train)
            train.trackchange = true;
    }

    public void StopTurnRight()
    {
        if (Train is { } train)
            train.trackchange = false;
    }

    public void ShowPauseMenu()
    {
        pausemenu?.SetActive(true);
        Clock.TimeScale = 0;
    }

    /// <summary>The pause key: opens the pause panel, and closes it again while it only pauses (an outcome stays shown).</summary>
    public void TogglePause()
    {
        if (pausemenu is not { ActiveSelf: true })
            ShowPauseMenu();
        else if (resume is { ActiveSelf: true })
            Resume();
    }

    public void Resume()
    {
        pausemenu?.SetActive(false);
        Clock.TimeScale = 1;
    }

    public void Restart()
    {
        Clock.TimeScale = 1;
        Runtime.LoadScene(GameManager.GameSceneIndex);
    }

    public void MainMenu()
    {
        if (Manager is { } manager)
        {
            manager.SetCurrentLevel(manager.GetCurrentLevel());
            manager.LoadMainScene();
        }
        AudioManager.Present?.Play("buttonclick");
    }

    public void Go_to_nxt_scene() => Runtime.LoadScene(GameManager.GameSceneIndex);

    // ---- outcomes ----------------------------------------------------------------

    /// <summary>Accident.</summary>
    public void GameOver() => ShowFailure(AccidentText);

    /// <summary>Bad stop.</summary>
    public void GameOver2() => ShowFailure(BadStopText);

    private void ShowFailure(string text)
    {
        if (gameoverText is not null)
            gameoverText.Text = text;
        resume?.SetActive(false);
        if (Train is { } train)
            train.speed = 0;
        pausemenu?.SetActive(true);
        next_lvl_button?.SetActive(false);
        Outcome = text;
    }

    /// <summary>Level complete: pays the reward, raises the progress on a first completion, stops time.</summary>
    public void GameComplete()
    {
        restartbutton?.SetActive(false);
        next_lvl_button?.SetActive(true);
        int reward;
        string text;
        if (Settings.GetInt(ProgressKeys.Replay, 0) != 0)
        {
            reward = ReplayReward;
            text = ReplayCompleteText;
        }
        else
        {
            Settings.SetInt(ProgressKeys.Progress, Settings.GetInt(ProgressKeys.Progress, 0) + 1);
            reward = FirstCompleteReward;
            text = FirstCompleteText;
        }
        Settings.SetInt(ProgressKeys.Coins, Settings.GetInt(ProgressKeys.Coins, 0) + reward);
        if (gameoverText is not null)
            gameoverText.Text = text;
        Clock.TimeScale = 0;
        pausemenu?.SetActive(true);
        resume?.SetActive(false);
        Outcome = text;
    }
}
