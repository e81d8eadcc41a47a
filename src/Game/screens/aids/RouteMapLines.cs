using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>What a line of the route map stands for, which decides how it is drawn.</summary>
public enum MapPiece
{
    /// <summary>A segment of the marked route still to come.</summary>
    Route,

    /// <summary>A segment of the marked route the train has left behind.</summary>
    Passed,

    /// <summary>A segment the route does not take.</summary>
    Branch,

    /// <summary>The stopping zone of the final station.</summary>
    Zone,

    /// <summary>The cross bar of a barricade, across a branch the route leaves.</summary>
    Barricade,
}

/// <summary>
/// A line of the plan: a run of <see cref="RouteMapLines.Points"/>, on the ground in metres, with
/// the circle round it; <paramref name="Leg"/> is its segment's place on the route, −1 off it.
/// </summary>
public readonly record struct MapLine(MapPiece Piece, int Start, int Count, PathData? Segment, Vector2 Middle, float Reach, int Leg);

/// <summary>A barricade's place on the plan: the point on its branch and the branch's direction there, both on the ground.</summary>
public readonly record struct MapBarricade(Vector2 Point, Vector2 Direction, PathData Branch);

/// <summary>
/// The railway of a level as the route map draws it, worked out once when the level starts:
/// every segment's curve sampled every <see cref="SampleStep"/> metres and thinned to the
/// points a bend needs, the marked route told from the branches it leaves, a barricade on
/// every branch the route leaves, and the final station with its stopping zone. Points are on
/// the ground (the world's X and Z); <see cref="RouteMapView"/> turns them to the map.
/// </summary>
public sealed class RouteMapLines
{
    /// <summary>How far apart the curves are sampled, in metres.</summary>
    public const float SampleStep = 6f;

    /// <summary>How far a thinned line may stray from its curve, in metres: under a pixel at the closest zoom.</summary>
    public const float Tolerance = 0.6f;

    /// <summary>The stopping zone is sampled finer: it is short and drawn thick.</summary>
    private const float ZoneStep = 2.5f;

    /// <summary>Far more segments than any railway has; a graph that runs on past this is not a tree.</summary>
    private const int MostSegments = 4096;

    private readonly List<Vector2> _points = [];
    private readonly List<MapLine> _lines = [];
    private readonly List<MapBarricade> _barricades = [];
    private readonly List<Vector2> _junctions = [];

    private RouteMapLines()
    {
    }

    /// <summary>Every point of every line, on the ground.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public IReadOnlyList<MapLine> Lines => _lines;

    public IReadOnlyList<MapBarricade> Barricades => _barricades;

    /// <summary>Where the route meets a junction: the end of a route segment with two ways on.</summary>
    public IReadOnlyList<Vector2> Junctions => _junctions;

    /// <summary>The final station: the middle of the route's last segment, where its stopping zone begins; null without a route.</summary>
    public Vector2? Station { get; private set; }

    /// <summary>The point on the ground under a world position.</summary>
    public static Vector2 Ground(Vector3 world) => new(world.X, world.Z);

    /// <summary>
    /// The plan of the railway from <paramref name="root"/> with <paramref name="route"/> marked
    /// on it (its segments in order, the last one holding the final station), and a stopping
    /// zone <paramref name="zoneLength"/> metres long from the last segment's middle. Segments
    /// without a curve, or whose curve is gone, are left out.
    /// </summary>
    public static RouteMapLines Build(PathData? root, IReadOnlyList<PathData> route, float zoneLength)
    {
        ArgumentNullException.ThrowIfNull(route);
        var lines = new RouteMapLines();
        var legs = new Dictionary<PathData, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < route.Count; i++)
            legs.TryAdd(route[i], i);
        var seen = new HashSet<PathData>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<PathData>();
        if (root is not null)
            pending.Push(root);
        var samples = new List<Vector2>();
        while (pending.Count > 0 && seen.Count < MostSegments)
        {
            var segment = pending.Pop();
            if (!seen.Add(segment))
                continue;
            for (var i = segment.connectedPath.Count - 1; i >= 0; i--)
            {
                if (segment.connectedPath[i] is { } next)
                    pending.Push(next);
            }
            if (segment.pathCurve is not { Alive: true } curve)
                continue;
            samples.Clear();
            Sample(curve, 0f, curve.Length, SampleStep, samples);
            var leg = legs.GetValueOrDefault(segment, -1);
            lines.Add(leg >= 0 ? MapPiece.Route : MapPiece.Branch, segment, leg, samples, Tolerance);
        }
        for (var i = 0; i + 1 < route.Count; i++)
            lines.MarkJunction(route[i], route[i + 1]);
        if (route.Count > 0 && route[^1].pathCurve is { Alive: true } last)
        {
            var middle = last.Length / 2;
            lines.Station = Ground(last.PointAt(middle, EndOfPath.Stop));
            samples.Clear();
            Sample(last, middle, float.Min(last.Length, middle + zoneLength), ZoneStep, samples);
            lines.Add(MapPiece.Zone, route[^1], route.Count - 1, samples, tolerance: 0f);
        }
        return lines;
    }

    /// <summary>A junction on the route: its point, and a barricade on every way on that the route does not take.</summary>
    private void MarkJunction(PathData segment, PathData taken)
    {
        if (segment.connectedPath.Count < 2 || segment.pathCurve is not { Alive: true } curve)
            return;
        _junctions.Add(Ground(curve.PointAt(curve.Length, EndOfPath.Stop)));
        foreach (var branch in segment.connectedPath)
        {
            if (ReferenceEquals(branch, taken) || branch?.pathCurve is not { Alive: true } barred)
                continue;
            // Where the barricade placer stands it: on a short branch the distance wraps round to the start.
            var at = BaricatePlacer.BarricadeDistance;
            var direction = Ground(barred.DirectionAt(at, EndOfPath.Loop));
            direction = direction.LengthSquared() > 1e-8f ? Vector2.Normalize(direction) : RouteMapView.GroundForward;
            _barricades.Add(new MapBarricade(Ground(barred.PointAt(at, EndOfPath.Loop)), direction, branch));
        }
    }

    private static void Sample(PathCurve curve, float from, float to, float step, List<Vector2> into)
    {
        var count = int.Max(1, (int)float.Ceiling((to - from) / step));
        for (var i = 0; i <= count; i++)
            into.Add(Ground(curve.PointAt(float.Lerp(from, to, i / (float)count), EndOfPath.Stop)));
    }

    private void Add(MapPiece piece, PathData segment, int leg, List<Vector2> samples, float tolerance)
    {
        if (samples.Count < 2)
            return;
        var start = _points.Count;
        if (tolerance > 0f)
        {
            _points.Add(samples[0]);
            Thin(samples, 0, samples.Count - 1, tolerance);
            _points.Add(samples[^1]);
        }
        else
        {
            _points.AddRange(samples);
        }
        var min = samples[0];
        var max = samples[0];
        for (var i = start; i < _points.Count; i++)
        {
            min = Vector2.Min(min, _points[i]);
            max = Vector2.Max(max, _points[i]);
        }
        _lines.Add(new MapLine(piece, start, _points.Count - start, segment, (min + max) * 0.5f, Vector2.Distance(min, max) * 0.5f, leg));
    }

    /// <summary>Adds the samples strictly between <paramref name="first"/> and <paramref name="last"/> that the line needs to stay within <paramref name="tolerance"/> of them all.</summary>
    private void Thin(List<Vector2> samples, int first, int last, float tolerance)
    {
        var farthest = -1;
        var most = tolerance;
        for (var i = first + 1; i < last; i++)
        {
            var off = DistanceToSegment(samples[i], samples[first], samples[last]);
            if (off > most)
            {
                most = off;
                farthest = i;
            }
        }
        if (farthest < 0)
            return;
        Thin(samples, first, farthest, tolerance);
        _points.Add(samples[farthest]);
        Thin(samples, farthest, last, tolerance);
    }

    /// <summary>How far <paramref name="p"/> lies from the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
