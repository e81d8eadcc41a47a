/*
 * Drives the headless game scene and compares the route map's plan, view and dots with the
 * railway, train and ghost they are drawn from. Three of the tests share one host through Drive,
 * which picks a level, loads the scene and waits for the loading cover to go, so Drive comes
 * before any look at the map. Expected values are worked out from the track curves and the train,
 * flattened to the ground by Ground, then set against the map's points. The ghost test runs a host
 * of its own, because it must write a recording to the data folder between two loads.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content.Tests;

/// <summary>The route map over the real game scene: its plan against the level's railway, its view of it, and its switch.</summary>
public sealed class RouteMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each level gets a fresh host and fresh
    /// settings, and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up again on each use, since a test may load the scene again and a kept reference
    /// would belong to the scene before.
    /// </summary>
    private RouteMap Map => _host.Scene.FindFirst<RouteMap>()!;

    private BaricatePlacer Placer => _host.Scene.FindFirst<BaricatePlacer>()!;

    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private TrainController Train => GameManager.SharedManager(_host.Runtime)!.trainController!;

    /// <summary>
    /// The level goes into the settings before the load that uses it. The wait gives up at 600, and
    /// two more frames then run before a test reads the map.
    /// </summary>
    private void Drive(int level)
    {
        PlayedLevel.Start(_host.Settings, level);
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
        _host.RunFrames(2);
    }

    private void Tap(Key key)
    {
        _host.Input.TapKey(key);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Drops the height: (3, 5, 7) becomes (3, 7), so world Z is the plan's second axis.
    /// </summary>
    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Lines share one point list: Start 4 and Count 3 give points 4, 5 and 6.
    /// </summary>
    private static IEnumerable<Vector2> Line(RouteMapLines plan, MapLine line) => plan.Points.Skip(line.Start).Take(line.Count);

    /// <summary>
    /// Takes the nearest of the line's straight pieces. A line of fewer than two points has none
    /// and gives float.MaxValue, which fails any tolerance check.
    /// </summary>
    private static float DistanceToLine(RouteMapLines plan, MapLine line, Vector2 p)
    {
        var points = Line(plan, line).ToList();
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Count; i++)
            best = float.Min(best, RouteMapLines.DistanceToSegment(p, points[i], points[i + 1]));
        return best;
    }

    public static TheoryData<int> Levels => [1, 2, 9, 23, 50];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_plan_holds_every_route_segment_a_bar_on_every_barricade_and_the_zone_at_the_routes_end(int level)
    {
        Drive(level);
        var plan = Map.Plan!;
        var route = Placer.Route;
        Assert.NotEmpty(route);

        // Every route segment, drawn as route, following its curve from end to end within the tolerance.
        foreach (var segment in route)
        {
            // Matched by reference, so a segment that is missing or drawn twice as route fails
            // here.
            var line = Assert.Single(plan.Lines, l => l.Piece == MapPiece.Route && ReferenceEquals(l.Segment, segment));
            var curve = segment.pathCurve!;
            // Both ends must match exactly: thinning may drop points between them but not the ends
            // themselves.
            Assert.Equal(Ground(curve.PointAt(0, EndOfPath.Stop)), Line(plan, line).First());
            Assert.Equal(Ground(curve.PointAt(curve.Length, EndOfPath.Stop)), Line(plan, line).Last());
            // Checks at whole metres: a curve of 10.5 m is tried at 0 to 10, and its very end is
            // covered by the exact check above.
            for (var d = 0f; d <= curve.Length; d += 1f)
                Assert.True(DistanceToLine(plan, line, Ground(curve.PointAt(d, EndOfPath.Stop))) < RouteMapLines.Tolerance + 0.2f, $"{segment} strays from its curve at {d} m");
            // Thinned: a straight or gentle curve needs far fewer points than its samples.
            Assert.True(line.Count <= curve.Length / RouteMapLines.SampleStep + 2);
        }
        Assert.DoesNotContain(plan.Lines, l => l.Piece == MapPiece.Route && !route.Contains(l.Segment!));
        Assert.Contains(plan.Lines, l => l.Piece == MapPiece.Branch);

        // One bar per barricade the placer stood, where it stands.
        var barricades = _host.Scene.AllNodes().Where(n => n.Name == BarricadeTemplate.Name + " (Clone)").Select(n => Ground(n.Position)).ToList();
        Assert.Equal(barricades.Count, plan.Barricades.Count);
        // Matched by nearness, as the order of the two lists is not fixed by this test.
        Assert.All(plan.Barricades, b => Assert.Contains(barricades, at => Vector2.Distance(at, b.Point) < 0.5f));
        Assert.All(plan.Barricades, b => Assert.DoesNotContain(b.Branch, route));

        // The station at the middle of the route's last segment, its zone running on from there.
        var last = route[^1].pathCurve!;
        // A last segment of 200 m puts the station at 100 m and the zone from there to 100 m plus
        // BadStopMargin.
        var middle = last.Length / 2;
        Assert.Equal(Ground(last.PointAt(middle)), plan.Station);
        var zone = Assert.Single(plan.Lines, l => l.Piece == MapPiece.Zone);
        Assert.Equal(Ground(last.PointAt(middle)), Line(plan, zone).First());
        Assert.Equal(Ground(last.PointAt(middle + TrainController.BadStopMargin)), Line(plan, zone).Last());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_view_puts_the_train_in_the_middle_heading_up_and_keeps_inside_its_frame(int level)
    {
        Drive(level);
        var view = Map.View;
        var lead = Train.compartmentList[0];
        var at = Ground(lead.Position);
        var ahead = Vector2.Normalize(Ground(lead.Forward));
        Assert.Equal(view.Centre, view.ToMap(at));
        // Map Y grows downwards, so a point 50 m ahead lies above the centre: at a scale of 2 it
        // is 100 above, with no sideways offset.
        var up = view.ToMap(at + ahead * 50f) - view.Centre;
        Assert.Equal(0f, up.X, 0.01f);
        Assert.Equal(-50f * view.Scale, up.Y, 0.01f);

        Assert.NotEmpty(view.Strokes.ToArray());
        foreach (var p in view.Points)
            Assert.True(Vector2.Distance(p, view.Centre) <= view.Radius + 0.01f, $"{p} lies outside the frame");
        Assert.Contains(view.Strokes.ToArray(), s => s.Piece == MapPiece.Route);

        // At the first junction on the route, seen heading along the line into it, the right-hand way (successor 1) lies to the right.
        var junction = Placer.Route.First(s => s.connectedPath.Count == 2);
        var curve = junction.pathCurve!;
        // A separate view centred on zero, so the signs of X and Y alone tell right from left and
        // behind from ahead.
        var look = new RouteMapView { Radius = 100f, Centre = Vector2.Zero };
        look.Ease(0f, 0f);
        look.Frame(Map.Plan!, Ground(curve.PointAt(curve.Length, EndOfPath.Stop)), Ground(curve.DirectionAt(curve.Length, EndOfPath.Stop)));
        var straight = look.ToMap(Ground(junction.connectedPath[0].pathCurve!.PointAt(80f, EndOfPath.Stop)));
        var right = look.ToMap(Ground(junction.connectedPath[1].pathCurve!.PointAt(80f, EndOfPath.Stop)));
        // Compared with the other way, not with the centre, so two ways that both bend left still
        // pass: -10 is right of -20.
        Assert.True(right.X > straight.X + 1f, $"the right-hand way at {right} is not right of the other at {straight}");

        // Past it, on the way the route takes, the segment into the junction is behind the train and drawn as passed.
        var leg = Placer.Route.ToList().IndexOf(junction) + 1;
        // Same place and heading as before; only the leg is new. A junction at index 2 of the
        // route gives leg 3, the segment after it.
        look.Frame(Map.Plan!, Ground(curve.PointAt(curve.Length, EndOfPath.Stop)), Ground(curve.DirectionAt(curve.Length, EndOfPath.Stop)), leg);
        var strokes = look.Strokes.ToArray();
        var points = look.Points.ToArray();
        Assert.Contains(strokes, s => s.Piece == MapPiece.Route);
        var passed = strokes.Where(s => s.Piece == MapPiece.Passed).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(passed);
        Assert.All(passed, s => Assert.All(points.Skip(s.Start).Take(s.Count), p => Assert.True(p.Y >= -0.5f, $"a passed piece at {p} lies ahead of the train")));
    }

    [Fact]
    public void Tab_hides_and_shows_the_map_and_a_reload_keeps_the_choice()
    {
        Drive(1);
        Assert.True(Map.Shown, "the map is on until turned off");
        Assert.True(Map.panel!.ActiveInHierarchy);

        Tap(Key.Tab);
        Assert.False(Map.Shown);
        // The default is the opposite of the expected value, so a setting that was never written
        // would read 1 and fail.
        Assert.Equal(0, _host.Settings.GetInt(Preferences.RouteMapKey, 1));

        _host.Load(SceneCatalog.Game);
        _host.RunFrames(3);
        Assert.False(Map.Shown, "the map came back after a reload");

        // The pad's Back works it too; under the pause panel neither does anything.
        _host.Input.HoldPad(PadButton.Select);
        // A frame runs between press and release so that the game gets to see the button down.
        _host.RunFrame();
        _host.Input.ReleasePad(PadButton.Select);
        _host.RunFrame();
        Assert.True(Map.Shown);
        Tap(Key.Escape);
        Assert.True(Hud.PanelShown);
        Tap(Key.Tab);
        Assert.True(Map.Shown);
        Assert.Equal(1, _host.Settings.GetInt(Preferences.RouteMapKey, 0));
    }

    [Fact]
    public void A_ghost_shows_as_a_dot_of_its_own_colour_where_it_runs_and_goes_with_the_ghost_setting()
    {
        var folder = Path.Combine(Path.GetTempPath(), "branchline-map-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = Scenes.Host(folder);
            host.Load(SceneCatalog.Game);
            host.RunFrames(5);
            var train = GameManager.SharedManager(host.Runtime)!.trainController!;
            // The recording's identity is taken from a live scene, which is why the scene is
            // loaded once before the file exists.
            var here = GhostIdentity.Here(host.Scene, host.Settings, GameManager.SharedManager(host.Runtime)!.track!, train, Clock.FixedStep);
            var best = new GhostRecording(here, train.DistanceTraveled, 0f) { Marks = 1 };
            for (var i = 0; i < 60 * 60; i++)
                best.Append(DriverControls.Throttle);
            File.WriteAllBytes(Path.Combine(folder, GhostStore.FileName(1)), best.ToBytes());

            // This second load comes after the file is written, so the ghost can be picked up from
            // it.
            host.Load(SceneCatalog.Game);
            var hud = host.Scene.FindFirst<GameGuiManager>()!;
            Assert.True(host.RunUntil(() => !hud.Covered, 60 * 10), "the loading cover never went");
            // The player stands; the ghost pulls away ahead.
            host.RunSeconds(4f);
            var map = host.Scene.FindFirst<RouteMap>()!;
            var ghost = host.Scene.FindFirst<GhostTrain>()!;
            Assert.NotNull(ghost.Run);
            // The expected place comes from the ghost's own segment and distance, not from the
            // map.
            var at = map.View.ToMap(Ground(ghost.Segment!.pathCurve!.PointAt(ghost.Distance)));
            Assert.True(at.Y < map.View.Centre.Y - 10f, $"the ghost at {at} is not ahead of the train");
            // The expected dot goes through OnFrame as well, so the check also holds for a ghost
            // beyond the frame.
            Assert.Contains(map.lines!.Dots.ToArray(), d => d.Color == map.ghostColours[0] && Vector2.Distance(d.Center, map.View.OnFrame(at, 6f)) < 0.01f);
            Assert.DoesNotContain(map.lines.Dots.ToArray(), d => d.Color == map.ghostColours[1]);

            Preferences.SetGhost(host.Settings, false);
            // The dot must go within two frames, without another load.
            host.RunFrames(2);
            Assert.DoesNotContain(map.lines.Dots.ToArray(), d => d.Color == map.ghostColours[0]);
        }
        finally
        {
            // If the test fails before the folder exists, deleting it would throw and hide the
            // first failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
