/*
 * Checks SampledPath against shapes whose answers are known in closed form, against
 * ReferenceCurve, and against its own brute-force search. Tests build a path from Curves, sample
 * it and query by distance along the path or by a point in space. They cover positions,
 * directions, normals and rotations, the end rules, closest-point queries, rebuilding and the
 * limits on settings. Random queries use fixed seeds so that a failure can be repeated. Twists
 * measures how the frame turns between vertices, for the two tests that judge its roll.
 */
using System.Numerics;

namespace Branchline.Paths.Tests;

public sealed class SampledPathTests
{
    private static readonly Vector3 WorldUp = new(0, 1, 0);

    [Fact]
    public void Straight_line_has_its_length_points_and_a_forward_frame()
    {
        var path = Curves.Straight();
        // At angle zero the normal of a line along +Z points to +X; a 90 degree roll about the
        // tangent brings it to +Y, so the whole frame should match the world axes.
        path.GlobalNormalsAngle = 90f;

        var sampled = SampledPath.Build(path);

        Assert.Equal(100f, sampled.Length, 0.01f);
        AssertNear(new Vector3(0f, 0f, 25f), sampled.PointAt(25f), 1e-3f);
        AssertNear(Vector3.UnitZ, sampled.DirectionAt(25f));
        AssertNear(WorldUp, sampled.NormalAt(25f));
        var rotation = sampled.RotationAt(60f);
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rotation));
        AssertNear(WorldUp, Vector3.Transform(WorldUp, rotation));
        // A quaternion and its negative describe the same rotation, so only the size of the dot
        // product counts.
        Assert.Equal(1f, float.Abs(Quaternion.Dot(Quaternion.Identity, rotation)), 5);
    }

    /// <summary>
    /// Compares the yes-or-no query with the measured distance, using the same strict less-than.
    /// The path runs from z = 0 to 400, while queries range from -200 to 500 in x and z, so both
    /// near and distant cases occur.
    /// </summary>
    [Fact]
    public void Is_closer_answers_as_the_distance_to_the_closest_point_near_the_path_and_far_from_it()
    {
        var sampled = SampledPath.Build(Curves.Winding(6));
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            // Round the path's whole extent and well beyond it, where only its bounds are looked at.
            var at = new Vector3(random.NextSingle() * 700f - 200f, random.NextSingle() * 40f - 20f, random.NextSingle() * 700f - 200f);
            var d = random.NextSingle() * 60f;
            Assert.Equal(Vector3.Distance(at, sampled.ClosestPoint(at)) < d, sampled.IsCloser(at, d));
        }
    }

    /// <summary>
    /// On a 100 m line along +Z, the Z of a point is its distance. Loop wraps by whole lengths, so
    /// -5 becomes 95, yet 100 stays at the end and does not wrap to 0. Reverse folds back every 200
    /// m, so 130 becomes 200 - 130 = 70 and 230 becomes 30. Stop clamps to 0 or 100.
    /// </summary>
    [Theory]
    [InlineData(40f, EndOfPath.Loop, 40f)]
    [InlineData(-5f, EndOfPath.Loop, 95f)]
    [InlineData(205f, EndOfPath.Loop, 5f)]
    [InlineData(100f, EndOfPath.Loop, 100f)]
    [InlineData(40f, EndOfPath.Reverse, 40f)]
    [InlineData(130f, EndOfPath.Reverse, 70f)]
    [InlineData(-30f, EndOfPath.Reverse, 30f)]
    [InlineData(230f, EndOfPath.Reverse, 30f)]
    [InlineData(40f, EndOfPath.Stop, 40f)]
    [InlineData(-10f, EndOfPath.Stop, 0f)]
    [InlineData(130f, EndOfPath.Stop, 100f)]
    public void End_rules_map_distances_outside_the_path(float distance, EndOfPath end, float expected)
    {
        var sampled = SampledPath.Build(Curves.Straight());

        Assert.Equal(expected, sampled.PointAt(distance, end).Z, 0.01f);
    }

    /// <summary>Distances as fractions of the path length: asked, the rule, and where that should land.</summary>
    public static TheoryData<float, EndOfPath, float> CurvedEnds => new()
    {
        { -0.07f, EndOfPath.Loop, 0.93f },
        { 1.125f, EndOfPath.Loop, 0.125f },
        { 1.3f, EndOfPath.Reverse, 0.7f },
        { -0.2f, EndOfPath.Reverse, 0.2f },
        { 2.3f, EndOfPath.Reverse, 0.3f },
        { -0.2f, EndOfPath.Stop, 0f },
        { 1.2f, EndOfPath.Stop, 1f },
    };

    /// <summary>
    /// On a curve the rotation changes with distance, so a rule applied to the point but not to the
    /// rotation would show up here, which the straight line cannot reveal.
    /// </summary>
    [Theory]
    [MemberData(nameof(CurvedEnds))]
    public void End_rules_move_point_and_rotation_together(float asked, EndOfPath end, float lands)
    {
        var sampled = SampledPath.Build(Curves.SCurve());
        float length = sampled.Length;

        AssertNear(sampled.PointAt(lands * length), sampled.PointAt(asked * length, end), 1e-3f);
        var rotation = sampled.RotationAt(asked * length, end);
        Assert.Equal(1f, float.Abs(Quaternion.Dot(sampled.RotationAt(lands * length), rotation)), 4);
    }

    [Fact]
    public void Four_automatic_anchors_on_a_circle_sample_a_circle()
    {
        const float Radius = 50f;
        var path = Curves.Circle(Radius);
        path.GlobalNormalsAngle = 90f;

        var sampled = SampledPath.Build(path);

        // The cubic circle strays at most 0.027 % from its radius and is that much longer at most.
        Assert.Equal(float.Tau * Radius, sampled.Length, float.Tau * Radius * 3e-4f);
        for (float d = 0f; d < sampled.Length; d += 0.77f)
        {
            var point = sampled.PointAt(d);
            Assert.Equal(Radius, new Vector2(point.X, point.Z).Length(), (Radius * 3e-4f) + 0.003f);
            // The circle is centred on the origin, so the normalised point is the outward radius,
            // and a tangent must be at right angles to it.
            Assert.InRange(Vector3.Dot(sampled.DirectionAt(d), Vector3.Normalize(point)), -2e-3f, 2e-3f);
            AssertNear(WorldUp, sampled.NormalAt(d), 1e-3f);
        }

        AssertNear(sampled.PointAt(0f), sampled.PointAt(sampled.Length));
        // Called without an end rule, a distance 0.3 m past the end of this closed path must land
        // 0.3 m after its start.
        AssertNear(sampled.PointAt(0.3f), sampled.PointAt(sampled.Length + 0.3f));
        Assert.True(sampled.IsClosed);
        // The first vertex is stored again as the last, bit for bit, so the seam has no gap.
        Assert.Equal(sampled.Vertices[0], sampled.Vertices[^1]);
    }

    [Fact]
    public void Level_curve_keeps_its_normal_level_at_angle_zero_and_up_at_ninety()
    {
        var path = Curves.SCurve();
        var level = SampledPath.Build(path);
        // The same path is edited and sampled again; the first result is a snapshot and keeps
        // angle zero.
        path.GlobalNormalsAngle = 90f;
        var upright = SampledPath.Build(path);

        var previous = level.DirectionAt(0f);
        for (float d = 0f; d <= level.Length; d += 0.37f)
        {
            var direction = level.DirectionAt(d);
            // A dot product of 0.999 is a turn of about 2.6 degrees, so any sharper change within
            // 0.37 m counts as a jump.
            Assert.True(Vector3.Dot(previous, direction) > 0.999f, $"the direction jumps at {d}");
            previous = direction;
            AssertNear(Vector3.Normalize(Vector3.Cross(WorldUp, direction)), level.NormalAt(d), 1e-3f);
            AssertNear(WorldUp, upright.NormalAt(d), 1e-3f);

            var rotation = level.RotationAt(d);
            AssertNear(direction, Vector3.Transform(Vector3.UnitZ, rotation), 1e-3f);
            // The rotation carries local +Y onto the normal, not onto world up. At angle zero the
            // normal lies sideways, so local +Y does too.
            AssertNear(level.NormalAt(d), Vector3.Transform(WorldUp, rotation), 1e-3f);
        }
    }

    /// <summary>
    /// Away from the vertical, the expected normal is world up crossed with the direction: +X gives
    /// -Z, and -Z gives -X. The last case climbs straight up, where that product vanishes, and pins
    /// the normal to +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, -1f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    public void First_normal_is_level_and_to_the_side(float dx, float dy, float dz, float nx, float ny, float nz)
    {
        var sampled = SampledPath.Build(new BezierPath([Vector3.Zero, new Vector3(dx, dy, dz) * 10f]));

        AssertNear(new Vector3(nx, ny, nz), sampled.NormalAt(0f));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    [InlineData(200f)]
    public void Roll_angle_turns_the_normal_about_the_tangent_by_the_right_hand_rule(float degrees)
    {
        var path = Curves.Winding(4, hills: 10f);
        var plain = SampledPath.Build(path);
        path.GlobalNormalsAngle = degrees;
        var rolled = SampledPath.Build(path);

        float angle = degrees * float.Pi / 180f;
        for (float d = 0f; d <= plain.Length; d += 3.1f)
        {
            var tangent = plain.DirectionAt(d);
            var normal = plain.NormalAt(d);
            // The normal is perpendicular to the tangent, so turning it needs only these two
            // terms. With tangent +Z, normal +X and 90 degrees, the result is +Y.
            var expected = (normal * float.Cos(angle)) + (Vector3.Cross(tangent, normal) * float.Sin(angle));
            AssertNear(expected, rolled.NormalAt(d), 1e-3f);
        }
    }

    [Fact]
    public void Frame_does_not_spin_about_the_tangent_on_a_spiral()
    {
        // Steep enough that a frame which followed the curvature would turn several radians on the way up.
        var sampled = SampledPath.Build(Curves.Helix(15f, 30f, 3));

        var twists = Twists(sampled);

        // The sum catches a slow drift that adds up over three turns. The per-step limit below
        // catches local spins that would cancel out in the sum.
        Assert.True(Math.Abs(twists.Sum()) < 0.01, $"total twist {twists.Sum()} rad");
        Assert.True(twists.Max(Math.Abs) < 1e-3, $"largest step twist {twists.Max(Math.Abs)} rad");
    }

    [Fact]
    public void Closed_loop_spreads_its_twist_evenly_and_meets_at_the_seam()
    {
        var sampled = SampledPath.Build(Curves.RampLoop(40f, 60f));

        var twists = Twists(sampled);
        double mean = twists.Average();

        // Without this check, a loop that came back untwisted would pass the evenness check with
        // nothing to spread.
        Assert.True(Math.Abs(twists.Sum()) > 0.1, "the fixture should come back twisted");
        Assert.True(twists.Max(t => Math.Abs(t - mean)) < 1e-4, "the twist is not spread evenly");
        AssertNear(sampled.NormalAt(0f), sampled.NormalAt(sampled.Length), 1e-6f);
        // Looks 0.05 m to either side of the seam, because equal normals at the two ends alone
        // would not rule out a sudden turn just beside it.
        Assert.True(Vector3.Dot(sampled.NormalAt(sampled.Length - 0.05f), sampled.NormalAt(0.05f)) > 0.999f);
    }

    [Fact]
    public void Closest_point_lies_between_vertices_with_its_own_distance()
    {
        var sampled = SampledPath.Build(Curves.Straight());

        var (point, distance) = sampled.Closest(new Vector3(3f, 1f, 25.13f));

        AssertNear(new Vector3(0f, 0f, 25.13f), point, 1e-3f);
        Assert.Equal(25.13f, distance, 1e-3f);
        float vertices = distance / sampled.VertexSpacing;
        // The fractional part is the position between two vertices. Keeping it from 0.1 to 0.9
        // proves the answer was interpolated, since snapping to a vertex would put it near 0 or 1.
        Assert.InRange(vertices - float.Floor(vertices), 0.1f, 0.9f);
        Assert.Equal(point, sampled.ClosestPoint(new Vector3(3f, 1f, 25.13f)));
        Assert.Equal(distance, sampled.ClosestDistance(new Vector3(3f, 1f, 25.13f)));
        // Queries beyond either end of an open path resolve to that end: z = 130 gives 100 and z =
        // -30 gives exactly 0.
        Assert.Equal(100f, sampled.ClosestDistance(new Vector3(0f, 5f, 130f)), 1e-3f);
        Assert.Equal(0f, sampled.ClosestDistance(new Vector3(2f, 0f, -30f)));
    }

    /// <summary>
    /// The number is the largest offset in metres along each axis. For the circle, 30 m on both
    /// level axes is about 42 m, short of the 50 m radius, so no query reaches the centre, where
    /// every point of the circle would be equally near.
    /// </summary>
    public static TheoryData<string, float> NearbyQueries => new()
    {
        { "circle", 30f },
        { "20 m arc", 4f },
        { "S curve", 4f },
    };

    /// <summary>Queries off a bend: the distance must follow the true curve, not stall at vertices.</summary>
    [Theory]
    [MemberData(nameof(NearbyQueries))]
    public void Closest_point_matches_the_exact_curve_for_queries_beside_it(string name, float reach)
    {
        var path = name switch
        {
            "circle" => Curves.Circle(50f),
            "20 m arc" => Curves.Arc(15f, 20f),
            _ => Curves.SCurve(),
        };
        var sampled = SampledPath.Build(path);
        var reference = new ReferenceCurve(path);
        var random = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            var offset = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            // Each offset component runs from -0.5 to 0.5, so the factor 2 * reach spreads it from
            // -reach to +reach.
            var query = sampled.PointAt(random.NextSingle() * sampled.Length) + (2f * reach * offset);

            var (point, distance) = sampled.Closest(query);

            var (exactGap, exactArc) = reference.Nearest(query);
            Assert.Equal(exactGap, Vector3.Distance(query, point), 0.003);
            Assert.Equal(exactArc, distance, 0.01);
            // The returned point and distance must describe the same place, so looking up the
            // distance has to give the point back.
            AssertNear(point, sampled.PointAt(distance));
        }
    }

    public static TheoryData<string> ClosestFixtures => ["winding", "spiral", "circle", "ramp loop"];

    /// <summary>
    /// The comparison has no tolerance: point and distance must equal the full scan exactly. A
    /// change to the index or to the interpolation must therefore keep the same arithmetic and the
    /// same choice between ties as the brute-force search.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosestFixtures))]
    public void Indexed_closest_point_agrees_with_a_full_scan(string name)
    {
        var path = name switch
        {
            "winding" => Curves.Winding(30),
            "spiral" => Curves.Helix(20f, 6f, 6),
            "circle" => Curves.Circle(60f),
            _ => Curves.RampLoop(80f, 30f),
        };
        var sampled = SampledPath.Build(path);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in sampled.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var random = new Random(11);
        var margin = new Vector3(40f);
        for (int i = 0; i < 2000; i++)
        {
            var t = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            // A separate fraction for each axis spreads the queries through the whole box, 40 m
            // beyond the vertices on each side, instead of along its diagonal.
            var query = Vector3.Lerp(min - margin, max + margin, t);
            Assert.Equal(sampled.ClosestBruteForce(query), sampled.Closest(query));
        }
    }

    /// <summary>
    /// Three anchors make seven points, with anchors at 0, 3 and 6. Index 4 is therefore a control
    /// of the second segment and index 6 is the end anchor, and neither edit may move the start.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Raw_edit_shows_exactly_after_a_rebuild(int index)
    {
        var path = new BezierPath([Vector3.Zero, new Vector3(10f, 0f, 40f), new Vector3(0f, 0f, 80f)]);
        var sampled = SampledPath.Build(path);
        // Vector3 is a value, so this copy survives the rebuild of the same object below.
        var start = sampled.Vertices[0];
        var raw = new Vector3(30f, 4f, 70f);

        path.SetPointRaw(index, raw);
        sampled.Rebuild(path, Matrix4x4.Identity, SamplingSettings.Default);

        Assert.Equal(start, sampled.Vertices[0]);
        if (BezierPath.IsAnchor(index))
        {
            Assert.Equal(raw, sampled.Vertices[^1]);
        }

        // Built after the edit, so it describes the new curve and would expose samples left over
        // from the old one.
        var reference = new ReferenceCurve(path);
        Assert.Equal(reference.Length, sampled.Length, 0.001);
        for (int k = 0; k < sampled.VertexCount; k += 7)
        {
            var (offset, arc) = reference.Nearest(sampled.Vertices[k]);
            Assert.True(offset < 1e-3, $"vertex {k} is {offset} m off the edited curve");
            // Vertex k must sit k spacings along the true curve, which ties the even spacing to
            // real arc length and not to the curve parameter.
            Assert.Equal(k * sampled.VertexSpacing, arc, 0.001);
        }
    }

    [Fact]
    public void Transform_puts_the_path_in_world_space()
    {
        var path = Curves.SCurve();
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, 0f);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotate, then translate.
        var transform = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(100f, 5f, -40f);

        var local = SampledPath.Build(path);
        var world = SampledPath.Build(path, transform, SamplingSettings.Default);

        Assert.Equal(2f * local.Length, world.Length, 2f * local.Length * 1e-5f);
        for (float d = 0f; d <= local.Length; d += 1.3f)
        {
            // The uniform scale doubles arc length, so local distance d corresponds to world
            // distance 2d. Directions are unit vectors, so only the rotation affects them.
            AssertNear(Vector3.Transform(local.PointAt(d), transform), world.PointAt(2f * d), 0.01f);
            AssertNear(Vector3.Transform(local.DirectionAt(d), rotation), world.DirectionAt(2f * d), 1e-3f);
        }

        var query = Vector3.Transform(new Vector3(4f, 0f, 45f), transform);
        Assert.Equal(2f * local.ClosestDistance(new Vector3(4f, 0f, 45f)), world.ClosestDistance(query), 0.02f);
    }

    [Fact]
    public void Vertices_are_evenly_spaced_and_no_farther_apart_than_asked()
    {
        var sampled = SampledPath.Build(Curves.Winding(6), Matrix4x4.Identity, new SamplingSettings(0.8f, 10f));

        // The spacing asked for is an upper limit. The length is cut into the fewest equal steps
        // that respect it, plus one vertex to close the last step: 10.1 m at 0.8 gives 13 steps,
        // 14 vertices and a spacing of about 0.777.
        Assert.Equal((int)float.Ceiling(sampled.Length / 0.8f) + 1, sampled.VertexCount);
        Assert.Equal(sampled.Length / (sampled.VertexCount - 1), sampled.VertexSpacing, 1e-4f);
        var vertices = sampled.Vertices;
        for (int k = 1; k < vertices.Length; k++)
        {
            // Spacing is measured along the curve, while this is the straight chord, which is
            // slightly shorter on a bend. The lower bound allows for that, and the upper one only
            // for rounding.
            Assert.InRange(Vector3.Distance(vertices[k - 1], vertices[k]), sampled.VertexSpacing * 0.999f, sampled.VertexSpacing * 1.0001f);
        }
    }

    [Fact]
    public void Sampled_path_is_a_snapshot_of_its_source()
    {
        var path = Curves.SCurve();
        var sampled = SampledPath.Build(path);
        float length = sampled.Length;
        var end = sampled.PointAt(length);

        path.AddAnchor(new Vector3(20f, 0f, 150f));

        Assert.Equal((length, end), (sampled.Length, sampled.PointAt(length)));
        // The path's version moves on with the edit while the sampled one keeps the version it was
        // built from, so comparing the two reveals a stale sample.
        Assert.NotEqual(path.Version, sampled.SourceVersion);
    }

    /// <summary>
    /// NaN needs its own case because it fails every comparison, so a check for zero or less would
    /// let it through. The last case is positive and finite, but would ask for about 100 million
    /// vertices on this 100 m line.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(-1f, 10f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    [InlineData(1e-6f, 10f)]
    public void Settings_out_of_range_are_refused(float spacing, float accuracy)
    {
        Assert.Throws<ArgumentOutOfRangeException>(
            () => SampledPath.Build(Curves.Straight(), Matrix4x4.Identity, new SamplingSettings(spacing, accuracy)));
    }

    /// <summary>How far the frame turns about the tangent from each vertex to the next, beyond simply following the bend.</summary>
    private static double[] Twists(SampledPath sampled)
    {
        var twists = new double[sampled.VertexCount - 1];
        for (int k = 0; k < twists.Length; k++)
        {
            // Stop is used throughout because rounding can push the last distance just past the
            // length, where looping would read the frame at the start instead.
            float d0 = k * sampled.VertexSpacing;
            float d1 = (k + 1) * sampled.VertexSpacing;
            var t0 = sampled.DirectionAt(d0, EndOfPath.Stop);
            var t1 = sampled.DirectionAt(d1, EndOfPath.Stop);
            var n1 = sampled.NormalAt(d1, EndOfPath.Stop);
            var axis = Vector3.Cross(t0, t1);
            float sin = axis.Length();
            // Carries the earlier normal through the smallest rotation that takes one tangent to
            // the next. When the tangents are almost parallel the axis cannot be normalised
            // reliably, so the normal is used unchanged.
            var carried = sin > 1e-7f
                ? Vector3.Transform(sampled.NormalAt(d0, EndOfPath.Stop), Quaternion.CreateFromAxisAngle(axis / sin, float.Atan2(sin, Vector3.Dot(t0, t1))))
                : sampled.NormalAt(d0, EndOfPath.Stop);
            // Signed angle from the carried normal to the actual one, positive by the right-hand
            // rule about the tangent. With tangent +Z, carried +X and actual +Y, it is atan2(1,
            // 0), a quarter turn.
            twists[k] = Math.Atan2(Vector3.Dot(Vector3.Cross(carried, n1), t1), Vector3.Dot(carried, n1));
        }

        return twists;
    }

    /// <summary>
    /// A NaN in either vector makes the comparison false, so it fails the assertion.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
