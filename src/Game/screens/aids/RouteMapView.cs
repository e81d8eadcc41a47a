using System.Numerics;

namespace Branchline.Game;

/// <summary>A run of <see cref="RouteMapView.Points"/> to draw as one strip, and what it shows.</summary>
public readonly record struct MapStroke(MapPiece Piece, int Start, int Count);

/// <summary>
/// The route map as the driver sees it this frame: the plan of <see cref="RouteMapLines"/>
/// turned so the train heads up, scaled so the map's edge lies <see cref="Range"/> metres
/// from the train, and clipped to the round frame. Map points are in reference pixels, x to
/// the right and y down, the train at <see cref="Centre"/>. The range widens with the speed,
/// easing towards its goal so that a speed that wavers does not make the map breathe. Its
/// buffers only grow: a frame allocates nothing once they are large enough.
/// </summary>
public sealed class RouteMapView
{
    /// <summary>The range at a stand: the map's edge this far from the train, in metres.</summary>
    public const float NearRange = 60f;

    /// <summary>The range at <see cref="FarSpeed"/> and above.</summary>
    public const float FarRange = 330f;

    /// <summary>The speed, in metres per second, from which the map stays at its widest.</summary>
    public const float FarSpeed = 20f;

    /// <summary>How quickly the range follows its goal: it closes this share of the gap in a second, whatever the frame rate.</summary>
    public const float EaseSeconds = 1.2f;

    /// <summary>Half the length of a barricade's cross bar, in reference pixels, at every zoom.</summary>
    public const float BarHalf = 8f;

    /// <summary>The world's forward on the ground: a train with no heading of its own is taken to head this way.</summary>
    public static readonly Vector2 GroundForward = new(0f, 1f);

    private Vector2[] _points = new Vector2[256];
    private MapStroke[] _strokes = new MapStroke[32];
    private int _pointCount;
    private int _strokeCount;
    private bool _eased;
    private Vector2 _train;
    private Vector2 _forward = GroundForward;
    private Vector2 _right = new(1f, 0f);

    /// <summary>The radius of the round frame, in reference pixels: nothing is drawn beyond it.</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>Where the train stands on the map, in reference pixels: the frame's middle.</summary>
    public Vector2 Centre { get; set; }

    /// <summary>How far from the train the map's edge lies, in metres.</summary>
    public float Range { get; private set; } = NearRange;

    /// <summary>Reference pixels per metre on the ground.</summary>
    public float Scale => Radius / Range;

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _pointCount);

    public ReadOnlySpan<MapStroke> Strokes => _strokes.AsSpan(0, _strokeCount);

    /// <summary>The range the map settles at for <paramref name="speed"/> metres per second.</summary>
    public static float RangeFor(float speed)
    {
        var t = float.IsFinite(speed) ? Math.Clamp(speed / FarSpeed, 0f, 1f) : 0f;
        // Eased in, so the first few kilometres an hour barely move it.
        return float.Lerp(NearRange, FarRange, t * t * (3f - 2f * t));
    }

    /// <summary>Moves the range towards the one for <paramref name="speed"/> over <paramref name="seconds"/>; the first call takes it at once.</summary>
    public void Ease(float speed, float seconds)
    {
        var goal = RangeFor(speed);
        if (!_eased || !float.IsFinite(Range))
        {
            Range = goal;
            _eased = true;
            return;
        }
        var share = float.IsFinite(seconds) && seconds > 0f ? 1f - float.Exp(-seconds / EaseSeconds) : 0f;
        Range += (goal - Range) * share;
    }

    /// <summary>Where a point on the ground lies on the map as <see cref="Frame"/> last laid it out.</summary>
    public Vector2 ToMap(Vector2 ground)
    {
        var d = ground - _train;
        return Centre + new Vector2(Vector2.Dot(d, _right), -Vector2.Dot(d, _forward)) * Scale;
    }

    /// <summary>A direction on the ground as it points on the map.</summary>
    public Vector2 DirectionToMap(Vector2 direction) => new(Vector2.Dot(direction, _right), -Vector2.Dot(direction, _forward));

    /// <summary>True when <paramref name="map"/> lies inside the frame.</summary>
    public bool Inside(Vector2 map, float margin = 0f) => Vector2.DistanceSquared(map, Centre) <= (Radius - margin) * (Radius - margin);

    /// <summary>A map point brought in to the frame's edge less <paramref name="margin"/> when it lies beyond: where a train out of range is shown.</summary>
    public Vector2 OnFrame(Vector2 map, float margin)
    {
        var d = map - Centre;
        var reach = Radius - margin;
        var length = d.Length();
        return length <= reach || length <= 0f ? map : Centre + d * (reach / length);
    }

    /// <summary>
    /// Lays out the map for the train at <paramref name="train"/> heading along
    /// <paramref name="forward"/> (on the ground): every line of <paramref name="plan"/> near
    /// enough to show, turned, scaled and cut at the frame, and a cross bar for every barricade
    /// inside it. The route's segments before leg <paramref name="leg"/>, the one the train is
    /// on, are behind it.
    /// </summary>
    public void Frame(RouteMapLines plan, Vector2 train, Vector2 forward, int leg = 0)
    {
        ArgumentNullException.ThrowIfNull(plan);
        _train = train;
        _forward = forward.LengthSquared() > 1e-8f ? Vector2.Normalize(forward) : GroundForward;
        // Looking down on the ground with X to the right and Z ahead, the right hand is Z turned a quarter clockwise.
        _right = new Vector2(_forward.Y, -_forward.X);
        _pointCount = 0;
        _strokeCount = 0;
        var points = plan.Points;
        var lines = plan.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (Vector2.Distance(line.Middle, train) - line.Reach > Range)
                continue;
            var piece = line.Piece == MapPiece.Route && line.Leg < leg ? MapPiece.Passed : line.Piece;
            var previous = ToMap(points[line.Start]);
            var open = -1;
            for (var i = line.Start + 1; i < line.Start + line.Count; i++)
            {
                var next = ToMap(points[i]);
                open = Clip(piece, previous, next, open);
                previous = next;
            }
            Close(piece, open);
        }
        var barricades = plan.Barricades;
        for (var b = 0; b < barricades.Count; b++)
        {
            var at = ToMap(barricades[b].Point);
            if (!Inside(at, BarHalf))
                continue;
            var along = DirectionToMap(barricades[b].Direction);
            var across = new Vector2(-along.Y, along.X) * BarHalf;
            var start = Push(at - across);
            Push(at + across);
            AddStroke(MapPiece.Barricade, start, 2);
        }
    }

    /// <summary>
    /// Adds what of the piece from <paramref name="a"/> to <paramref name="b"/> lies inside the
    /// frame to the strip open since point <paramref name="open"/> (−1: none), and returns where
    /// the strip that goes on after <paramref name="b"/> began.
    /// </summary>
    private int Clip(MapPiece piece, Vector2 a, Vector2 b, int open)
    {
        var d = b - a;
        var f = a - Centre;
        var qa = Vector2.Dot(d, d);
        var qb = 2f * Vector2.Dot(f, d);
        var qc = Vector2.Dot(f, f) - Radius * Radius;
        if (qa <= 1e-10f)
            return open;
        var discriminant = qb * qb - 4f * qa * qc;
        if (discriminant <= 0f)
        {
            Close(piece, open);
            return -1;
        }
        var root = float.Sqrt(discriminant);
        var enter = float.Max(0f, (-qb - root) / (2f * qa));
        var leave = float.Min(1f, (-qb + root) / (2f * qa));
        if (enter >= leave)
        {
            Close(piece, open);
            return -1;
        }
        if (enter > 0f || open < 0)
        {
            Close(piece, open);
            open = Push(a + d * enter);
        }
        Push(a + d * leave);
        if (leave < 1f)
        {
            Close(piece, open);
            return -1;
        }
        return open;
    }

    private void Close(MapPiece piece, int open)
    {
        if (open >= 0 && _pointCount - open >= 2)
            AddStroke(piece, open, _pointCount - open);
    }

    private int Push(Vector2 point)
    {
        if (_pointCount == _points.Length)
            Array.Resize(ref _points, _points.Length * 2);
        _points[_pointCount] = point;
        return _pointCount++;
    }

    private void AddStroke(MapPiece piece, int start, int count)
    {
        if (_strokeCount == _strokes.Length)
            Array.Resize(ref _strokes, _strokes.Length * 2);
        _strokes[_strokeCount++] = new MapStroke(piece, start, count);
    }
}
