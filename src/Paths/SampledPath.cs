using System.Numerics;

namespace Branchline.Paths;

/// <summary>
/// A <see cref="BezierPath"/> sampled into vertices an even arc length apart, in world space, with a
/// rotation-minimising frame at every vertex. It is a snapshot: when the source path or its transform changes the
/// owner calls <see cref="Rebuild"/>, which reuses this instance's buffers.
/// </summary>
/// <remarks>
/// Distances are arc lengths along the curve. Vertex k sits at exactly k × <see cref="VertexSpacing"/>, so a
/// distance maps straight to its pair of vertices without a search. Queries allocate nothing and may run on several
/// threads at once, but not while <see cref="Rebuild"/> runs.
/// </remarks>
public sealed class SampledPath
{
    private static readonly Vector3 WorldUp = new(0, 1, 0);

    // Beyond this a path would take hundreds of megabytes; a spacing that fine is a mistake, not a request.
    private const int MaxVertexCount = 1 << 24;
    private const int MaxStepsPerSegment = 1 << 20;

    // Three-point Gauss-Legendre: integrates the speed of a short curve step far beyond float precision.
    private const double GaussNode = 0.7745966692414834;
    private const double GaussOuterWeight = 5.0 / 9.0;
    private const double GaussCentreWeight = 8.0 / 9.0;

    private readonly SegmentTree _tree = new();
    private Vector3[] _vertices = [];
    private Vector3[] _tangents = [];
    private Vector3[] _normals = [];
    private int _vertexCount;
    private float _inverseSpacing;

    private SampledPath()
    {
    }

    /// <summary>Total arc length in metres, measured in world space.</summary>
    public float Length { get; private set; }

    /// <summary>The arc length between neighbouring vertices: <see cref="Length"/> split evenly, never above the requested spacing.</summary>
    public float VertexSpacing { get; private set; }

    /// <summary>Whether the source path was closed. A closed path's last vertex repeats its first.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>The <see cref="BezierPath.Version"/> of the path this was sampled from.</summary>
    public int SourceVersion { get; private set; }

    /// <summary>Number of vertices, including the repeated first vertex of a closed path.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>World-space vertices in path order; a closed path's list ends where it starts, so it draws as a closed strip.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Samples <paramref name="path"/> after mapping it through the local-to-world <paramref name="transform"/>.</summary>
    public static SampledPath Build(BezierPath path, in Matrix4x4 transform, SamplingSettings settings)
    {
        var sampled = new SampledPath();
        sampled.Rebuild(path, transform, settings);
        return sampled;
    }

    /// <summary>Samples <paramref name="path"/> where it stands, with <see cref="SamplingSettings.Default"/>.</summary>
    public static SampledPath Build(BezierPath path) => Build(path, Matrix4x4.Identity, SamplingSettings.Default);

    /// <summary>
    /// Re-samples into this instance. Buffers only grow, so rebuilding a path of similar length allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A setting is not positive and finite, or asks for too many vertices.</exception>
    /// <exception cref="ArgumentException">A point of the path is not finite.</exception>
    public void Rebuild(BezierPath path, in Matrix4x4 transform, SamplingSettings settings)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(settings.Spacing > 0f && float.IsFinite(settings.Spacing)
            && settings.Accuracy > 0f && float.IsFinite(settings.Accuracy)))
        {
            throw new ArgumentOutOfRangeException(
                nameof(settings), settings, "Spacing and accuracy must be positive and finite.");
        }

        for (int i = 0; i < path.PointCount; i++)
        {
            // Checked up front: a NaN would slip through the step count and sample as a short, finite curve.
            var p = Vector3.Transform(path[i], transform);
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)))
            {
                throw new ArgumentException($"Point {i} of the path is not finite.", nameof(path));
            }
        }

        double length = MeasureOrPlace(path, transform, settings.Accuracy, 0, 0.0);
        if (!double.IsFinite(length))
        {
            throw new ArgumentException("The path has a point that is not finite.", nameof(path));
        }

        // The slack keeps a length that is a whole number of spacings, less a rounding error, from gaining a vertex.
        double intervals = Math.Max(1.0, Math.Ceiling((length / settings.Spacing) - 1e-6));
        if (intervals >= MaxVertexCount)
        {
            throw new ArgumentOutOfRangeException(
                nameof(settings), settings, $"A {length:0.###} m path at this spacing needs more than {MaxVertexCount} vertices.");
        }

        int segmentCount = (int)intervals;
        EnsureCapacity(segmentCount + 1);
        _vertexCount = segmentCount + 1;
        IsClosed = path.IsClosed;
        SourceVersion = path.Version;
        Length = (float)length;
        VertexSpacing = (float)(length / segmentCount);
        _inverseSpacing = length > 0.0 ? (float)(segmentCount / length) : 0f;

        MeasureOrPlace(path, transform, settings.Accuracy, segmentCount, length / segmentCount);
        RepairTangents();
        BuildFrames(path.GlobalNormalsAngle);
        _tree.Build(Vertices);
    }

    /// <summary>The point at <paramref name="distance"/> metres along the path.</summary>
    public Vector3 PointAt(float distance, EndOfPath end = EndOfPath.Loop)
    {
        int k = Locate(distance, end, out float t);
        return Vector3.Lerp(_vertices[k], _vertices[k + 1], t);
    }

    /// <summary>
    /// The unit tangent at <paramref name="distance"/>, pointing the way distances grow, also when
    /// <see cref="EndOfPath.Reverse"/> is running the distance backwards.
    /// </summary>
    public Vector3 DirectionAt(float distance, EndOfPath end = EndOfPath.Loop)
    {
        int k = Locate(distance, end, out float t);
        return TangentBetween(k, t);
    }

    /// <summary>The unit normal at <paramref name="distance"/>, square to the tangent.</summary>
    public Vector3 NormalAt(float distance, EndOfPath end = EndOfPath.Loop)
    {
        int k = Locate(distance, end, out float t);
        return NormalBetween(k, t, TangentBetween(k, t));
    }

    /// <summary>The rotation taking +Z to the tangent and +Y to the normal at <paramref name="distance"/>.</summary>
    public Quaternion RotationAt(float distance, EndOfPath end = EndOfPath.Loop)
    {
        int k = Locate(distance, end, out float t);
        var forward = TangentBetween(k, t);
        var up = NormalBetween(k, t, forward);
        var right = Vector3.Cross(up, forward);

        // Rows are the images of the basis axes under System.Numerics' row-vector convention.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The point of the path nearest <paramref name="position"/>, between vertices where that is nearer.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Closest(position).Point;

    /// <summary>The distance along the path of the point nearest <paramref name="position"/>.</summary>
    public float ClosestDistance(Vector3 position) => Closest(position).Distance;

    /// <summary>
    /// The point of the path nearest <paramref name="position"/> and its distance along the path. The point lies on
    /// the polyline between two vertices, where the curve's own normal through <paramref name="position"/> meets it.
    /// </summary>
    public (Vector3 Point, float Distance) Closest(Vector3 position) =>
        Settle(_tree.Nearest(Vertices, position), position);

    /// <summary>
    /// True when the point of the path nearest <paramref name="position"/> lies closer than
    /// <paramref name="distance"/>. A path whose bounds are that far away answers from them
    /// alone: scenery asks this of every curve of a line, and most curves are far off.
    /// </summary>
    public bool IsCloser(Vector3 position, float distance)
    {
        if (_tree.BoundsDistanceSquared(position) > distance * distance)
            return false;
        return Vector3.Distance(position, ClosestPoint(position)) < distance;
    }

    /// <summary>The same answer as <see cref="Closest"/> from a scan of every segment, as a yardstick for the index.</summary>
    internal (Vector3 Point, float Distance) ClosestBruteForce(Vector3 position) =>
        Settle(SegmentTree.NearestByScan(Vertices, position), position);

    /// <summary>
    /// Moves the nearest-segment hit to where the interpolated tangent is square to the query. Projecting onto bare
    /// chords would park every query in the wedge outside a vertex on that vertex, so the distance would stall and
    /// then run on as a query slid past a bend; following the tangent keeps it moving with the curve.
    /// </summary>
    private (Vector3 Point, float Distance) Settle(SegmentHit hit, Vector3 position)
    {
        int segments = _vertexCount - 1;
        int k = hit.Segment;
        int cameFrom = -1;

        // The foot is on the hit's segment or a neighbour; a few steps cover a query a long way off a bend.
        for (int step = 0; step < 4; step++)
        {
            float ahead = Vector3.Dot(position - _vertices[k], _tangents[k]);
            float behind = Vector3.Dot(position - _vertices[k + 1], _tangents[k + 1]);
            int next = -1;
            if (ahead < 0f)
            {
                next = k > 0 ? k - 1 : IsClosed ? segments - 1 : -1;
            }
            else if (behind > 0f)
            {
                next = k < segments - 1 ? k + 1 : IsClosed ? 0 : -1;
            }

            if (next < 0)
            {
                return At(k, ahead < 0f ? 0f : behind > 0f ? 1f : Crossing(k, ahead, behind));
            }

            if (next == cameFrom)
            {
                // Inside a bend, beyond its centre of curvature, no normal reaches the query.
                break;
            }

            cameFrom = k;
            k = next;
        }

        return At(hit.Segment, hit.T);
    }

    private (Vector3 Point, float Distance) At(int segment, float t) =>
        (Vector3.Lerp(_vertices[segment], _vertices[segment + 1], t), Math.Min((segment + t) * VertexSpacing, Length));

    /// <summary>
    /// Where along segment k the tangent, blended between its ends, is square to the query. The test is a quadratic
    /// in the fraction whose square term is tiny on a short segment: a secant guess and one Newton step settle it.
    /// </summary>
    private float Crossing(int k, float ahead, float behind)
    {
        float span = ahead - behind;
        if (!(span > 0f))
        {
            return 0f;
        }

        var along = _vertices[k + 1] - _vertices[k];
        float square = -Vector3.Dot(along, _tangents[k + 1] - _tangents[k]);
        float linear = behind - ahead - square;
        float t = ahead / span;
        float slope = linear + (2f * square * t);
        if (slope < 0f)
        {
            t -= (ahead + (t * (linear + (square * t)))) / slope;
        }

        return Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Finds the vertex pair around a distance: returns the first vertex and the fraction towards the next.</summary>
    private int Locate(float distance, EndOfPath end, out float t)
    {
        float scaled = Wrap(distance, end) * _inverseSpacing;
        int last = _vertexCount - 2;
        int k = (int)scaled;
        if (k < 0)
        {
            k = 0;
        }
        else if (k > last)
        {
            k = last;
        }

        t = Math.Clamp(scaled - k, 0f, 1f);
        return k;
    }

    private float Wrap(float distance, EndOfPath end)
    {
        float length = Length;
        if (distance >= 0f && distance <= length)
        {
            return distance;
        }

        if (!(length > 0f))
        {
            return 0f;
        }

        switch (end)
        {
            case EndOfPath.Loop:
                {
                    // Double keeps a distance many laps out from losing the fraction of a lap that matters.
                    double lap = distance % (double)length;
                    if (lap < 0.0)
                    {
                        lap += length;
                    }

                    return Math.Min((float)lap, length);
                }

            case EndOfPath.Reverse:
                {
                    double phase = Math.Abs((double)distance) % (2.0 * length);
                    return (float)(phase > length ? (2.0 * length) - phase : phase);
                }

            default:
                return Math.Clamp(distance, 0f, length);
        }
    }

    private Vector3 TangentBetween(int k, float t)
    {
        var blended = Vector3.Lerp(_tangents[k], _tangents[k + 1], t);
        float lengthSquared = blended.LengthSquared();
        return lengthSquared > 1e-12f ? blended / float.Sqrt(lengthSquared) : _tangents[k];
    }

    private Vector3 NormalBetween(int k, float t, Vector3 tangent)
    {
        var blended = Vector3.Lerp(_normals[k], _normals[k + 1], t);
        blended -= Vector3.Dot(blended, tangent) * tangent;
        float lengthSquared = blended.LengthSquared();
        return lengthSquared > 1e-12f ? blended / float.Sqrt(lengthSquared) : _normals[k];
    }

    private void EnsureCapacity(int vertexCount)
    {
        if (_vertices.Length >= vertexCount)
        {
            return;
        }

        // Head-room so a path that keeps growing a little while it is edited is not reallocated every time.
        int capacity = Math.Min(MaxVertexCount, vertexCount + (vertexCount / 8));
        _vertices = new Vector3[capacity];
        _tangents = new Vector3[capacity];
        _normals = new Vector3[capacity];
    }

    /// <summary>
    /// Walks the curve in short steps, integrating arc length. With <paramref name="intervals"/> of zero it only
    /// measures; otherwise it also places a vertex at every multiple of <paramref name="spacing"/>. Both walks take
    /// the same steps in the same order, so the placing walk reaches exactly the length the measuring walk found.
    /// </summary>
    private double MeasureOrPlace(BezierPath path, in Matrix4x4 transform, float accuracy, int intervals, double spacing)
    {
        bool placing = intervals > 0;
        int segments = path.SegmentCount;
        double travelled = 0.0;
        int next = 1;
        double target = spacing;
        BezierSegment segment = default;
        for (int i = 0; i < segments; i++)
        {
            var local = path.GetSegment(i);
            segment = new BezierSegment(
                Vector3.Transform(local.P0, transform),
                Vector3.Transform(local.P1, transform),
                Vector3.Transform(local.P2, transform),
                Vector3.Transform(local.P3, transform));
            if (placing && i == 0)
            {
                _vertices[0] = segment.P0;
                _tangents[0] = segment.Derivative(0f);
            }

            double stepsWanted = Math.Ceiling(segment.ControlPolygonLength * (double)accuracy);
            int steps = (int)Math.Clamp(stepsWanted, 1.0, MaxStepsPerSegment);
            double dt = 1.0 / steps;
            for (int s = 0; s < steps; s++)
            {
                double t0 = s * dt;
                double t1 = s == steps - 1 ? 1.0 : (s + 1) * dt;
                double stepLength = ArcLength(segment, t0, t1);
                double end = travelled + stepLength;
                while (placing && next < intervals && target <= end)
                {
                    double t = FindParameter(segment, t0, t1, target - travelled, stepLength);
                    _vertices[next] = segment.Evaluate((float)t);
                    _tangents[next] = segment.Derivative((float)t);
                    next++;
                    target = next * spacing;
                }

                travelled = end;
            }
        }

        if (placing)
        {
            // Rounding can only leave the last vertex or two short of their targets; they belong at the end.
            for (; next <= intervals; next++)
            {
                _vertices[next] = path.IsClosed ? _vertices[0] : segment.P3;
                _tangents[next] = path.IsClosed ? _tangents[0] : segment.Derivative(1f);
            }
        }

        return travelled;
    }

    /// <summary>Parameter in [<paramref name="t0"/>, <paramref name="t1"/>] at which the arc from t0 reaches <paramref name="arc"/>.</summary>
    private static double FindParameter(in BezierSegment segment, double t0, double t1, double arc, double stepLength)
    {
        if (!(stepLength > 0.0))
        {
            return t0;
        }

        // Inside one short step the speed barely changes, so the proportional guess is close and one Newton step
        // on the integrated arc length takes out what is left.
        double t = t0 + ((t1 - t0) * (arc / stepLength));
        double speed = segment.Derivative((float)t).Length();
        if (speed > 0.0)
        {
            t -= (ArcLength(segment, t0, t) - arc) / speed;
        }

        return Math.Clamp(t, t0, t1);
    }

    private static double ArcLength(in BezierSegment segment, double t0, double t1)
    {
        double half = 0.5 * (t1 - t0);
        double mid = t0 + half;
        double offset = half * GaussNode;
        double sum = (GaussOuterWeight * segment.Derivative((float)(mid - offset)).Length())
            + (GaussCentreWeight * segment.Derivative((float)mid).Length())
            + (GaussOuterWeight * segment.Derivative((float)(mid + offset)).Length());
        return sum * half;
    }

    /// <summary>Normalises the curve tangents, falling back to the chord where the curve stops dead (a control on its anchor).</summary>
    private void RepairTangents()
    {
        int last = _vertexCount - 1;
        for (int k = 0; k <= last; k++)
        {
            var tangent = _tangents[k];
            if (tangent.LengthSquared() < 1e-12f)
            {
                tangent = _vertices[Math.Min(k + 1, last)] - _vertices[Math.Max(k - 1, 0)];
            }

            _tangents[k] = tangent.LengthSquared() > 1e-20f ? Vector3.Normalize(tangent) : Vector3.UnitZ;
        }

        if (IsClosed)
        {
            _tangents[last] = _tangents[0];
        }
    }

    /// <summary>
    /// Carries a rotation-minimising frame along the vertices by double reflection, so the normal never spins about
    /// the tangent on its own. A closed path's frame generally comes back twisted; that twist is spread evenly along
    /// the loop so the normals meet. The path's roll angle is then added everywhere.
    /// </summary>
    private void BuildFrames(float rollDegrees)
    {
        int last = _vertexCount - 1;
        var first = _tangents[0];
        var normal = Vector3.Cross(WorldUp, first);
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitX;
        normal = Vector3.Normalize(normal - (Vector3.Dot(normal, first) * first));
        _normals[0] = normal;
        for (int k = 0; k < last; k++)
        {
            var step = _vertices[k + 1] - _vertices[k];
            var tangent = _tangents[k];
            float stepSquared = step.LengthSquared();
            if (stepSquared > 1e-20f)
            {
                normal = Reflect(normal, step, stepSquared);
                tangent = Reflect(tangent, step, stepSquared);
            }

            var turn = _tangents[k + 1] - tangent;
            float turnSquared = turn.LengthSquared();
            if (turnSquared > 1e-20f)
            {
                normal = Reflect(normal, turn, turnSquared);
            }

            // Re-square against the tangent so float error cannot build up over thousands of vertices.
            var next = _tangents[k + 1];
            normal -= Vector3.Dot(normal, next) * next;
            float normalSquared = normal.LengthSquared();
            normal = normalSquared > 1e-20f ? normal / float.Sqrt(normalSquared) : _normals[k];
            _normals[k + 1] = normal;
        }

        float twist = 0f;
        if (IsClosed && last > 0)
        {
            var arrived = _normals[last];
            twist = float.Atan2(Vector3.Dot(Vector3.Cross(arrived, _normals[0]), first), Vector3.Dot(arrived, _normals[0]));
        }

        float roll = rollDegrees * (float.Pi / 180f);
        if (twist == 0f && roll == 0f)
        {
            return;
        }

        for (int k = 0; k <= last; k++)
        {
            float angle = roll + (twist * k / last);
            var tangent = _tangents[k];
            var n = _normals[k];
            (float sin, float cos) = float.SinCos(angle);
            _normals[k] = Vector3.Normalize((n * cos) + (Vector3.Cross(tangent, n) * sin));
        }

        if (IsClosed)
        {
            _normals[last] = _normals[0];
        }
    }

    private static Vector3 Reflect(Vector3 v, Vector3 planeNormal, float planeNormalSquared) =>
        v - (2f * Vector3.Dot(planeNormal, v) / planeNormalSquared * planeNormal);
}
