using System.Text.Json;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The end of a run is final, and no way of working the controls pays what the game does not pay.</summary>
public sealed class RunOutcomeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-outcomes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private static GameGuiManager Hud(HeadlessHost host) => host.Scene.FindFirst<GameGuiManager>()!;

    private static Node Control(HeadlessHost host, string name) => host.Scene.Find("HUD")!.SelfAndDescendants().First(n => n.Name == name);

    [Fact]
    public void After_an_accident_the_held_throttle_from_keys_pad_and_button_neither_moves_the_train_nor_pays()
    {
        using var host = Scenes.Host(_folder);
        host.Load(SceneCatalog.Game);
        // Into the rockfall on the first junction's second branch.
        host.Input.HoldKey(Key.W);
        host.Input.HoldKey(Key.D);
        Assert.True(host.RunUntil(() => Hud(host).Outcome is not null, 60 * 600));
        Assert.Equal(GameGuiManager.AccidentText, Hud(host).Outcome);
        var train = GameManager.SharedManager()!.trainController!;
        var distance = train.DistanceTraveled;
        var segment = GameManager.SharedManager()!.track;

        // Every way of driving on, held for a minute: the throttle by key, pad and button, the turn, the horn, pause and resume.
        host.Input.HoldKey(Key.Up);
        host.Input.HoldPad(PadButton.RightTrigger);
        host.Input.Press(Control(host, GameHud.ThrottleName));
        host.Input.TapKey(Key.H);
        host.Input.TapKey(Key.Escape);
        host.RunFrame();
        host.Input.TapKey(Key.Enter);
        host.RunSeconds(60);

        Assert.Equal(0f, train.speed);
        Assert.Equal(distance, train.DistanceTraveled);
        Assert.Same(segment, GameManager.SharedManager()!.track);
        Assert.False(train.trackchange);
        Assert.Equal(GameGuiManager.AccidentText, Hud(host).Outcome);
        Assert.Equal(0, host.Settings.GetInt(ProgressKeys.Coins));
        Assert.Equal(0, host.Settings.GetInt(ProgressKeys.Progress));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);

        // Restart still acts, and the new run drives.
        host.Input.ReleaseAll();
        host.Input.TapKey(Key.R);
        host.RunFrames(2);
        Assert.Null(Hud(host).Outcome);
        host.Input.HoldKey(Key.W);
        host.RunSeconds(1);
        Assert.True(GameManager.SharedManager()!.trainController!.speed > 0);
    }

    [Fact]
    public void Coins_saturate_at_the_top_of_the_range_when_a_level_is_paid()
    {
        using var host = Scenes.Host(_folder);
        host.Settings.SetInt(ProgressKeys.Coins, int.MaxValue - 10);
        host.Settings.SetInt(ProgressKeys.Progress, int.MaxValue);
        host.Load(SceneCatalog.Game);
        Hud(host).GameComplete();
        Assert.Equal(int.MaxValue, host.Settings.GetInt(ProgressKeys.Coins));
        Assert.Equal(int.MaxValue, host.Settings.GetInt(ProgressKeys.Progress));
    }

    /// <summary>
    /// Random play over many seeds: keys, pad buttons, the pointer on the buttons, pause,
    /// resume, restart and next level in random order and timing, with the autopilot
    /// driving on some seeds so that levels do get completed. Every run ends with at most
    /// one outcome, coins rise only by the game's amounts, and the settings stay valid.
    /// </summary>
    [Fact]
    public void Random_play_never_gives_a_run_two_outcomes_or_pays_what_the_game_does_not_pay()
    {
        var tally = new Tally();
        for (var seed = 1; seed <= 10; seed++)
        {
            var folder = Path.Combine(_folder, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var coins = Play(seed, folder, tally);

            // The program's end wrote everything out, within the ranges the game keeps to.
            var file = Path.Combine(folder, SettingsStore.FileName);
            using var saved = JsonDocument.Parse(File.Exists(file) ? File.ReadAllText(file) : "{}");
            foreach (var (key, min, max) in ProgressKeys.Ranges)
            {
                if (saved.RootElement.TryGetProperty(key, out var value))
                    Assert.InRange(value.GetInt32(), min, max);
            }
            Assert.Equal(coins, saved.RootElement.TryGetProperty(ProgressKeys.Coins, out var c) ? c.GetInt32() : 0);
        }
        // The seeds must reach both kinds of end, or the test shows nothing.
        Assert.True(tally.Completions > 0, "no run completed a level");
        Assert.True(tally.Failures > 0, "no run ended in an accident or a bad stop");
    }

    private sealed class Tally
    {
        public int Completions;
        public int Failures;
    }

    private static readonly Key[] s_keys = [Key.W, Key.Up, Key.S, Key.Down, Key.D, Key.Right, Key.H, Key.Escape, Key.P, Key.Enter, Key.R];
    private static readonly PadButton[] s_pads = [PadButton.RightTrigger, PadButton.South, PadButton.LeftTrigger, PadButton.East, PadButton.RightShoulder, PadButton.North, PadButton.Start, PadButton.West];
    private static readonly string[] s_buttons = [GameHud.ThrottleName, GameHud.BrakeName, GameHud.TurnName, GameHud.HornName, GameHud.PauseName, GameHud.ResumeName, GameHud.RestartName, GameHud.NextLevelName];

    /// <summary>One seed's play, checked frame by frame; returns the coin balance at the end.</summary>
    private static int Play(int seed, string folder, Tally tally)
    {
        var random = new Random(seed);
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, EchoLog = false, RethrowHookErrors = true, Seed = seed });
        SceneCatalog.RegisterAll(host.Runtime);
        // The autopilot's drive to the station takes some 5200 frames; its player keeps
        // nearly off the controls until the outcome shows, then tries everything.
        var autopilot = seed % 2 == 0;
        host.Runtime.Launch = new LaunchOptions { Autopilot = autopilot };
        if (random.Next(3) == 0)
            host.Settings.SetInt(ProgressKeys.Replay, 1);
        host.Load(SceneCatalog.Game);

        GameGuiManager? run = null;
        string? outcome = null;
        var paid = 0;
        var coins = host.Settings.GetInt(ProgressKeys.Coins);
        var progress = host.Settings.GetInt(ProgressKeys.Progress);
        for (var frame = 0; frame < (autopilot ? 6000 : 3000); frame++)
        {
            if (random.Next(autopilot && outcome is null ? 1500 : 20) == 0)
                Act(host, random);
            host.RunFrame();

            var hud = Hud(host);
            if (!ReferenceEquals(hud, run))
            {
                run = hud;
                outcome = null;
                paid = 0;
            }
            if (outcome is not null)
                Assert.Equal(outcome, hud.Outcome);
            else if (hud.Outcome is GameGuiManager.AccidentText or GameGuiManager.BadStopText)
                tally.Failures++;
            outcome = hud.Outcome;

            var nowCoins = host.Settings.GetInt(ProgressKeys.Coins);
            var nowProgress = host.Settings.GetInt(ProgressKeys.Progress);
            if (nowCoins != coins)
            {
                Assert.Equal(1, ++paid);
                var replay = host.Settings.GetInt(ProgressKeys.Replay) != 0;
                Assert.Equal(replay ? GameGuiManager.ReplayReward : GameGuiManager.FirstCompleteReward, nowCoins - coins);
                Assert.Equal(replay ? 0 : 1, nowProgress - progress);
                Assert.Equal(replay ? GameGuiManager.ReplayCompleteText : GameGuiManager.FirstCompleteText, outcome);
                tally.Completions++;
            }
            else
            {
                Assert.Equal(progress, nowProgress);
            }
            coins = nowCoins;
            progress = nowProgress;
        }
        return coins;
    }

    private static void Act(HeadlessHost host, Random random)
    {
        switch (random.Next(6))
        {
            case 0:
            case 1:
                var key = s_keys[random.Next(s_keys.Length)];
                if (random.Next(2) == 0)
                    host.Input.HoldKey(key);
                else
                    host.Input.ReleaseKey(key);
                break;
            case 2:
                host.Input.TapKey(s_keys[random.Next(s_keys.Length)]);
                break;
            case 3:
                var pad = s_pads[random.Next(s_pads.Length)];
                if (random.Next(2) == 0)
                    host.Input.HoldPad(pad);
                else
                    host.Input.ReleasePad(pad);
                break;
            case 4:
                var control = Control(host, s_buttons[random.Next(s_buttons.Length)]);
                if (!control.ActiveInHierarchy)
                    break;
                if (random.Next(2) == 0)
                    host.Input.Press(control);
                else
                    host.Input.Release(control);
                break;
            default:
                host.Input.ReleaseAll();
                break;
        }
    }
}
