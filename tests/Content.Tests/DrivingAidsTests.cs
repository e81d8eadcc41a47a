/*
 * Loads the real game scene on a headless host, brings the train into a situation, steps frames,
 * and compares what the driving aids show with the train's own figures. A situation is reached in
 * one of two ways: the train is put on a segment directly, or it is driven there with held keys or
 * the autopilot. Settings that a scene should start with are written before it is loaded. The host
 * is the shared state of a test, and held keys stay down until they are released.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The aids to stopping at the final station, read off the real game scene driven headless.</summary>
public sealed class DrivingAidsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on every use, because a test may load another scene or restart the level, and a
    /// stored component would then belong to the scene that is gone.
    /// </summary>
    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private GameManager Manager => GameManager.SharedManager(_host.Runtime)!;

    private TrainController Train => Manager.trainController!;

    private StopReadout Readout => _host.Scene.FindFirst<StopReadout>()!;

    private LevelRun Run => _host.Scene.FindFirst<LevelRun>()!;

    private void DriveUncovered()
    {
        // Settings the scene should start with must be written before this call. The wait matters
        // because the aids are read only once the loading cover has gone.
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
    }

    /// <summary>Puts the train standing on the route's last segment with its lead centre <paramref name="beforeMiddle"/> before the segment's middle.</summary>
    private PathCurve StandOnLastSegment(float beforeMiddle)
    {
        var route = _host.Scene.FindFirst<BaricatePlacer>()!.Route;
        var last = route[^1];
        // The train is put here without having driven the way, so the segment before it is linked
        // by hand. A route of one segment has none.
        last.parentData = route.Count > 1 ? route[^2] : null;
        Manager.track = last;
        Train.speed = 0;
        // Distance runs along the segment's curve, so the track must be set first. A positive
        // argument stands the train before the middle, a negative one beyond it.
        Train.SetDistance(last.pathCurve!.Length / 2 - beforeMiddle);
        // The frames let the readout take in the new position before a test reads it.
        _host.RunFrames(3);
        return last.pathCurve;
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(10f)]
    [InlineData(5f)]
    public void The_braking_distance_is_how_far_a_braked_drive_runs(float speed)
    {
        DriveUncovered();
        var segment = Manager.track;
        Train.speed = speed;
        // Taken before the brake is pressed, since the prediction depends on the current speed.
        // The part v² / 40 is 10 m at 20 m/s, 2.5 m at 10 m/s and 0.625 m at 5 m/s.
        var predicted = Train.BrakingDistance();
        var from = Train.DistanceTraveled;

        _host.Input.HoldKey(Key.S);
        Assert.True(_host.RunUntil(() => Train.speed == 0, 60 * 10), "the brake never brought the train to a stand");

        // Distance is measured along the current segment, so the difference below is a braking run
        // only if the train has not crossed to another.
        Assert.Same(segment, Manager.track);
        // The press lands between fixed steps: at most one step's run either way.
        Assert.InRange(Train.DistanceTraveled - from, predicted - speed * Clock.FixedStep - 1e-3f, predicted + speed * Clock.FixedStep + 1e-3f);
        // The brake takes 2 × 10 m/s² off: v² / 2a, plus half a step's run for the steps' staircase.
        Assert.Equal(speed * speed / 40f + speed * Clock.FixedStep / 2, predicted, 0.05f);
    }

    [Fact]
    public void The_readout_shows_only_on_the_last_segment_and_reads_the_distances_from_where_the_train_stands()
    {
        DriveUncovered();
        _host.RunFrames(5);
        // The level starts on an earlier segment of the route, where there is no final stop to
        // read.
        Assert.False(Readout.panel!.ActiveSelf);

        var last = StandOnLastSegment(beforeMiddle: 40f);
        Assert.True(Readout.panel.ActiveInHierarchy);
        // The zone begins at the segment's middle and the limit lies BadStopMargin beyond it: 40 m
        // to the one makes 40 + 25 = 65 m to the other.
        Assert.Equal("ZONE 40 m   LIMIT 65 m", Readout.distances!.Text);
        Assert.Equal("Stopped 40 m short of the zone: move up to the board", Readout.status!.Text);
        Assert.Equal(StateColours.Of(StateTone.Caution, false), Readout.mark!.Color);
        // The colour-blind safe palette takes over the mark and the strip's zone at once.
        Preferences.SetColourBlindSafe(_host.Settings, true);
        _host.RunFrames(2);
        Assert.Equal(StateColours.Of(StateTone.Caution, true), Readout.mark.Color);
        Assert.Equal(StateColours.Of(StateTone.Good, true), Readout.zoneBar!.Node.Get<UiImage>()!.Color);
        // If both palettes gave the same colour, the checks above would pass without the switch
        // having done anything.
        Assert.NotEqual(StateColours.Of(StateTone.Good, false), StateColours.Of(StateTone.Good, true));

        // The boards stand where the engine's front is as its centre crosses the zone's bounds.
        var boards = _host.Scene.FindFirst<StopBoards>()!;
        // The train's distance is that of the engine's centre, so its front is half the engine's
        // length further on.
        var half = Train.componentLengths[0] / 2;
        // The height is dropped from the track point so that only the sideways offset should
        // remain. A board placed too early or too late along the track would be further away than
        // Side.
        var alongBoard = System.Numerics.Vector3.Distance(last.PointAt(last.Length / 2 + half) with { Y = 0 }, boards.PlacedBoard!.Position);
        Assert.Equal(StopBoards.Side, alongBoard, 0.01f);
        var alongLimit = System.Numerics.Vector3.Distance(last.PointAt(last.Length / 2 + TrainController.BadStopMargin + half) with { Y = 0 }, boards.PlacedLimit!.Position);
        Assert.Equal(StopBoards.Side, alongLimit, 0.01f);
    }

    [Fact]
    public void The_readout_stays_hidden_at_the_end_of_a_branch_the_route_leaves()
    {
        // Not every level need have such a branch, so levels are loaded in turn until one does.
        // The assertion ends the search with a clear message once the levels run out.
        PathData? deadEnd = null;
        for (var level = PlayedLevel.First; deadEnd is null; level++)
        {
            Assert.True(level <= PlayedLevel.Count, "no level has a branch that ends off the route");
            PlayedLevel.Start(_host.Settings, level);
            DriveUncovered();
            var placer = _host.Scene.FindFirst<BaricatePlacer>()!;
            // A dead end has no following segments. The route's own last segment has none either,
            // so it is excluded; there the readout should show.
            deadEnd = Segments(placer.track!).FirstOrDefault(s => s.connectedPath.Count == 0 && s != placer.Route[^1]);
        }

        // Short of that branch's barricade, where a stop board would be on the route's last segment.
        Manager.track = deadEnd;
        Train.speed = 0;
        Train.SetDistance(5f);
        _host.RunFrames(3);

        // The run must still be going on, or the readout could be hidden for that reason instead
        // of the segment.
        Assert.True(Hud.Driving);
        Assert.Null(Readout.Reading);
        Assert.False(Readout.panel!.ActiveSelf);
    }

    /// <summary>
    /// Lists the segment itself and then everything below it, depth first. The recursion ends at
    /// segments without followers, and the list is built in full at once.
    /// </summary>
    private static IEnumerable<PathData> Segments(PathData root) => [root, .. root.connectedPath.SelectMany(Segments)];

    /// <summary>
    /// Braking from 20 m/s takes about 10.2 m. From 40 m before the zone that leaves 29.8 m, shown
    /// as 30; from 8 m it ends 2.2 m inside. At 20 m into the zone only 5 m remain to the limit, so
    /// the overrun is 5.2 m, rounded up to 6. At 5 m/s the run is about 0.68 m with 0.5 m left, and
    /// the overrun of under 0.2 m still shows as 1.
    /// </summary>
    [Theory]
    // ahead of the zone, speed → the forecast braking from there
    [InlineData(40f, 20f, StopForecast.Short, "brake now and it stands 30 m short")]
    [InlineData(8f, 20f, StopForecast.InZone, "brake now to stop in the zone")]
    [InlineData(-20f, 20f, StopForecast.Overrun, "it overruns the limit by 6 m")]
    [InlineData(-24.5f, 5f, StopForecast.Overrun, "it overruns the limit by 1 m")]
    public void The_forecast_says_where_braking_from_here_would_stand_the_train(float toZone, float speed, StopForecast forecast, string ending)
    {
        DriveUncovered();
        var last = StandOnLastSegment(beforeMiddle: 60f);
        Train.speed = speed;
        // The position is passed in separately from the train, so each row can be read from its
        // own place while the train stays where it was put. Only its speed counts here.
        var reading = StopReading.Of(Train, last, last.Length / 2 - toZone);

        Assert.Equal(toZone, reading.ToZone, 1e-3f);
        Assert.Equal(toZone + TrainController.BadStopMargin, reading.ToLimit, 1e-3f);
        Assert.Equal(forecast, reading.Forecast);
        var (_, status) = StopReadout.Lines(reading);
        Assert.StartsWith($"Braking needs {StopReadout.Metres(Train.BrakingDistance())} m: ", status, StringComparison.Ordinal);
        Assert.EndsWith(ending, status, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_and_the_coin_balance_show_while_driving()
    {
        _host.Settings.SetInt(ProgressKeys.CurrentLevel, 7);
        _host.Settings.SetInt(ProgressKeys.Coins, 340);
        DriveUncovered();
        // The badge is sought under the aids' canvas, which also proves that it was built there.
        var aids = _host.Scene.Find(DrivingAids.CanvasName)!;
        Assert.Equal("LEVEL 7", aids.FindInTree<LevelBadge>()!.label!.Text);
        Assert.Equal("340", Manager.coincount!.Text);
    }

    /// <summary>Drives the marked route on full throttle until <paramref name="until"/> says to stop driving it.</summary>
    private void DriveRoute(Func<StopReading?, bool> until)
    {
        var route = _host.Scene.FindFirst<BaricatePlacer>()!;
        // The throttle stays held when this method returns, so a caller that wants to brake has to
        // release it first.
        _host.Input.HoldKey(Key.W);
        Assert.True(_host.RunUntil(() =>
        {
            // Branch 1 is the turn to the right and needs the key held; the other way needs it up.
            // This is checked on every pass, so the key is right before the train reaches the next
            // junction.
            if (route.ChosenBranch(Manager.track!) == 1)
                _host.Input.HoldKey(Key.D);
            else
                _host.Input.ReleaseKey(Key.D);
            // An outcome ends the drive too, so the caller must check which of the two happened.
            // The reading is null where there is no approach to measure, and the condition has to
            // cope with that.
            return until(Run.Approach()) || Hud.Outcome is not null;
        }, 60 * 600), "the drive never got there");
    }

    private BrakingCoach Coach => _host.Scene.FindFirst<BrakingCoach>()!;

    [Fact]
    public void After_a_bad_stop_without_braking_the_coach_says_how_fast_and_where_to_brake()
    {
        DriveUncovered();
        // A condition that is never met drives on to the outcome, here with the throttle held
        // through the whole zone.
        DriveRoute(_ => false);

        Assert.Equal(GameGuiManager.BadStopText, Hud.Outcome);
        // Full throttle: the train leaves the zone at its top speed, 20 m/s (72 km/h), which takes 10.2 m to brake away.
        Assert.Equal(
            "Out of the zone at 72 KM/H; on full brake it would stand 11 m past it.\n" +
            "No braking on the approach: at 72 KM/H, brake 11 m before the board. R retries.",
            Coach.Line);
        Assert.True(Coach.panel!.ActiveInHierarchy);
        Assert.Equal(Coach.Line, Coach.label!.Text);
        // The outcome itself is untouched, and the retry key starts the level again at once.
        Assert.Equal(GameGuiManager.BadStopText, Hud.gameoverText!.Text);
        // The throttle is let go before the retry, so the new run does not start with it held.
        _host.Input.ReleaseKey(Key.W);
        _host.Input.TapKey(Key.R);
        _host.RunFrames(2);
        Assert.Null(Hud.Outcome);
        // The advice belongs to the run that ended and must not carry over into the new one.
        Assert.Null(Coach.Line);
    }

    [Fact]
    public void After_braking_too_late_the_coach_says_where_braking_began_and_how_much_earlier_it_must()
    {
        DriveUncovered();
        // ToZone turns negative past the board, so this stops 20 m into the zone. A null reading
        // does not match the pattern, and the drive goes on.
        DriveRoute(r => r is { ToZone: <= -20f });
        _host.Input.ReleaseKey(Key.W);
        _host.Input.HoldKey(Key.S);
        Assert.True(_host.RunUntil(() => Coach.BrakingBegan is not null, 5));
        // Kept from the moment braking starts, to show that the line at the end is built from this
        // point and not from a later one.
        var pressedAt = Coach.BrakingBegan;
        // With about 5 m left and some 10.2 m needed, the brake can't hold the train inside. It
        // leaves at roughly √(400 − 2 × 20 × 5) ≈ 14 m/s.
        Assert.True(_host.RunUntil(() => Hud.Outcome is not null, 60 * 30));

        Assert.Equal(GameGuiManager.BadStopText, Hud.Outcome);
        Assert.NotNull(pressedAt);
        var began = pressedAt.Value;
        // The range leaves room for the steps between passing the 20 m mark and the brake taking
        // hold: 1.5 m is 0.075 s at 20 m/s.
        Assert.InRange(began.ToZone, -21.5f, -20f);
        Assert.Equal(20f, began.Speed, 0.5f);
        // The advice is meant to stand the train at the board: the distance already run into the
        // zone plus the braking distance. Starting 20 m in at 20 m/s gives 20 + 10.2, shown as 31
        // m.
        var need = Train.BrakingDistance(began.Speed);
        Assert.EndsWith(
            $"Braking began {StopReadout.Metres(-began.ToZone)} m into the zone at {KmPerHour.Whole(began.Speed)} KM/H: " +
            $"brake {StopReadout.Metres(need - began.ToZone)} m earlier, or come in slower. R retries.",
            Coach.Line, StringComparison.Ordinal);
        // It left the zone still braking: well below the top speed.
        Assert.StartsWith("Out of the zone at ", Coach.Line, StringComparison.Ordinal);
        Assert.DoesNotContain("at 72 KM/H;", Coach.Line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both bounds are inclusive: up to 2 m past the board earns three marks, up to 8 m two, and
    /// anything further inside the zone one. The last row lies just short of the 25 m limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(2f, 3)]
    [InlineData(2.1f, 2)]
    [InlineData(8f, 2)]
    [InlineData(8.1f, 1)]
    [InlineData(24.9f, 1)]
    public void The_rating_gives_marks_by_how_far_past_the_board_the_train_stood(float pastBoard, int marks) =>
        Assert.Equal(marks, StopRating.For(pastBoard));

    [Fact]
    public void A_completed_level_is_rated_and_only_a_better_rating_is_kept_and_shown_on_the_level_grid()
    {
        _host.Settings.SetInt(ProgressKeys.CurrentLevel, 2);
        // The scenes are registered again with the autopilot on, which has to happen before the
        // load for the new scene to have it.
        SceneCatalog.RegisterAll(_host.Runtime, new SceneOptions { Autopilot = true });
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => Hud.Outcome is not null, 60 * 600));
        _host.RunFrames(2);

        var rating = _host.Scene.FindFirst<StopRating>()!;
        // The approach counts down to the board, so its negative is how far past the board the
        // train stands.
        var past = -Run.Approach()!.Value.ToZone;
        Assert.Equal(past, rating.PastBoard, 1e-3f);
        Assert.Equal(StopRating.For(past), rating.Marks);
        Assert.Equal(rating.Marks, _host.Settings.GetInt(ProgressKeys.StopRating(2)));
        Assert.True(rating.panel!.ActiveInHierarchy);
        Assert.Equal(rating.Marks, rating.marks.Count(m => m.Color == StopRating.Earned));
        AssertOneCoinBalanceOverTheOutcome();

        // A worse run leaves the best; the level grid shows it on the level's card.
        _host.Settings.SetInt(ProgressKeys.StopRating(2), 3);
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => Hud.Outcome is not null, 60 * 600));
        _host.RunFrames(2);
        Assert.Equal(3, _host.Settings.GetInt(ProgressKeys.StopRating(2)));

        _host.Load(SceneCatalog.LevelSelect);
        _host.RunFrames(2);
        // Most nodes carry no rating marks and give null, so those are dropped before the cards
        // are searched by level.
        var cards = _host.Scene.AllNodes().Select(n => n.Get<RatingMarks>()).Where(r => r is not null).ToList();
        var second = cards.Single(r => r!.card!.Levelnum == 2)!;
        Assert.All(second.marks, m => Assert.True(m.Node.ActiveInHierarchy));
        Assert.All(second.marks, m => Assert.Equal(StopRating.Earned, m.Color));
        // Level 3 has not been played and has no stored rating, so its marks are switched off, not
        // merely shown in another colour.
        var unrated = cards.First(r => r!.card!.Levelnum == 3)!;
        Assert.All(unrated.marks, m => Assert.False(m.Node.ActiveSelf));
    }

    /// <summary>
    /// The scene has one coin balance: it reads the coins the run paid, and it is laid after the
    /// pause panel (over its shade) and before the loading cover (under it).
    /// </summary>
    private void AssertOneCoinBalanceOverTheOutcome()
    {
        // All nodes are searched instead of taking the first match, so that a second balance would
        // be noticed.
        var badges = _host.Scene.AllNodes().Where(n => n.Name == "Coins").ToList();
        var badge = Assert.Single(badges);
        Assert.True(badge.ActiveInHierarchy);
        Assert.Same(Manager.coincount, badge.FindChild("Amount")!.Get<UiText>());
        Assert.Equal(_host.Settings.GetInt(ProgressKeys.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture), Manager.coincount!.Text);
        var hud = badge.Parent!;
        var order = hud.Children.ToList();
        // Children are ordered by index, so the badge must come strictly after the pause panel and
        // strictly before the cover.
        Assert.InRange(order.IndexOf(badge), order.IndexOf(Hud.pausemenu!) + 1, order.IndexOf(Hud.loads!) - 1);
    }

    [Fact]
    public void The_junction_card_shows_the_distance_the_route_branch_and_where_the_turn_control_leads_now()
    {
        DriveUncovered();
        var placer = _host.Scene.FindFirst<BaricatePlacer>()!;
        var card = _host.Scene.FindFirst<JunctionCard>()!;
        // The first segment on the route with two followers is a junction. Its chosen branch, 0
        // for ahead or 1 for right, decides the texts expected below.
        var junction = placer.Route.First(s => s.connectedPath.Count == 2);
        var length = junction.pathCurve!.Length;
        var chosen = placer.ChosenBranch(junction);
        Manager.track = junction;
        Train.speed = 0;

        // Table: metres before the junction, turn held, the colour-blind safe palette → the card's lines
        // and colours; the third row changes the palette alone.
        foreach (var (before, turn, safe) in new[] { (100f, false, false), (100f, true, false), (100f, true, true), (37.5f, true, true), (37.5f, false, true) })
        {
            // On a shorter segment this row would put the train before the segment's start.
            if (before > length)
                continue;
            Preferences.SetColourBlindSafe(_host.Settings, safe);
            Train.SetDistance(length - before);
            if (turn)
                _host.Input.HoldKey(Key.D);
            else
                _host.Input.ReleaseKey(Key.D);
            _host.RunFrame();

            Assert.True(card.panel!.ActiveInHierarchy);
            Assert.Same(junction, card.Shown!.Value.Segment);
            Assert.Equal(before, card.Shown.Value.Distance, 0.01f);
            Assert.Equal(turn, Train.trackchange);
            // Distances are rounded up: 37.5 m shows as 38, while 100 m stays 100.
            Assert.Equal($"JUNCTION {(int)float.Ceiling(before)} m", card.title!.Text);
            Assert.Equal(chosen == 1 ? "Route RIGHT   AHEAD is barricaded" : "Route AHEAD   RIGHT is barricaded", card.route!.Text);
            var way = turn ? "RIGHT" : "AHEAD";
            // Holding the turn leads to branch 1 and leaving it to branch 0, so the train is on
            // the route when that matches the chosen branch. With branch 1 chosen and the turn not
            // held, it goes AHEAD into the barricade.
            var onRoute = chosen == (turn ? 1 : 0);
            Assert.Equal($"Turn {(turn ? "held" : "not held")}: the train goes {way}{(onRoute ? "" : ", into the barricade")}", card.going!.Text);
            // Colour is never alone: the mark's shape and the words say it too.
            Assert.Equal(StateColours.Of(onRoute ? StateTone.Good : StateTone.Bad, safe), card.mark!.Color);
            Assert.Same(onRoute ? card.onRoutePicture : card.offRoutePicture, card.mark.Picture);
        }

        // The pause panel does not share the top of the screen with it.
        Hud.ShowPauseMenu();
        _host.RunFrame();
        Assert.False(card.panel!.ActiveSelf);
        Hud.Resume();
        _host.RunFrame();
        Assert.True(card.panel.ActiveSelf);

        // Beyond its range, the card is away.
        if (length > JunctionCard.Range + 5)
        {
            // Only a segment longer than the card's range has a place from which the junction is
            // too far away to show.
            Train.SetDistance(length - JunctionCard.Range - 5);
            _host.RunFrame();
            Assert.False(card.panel!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_into_the_barricade_throws_the_train_off_its_line_in_a_burst_then_shows_the_outcome(bool reduceMotion)
    {
        // Set before the scene loads, so the whole run is played under the preference.
        Preferences.SetReduceMotion(_host.Settings, reduceMotion);
        DriveUncovered();
        var placer = _host.Scene.FindFirst<BaricatePlacer>()!;
        var accident = _host.Scene.FindFirst<AccidentEffect>()!;
        var camera = _host.Scene.FindFirst<CameraJolt>()!;
        _host.Input.HoldKey(Key.W);
        // The wrong way at every junction.
        Assert.True(_host.RunUntil(() =>
        {
            // The reverse of the choice in DriveRoute: the turn is held exactly where the route
            // goes ahead.
            if (placer.ChosenBranch(Manager.track!) == 0)
                _host.Input.HoldKey(Key.D);
            else
                _host.Input.ReleaseKey(Key.D);
            return Hud.Outcome is not null;
        }, 60 * 600));
        _host.Input.ReleaseAll();

        Assert.Equal(GameGuiManager.AccidentText, Hud.Outcome);
        Assert.NotNull(accident.ContactPoint);
        Assert.True(accident.sparks!.IsPlaying && accident.dust!.IsPlaying && accident.debris!.IsPlaying);
        Assert.Equal(accident.ContactPoint.Value, accident.sparks.Node.Position);
        // Seen before it is told: the panel waits while the train comes off its line.
        Assert.False(Hud.PanelShown);
        // A few frames are enough for particles to appear, yet few enough that the jolt and the
        // flash have not ended.
        _host.RunFrames(6);
        Assert.NotEmpty(accident.sparks.Particles.ToArray());
        // Reduced motion takes away the camera's jolt and the flash, while the particles checked
        // above appear either way.
        Assert.Equal(!reduceMotion, camera.Jolting);
        Assert.Equal(!reduceMotion, accident.flash!.Node.ActiveSelf);

        _host.RunSeconds(AccidentEffect.DerailSeconds);
        Assert.Equal(1f, accident.Derailed);
        var engine = Train.compartmentList[0];
        // The engine's up vector is turned by its rotation; the Y that remains is the cosine of
        // its lean from vertical. A lean of 30° leaves a Y of 0.866.
        var tilt = float.RadiansToDegrees(float.Acos(Vector3.Transform(Axes.Up, engine.Rotation).Y));
        var expected = AccidentEffect.TiltDegrees * (reduceMotion ? 0.5f : 1f);
        Assert.InRange(tilt, expected - 3f, expected + 3f);

        // The outcome panel comes shortly after the derailing has finished, and by then the
        // sparks, dust, jolt and flash must have ended.
        _host.RunSeconds(0.6f);
        Assert.True(Hud.PanelShown, "the outcome panel never came");
        Assert.False(accident.sparks.IsPlaying || accident.dust.IsPlaying);
        Assert.False(camera.Jolting);
        Assert.False(accident.flash.Node.ActiveSelf);
    }

    [Fact]
    public void The_cab_shows_in_the_cab_view_only_its_dial_reads_the_speed_and_its_handles_follow_the_controls()
    {
        DriveUncovered();
        var cab = _host.Scene.FindFirst<CabInterior>()!;
        _host.RunFrame();
        // The level starts in an outside view, so the cab is hidden until the view key is tapped.
        Assert.False(cab.cab!.ActiveSelf);

        _host.Input.TapKey(Key.C);
        _host.Input.HoldKey(Key.W);
        _host.RunSeconds(0.5f);
        Assert.True(cab.cab.ActiveInHierarchy);
        Assert.Same(Train.compartmentList[0], cab.cab.Parent);
        // The needle turns about Z alone, so twice the arctangent of Z over W gives back its
        // signed angle.
        var needle = float.RadiansToDegrees(2 * float.Atan2(cab.needle!.LocalRotation.Z, cab.needle.LocalRotation.W));
        Assert.Equal(CabInterior.NeedleAngle(Train.speed, 2 * Train.maxSpeed), needle, 0.5f);
        // At rest the needle stands at plus half the sweep, and the angle falls as the speed
        // rises.
        Assert.True(needle < CabInterior.DialSweep / 2 - 10, "the needle did not move off the stop with the train");
        // The handle moves to its place over time, so it may still be up to 2° short of its full
        // throw, but it must not pass it.
        Assert.InRange(Lean(cab.throttle!), CabInterior.HandleThrow - 2, CabInterior.HandleThrow + 0.01f);
        Assert.InRange(Lean(cab.brake!), -0.5f, 0.5f);
        AssertHandlesClearOfTheButtons(cab);

        _host.Input.ReleaseKey(Key.W);
        _host.Input.HoldKey(Key.S);
        _host.RunSeconds(0.5f);
        Assert.InRange(Lean(cab.throttle!), -0.5f, 2f);
        // The brake leans the opposite way to the throttle, hence the minus sign. The throttle
        // checked before it may still be on its last 2° back to rest.
        Assert.InRange(-Lean(cab.brake!), CabInterior.HandleThrow - 2, CabInterior.HandleThrow + 0.01f);

        _host.Input.TapKey(Key.C);
        _host.RunFrames(2);
        Assert.False(cab.cab.ActiveSelf);
    }

    /// <summary>Each handle's knob, seen from the cab view's eye, falls on the screen and clear of every HUD button.</summary>
    private void AssertHandlesClearOfTheButtons(CabInterior cab)
    {
        var camera = _host.Scene.FindFirst<Camera>()!;
        var buttons = _host.Scene.Find("HUD")!.SelfAndDescendants().Where(n => n.Get<UiButton>() is not null && n.ActiveInHierarchy).Select(n => n.Get<UiBox>()!.ScreenRect).ToList();
        // Without any buttons the check below would pass with nothing tested.
        Assert.NotEmpty(buttons);
        foreach (var handle in new[] { cab.throttle!, cab.brake! })
        {
            var knob = handle.TransformPoint(new System.Numerics.Vector3(0, 0.21f, 0));
            var at = OnScreen(camera, knob);
            Assert.InRange(at.X, 0, Canvas.ReferenceSize.X);
            Assert.InRange(at.Y, 0, Canvas.ReferenceSize.Y);
            Assert.All(buttons, rect => Assert.False(rect.Contains(at), $"the {handle.Name} shows at {at}, under a HUD button at {rect}"));
        }
    }

    /// <summary>Where a world point falls on the reference screen, through the camera's perspective.</summary>
    private static System.Numerics.Vector2 OnScreen(Camera camera, System.Numerics.Vector3 point)
    {
        // Undoing the camera's position and rotation gives the point in the camera's own axes,
        // with Z as the depth ahead. The point must lie in front of the camera for the projection
        // to mean anything.
        var local = System.Numerics.Vector3.Transform(point - camera.Node.Position, System.Numerics.Quaternion.Inverse(camera.Node.Rotation));
        // Half the height of the view at the point's depth. Dividing by it maps the visible range
        // to −1 to 1, with the aspect ratio applied across the width.
        var halfHeight = float.Tan(float.DegreesToRadians(camera.FieldOfView) / 2) * local.Z;
        var aspect = Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        var x = local.X / (halfHeight * aspect);
        var y = local.Y / halfHeight;
        // Maps −1 to 1 onto the reference size. Y is flipped because screen coordinates grow
        // downwards; a point straight ahead lands in the middle of the screen.
        return new System.Numerics.Vector2((1 + x) / 2 * Canvas.ReferenceSize.X, (1 - y) / 2 * Canvas.ReferenceSize.Y);
    }

    /// <summary>
    /// The signed turn about X in degrees, valid because the handles turn about that axis alone.
    /// For 30°, X is sin 15° and W is cos 15°, and twice the arctangent gives 30 again.
    /// </summary>
    private static float Lean(Node handle) => float.RadiansToDegrees(2 * float.Atan2(handle.LocalRotation.X, handle.LocalRotation.W));
}
