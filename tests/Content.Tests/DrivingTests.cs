/*
 * Drives the real game scene headlessly, from loading to an outcome, and checks the result through
 * the HUD, the settings, the log and the train itself. Tests call Drive or DriveUncovered to load
 * the scene, then hold, tap or click controls and step frames until a condition holds. Frames
 * advance only when a test asks for them, so an input has no effect until the next run call. The
 * host is shared by the helpers within a test, and its settings carry coins and progress across
 * the loads that test makes.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>Whole runs of the real game scene, driven through the same controls a player uses.</summary>
public sealed class DrivingTests : IDisposable
{
    /// <summary>Long enough for any route at a crawl: ten minutes of frames.</summary>
    private const int Budget = 60 * 600;

    /// <summary>
    /// xUnit builds a new instance for each test case, so coins, progress and held keys from one
    /// case do not reach the next.
    /// </summary>
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up afresh on each use because a test may load the scene again; a HUD kept from before
    /// the load would belong to the old scene.
    /// </summary>
    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private GameManager Manager => GameManager.SharedManager(_host.Runtime)!;

    private bool OutcomeShown() => Hud.Outcome is not null;

    /// <summary>
    /// The second search starts at the HUD node itself, and First throws when no node has the name,
    /// so a misspelt control fails at the lookup.
    /// </summary>
    private Node Control(string name) => _host.Scene.Find("HUD")!.FindDescendant(name) ?? _host.Scene.Find("HUD")!.SelfAndDescendants().First(n => n.Name == name);

    private void Drive(bool autopilot = false)
    {
        // Registration comes before the load so that the scene is built with the autopilot choice
        // made here.
        SceneCatalog.RegisterAll(_host.Runtime, new SceneOptions { Autopilot = autopilot });
        _host.Load(SceneCatalog.Game);
    }

    [Fact]
    public void The_autopilot_completes_the_level_and_is_paid_for_a_first_run_then_a_replay()
    {
        Drive(autopilot: true);

        Assert.True(_host.RunUntil(OutcomeShown, Budget), "the autopilot never reached an outcome");

        Assert.Equal(GameGuiManager.FirstCompleteText, Hud.Outcome);
        Assert.Equal(50, _host.Settings.GetInt("Coin_Mine"));
        Assert.Equal(1, _host.Settings.GetInt("val"));
        // The log tells the run's story, a line for each step of it.
        var story = _host.LogLines.Select(l => l.Text).ToList();
        Assert.Contains(story, l => l.StartsWith("scene 3 'game' loaded in ", StringComparison.Ordinal));
        Assert.Contains(story, l => l.StartsWith("game: level 1, grid entry 0, seed ", StringComparison.Ordinal));
        // Single fails on no match as well as on two, so this also proves the line is not
        // repeated.
        Assert.Single(story, l => l.StartsWith("game: ready to drive after ", StringComparison.Ordinal));
        Assert.Single(story, l => l.StartsWith("game: level complete (first time) after ", StringComparison.Ordinal) && l.EndsWith("; coins 0 -> 50", StringComparison.Ordinal));
        Assert.Equal(0f, _host.Runtime.Clock.TimeScale);
        Assert.True(Control(GameHud.NextLevelName).ActiveInHierarchy);
        Assert.False(Control(GameHud.RestartName).ActiveSelf);
        // An empty successor list means the train stopped on a last segment, which is what lets
        // the next checks measure from its middle.
        Assert.Empty(Manager.track!.connectedPath);
        var train = Manager.trainController!;
        Assert.Equal(0f, train.speed);
        // A good stop lies between the middle of the segment and BadStopMargin beyond it. On a 200
        // m segment, that is from 100 m to 100 m plus the margin.
        Assert.InRange(train.DistanceTraveled, Manager.track.pathCurve!.Length / 2, Manager.track.pathCurve.Length / 2 + TrainController.BadStopMargin);

        // The next-level button starts level 2, running, and pays it as new.
        _host.Input.Click(Control(GameHud.NextLevelName));
        _host.RunFrame();
        Assert.Equal(1f, _host.Runtime.Clock.TimeScale);
        // The old outcome must be gone before the next wait, or OutcomeShown would be true at once
        // and the wait would end on level 1's result.
        Assert.Null(Hud.Outcome);
        Assert.Contains(_host.LogLines, l => l.Text.StartsWith("game: level 2, grid entry 1, seed ", StringComparison.Ordinal));
        Assert.True(_host.RunUntil(OutcomeShown, Budget));
        Assert.Equal(GameGuiManager.FirstCompleteText, Hud.Outcome);
        // A second first-time completion adds another 50, and "val" moves to 2. The replay below
        // adds 20, making 120, and leaves "val" at 2.
        Assert.Equal(100, _host.Settings.GetInt("Coin_Mine"));
        Assert.Equal(2, _host.Settings.GetInt("val"));

        // Level 1 again is a replay, however it is started, and pays 20.
        PlayedLevel.Start(_host.Settings, 1);
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(OutcomeShown, Budget));
        Assert.Equal(GameGuiManager.ReplayCompleteText, Hud.Outcome);
        Assert.Equal(120, _host.Settings.GetInt("Coin_Mine"));
        Assert.Equal(2, _host.Settings.GetInt("val"));
    }

    [Fact]
    public void Holding_the_throttle_through_the_end_of_the_line_is_a_bad_stop()
    {
        Drive();
        var route = _host.Scene.FindFirst<BaricatePlacer>()!;
        _host.Input.HoldKey(Key.W);

        // Turn where the markers say, and never brake.
        Assert.True(_host.RunUntil(() =>
        {
            // The condition doubles as the driver: each time it is evaluated it sets the turn key
            // for the branch the route wants, 1 with D held and otherwise with D released. W stays
            // down throughout, so the train reaches the end under power.
            if (route.ChosenBranch(Manager.track!) == 1)
                _host.Input.HoldKey(Key.D);
            else
                _host.Input.ReleaseKey(Key.D);
            return OutcomeShown();
        }, Budget));

        Assert.Equal(GameGuiManager.BadStopText, Hud.Outcome);
        Assert.Equal(0, _host.Settings.GetInt("Coin_Mine"));
        // Once in the log, though the end-of-line test finds the train past the limit step after step.
        _host.RunFrames(30);
        Assert.Single(_host.LogLines, l => l.Text.StartsWith("game: bad stop after ", StringComparison.Ordinal) && l.Text.EndsWith("coins 0 -> 0", StringComparison.Ordinal));
        Assert.False(Control(GameHud.ResumeName).ActiveSelf);
        // Unlike a completed level, a bad stop leaves time running, so the 30 frames above really
        // do step the train past the limit.
        Assert.Equal(1f, _host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Turning_at_the_first_junction_leads_onto_successor_one()
    {
        // A level whose first junction keeps both ways.
        for (var level = PlayedLevel.First; ; level++)
        {
            // The loop has no condition of its own; this assertion ends it once the levels run
            // out.
            Assert.True(level <= PlayedLevel.Count, "no level keeps both ways at its first junction");
            PlayedLevel.Start(_host.Settings, level);
            Drive();
            // Two successors mean both ways were laid. With only one, index 1 below would be out
            // of range.
            if (Manager.track!.connectedPath.Count == 2)
                break;
        }
        var root = Manager.track!;
        var second = root.connectedPath[1];
        _host.Input.HoldKey(Key.W);
        _host.Input.HoldKey(Key.D);

        // The track reference changes when the train enters a successor, so the first different
        // value is the branch taken at this junction.
        Assert.True(_host.RunUntil(() => Manager.track != root, Budget));
        Assert.Same(second, Manager.track);
        Assert.NotEqual(TrackGraph.CurveName(1), Manager.track!.pathCurve!.Node.Name);
        Assert.True(_host.RunUntil(OutcomeShown, Budget));
        Assert.NotEqual(GameGuiManager.FirstCompleteText, Hud.Outcome);
    }

    /// <summary>Loads the game scene and runs until the loading covers are gone and the player can drive.</summary>
    private void DriveUncovered()
    {
        Drive();
        // 600 frames, ten seconds at 60 frames a second.
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
    }

    [Fact]
    public void The_throttle_held_under_the_loading_cover_moves_nothing_and_acts_once_the_cover_goes()
    {
        Drive();
        _host.Input.HoldKey(Key.W);
        // The first fixed steps put the train at its start distance.
        _host.RunFrames(3);
        var train = Manager.trainController!;
        // Read after the first steps have placed the train; an earlier reading would make that
        // placement look like movement under the cover.
        var start = train.DistanceTraveled;

        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
        Assert.True(_host.Runtime.Clock.Time >= GameGuiManager.LoadingSeconds - 0.05f);
        Assert.False(Control(GameHud.LoadingName).ActiveSelf);
        Assert.False(Control(LevelDressing.LoadingPageName).ActiveSelf);
        Assert.Equal(0f, train.speed);
        Assert.Equal(start, train.DistanceTraveled);

        _host.RunSeconds(0.5f);
        Assert.True(train.speed > 0, "the throttle still held did nothing once the cover went");
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_opens_the_pause_panel_and_closes_it_again_but_leaves_an_outcome_shown(Key key)
    {
        DriveUncovered();
        var panel = Control(GameHud.PanelName);

        _host.Input.TapKey(key);
        _host.RunFrames(2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, _host.Runtime.Clock.TimeScale);

        _host.Input.TapKey(key);
        _host.RunFrames(2);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, _host.Runtime.Clock.TimeScale);

        // Called directly, which brings up the accident outcome without having to steer the train
        // into one.
        Hud.GameOver();
        // The accident is seen before its panel comes.
        _host.RunSeconds(Hud.accidentPanelDelay + 0.1f);
        _host.Input.TapKey(key);
        _host.RunFrames(2);
        // The same key closed this panel a moment ago, so finding it open shows that the toggle is
        // ignored once an outcome is up.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(GameGuiManager.AccidentText, Hud.Outcome);
    }

    [Fact]
    public void Pausing_stops_the_train_and_resuming_lets_it_go_on()
    {
        DriveUncovered();
        _host.Input.HoldKey(Key.W);
        _host.RunSeconds(0.4f);
        var train = Manager.trainController!;
        Assert.True(train.speed > 0);

        _host.Input.Click(Control(GameHud.PauseName));
        _host.RunFrame();
        // Sampled after the frame that handles the click. A reading taken before it could differ
        // by a last step of motion and break the exact comparison.
        var distance = train.DistanceTraveled;
        var speed = train.speed;
        _host.RunSeconds(3);
        Assert.Equal(distance, train.DistanceTraveled);
        Assert.Equal(speed, train.speed);
        Assert.True(Control(GameHud.PanelName).ActiveSelf);

        _host.Input.Click(Control(GameHud.ResumeName));
        _host.RunSeconds(0.2f);
        Assert.True(train.DistanceTraveled > distance);
        // W has been held since before the pause, so the train picks up speed again without a new
        // key press. The short 0.4 s run matters here: at top speed there would be no gain to see.
        Assert.True(train.speed > speed);
    }
}
