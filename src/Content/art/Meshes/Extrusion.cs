using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>One sample of a path: where it is and which way is forward and up there.</summary>
public readonly record struct PathFrame(Vector3 Position, Vector3 Forward, Vector3 Up)
{
    /// <summary>Frames along a polyline, with forward along it and up kept as near <paramref name="up"/> as the turns allow.</summary>
    public static PathFrame[] AlongPoints(IReadOnlyList<Vector3> points, Vector3 up)
    {
        ArgumentNullException.ThrowIfNull(points);
        var frames = new PathFrame[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var before = points[Math.Max(0, i - 1)];
            var after = points[Math.Min(points.Count - 1, i + 1)];
            var forward = after - before;
            forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            frames[i] = new PathFrame(points[i], forward, up);
        }
        return frames;
    }
}

/// <summary>
/// A 2D cross-section: points in the plane across the path (x to the right, y up),
/// given in order along its outline. Each point's normal is worked out from its
/// neighbours; <see cref="Hard"/> points split the shading into separate faces.
/// </summary>
public sealed class Profile
{
    public Profile(IReadOnlyList<Vector2> points, bool closed = false, bool hard = true)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2)
            throw new ArgumentException("a profile needs at least two points", nameof(points));
        Points = [.. points];
        Closed = closed;
        Hard = hard;
    }

    public IReadOnlyList<Vector2> Points { get; }

    /// <summary>The last point joins the first (a tube, a rail head) rather than leaving an open strip (a ballast bed).</summary>
    public bool Closed { get; }

    /// <summary>Every edge of the outline is its own flat face; otherwise shading is smooth round it.</summary>
    public bool Hard { get; }

    /// <summary>A rectangle of <paramref name="width"/> × <paramref name="height"/> resting on the path, centred across it.</summary>
    public static Profile Rectangle(float width, float height, float bottom = 0f)
    {
        var x = width * 0.5f;
        return new Profile([new(-x, bottom), new(-x, bottom + height), new(x, bottom + height), new(x, bottom)], closed: true);
    }

    /// <summary>A bank with sloping sides: a ballast bed or an embankment.</summary>
    public static Profile Trapezoid(float bottomWidth, float topWidth, float height) => new(
        [new(-bottomWidth * 0.5f, 0), new(-topWidth * 0.5f, height), new(topWidth * 0.5f, height), new(bottomWidth * 0.5f, 0)]);
}

/// <summary>Sweeps a <see cref="Profile"/> along sampled path frames: rails, sleepers' beds, ballast, walls, roads.</summary>
public static class Extrusion
{
    /// <summary>
    /// The surface swept by <paramref name="profile"/> along <paramref name="frames"/> (at least
    /// two). Texture u runs round the outline (0 to 1), v along the path in metres divided by
    /// <paramref name="metresPerV"/>. Facing out is the side to the right of the outline as
    /// it is walked, which for the shapes of <see cref="Profile"/> is the outside.
    /// </summary>
    public static Mesh Along(Profile profile, IReadOnlyList<PathFrame> frames, float metresPerV = 1f, bool capEnds = false, string name = "Extrusion")
    {
        var b = new MeshBuilder();
        Along(b, profile, frames, metresPerV, capEnds);
        return b.Build(name);
    }

    /// <summary>The same surface added to <paramref name="b"/>, beside what it holds already.</summary>
    public static void Along(MeshBuilder b, Profile profile, IReadOnlyList<PathFrame> frames, float metresPerV = 1f, bool capEnds = false)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count < 2)
            throw new ArgumentException("an extrusion needs at least two frames", nameof(frames));
        var outline = profile.Points;
        var edges = profile.Closed ? outline.Count : outline.Count - 1;
        var perimeter = 0f;
        var along = new float[outline.Count + 1];
        for (var i = 0; i < edges; i++)
        {
            perimeter += Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]);
            along[i + 1] = perimeter;
        }
        var distance = 0f;
        var previous = new (Vector3 Right, Vector3 Up, Vector3 Origin, float V)[frames.Count];
        for (var f = 0; f < frames.Count; f++)
        {
            if (f > 0)
                distance += Vector3.Distance(frames[f].Position, frames[f - 1].Position);
            var (right, up) = Basis(frames[f]);
            previous[f] = (right, up, frames[f].Position, distance / float.Max(metresPerV, 1e-6f));
        }
        for (var e = 0; e < edges; e++)
        {
            var p0 = outline[e];
            var p1 = outline[(e + 1) % outline.Count];
            var edge = p1 - p0;
            // The outward side of a clockwise-walked outline is to the left of the direction of travel in (x, y).
            var n2 = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            var n2a = profile.Hard ? n2 : PointNormal(outline, e, profile.Closed);
            var n2b = profile.Hard ? n2 : PointNormal(outline, (e + 1) % outline.Count, profile.Closed);
            var u0 = perimeter > 0 ? along[e] / perimeter : 0;
            var u1 = perimeter > 0 ? along[e + 1] / perimeter : 1;
            var first = b.VertexCount;
            foreach (var (right, up, origin, v) in previous)
            {
                b.Vertex(origin + right * p0.X + up * p0.Y, Vector3.Normalize(right * n2a.X + up * n2a.Y), new(u0, v));
                b.Vertex(origin + right * p1.X + up * p1.Y, Vector3.Normalize(right * n2b.X + up * n2b.Y), new(u1, v));
            }
            for (var f = 0; f + 1 < frames.Count; f++)
            {
                var a = first + f * 2;
                var c = a + 2;
                var (right, up, _, _) = previous[f];
                var facing = right * n2.X + up * n2.Y;
                b.Triangle(a, a + 1, c + 1, facing);
                b.Triangle(a, c + 1, c, facing);
            }
        }
        if (capEnds && profile.Closed)
        {
            Cap(b, outline, previous[0], -frames[0].Forward);
            Cap(b, outline, previous[^1], frames[^1].Forward);
        }
    }

    private static void Cap(MeshBuilder b, IReadOnlyList<Vector2> outline, (Vector3 Right, Vector3 Up, Vector3 Origin, float V) frame, Vector3 normal)
    {
        // A fan from the first point: right for the convex outlines that caps are meant for.
        var first = b.VertexCount;
        foreach (var p in outline)
            b.Vertex(frame.Origin + frame.Right * p.X + frame.Up * p.Y, normal, new(p.X, p.Y));
        for (var i = 1; i + 1 < outline.Count; i++)
            b.Triangle(first, first + i, first + i + 1, normal);
    }

    private static (Vector3 Right, Vector3 Up) Basis(PathFrame frame)
    {
        var forward = frame.Forward.LengthSquared() > 1e-12f ? Vector3.Normalize(frame.Forward) : Vector3.UnitZ;
        var right = Vector3.Cross(frame.Up, forward);
        if (right.LengthSquared() < 1e-10f)
            right = Vector3.Cross(float.Abs(forward.Y) < 0.99f ? Axes.Up : Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        return (right, Vector3.Cross(forward, right));
    }

    private static Vector2 PointNormal(IReadOnlyList<Vector2> outline, int i, bool closed)
    {
        var count = outline.Count;
        var before = closed ? outline[(i - 1 + count) % count] : outline[Math.Max(0, i - 1)];
        var after = closed ? outline[(i + 1) % count] : outline[Math.Min(count - 1, i + 1)];
        var edge = after - before;
        return edge.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-edge.Y, edge.X)) : new Vector2(0, 1);
    }
}
