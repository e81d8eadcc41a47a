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
    public const string DailyCompleteText = "Daily line complete\nRewarded 20 Coin";
    public const string DailyPaidText = "Daily line complete\nToday's reward is already paid";
    public const string AgainCaption = "Again";
    public const string SpeedSuffix = " " + KmPerHour.Unit + " ";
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

    /// <summary>The restart button's caption: "Again" once the daily line is complete.</summary>
    public UiText? restartCaption;

    public Node? next_lvl_button;

    /// <summary>Asks for a rewarded ad; offered once the run has an outcome.</summary>
    public Node? rewardbutton;

    /// <summary>Seconds of game time between an accident and its panel, for the accident to be seen; 0 shows it at once.</summary>
    public float accidentPanelDelay;

    /// <summary>The brake particles.</summary>
    public ParticleEffect? pbrk;

    /// <summary>The run this HUD shows; told the outcome once it is on the panel.</summary>
    public LevelRun? run;

    /// <summary>The throttle is held.</summary>
    public bool paddling;

    /// <summary>The brake is held.</summary>
    public bool breaking;

    private int _shownTenths = int.MinValue;

    private bool _readyTold;

    /// <summary>The outcome was an accident or a bad stop: starting again is spared the interstitial.</summary>
    private bool _wentWrong;

    /// <summary>Game time at scene start, so the log can say how far into the run something happened.</summary>
    private double _startedAt;

    /// <summary>The scene's loading covers, found at scene start, where they are all authored.</summary>
    private readonly List<LoadingCover> _covers = [];

    private GameManager? Manager => GameManager.SharedManager(Runtime) is { Alive: true } m ? m : null;

    private TrainController? Train => Manager?.trainController is { Alive: true } t ? t : null;

    /// <summary>The outcome shown on the panel, or null while driving. Once set it is final: the driving controls do nothing more.</summary>
    public string? Outcome { get; private set; }

    /// <summary>True until the run has an outcome.</summary>
    public bool Driving => Outcome is null;

    /// <summary>The pause panel is up: what shows beside the driving (the cards at the top) steps aside for it.</summary>
    public bool PanelShown => pausemenu is { ActiveSelf: true };

    protected override void OnStart()
    {
        if (Manager is { } manager)
        {
            manager.gameover = GameOver;
            manager.gameover2 = GameOver2;
            manager.gamecomplete = GameComplete;
        }
        Schedule(nameof(HideLoading), LoadingSeconds);
        _startedAt = Clock.Time;
        var line = PlayedLine.Of(Runtime);
        var seed = Scene.FindFirst<LevelDesigner>() is { } designer ? designer.seed.ToString(CultureInfo.InvariantCulture) : "none";
        Log.Info($"game: {line.Name}, grid entry {line.Entry}, seed {seed}");
        _covers.Clear();
        foreach (var node in Scene.AllNodes())
        {
            if (node.Get<LoadingCover>() is { } cover)
                _covers.Add(cover);
        }
    }

    /// <summary>Seconds of game time since the scene started.</summary>
    private double RunSeconds => Clock.Time - _startedAt;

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
        if (!_readyTold && !Covered)
        {
            _readyTold = true;
            Log.Info($"game: ready to drive after {RunSeconds:0.0} s");
        }
        if (Train is not { } train)
            return;
        if (!Driving)
        {
            paddling = false;
            breaking = false;
        }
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
            var tenths = KmPerHour.Tenths(train.speed);
            if (tenths != _shownTenths || mText.Length == 0)
            {
                _shownTenths = tenths;
                Span<char> readout = stackalloc char[ReadoutRoom];
                mText.SetText(SpeedReadout(readout, train.speed));
            }
        }
        if (image is not null)
            image.FillAmount = train.speed / train.maxSpeed * 0.5f;
    }

    /// <summary>The readout for a speed in metres per second: true kilometres per hour, to one decimal cut off, then the suffix.</summary>
    public static string SpeedReadout(float speed)
    {
        Span<char> readout = stackalloc char[ReadoutRoom];
        return new string(SpeedReadout(readout, speed));
    }

    /// <summary>The readout written into <paramref name="buffer"/>, so that the HUD makes no string as the speed changes.</summary>
    public static ReadOnlySpan<char> SpeedReadout(Span<char> buffer, float speed)
    {
        var text = new TextBuffer(buffer);
        text.AppendTenths(KmPerHour.Tenths(speed), NumberFormatInfo.CurrentInfo);
        text.Append(SpeedSuffix);
        return text.Text;
    }

    private const int ReadoutRoom = 48;

    // ---- controls ----------------------------------------------------------------

    public void Paddle() => paddling = Driving;

    public void PaddleStop() => paddling = false;

    public void Break()
    {
        if (!Driving)
            return;
        breaking = true;
        if (TrainController.LatestSpeed(Runtime) > 0)
            pbrk?.Play();
        else
            pbrk?.Stop();
    }

    public void BreakStop()
    {
        breaking = false;
        AudioManager.PresentIn(Runtime)?.Stop("trainbreak");
    }

    public void Horn()
    {
        if (Driving)
            AudioManager.PresentIn(Runtime)?.Play("trainhorn");
    }

    public void TurnRight()
    {
        if (Driving && Train is { } train)
            train.trackchange = true;
    }

    public void StopTurnRight()
    {
        if (Train is { } train)
            train.trackchange = false;
    }

    /// <summary>Pauses. Once the run has an outcome the panel already shows it, and pausing is not offered.</summary>
    public void ShowPauseMenu()
    {
        if (!Driving)
            return;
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

    /// <summary>Back to driving; not once the run has an outcome, which leaves only restart, next level and the main menu.</summary>
    public void Resume()
    {
        if (!Driving)
            return;
        pausemenu?.SetActive(false);
        Clock.TimeScale = 1;
    }

    public void Restart()
    {
        // Starting again after a run went wrong is spared the interstitial.
        if (_wentWrong)
            AdsService.SpareNextInterstitial(Runtime);
        Clock.TimeScale = 1;
        Runtime.LoadScene(GameManager.GameSceneIndex);
    }

    public void MainMenu()
    {
        if (Manager is { } manager)
        {
            // The level stays the one being played; "MaxLevel" keeps to the levels open, even
            // for a level started from the command line that is not open yet.
            PlayedLevel.AgreeMaxLevel(Settings);
            manager.LoadMainScene();
        }
        AudioManager.PresentIn(Runtime)?.Play("buttonclick");
    }

    /// <summary>Goes on to the level after this one; after the last level there is none, and the button is not offered.</summary>
    public void Go_to_nxt_scene()
    {
        if (PlayedLevel.After(PlayedLevel.Of(Settings)) is not { } next)
            return;
        PlayedLevel.Start(Settings, next);
        Runtime.LoadScene(GameManager.GameSceneIndex);
    }

    // ---- outcomes ----------------------------------------------------------------

    /// <summary>Accident.</summary>
    public void GameOver() => ShowFailure(AccidentText, RunOutcome.Accident, "accident");

    /// <summary>Bad stop.</summary>
    public void GameOver2() => ShowFailure(BadStopText, RunOutcome.BadStop, "bad stop");

    private void ShowFailure(string text, RunOutcome result, string outcome)
    {
        if (!Driving)
            return;
        var coins = Settings.GetInt(ProgressKeys.Coins, 0);
        Log.Info($"game: {outcome} after {RunSeconds:0.0} s; coins {coins} -> {coins}");
        if (gameoverText is not null)
            gameoverText.Text = text;
        resume?.SetActive(false);
        if (Train is { } train)
            train.speed = 0;
        // An accident is seen before it is told: the panel waits while the train comes off its line.
        if (result == RunOutcome.Accident && accidentPanelDelay > 0)
            Schedule(nameof(ShowOutcomePanel), accidentPanelDelay);
        else
            ShowOutcomePanel();
        next_lvl_button?.SetActive(false);
        _wentWrong = true;
        End(text, result);
    }

    /// <summary>Shows the panel with the outcome on it.</summary>
    public void ShowOutcomePanel() => pausemenu?.SetActive(true);

    /// <summary>The run is over: whatever is held lets go, the outcome stays, and the run hears of it.</summary>
    private void End(string text, RunOutcome result)
    {
        Outcome = text;
        rewardbutton?.SetActive(AdsService.AdsOn(Runtime));
        paddling = false;
        breaking = false;
        if (Train is { } train)
            train.trackchange = false;
        run?.Show(result);
    }

    /// <summary>Level complete: pays the reward, raises the progress on a first completion, stops time.</summary>
    public void GameComplete()
    {
        // A run that already ended (an accident, a bad stop) cannot be completed and paid afterwards.
        if (!Driving)
            return;
        if (PlayedLine.Of(Runtime).Day is { } day)
        {
            CompleteDaily(day);
            return;
        }
        var level = PlayedLevel.Of(Settings);
        // After the last level there is nothing to go on to; driving it again is offered instead.
        var last = PlayedLevel.After(level) is null;
        restartbutton?.SetActive(last);
        next_lvl_button?.SetActive(!last);
        var before = Settings.GetInt(ProgressKeys.Coins, 0);
        // Whether this is a replay follows from the level and the levels completed, however
        // the level was started: a restart of a level just completed is a replay too.
        var replay = !PlayedLevel.Complete(Settings, level, Log);
        var reward = replay ? ReplayReward : FirstCompleteReward;
        var text = replay ? ReplayCompleteText : FirstCompleteText;
        Settings.AddInt(ProgressKeys.Coins, reward);
        Log.Info($"game: level complete ({(replay ? "replay" : "first time")}) after {RunSeconds:0.0} s; coins {before} -> {Settings.GetInt(ProgressKeys.Coins, 0)}");
        Shown(text);
    }

    private void Shown(string text)
    {
        if (gameoverText is not null)
            gameoverText.Text = text;
        Clock.TimeScale = 0;
        pausemenu?.SetActive(true);
        resume?.SetActive(false);
        End(text, RunOutcome.LevelComplete);
    }

    /// <summary>
    /// The daily line complete: the levels' progress stays as it was, the first completion of the
    /// day pays the replay reward and later ones nothing, and the panel offers the line again.
    /// </summary>
    private void CompleteDaily(DateOnly day)
    {
        restartbutton?.SetActive(true);
        restartCaption?.SetText(AgainCaption);
        next_lvl_button?.SetActive(false);
        var before = Settings.GetInt(ProgressKeys.Coins, 0);
        var paid = DailyReward.Pay(Settings, day, ReplayReward);
        Log.Info($"game: the daily line of {PlayedLine.DayText(day)} complete ({(paid ? "first today" : "paid already today")}) after {RunSeconds:0.0} s; coins {before} -> {Settings.GetInt(ProgressKeys.Coins, 0)}");
        Shown(paid ? DailyCompleteText : DailyPaidText);
    }

    /// <summary>
    /// The recorder offered the completed run as the line's best: on the daily line the panel says
    /// whether it beat today's best, <paramref name="before"/> (null on the day's first).
    /// </summary>
    public void BestOffered(GhostRecording run, GhostRecording? before, bool kept)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!PlayedLine.Of(Runtime).IsDaily || Outcome is null || gameoverText is null)
            return;
        gameoverText.Text = Outcome + "\n" + DailyBestText(run, before, kept, Clock.FixedStep);
    }

    /// <summary>The daily outcome's line about today's best.</summary>
    public static string DailyBestText(GhostRecording run, GhostRecording? before, bool kept, float fixedStep)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (kept && before is null)
            return $"Today's first best: {GhostStore.Figures(run, fixedStep)}";
        if (kept)
            return $"You beat today's best! {GhostStore.Figures(run, fixedStep)}";
        return before is null ? "This run was not kept" : $"Today's best stands: {GhostStore.Figures(before, fixedStep)}";
    }
}
