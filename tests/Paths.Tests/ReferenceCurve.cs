/*
 * Copies a path's control points into doubles once, then answers length, curvature and
 * nearest-point questions from the cubics themselves instead of from sampled vertices. The
 * constructor integrates speed over each segment and keeps running arc lengths, so a place found
 * on a segment becomes a distance from the start by adding one partial integral. A nearest-point
 * query prunes segments by bounding box, scans the remaining ones coarsely and refines round the
 * best sample. Nothing is written after construction, so later edits to the path do not show here.
 */
using System.Numerics;

namespace Branchline.Paths.Tests;

/// <summary>
/// The exact curve of a <see cref="BezierPath"/>, worked in double precision with its own quadrature and nearest-point
/// search, as an independent yardstick for what the sampler claims.
/// </summary>
internal sealed class ReferenceCurve
{
    private const int QuadratureIntervals = 48;
    /// <summary>
    /// Steps per segment; the scan visits 97 parameters because it includes both ends.
    /// </summary>
    private const int SearchSamples = 96;

    // Five-point Gauss-Legendre nodes and weights on [-1, 1].
    private static readonly double[] s_nodes = [0.0, -0.5384693101056831, 0.5384693101056831, -0.9061798459386640, 0.9061798459386640];
    /// <summary>
    /// These sum to 2, the width of [-1, 1], which is why ArcLength scales its sum by half the
    /// interval width.
    /// </summary>
    private static readonly double[] s_weights = [0.5688888888888889, 0.4786286704993665, 0.4786286704993665, 0.2369268850561891, 0.2369268850561891];

    /// <summary>
    /// Indexed by segment, then by control point 0 to 3.
    /// </summary>
    private readonly D3[][] _segments;
    /// <summary>
    /// Holds one entry more than there are segments: entry i is the arc length where segment i
    /// starts, and the last entry is the whole length.
    /// </summary>
    private readonly double[] _startArc;

    /// <summary>
    /// The transform runs in single precision and the result is widened afterwards, so the
    /// reference starts from rounded float positions and is double only from there on. A null
    /// transform means identity.
    /// </summary>
    public ReferenceCurve(BezierPath path, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        _segments = new D3[path.SegmentCount][];
        _startArc = new double[path.SegmentCount + 1];
        for (int i = 0; i < path.SegmentCount; i++)
        {
            var s = path.GetSegment(i);
            _segments[i] =
            [
                D3.From(Vector3.Transform(s.P0, m)), D3.From(Vector3.Transform(s.P1, m)),
                D3.From(Vector3.Transform(s.P2, m)), D3.From(Vector3.Transform(s.P3, m)),
            ];
            // ArcLength reads the control points stored just above, so they must be set first.
            // Segments of 30 m and 40 m give the table 0, 30, 70.
            _startArc[i + 1] = _startArc[i] + ArcLength(i, 0.0, 1.0);
        }
    }

    public double Length => _startArc[^1];

    public D3 Point(int segment, double t)
    {
        var p = _segments[segment];
        double u = 1.0 - t;
        return (u * u * u * p[0]) + (3 * u * u * t * p[1]) + (3 * u * t * t * p[2]) + (t * t * t * p[3]);
    }

    /// <summary>The smallest radius of curvature found on a fine scan of the curve.</summary>
    public double MinimumRadius() => MinimumRadius(0, _segments.Length);

    /// <summary>
    /// Scans the segments from the first index up to but not including the second. An empty range
    /// returns positive infinity.
    /// </summary>
    public double MinimumRadius(int from, int to)
    {
        double min = double.PositiveInfinity;
        for (int i = from; i < to; i++)
        {
            for (int k = 0; k <= 400; k++)
            {
                double t = k / 400.0;
                var d1 = Derivative(i, t);
                var d2 = SecondDerivative(i, t);
                double speed = d1.Length;
                double curvature = D3.Cross(d1, d2).Length / (speed * speed * speed);
                // A straight stretch has zero curvature, and 1 / 0 in doubles is infinity, which
                // leaves the minimum as it was.
                min = Math.Min(min, 1.0 / curvature);
            }
        }

        return min;
    }

    /// <summary>The point of the curve nearest <paramref name="query"/>: how far it is and its arc length from the start.</summary>
    public (double Distance, double Arc) Nearest(Vector3 query)
    {
        var q = D3.From(query);

        // A segment lies inside the box of its control points, so a box farther than a point already found cannot
        // hold the nearest point. Nearest boxes first makes that bound bite early.
        var boxDistances = new double[_segments.Length];
        var order = new int[_segments.Length];
        for (int i = 0; i < _segments.Length; i++)
        {
            boxDistances[i] = HullBoxDistanceSquared(i, q);
            order[i] = i;
        }

        // Sorting the indices along with their keys keeps order[n] naming the segment whose box
        // distance is boxDistances[n].
        Array.Sort(boxDistances, order);
        int bestSegment = 0;
        int bestSample = 0;
        double best = double.PositiveInfinity;
        // Both sides are squared distances. The keys ascend, so the first box beyond the best
        // sample rules out the later ones too.
        for (int n = 0; n < order.Length && boxDistances[n] <= best; n++)
        {
            int i = order[n];
            for (int k = 0; k <= SearchSamples; k++)
            {
                double d = (Point(i, (double)k / SearchSamples) - q).LengthSquared;
                if (d < best)
                {
                    best = d;
                    bestSegment = i;
                    bestSample = k;
                }
            }
        }

        var (distance, arc) = Refine(bestSegment, bestSample, q);

        // A sample on a segment end may have its true minimum just over the join.
        if (bestSample == 0 && bestSegment > 0)
        {
            // The last sample of the previous segment is the same point as sample 0 of this one,
            // so this searches the other side of the join.
            var other = Refine(bestSegment - 1, SearchSamples, q);
            if (other.Distance < distance)
            {
                (distance, arc) = other;
            }
        }
        else if (bestSample == SearchSamples && bestSegment < _segments.Length - 1)
        {
            var other = Refine(bestSegment + 1, 0, q);
            if (other.Distance < distance)
            {
                (distance, arc) = other;
            }
        }

        return (distance, arc);
    }

    /// <summary>
    /// Left squared so that it compares directly with the squared sample distances. An axis on
    /// which the query lies within the box adds nothing: for a box from -1 to 3, a query at 5 has a
    /// gap of 2 and one at 0 has none.
    /// </summary>
    private double HullBoxDistanceSquared(int segment, D3 q)
    {
        var p = _segments[segment];
        double dx = Gap(q.X, p[0].X, p[1].X, p[2].X, p[3].X);
        double dy = Gap(q.Y, p[0].Y, p[1].Y, p[2].Y, p[3].Y);
        double dz = Gap(q.Z, p[0].Z, p[1].Z, p[2].Z, p[3].Z);
        return (dx * dx) + (dy * dy) + (dz * dz);

        static double Gap(double v, double a, double b, double c, double d)
        {
            double min = Math.Min(Math.Min(a, b), Math.Min(c, d));
            double max = Math.Max(Math.Max(a, b), Math.Max(c, d));
            return v < min ? min - v : v > max ? v - max : 0.0;
        }
    }

    /// <summary>
    /// Golden-section search between the neighbours of the given sample, clamped to the segment:
    /// sample 96 searches from 95/96 to 1. It relies on the distance having a single dip in that
    /// window. Each pass keeps about 0.618 of the window, so 80 passes shrink it to the limit of
    /// double precision.
    /// </summary>
    private (double Distance, double Arc) Refine(int segment, int sample, D3 q)
    {
        double lo = Math.Max(0.0, (sample - 1.0) / SearchSamples);
        double hi = Math.Min(1.0, (sample + 1.0) / SearchSamples);
        double ratio = (Math.Sqrt(5.0) - 1.0) / 2.0;
        for (int iteration = 0; iteration < 80; iteration++)
        {
            double a = hi - (ratio * (hi - lo));
            double b = lo + (ratio * (hi - lo));
            if ((Point(segment, a) - q).LengthSquared < (Point(segment, b) - q).LengthSquared)
            {
                hi = b;
            }
            else
            {
                lo = a;
            }
        }

        double t = 0.5 * (lo + hi);
        return ((Point(segment, t) - q).Length, _startArc[segment] + ArcLength(segment, 0.0, t));
    }

    private D3 Derivative(int segment, double t)
    {
        var p = _segments[segment];
        double u = 1.0 - t;
        return (3 * u * u * (p[1] - p[0])) + (6 * u * t * (p[2] - p[1])) + (3 * t * t * (p[3] - p[2]));
    }

    private D3 SecondDerivative(int segment, double t)
    {
        var p = _segments[segment];
        return (6 * (1 - t) * (p[2] - (2 * p[1]) + p[0])) + (6 * t * (p[3] - (2 * p[2]) + p[1]));
    }

    /// <summary>
    /// Integrates speed over the parameter range by splitting it into equal intervals and applying
    /// the five-point rule to each, which takes 240 derivative evaluations per call.
    /// </summary>
    private double ArcLength(int segment, double t0, double t1)
    {
        double sum = 0.0;
        double h = (t1 - t0) / QuadratureIntervals;
        for (int j = 0; j < QuadratureIntervals; j++)
        {
            double mid = t0 + ((j + 0.5) * h);
            for (int n = 0; n < s_nodes.Length; n++)
            {
                sum += s_weights[n] * Derivative(segment, mid + (0.5 * h * s_nodes[n])).Length;
            }
        }

        return sum * 0.5 * h;
    }
}

internal readonly record struct D3(double X, double Y, double Z)
{
    public double LengthSquared => (X * X) + (Y * Y) + (Z * Z);

    public double Length => Math.Sqrt(LengthSquared);

    public static D3 From(Vector3 v) => new(v.X, v.Y, v.Z);

    public static D3 Cross(D3 a, D3 b) =>
        new((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

    public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static D3 operator *(double s, D3 a) => new(s * a.X, s * a.Y, s * a.Z);
}
