using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>
/// The route map in a corner of the HUD: the railway round the train, turned so the train
/// heads up and widening with the speed, the marked route still to come bright over the
/// branches it leaves and what the train has left behind,
/// a cross bar on every barricade, the final station and its stopping zone, the train and the
/// ghosts. Tab (or the pad's Back) shows and hides it while driving; whether it shows is kept
/// in the settings store, so the settings screen's switch and the key work on one setting.
/// </summary>
public class RouteMap : Component
{
    /// <summary>The map's round panel, shown while the map is on.</summary>
    public Node? panel;

    /// <summary>What the map is drawn with; its box is the round frame.</summary>
    public UiLines? lines;

    public GameGuiManager? hud;

    /// <summary>The marked route, and the graph root it was walked from.</summary>
    public BaricatePlacer? placer;

    public LevelRun? run;

    /// <summary>The ghosts to show, each in its own colour.</summary>
    public GhostTrain[] ghosts = [];

    public Color[] ghostColours = [];

    public Color routeColour = Color.White;
    public Color branchColour = new(1f, 1f, 1f, 0.35f);
    public Color passedColour = new(1f, 1f, 1f, 0.55f);
    public Color stationColour = Color.White;
    public Color trainColour = Color.FromHex(0xF2B33D);

    /// <summary>Under every dot and the train's arrow, so they read over the lines and any sky.</summary>
    public Color outlineColour = new(0.04f, 0.05f, 0.08f, 0.9f);

    /// <summary>Line widths in reference pixels.</summary>
    public float routeWidth = 3.5f;
    public float branchWidth = 2.5f;
    public float zoneWidth = 7f;
    public float barricadeWidth = 4f;

    private readonly RouteMapView _view = new();
    private RouteMapLines? _plan;

    /// <summary>The plan the map draws, once the level's route is known; for tests.</summary>
    public RouteMapLines? Plan => _plan;

    /// <summary>This frame's map; for tests.</summary>
    public RouteMapView View => _view;

    public bool Shown => panel is { ActiveSelf: true };

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // While a panel is up the map is not what the keys are for (the pad's Back leaves the pause panel for the main menu).
        if ((input.WasPressed(ControlGuide.MapKey) || input.WasPressed(PadButton.Select)) && hud is not { PanelShown: true })
            Preferences.SetRouteMap(Settings, !Preferences.RouteMap(Settings));
        var show = Preferences.RouteMap(Settings);
        if (panel is not null && panel.ActiveSelf != show)
            panel.SetActive(show);
        if (!show || run?.train is not { Alive: true } train)
            return;
        _view.Ease(train.speed, Clock.DeltaTime);
        Layout();
    }

    /// <summary>
    /// Lays the map out for where the train stands now and fills its lines; false while there
    /// is nothing to draw on or no train. The plan is worked out on the first call, once every
    /// part of the scene has started and the route is marked.
    /// </summary>
    public bool Layout()
    {
        if (lines is null || run?.train is not { Alive: true } train || train.compartmentList.Count == 0)
            return false;
        _plan ??= RouteMapLines.Build(placer?.track ?? run.Segment, placer?.Route ?? [], TrainController.BadStopMargin);
        // The frame as laid out, in reference pixels: it follows the HUD's layout and scale.
        var size = UiBox.ScreenRectOf(lines.Node).Size / float.Max(UiBox.ScaleOf(lines.Node), 1e-3f);
        _view.Radius = float.Min(size.X, size.Y) * 0.5f;
        _view.Centre = size * 0.5f;
        var lead = train.compartmentList[0];
        _view.Frame(_plan, RouteMapLines.Ground(lead.Position), RouteMapLines.Ground(lead.Forward), Leg(run.Segment));
        Draw();
        return true;
    }

    private void Draw()
    {
        var target = lines!;
        target.Clear();
        // Bottom to top: the branches, the route over them, the zone, the barricades.
        Strokes(target, MapPiece.Branch, branchColour, branchWidth);
        Strokes(target, MapPiece.Passed, passedColour, branchWidth);
        Strokes(target, MapPiece.Route, routeColour, routeWidth);
        // The zone and the barricades in the palette the player chose, as the readout and the card show them.
        var safe = Preferences.ColourBlindSafe(Settings);
        Strokes(target, MapPiece.Zone, StateColours.Of(StateTone.Good, safe), zoneWidth);
        Strokes(target, MapPiece.Barricade, StateColours.Of(StateTone.Bad, safe), barricadeWidth);
        var plan = _plan!;
        for (var i = 0; i < plan.Junctions.Count; i++)
        {
            var at = _view.ToMap(plan.Junctions[i]);
            if (_view.Inside(at, 4f))
                Dot(target, at, 3f, routeColour);
        }
        if (plan.Station is { } station && _view.ToMap(station) is var stop && _view.Inside(stop, 6f))
        {
            target.AddDot(stop, 6.5f, outlineColour);
            target.AddDot(stop, 4.5f, stationColour);
        }
        for (var i = 0; i < ghosts.Length; i++)
        {
            if (GhostPoint(ghosts[i]) is not { } ghost)
                continue;
            // A ghost beyond the range waits at the frame's edge, on the side it is.
            Dot(target, _view.OnFrame(_view.ToMap(ghost), 6f), 4.5f, i < ghostColours.Length ? ghostColours[i] : Color.White);
        }
        Arrow(target, _view.Centre);
    }

    /// <summary>Where <paramref name="segment"/> comes on the route; off the route nothing counts as passed.</summary>
    private int Leg(PathData? segment)
    {
        var route = placer?.Route;
        for (var i = 0; route is not null && i < route.Count; i++)
        {
            if (ReferenceEquals(route[i], segment))
                return i;
        }
        return 0;
    }

    private void Strokes(UiLines target, MapPiece piece, Color colour, float width)
    {
        var points = _view.Points;
        foreach (var stroke in _view.Strokes)
        {
            if (stroke.Piece == piece)
                target.AddStrip(points.Slice(stroke.Start, stroke.Count), colour, width);
        }
    }

    private void Dot(UiLines target, Vector2 at, float radius, Color colour)
    {
        target.AddDot(at, radius + 1.5f, outlineColour);
        target.AddDot(at, radius, colour);
    }

    /// <summary>The train: an arrowhead pointing up, the way it heads, outlined so it stands off the route under it.</summary>
    private void Arrow(UiLines target, Vector2 at)
    {
        Span<Vector2> head = [at + new Vector2(0f, -8f), at + new Vector2(5.5f, 6f), at + new Vector2(0f, 2.5f), at + new Vector2(-5.5f, 6f), at + new Vector2(0f, -8f)];
        target.AddStrip(head, outlineColour, 5f);
        target.AddStrip(head, trainColour, 2.5f);
    }

    /// <summary>Where a ghost is on the ground while it shows; null while it has no run or the ghosts are turned off.</summary>
    private Vector2? GhostPoint(GhostTrain? ghost)
    {
        if (ghost is not { Alive: true, Run: not null, Segment.pathCurve: { Alive: true } curve } || !Preferences.Ghost(Settings))
            return null;
        return RouteMapLines.Ground(curve.PointAt(ghost.Distance, EndOfPath.Stop));
    }
}
