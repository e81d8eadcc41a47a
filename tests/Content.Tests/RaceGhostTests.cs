/*
 * Drives a level on autopilot, presses the race key on the outcome panel and checks that the next
 * run has the drive just finished as its ghost. A better stored run is put in place first, so the
 * test can tell which of the two the ghost is driving. The properties look up the HUD, train,
 * ghost and button in the current scene each time, because racing and restarting replace that
 * scene. The second test covers the case where no race is offered.
 */
using Branchline.Ads;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>Racing the run just driven: one press on the outcome panel, the same level again, that run as the ghost.</summary>
public sealed class RaceGhostTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own storage folder, so stored ghosts do not
    /// mix.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-race-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public RaceGhostTests() => _host = Scenes.Host(_folder);

    public void Dispose()
    {
        // The host goes before the folder it was given, so it is no longer running when its files
        // are deleted.
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private TrainController Train => GameManager.SharedManager(_host.Runtime)!.trainController!;

    /// <summary>
    /// Single throws if there is no such ghost or more than one, so the tests rely on exactly one
    /// that is not shared.
    /// </summary>
    private GhostTrain Own => _host.Scene.CollectAll<GhostTrain>().Single(g => !g.shared);

    /// <summary>
    /// Searches all nodes, hidden ones too, since the second test has to find the button while it
    /// is inactive.
    /// </summary>
    private Node RaceButton => _host.Scene.AllNodes().Single(n => n.Name == GhostRun.RaceName);

    private void LoadUncovered()
    {
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
    }

    [Fact]
    public void One_press_on_the_outcome_panel_races_the_run_just_driven_on_the_same_level_with_no_ad_between_and_only_once()
    {
        var ads = new AdClient(AdsService.House(_host.Runtime, AdsMode.House));
        AdsService.Use(_host.Runtime, ads);
        // Registered before the load, so that the game scene is built with the autopilot on.
        SceneCatalog.RegisterAll(_host.Runtime, new SceneOptions { Autopilot = true });
        PlayedLevel.Start(_host.Settings, 2);
        _host.Load(SceneCatalog.Game);
        // A stored best the drive cannot beat: three marks in four seconds. The race must not drive it.
        var here = GhostIdentity.Here(_host.Scene, _host.Settings, GameManager.SharedManager(_host.Runtime)!.track!, Train, Clock.FixedStep);
        var best = new GhostRecording(here, 40f, 0f) { Marks = StopRating.MostMarks };
        for (var i = 0; i < 200; i++)
            best.Append(DriverControls.Throttle);
        Assert.True(GhostStore.Offer(_host.Settings, best, Clock.FixedStep, log: null));
        Assert.True(_host.RunUntil(() => Hud.Outcome is not null, 60 * 600), "the drive never ended");
        Assert.Equal(GameGuiManager.FirstCompleteText, Hud.Outcome);
        // Kept now because the race loads the scene again, after which Train is a different
        // object.
        var driven = Train.Node.Get<GhostRecorder>()!.Recording!;
        Assert.True(RaceButton.ActiveInHierarchy);

        _host.Input.TapKey(GameKeys.Race);
        _host.RunFrames(3);
        Assert.Equal(SceneCatalog.Game, _host.Scene.BuildIndex);
        Assert.Equal(2, PlayedLevel.Of(_host.Settings));
        Assert.True(_host.RunUntil(() => Own.Began, 60 * 10), "the race never set off");
        Assert.Null(ads.FullScreen);
        Assert.DoesNotContain(_host.LogLines, l => l.Text.Contains("Interstitial ad full screen content opened", StringComparison.Ordinal));
        Assert.True(Own.Racing);
        // The stored best has 200 steps, so matching the driven run's steps and throttle runs
        // shows which recording was handed over.
        Assert.Equal(driven.Steps, Own.Run!.Steps);
        Assert.Equal(driven.Runs, Own.Run.Runs);
        Assert.Equal("Ghost: your last run", Own.driverLabel!.Text);

        // The autopilot drives the same run again: level with the ghost at every junction and at the board.
        var gaps = Own.Node.Get<GhostGap>()!;
        var told = new List<float>();
        Assert.True(_host.RunUntil(() =>
        {
            // Told grows with each gap announced. Comparing it with the list's length adds a gap
            // when it is announced and not again on the frames between.
            if (gaps.Told > told.Count)
                told.Add(gaps.LastGap!.Value);
            return Hud.Outcome is not null;
        }, 60 * 600), "the race never ended");
        Assert.True(told.Count >= 2, $"the train was weighed against the ghost at {told.Count} points");
        Assert.All(told, gap => Assert.Equal(0f, gap, 0.02f));
        Assert.Equal("0.0 s, level", gaps.readout!.Text);

        // A plain restart drives the stored best again: the run handed over raced once.
        Hud.Restart();
        _host.RunFrames(3);
        Assert.True(_host.RunUntil(() => Own.Began, 60 * 10), "the restart never set off");
        // Racing is off and the ghost has the best run's 200 steps again, so the handover did not
        // outlast one race.
        Assert.False(Own.Racing);
        Assert.Equal(best.Steps, Own.Run!.Steps);
    }

    [Fact]
    public void A_run_that_ends_before_it_was_driven_is_not_offered_as_a_ghost()
    {
        LoadUncovered();
        _host.RunSeconds(1);
        Hud.GameOver();
        _host.RunFrames(2);
        Assert.NotNull(Hud.Outcome);
        Assert.False(RaceButton.ActiveSelf);
        // The key is tried as well as the button. A restarted level would have no outcome, so the
        // one still there afterwards shows that nothing was started.
        _host.Input.TapKey(GameKeys.Race);
        _host.RunFrames(3);
        Assert.NotNull(Hud.Outcome);
    }
}
