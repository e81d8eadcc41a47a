using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>
/// Picks the level's route through the railway at scene start and marks it: a barricade
/// across every branch the route does not take, a row of moving markers from the end of
/// each segment into the branch it takes, and a last row over the final stopping zone.
/// The random stream is seeded with the line's route seed first (a level's number), so a
/// line always gets the same route.
/// </summary>
public class BaricatePlacer : Component
{
    /// <summary>How far into a blocked branch its barricade stands.</summary>
    public const float BarricadeDistance = 100f;

    /// <summary>Markers run this far above the track curves.</summary>
    public const float MarkerLift = 1f;

    /// <summary>A junction's marker starts this far before the end of the segment it leaves.</summary>
    public const float MarkerLeadIn = 10f;

    /// <summary>A junction's marker ends this far into the branch it leads into.</summary>
    public const float MarkerLeadOut = 20f;

    /// <summary>The end marker starts this far before the middle of the last segment.</summary>
    public const float EndMarkerBefore = 10f;

    /// <summary>The walk starts here: the graph root at scene start.</summary>
    public PathData? track;

    /// <summary>The barricade template.</summary>
    public Node? baricate;

    /// <summary>The direction marker template; its node carries a <see cref="DirectionObject"/>.</summary>
    public Node? direction;

    private readonly List<PathData> _route = [];

    /// <summary>The marked route, from the graph root to the segment with the final station.</summary>
    public IReadOnlyList<PathData> Route => _route;

    protected override void OnStart()
    {
        if (GameManager.SharedManager(Runtime) is not { Alive: true } manager)
        {
            Log.Error("barricade placer: no game manager in the scene; the route stays unmarked");
            return;
        }
        Rng.Seed(PlayedLine.Of(Runtime).Plan.RouteSeed);
        track = manager.track;
        if (track?.pathCurve is null)
        {
            Log.Error("barricade placer: the scene has no track to mark");
            return;
        }
        PlaceBaricate(track);
    }

    /// <summary>The seed of a level's route: its number, so a level always gets the same route.</summary>
    public static int RouteSeed(int level) => level;

    /// <summary>
    /// The draws the walk makes for a route seeded with <paramref name="routeSeed"/>: one
    /// <c>Range(0, 2)</c> per junction on the route, in route order, from a stream seeded as the
    /// walk seeds the game's own. A railway laid from them knows which way its route goes.
    /// </summary>
    public static RandomStream RouteDraws(int routeSeed) => new(routeSeed);

    /// <summary>
    /// The successor the route takes after <paramref name="segment"/>: 0 or 1 at a junction
    /// on the route, 0 where the segment has one successor, −1 off the route or at its end.
    /// </summary>
    public int ChosenBranch(PathData segment)
    {
        var at = _route.IndexOf(segment);
        if (at < 0 || at + 1 >= _route.Count)
            return -1;
        return segment.connectedPath.IndexOf(_route[at + 1]);
    }

    /// <summary>Walks from <paramref name="path"/>, choosing a branch at every junction, until it marks the stopping zone of the route's last segment.</summary>
    public void PlaceBaricate(PathData path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _route.Clear();
        var current = path;
        while (true)
        {
            if (current.pathCurve is null || _route.Contains(current))
            {
                // The railway is a tree of curves; anything else is marked only as far as it is sound.
                Log.Error($"barricade placer: the route reaches {(current.pathCurve is null ? "a segment without a curve" : $"{current} a second time")}; it is marked only up to there");
                return;
            }
            _route.Add(current);
            var next = current.connectedPath;
            if (next.Count == 2)
            {
                var chosen = Rng.Range(0, 2);
                var taken = next[chosen];
                if (taken.pathCurve is null || next[1 - chosen].pathCurve is null)
                {
                    Log.Error($"barricade placer: a branch after {current} has no curve; the route is marked only up to there");
                    return;
                }
                Block(next[1 - chosen]);
                var from = current.pathCurve;
                var into = taken.pathCurve;
                Mark(into, from.PointAt(from.Length - MarkerLeadIn), into.PointAt(0), into.PointAt(MarkerLeadOut));
                current = taken;
            }
            else if (next.Count == 1)
            {
                current = next[0];
            }
            else
            {
                var last = current.pathCurve;
                var middle = last.Length / 2;
                Mark(last, last.PointAt(middle - EndMarkerBefore), last.PointAt(middle), last.PointAt(middle + TrainController.BadStopMargin));
                return;
            }
        }
    }

    private void Block(PathData branch)
    {
        if (baricate is null)
            return;
        var curve = branch.pathCurve!;
        // On a branch shorter than the distance, the distance wraps round to the start.
        Clone(baricate, curve.PointAt(BarricadeDistance, EndOfPath.Loop), curve.RotationAt(BarricadeDistance, EndOfPath.Loop), curve.Node);
    }

    private void Mark(PathCurve under, Vector3 a, Vector3 b, Vector3 c)
    {
        if (direction is null)
            return;
        var marker = Clone(direction, under.Node);
        var lift = Axes.Up * MarkerLift;
        if (marker.Get<DirectionObject>() is { } row)
            row.GenaratePath(a + lift, b + lift, c + lift);
        else
            Log.Error($"barricade placer: the marker template '{direction.Name}' carries no direction marker");
    }
}
