/*
 * Drives the in-game HUD and the game manager without a window and checks the train, the panel,
 * the clock and the stored settings. HudRig builds a scene with a train and a HUD whose fields
 * point at nodes the tests can inspect; a test then calls the HUD or manager methods directly and
 * advances the simulation with Steps or RunSeconds. Effects on the train's speed need a step to
 * show, while panel, clock and settings changes are asserted straight after the call. Progress is
 * shared through the settings keys "val", "MaxLevel", "CurrentLevel", "Mykey" and "replay".
 */
using Branchline.Engine;
using Branchline.Game.Tests.Train;

namespace Branchline.Game.Tests.Screens;

public class HudTests
{
    /// <summary>A train on a long straight with a HUD wired to panel nodes, as the scene wires it.</summary>
    private sealed class HudRig : IDisposable
    {
        public TrainRig Rig { get; }
        public GameGuiManager Hud { get; private set; } = null!;
        public Node Pause { get; private set; } = null!;
        public Node ResumeButton { get; private set; } = null!;
        public Node RestartButton { get; private set; } = null!;
        public Node NextButton { get; private set; } = null!;
        public Node Loading { get; private set; } = null!;
        public Node Page { get; private set; } = null!;
        public UiText Outcome { get; private set; } = null!;
        public UiText Readout { get; private set; } = null!;
        public UiImage Gauge { get; private set; } = null!;
        public ParticleEffect Sparks { get; private set; } = null!;

        /// <summary>A rig whose loading cover is already gone, unless <paramref name="covered"/>.</summary>
        public HudRig((string, float, string?)[]? track = null, bool covered = false)
        {
            // The extra callback fills the properties declared above with null!, so they can be
            // used once the rig is built. The same nodes are then assigned to the HUD's own
            // fields, by which it reaches them.
            Rig = new TrainRig([12f], track ?? [("Root", 3000f, null), ("Next", 3000f, "Root")], extra: scene =>
            {
                var canvas = scene.CreateNode("HUD");
                canvas.Add<Canvas>();
                Hud = canvas.Add<GameGuiManager>();
                Pause = canvas.CreateChild("Pause");
                // The panel and its Next button start hidden, so a test that finds them active
                // knows that the HUD showed them.
                Pause.SetActive(false);
                ResumeButton = Pause.CreateChild("Resume");
                RestartButton = Pause.CreateChild("Restart");
                NextButton = Pause.CreateChild("Next");
                NextButton.SetActive(false);
                Outcome = Pause.CreateChild("Text").Add<UiText>();
                Loading = canvas.CreateChild("Loading");
                Loading.SetActive(covered);
                Page = canvas.CreateChild("Loading page");
                // A second kind of cover: it is known by its LoadingCover component and is not
                // assigned to any field of the HUD.
                Page.Add<LoadingCover>();
                Page.SetActive(false);
                Readout = canvas.CreateChild("Speed").Add<UiText>();
                Gauge = canvas.CreateChild("Gauge").Add<UiImage>();
                Sparks = scene.CreateNode("Sparks").Add<ParticleEffect>();
                Hud.pausemenu = Pause;
                Hud.resume = ResumeButton;
                Hud.restartbutton = RestartButton;
                Hud.next_lvl_button = NextButton;
                Hud.gameoverText = Outcome;
                Hud.loads = Loading;
                Hud.mText = Readout;
                Hud.image = Gauge;
                Hud.pbrk = Sparks;
            });
            // Scenes 0 to 3 are registered because leaving for the menu asks for scene 0 and
            // starting a level asks for scene 3. Each is a bare scene with a manager, enough for a
            // load to complete.
            for (var i = 0; i < 4; i++)
                Rig.Host.Runtime.RegisterScene(i, $"scene {i}", s => s.CreateNode("GameManager").Add<GameManager>());
        }

        public HeadlessHost Host => Rig.Host;

        public TrainController Train => Rig.Train;

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(0f, "0 KM/H ")]
    [InlineData(0.25f, "0.9 KM/H ")]
    [InlineData(0.5f, "1.8 KM/H ")]
    [InlineData(0.99f, "3.5 KM/H ")]
    [InlineData(10f, "36 KM/H ")]
    [InlineData(20f, "72 KM/H ")]
    public void The_readout_shows_the_speed_in_true_km_per_hour_cut_to_one_decimal_and_the_gauge_fills_to_top_speed(float speed, string text)
    {
        // The speed is in metres per second and is multiplied by 3.6, then cut and not rounded:
        // 0.99 gives 3.564 and reads 3.5. Whole results carry no decimal, and the text ends in a
        // space.
        using var r = new HudRig();
        r.Rig.Steps(1);
        r.Train.speed = speed;

        r.Rig.Steps(1);

        Assert.Equal(text, r.Readout.Text);
        // Half the gauge stands for 10 m/s, so 20 m/s, the last row, fills it to 1.
        Assert.Equal(speed / 10f * 0.5f, r.Gauge.FillAmount, 5);
        Assert.Equal(text, GameGuiManager.SpeedReadout(speed));
    }

    [Fact]
    public void Throttle_then_brake_in_the_same_step_when_both_are_held()
    {
        using var r = new HudRig();
        r.Rig.Steps(1);
        r.Train.speed = 10f;
        r.Train.accelaration = 10f;
        r.Train.decellaration = 5f;

        r.Hud.Paddle();
        r.Hud.Break();
        r.Rig.Steps(1);

        // One step adds 0.04 of the acceleration and takes off 0.04 of the braking rate: 10 gives
        // 0.4 and 5 gives 0.2, so both held together end at 10.2.
        Assert.Equal(10f + 0.4f - 0.2f, r.Train.speed, 4);
        r.Hud.PaddleStop();
        r.Hud.BreakStop();
        r.Rig.Steps(1);
        // With both controls released the speed holds at 10.2; the train does not slow down by
        // itself here.
        Assert.Equal(10.2f, r.Train.speed, 4);
    }

    [Fact]
    public void Braking_a_standing_train_stops_the_sparks_and_a_moving_one_starts_them()
    {
        using var r = new HudRig();
        r.Rig.Steps(1);
        r.Sparks.Play();
        // LatestSpeed returns a reference, so this assignment writes the value kept for the
        // runtime, apart from the train's own speed field.
        TrainController.LatestSpeed(r.Host.Runtime) = 0;

        r.Hud.Break();
        Assert.False(r.Sparks.IsPlaying);

        r.Train.speed = 5;
        // The step runs between the new speed and the next press, so the brake is judged with the
        // train moving.
        r.Rig.Steps(1);
        r.Hud.Break();
        Assert.True(r.Sparks.IsPlaying);
    }

    [Fact]
    public void Pause_stops_everything_and_resume_goes_on_with_the_held_throttle()
    {
        using var r = new HudRig();
        r.Rig.Steps(1);
        r.Train.speed = 0;
        // The throttle is pressed once, before the pause, and is not pressed again; the speed
        // gained after Resume shows that the hold outlasts the pause.
        r.Hud.Paddle();

        r.Hud.ShowPauseMenu();
        // With the time scale at 0, fifty steps with the throttle held add nothing to the speed.
        r.Rig.Steps(50);
        Assert.Equal(0f, r.Train.speed);
        Assert.True(r.Pause.ActiveSelf);
        Assert.Equal(0f, r.Host.Runtime.Clock.TimeScale);

        r.Hud.Resume();
        r.Rig.Steps(1);
        Assert.False(r.Pause.ActiveSelf);
        Assert.Equal(0.4f, r.Train.speed, 4);
    }

    [Fact]
    public void The_loading_cover_goes_after_three_seconds_of_game_time()
    {
        using var r = new HudRig(covered: true);
        // Five seconds with the time scale at 0 do not count towards the three, which shows that
        // the cover waits on game time and not on frames or real time.
        r.Host.Runtime.Clock.TimeScale = 0;
        r.Host.RunSeconds(5);
        Assert.True(r.Loading.ActiveSelf);

        r.Host.Runtime.Clock.TimeScale = 1;
        // 2.9 seconds leave the cover up and a further 0.2 make 3.1, so the limit is bracketed
        // without relying on the exact frame.
        r.Host.RunSeconds(2.9f);
        Assert.True(r.Loading.ActiveSelf);
        r.Host.RunSeconds(0.2f);
        Assert.False(r.Loading.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Throttle_and_brake_are_inert_while_any_loading_cover_is_up(bool loadingNode, bool otherCover)
    {
        using var r = new HudRig();
        r.Rig.Steps(1);
        r.Train.speed = 5f;
        // The rows raise the loading node, the other cover and both, so either one has to be
        // enough to block the controls.
        r.Loading.SetActive(loadingNode);
        r.Page.SetActive(otherCover);

        r.Hud.Paddle();
        r.Rig.Steps(10);
        Assert.Equal(5f, r.Train.speed);
        // The throttle is let go before the brake is pressed, or the two would act together once
        // the covers are gone.
        r.Hud.PaddleStop();
        r.Hud.Break();
        r.Rig.Steps(10);
        Assert.Equal(5f, r.Train.speed);

        // The brake was pressed under a cover and is not pressed again: a cover suspends the
        // effect of a held control but does not forget the hold.
        r.Loading.SetActive(false);
        r.Page.SetActive(false);
        r.Rig.Steps(1);
        Assert.True(r.Train.speed < 5f, "the brake still held did nothing once the covers went");
    }

    [Fact]
    public void The_pause_toggle_opens_and_closes_the_panel_and_never_hides_an_outcome()
    {
        using var r = new HudRig();
        r.Rig.Steps(1);

        r.Hud.TogglePause();
        Assert.True(r.Pause.ActiveSelf);
        Assert.Equal(0f, r.Host.Runtime.Clock.TimeScale);
        r.Hud.TogglePause();
        Assert.False(r.Pause.ActiveSelf);
        Assert.Equal(1f, r.Host.Runtime.Clock.TimeScale);

        // After an outcome the panel belongs to that outcome, so the toggle must neither close it
        // nor set the clock going again.
        r.Hud.GameComplete();
        r.Hud.TogglePause();
        Assert.True(r.Pause.ActiveSelf);
        Assert.Equal(0f, r.Host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true, GameGuiManager.AccidentText)]
    [InlineData(false, GameGuiManager.BadStopText)]
    public void A_failed_run_stands_the_train_and_shows_the_panel_without_resume_or_next(bool accident, string text)
    {
        using var r = new HudRig();
        r.Rig.Steps(1);
        r.Train.speed = 12;

        // GameOver reports an accident and GameOver2 a bad stop; both go through the manager,
        // which has to pass the outcome on to the HUD.
        if (accident)
            r.Rig.Manager.GameOver();
        else
            r.Rig.Manager.GameOver2();

        Assert.Equal(text, r.Outcome.Text);
        // The speed is 0 with no step in between, so the failure itself stops the train.
        Assert.Equal(0f, r.Train.speed);
        Assert.True(r.Pause.ActiveSelf);
        Assert.False(r.ResumeButton.ActiveSelf);
        Assert.False(r.NextButton.ActiveSelf);
        Assert.True(r.RestartButton.ActiveSelf);
        // A failed run leaves the clock running at 1, unlike a pause or a completion, which set it
        // to 0.
        Assert.Equal(1f, r.Host.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// Whether a completion is a replay follows from the level and the levels completed, not
    /// from a stored "replay" that may be stale (a restart after a completion writes none): each
    /// row stores the opposite of what it pays.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 100, 5, 150, GameGuiManager.FirstCompleteText)]
    [InlineData(1, 0, 0, 1, 50, GameGuiManager.FirstCompleteText)]
    [InlineData(3, 4, 100, 4, 120, GameGuiManager.ReplayCompleteText)]
    [InlineData(4, 4, 100, 4, 120, GameGuiManager.ReplayCompleteText)]
    [InlineData(9, 2, 0, 2, 50, GameGuiManager.FirstCompleteText)]
    [InlineData(50, 49, 0, 50, 50, GameGuiManager.FirstCompleteText)]
    public void A_completed_level_pays_as_new_only_past_the_levels_completed_and_stops_time(int level, int progress, int coins, int expectedProgress, int expectedCoins, string text)
    {
        // A level above the count in "val" pays 50 coins and any other pays 20. The count goes up
        // only when the level is the very next one: level 5 after 4 makes it 5, while level 9
        // after 2 pays 50 but leaves it at 2.
        using var r = new HudRig();
        var replay = text == GameGuiManager.ReplayCompleteText;
        r.Host.Settings.SetInt("CurrentLevel", level);
        r.Host.Settings.SetInt("replay", replay ? 0 : 1);
        r.Host.Settings.SetInt("val", progress);
        r.Host.Settings.SetInt("Coin_Mine", coins);
        r.Rig.Steps(1);

        r.Rig.Manager.GameComplete();

        Assert.Equal(expectedProgress, r.Host.Settings.GetInt("val"));
        // "MaxLevel" is one more than the levels completed, held at 50: a count of 49 becoming 50
        // does not open a level 51.
        Assert.Equal(Math.Min(expectedProgress + 1, 50), r.Host.Settings.GetInt("MaxLevel"));
        Assert.Equal(expectedCoins, r.Host.Settings.GetInt("Coin_Mine"));
        Assert.Equal(text, r.Outcome.Text);
        Assert.Equal(0f, r.Host.Runtime.Clock.TimeScale);
        Assert.True(r.Pause.ActiveSelf);
        // After the last level there is no next one: driving it again is offered instead.
        Assert.Equal(level < 50, r.NextButton.ActiveSelf);
        // Restart is hidden after the other completions and takes the place of Next after level
        // 50.
        Assert.Equal(level == 50, r.RestartButton.ActiveSelf);
        Assert.False(r.ResumeButton.ActiveSelf);
    }

    [Fact]
    public void The_turn_control_sets_the_train_flag_while_held()
    {
        using var r = new HudRig();
        r.Rig.Steps(1);

        // The flag follows the press and the release at once, with no step needed.
        r.Hud.TurnRight();
        Assert.True(r.Train.trackchange);
        r.Hud.StopTurnRight();
        Assert.False(r.Train.trackchange);
    }

    [Theory]
    [InlineData(6, 7)]
    [InlineData(0, 1)]
    public void Main_menu_keeps_the_level_and_the_open_levels_and_leaves_for_the_menu(int progress, int maxLevel)
    {
        using var r = new HudRig();
        r.Host.Settings.SetInt("CurrentLevel", 7);
        // The stored 3 is wrong in both rows and must be replaced by one more than "val": 6 gives
        // 7 and 0 gives 1, so the figure can go up or down.
        r.Host.Settings.SetInt("MaxLevel", 3);
        r.Host.Settings.SetInt("val", progress);
        r.Rig.Steps(1);

        r.Hud.MainMenu();

        // The manager lets go of the train as soon as the menu is asked for, before the scene
        // changes.
        Assert.Null(r.Rig.Manager.trainController);
        // The load is only queued by the call; the next step carries it out, after which the
        // scene's build index is 0.
        Assert.Equal(0, r.Host.Runtime.PendingSceneLoad);
        r.Rig.Steps(1);
        Assert.Equal(0, r.Host.Scene.BuildIndex);
        Assert.Equal(7, r.Host.Settings.GetInt("CurrentLevel"));
        Assert.Equal(maxLevel, r.Host.Settings.GetInt("MaxLevel"));
    }

    [Theory]
    [InlineData(1, 0, 2, 0)]
    [InlineData(4, 3, 5, 0)]
    [InlineData(2, 6, 3, 1)]
    public void Next_level_starts_the_level_after_the_one_completed(int level, int progress, int next, int replay)
    {
        using var r = new HudRig();
        // PlayedLevel.Start stores the level being played, and completing it first brings "val" up
        // to date, which Go_to_nxt_scene relies on to tell a replay from a new level.
        PlayedLevel.Start(r.Host.Settings, level);
        r.Host.Settings.SetInt("val", progress);
        r.Rig.Steps(1);
        r.Rig.Manager.GameComplete();

        r.Hud.Go_to_nxt_scene();

        Assert.Equal(3, r.Host.Runtime.PendingSceneLoad);
        // Completion stopped the clock, and choosing the next level leaves it stopped while the
        // load is pending.
        Assert.Equal(0f, r.Host.Runtime.Clock.TimeScale);
        Assert.Equal(next, PlayedLevel.Of(r.Host.Settings));
        // "Mykey" counts from 0 and the level from 1, so level 5 is stored as 4.
        Assert.Equal(next - 1, r.Host.Settings.GetInt("Mykey"));
        // The next level is a replay when it is already among those completed: after level 2 with
        // six completed, level 3 is one, while level 5 after 4 is new.
        Assert.Equal(replay, r.Host.Settings.GetInt("replay"));
        Assert.True(PlayedLevel.IsOpen(r.Host.Settings, next));
    }

    [Fact]
    public void Restart_runs_time_again_and_reloads_the_same_level()
    {
        using var r = new HudRig();
        PlayedLevel.Start(r.Host.Settings, 6);
        r.Rig.Steps(1);
        r.Rig.Manager.GameOver();

        r.Hud.Restart();

        Assert.Equal(1f, r.Host.Runtime.Clock.TimeScale);
        // Restart queues the level scene without touching the stored level, so the load comes back
        // to level 6.
        Assert.Equal(3, r.Host.Runtime.PendingSceneLoad);
        Assert.Equal(6, PlayedLevel.Of(r.Host.Settings));
    }
}
