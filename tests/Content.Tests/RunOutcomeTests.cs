using System.Numerics;
using System.Text.Json;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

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
    public void After_an_accident_the_throttle_from_keys_pad_and_button_neither_moves_the_train_nor_lets_it_be_paid_at_the_station()
    {
        using var host = Scenes.Host(_folder);
        host.Load(SceneCatalog.Game);
        var manager = GameManager.SharedManager(host.Runtime)!;
        var train = manager.trainController!;
        var first = manager.track!;
        // A fallen boulder on the line ahead, as the hazards by the line are made.
        var rockfall = host.Scene.CreateNode("Rockfall");
        var curve = first.pathCurve!;
        rockfall.Position = curve.PointAt(curve.Length / 2 + 40, EndOfPath.Stop);
        rockfall.Add<RigidBody>().IsKinematic = true;
        var collider = rockfall.Add<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(5f, 3f, 4f);
        collider.Center = new Vector3(0, 1.55f, 0);
        rockfall.Add<Obstacle>().terminator = true;

        host.RunUntil(() => Hud(host).Driving && Control(host, GameHud.ThrottleName).Get<UiButton>()!.Usable && !Control(host, GameHud.LoadingName).ActiveInHierarchy, 60 * 30);
        host.Input.HoldKey(Key.W);
        Assert.True(host.RunUntil(() => Hud(host).Outcome is not null, 60 * 60));
        Assert.Equal(GameGuiManager.AccidentText, Hud(host).Outcome);
        var distance = train.DistanceTraveled;

        // Every way of driving on, held for a while: the throttle by key, pad and button, the turn, the horn, the pause key.
        host.Input.HoldKey(Key.Up);
        host.Input.HoldKey(Key.D);
        host.Input.HoldPad(PadButton.RightTrigger);
        host.Input.Press(Control(host, GameHud.ThrottleName));
        host.Input.TapKey(Key.H);
        host.Input.TapKey(Key.Escape);
        host.RunSeconds(5);
        Assert.Equal(0f, train.speed);
        Assert.Equal(distance, train.DistanceTraveled);
        Assert.Same(first, manager.track);
        Assert.False(train.trackchange);

        // Then a driver's try at the station: throttle on to the last segment, brake to a stand inside its stop zone.
        host.Input.ReleaseAll();
        host.Input.Release(Control(host, GameHud.ThrottleName));
        for (var frame = 0; frame < 60 * 300 && Hud(host).Outcome == GameGuiManager.AccidentText; frame++)
        {
            var last = manager.track!.connectedPath.Count == 0;
            var brake = last && train.DistanceTraveled > manager.track.pathCurve!.Length / 2 - 10;
            if (brake)
            {
                host.Input.ReleaseKey(Key.W);
                host.Input.HoldKey(Key.S);
            }
            else
            {
                host.Input.HoldKey(Key.W);
            }
            host.RunFrame();
        }
        Assert.Equal(GameGuiManager.AccidentText, Hud(host).Outcome);
        Assert.Equal(distance, train.DistanceTraveled);
        Assert.Equal(0, host.Settings.GetInt(ProgressKeys.Coins));
        Assert.Equal(0, host.Settings.GetInt(ProgressKeys.Progress));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);

        // Restart still acts, and the new run drives.
        host.Input.ReleaseAll();
        host.Input.TapKey(Key.R);
        host.RunFrames(2);
        Assert.Null(Hud(host).Outcome);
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
    /// resume, restart and next level in random order and timing, on top of the autopilot's
    /// drive so that levels do get completed as well as overrun or crashed. Every run ends with at most
    /// one outcome, coins rise only by the game's amounts, and the settings stay valid.
    /// </summary>
    [Fact]
    public void Random_play_never_gives_a_run_two_outcomes_or_pays_what_the_game_does_not_pay()
    {
        var tally = new Tally();
        for (var seed = 1; seed <= 8; seed++)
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
        // The autopilot drives (its drive to the station takes some 5200 frames) while the
        // player works the controls at the seed's own rate, then tries everything once the
        // outcome shows.
        SceneCatalog.RegisterAll(host.Runtime, new SceneOptions { Autopilot = true });
        var meddling = (int)float.Pow(2, random.Next(5, 13));
        // Some players have driven level 1 before.
        if (seed % 3 == 1)
            host.Settings.SetInt(ProgressKeys.Progress, 1);
        host.Load(SceneCatalog.Game);

        GameGuiManager? run = null;
        string? outcome = null;
        (PathData? Segment, float Distance) stoppedAt = default;
        var paid = 0;
        var coins = host.Settings.GetInt(ProgressKeys.Coins);
        var progress = host.Settings.GetInt(ProgressKeys.Progress);
        for (var frame = 0; frame < 6000; frame++)
        {
            if (random.Next(outcome is null ? meddling : 20) == 0)
                Act(host, random);
            host.RunFrame();

            var hud = Hud(host);
            if (!ReferenceEquals(hud, run))
            {
                run = hud;
                outcome = null;
                paid = 0;
            }
            var manager = GameManager.SharedManager(host.Runtime)!;
            var at = (manager.track, manager.trainController!.DistanceTraveled);
            if (outcome is not null)
            {
                // Once over, the run stays over and the train stays where it ended.
                Assert.Equal(outcome, hud.Outcome);
                Assert.Equal(stoppedAt, at);
            }
            else if (hud.Outcome is GameGuiManager.AccidentText or GameGuiManager.BadStopText)
            {
                tally.Failures++;
            }
            if (outcome is null)
                stoppedAt = at;
            outcome = hud.Outcome;

            var nowCoins = host.Settings.GetInt(ProgressKeys.Coins);
            var nowProgress = host.Settings.GetInt(ProgressKeys.Progress);
            if (nowCoins != coins)
            {
                Assert.Equal(1, ++paid);
                // A replay is a level among those completed before this payment.
                var replay = PlayedLevel.Of(host.Settings) <= progress;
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
        var roll = random.Next(100);
        if (roll < 35)
        {
            // Mostly the throttle: a player who drives on is the one who meets the end of the line.
            switch (random.Next(3))
            {
                case 0:
                    host.Input.HoldKey(Key.W);
                    break;
                case 1:
                    host.Input.HoldKey(Key.Up);
                    break;
                default:
                    host.Input.HoldPad(PadButton.RightTrigger);
                    break;
            }
        }
        else if (roll < 50)
        {
            host.Input.HoldKey(s_keys[random.Next(s_keys.Length)]);
        }
        else if (roll < 65)
        {
            host.Input.ReleaseKey(s_keys[random.Next(s_keys.Length)]);
            host.Input.ReleasePad(s_pads[random.Next(s_pads.Length)]);
        }
        else if (roll < 75)
        {
            host.Input.TapKey(s_keys[random.Next(s_keys.Length)]);
        }
        else if (roll < 85)
        {
            var pad = s_pads[random.Next(s_pads.Length)];
            if (random.Next(2) == 0)
                host.Input.HoldPad(pad);
            else
                host.Input.ReleasePad(pad);
        }
        else if (roll < 95)
        {
            var control = Control(host, s_buttons[random.Next(s_buttons.Length)]);
            if (!control.ActiveInHierarchy)
                return;
            if (random.Next(2) == 0)
                host.Input.Press(control);
            else
                host.Input.Release(control);
        }
        else
        {
            host.Input.ReleaseAll();
        }
    }
}
