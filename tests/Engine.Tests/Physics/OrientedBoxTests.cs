/*
 * Tests the overlap check between two rotated boxes in three ways. Hand-made cases sit just either
 * side of touching, random pairs are compared with a slower independent answer, and a box with a
 * NaN must overlap nothing. The independent answer, ExactOverlap, turns both boxes into planes and
 * looks for a corner that lies within all of them, computing in double precision. The hand-made
 * cases run through it too, so they check the reference as well as the code under test.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Physics;

public class OrientedBoxTests
{
    /// <summary>
    /// Half extents, so Cube makes a box with sides of length 1.
    /// </summary>
    private static readonly Vector3 s_half = new(0.5f);

    private static OrientedBox Cube(Vector3 center, Quaternion rotation) => new(center, s_half, rotation);

    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * float.Pi / 180f);

    public static TheoryData<string, OrientedBox, OrientedBox, bool> Cases()
    {
        // Turned by 45 degrees, a cube reaches 0.707 along X and Z. At an offset of 1.2 on both,
        // the bounds meet (1.414 > 1.2), but along the shared face normal the centres are 1.697
        // apart and the faces need 1 or less. An offset of 0.7 gives 0.99, a slight overlap.
        var diamond = Turn(Axes.Up, 45);
        // A's vertical edge and B's horizontal edge cross at right angles, a gap apart along X;
        // X is no face normal of either box, so only the cross product of the edges separates them.
        var spin = Turn(Vector3.UnitZ, 45);
        // Half the diagonal of a unit square, about 0.7071: how far each cube's edge reaches
        // towards the other. Centres 1.4142 apart make the edges touch, and gap shifts them 0.01
        // either way.
        var edge = float.Sqrt(0.5f);
        OrientedBox EdgeAcross(float gap) => Cube(new Vector3(2 * edge + gap, 0, 0), spin);
        var tilted = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f));
        // The face normal the two tilted cubes share. Their faces touch at a distance of 1 along
        // it, so 0.999 overlaps and 1.01 does not. Parallel edges have a cross product of nearly
        // zero, which gives no usable axis.
        var tiltedX = Vector3.Transform(Vector3.UnitX, tilted);
        return new()
        {
            { "bounds meet, faces apart", Cube(Vector3.Zero, diamond), Cube(new Vector3(1.2f, 0, 1.2f), diamond), false },
            { "bounds meet, faces just overlap", Cube(Vector3.Zero, diamond), Cube(new Vector3(0.7f, 0, 0.7f), diamond), true },
            { "edges crossing just apart", Cube(Vector3.Zero, diamond), EdgeAcross(0.01f), false },
            { "edges crossing just into each other", Cube(Vector3.Zero, diamond), EdgeAcross(-0.01f), true },
            { "faces touching exactly", Cube(Vector3.Zero, Quaternion.Identity), Cube(Vector3.UnitX, Quaternion.Identity), true },
            { "faces a millimetre apart", Cube(Vector3.Zero, Quaternion.Identity), Cube(new Vector3(1.001f, 0, 0), Quaternion.Identity), false },
            { "parallel edges, side by side", Cube(Vector3.Zero, tilted), Cube(tiltedX * 0.999f, tilted), true },
            { "parallel edges, apart", Cube(Vector3.Zero, tilted), Cube(tiltedX * 1.01f, tilted), false },
            { "the same box", Cube(Vector3.One, tilted), Cube(Vector3.One, tilted), true },
            { "one inside the other", new OrientedBox(Vector3.Zero, new Vector3(10), tilted), Cube(new Vector3(1, 2, 3), diamond), true },
            { "a flat box through a cube", new OrientedBox(Vector3.Zero, new Vector3(2, 0, 2), tilted), Cube(Vector3.Zero, diamond), true },
            { "far apart", Cube(Vector3.Zero, tilted), Cube(new Vector3(5, 0, 0), diamond), false },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_separating_axis_test_gets_hand_made_cases_right_in_either_order(string name, OrientedBox a, OrientedBox b, bool overlap)
    {
        // The case name goes into the message because the boxes alone would not tell which case
        // failed.
        Assert.True(OrientedBox.Intersect(a, b) == overlap, $"{name}: expected {(overlap ? "overlap" : "no overlap")}");
        Assert.Equal(overlap, OrientedBox.Intersect(b, a));
        Assert.Equal(overlap, ExactOverlap(a, b, 0));
    }

    [Fact]
    public void The_separating_axis_test_agrees_with_an_exact_check_on_random_boxes()
    {
        var random = new Random(20261222);
        var checkedPairs = 0;
        for (var i = 0; i < 3000; i++)
        {
            var a = RandomBox(random, RandomRotation(random));
            // A third of the pairs share a rotation (or are a quarter turn apart), so their edges are parallel.
            var rotation = (i % 3) switch
            {
                0 => RandomRotation(random),
                1 => AxesOf(a),
                _ => AxesOf(a) * Turn(Axes.Up, 90),
            };
            // When i % 3 is 1, b has the same axes as a. When it is 2, the quarter turn applies
            // before a's rotation, so b's axes still run along a's, two of them swapped.
            var b = RandomBox(random, rotation);
            var sat = OrientedBox.Intersect(a, b);
            Assert.Equal(sat, OrientedBox.Intersect(b, a));
            // Pairs within a millimetre of touching are left to the hand-made cases.
            if (ExactOverlap(a, b, -1e-3))
            {
                // Still overlapping with every face pulled in by 0.001, so the answer must be yes.
                // The smallest half extent is 0.05, so the shrinking cannot turn a box inside out.
                Assert.True(sat, $"pair {i} overlaps but was reported apart: {a} / {b}");
                checkedPairs++;
            }
            else if (!ExactOverlap(a, b, 1e-3))
            {
                // Apart even with every face pushed out by 0.001, so the answer must be no.
                Assert.False(sat, $"pair {i} is apart but was reported overlapping: {a} / {b}");
                checkedPairs++;
            }
        }
        // Pairs in the narrow band between the two margins go unchecked; fewer than 100 of the
        // 3000 may do so.
        Assert.True(checkedPairs > 2900);
    }

    [Fact]
    public void A_box_with_numbers_that_are_not_finite_overlaps_nothing()
    {
        var broken = new OrientedBox(new Vector3(float.NaN, 0, 0), s_half, Quaternion.Identity);
        Assert.False(broken.IsFinite);
        Assert.False(OrientedBox.Intersect(broken, Cube(Vector3.Zero, Quaternion.Identity)));
        // An all-zero quaternion describes no rotation, but its numbers are finite, and that is
        // all IsFinite must report.
        Assert.True(new OrientedBox(Vector3.Zero, s_half, new Quaternion(0, 0, 0, 0)).IsFinite);
    }

    private static OrientedBox RandomBox(Random random, Quaternion rotation)
    {
        // Centres differ by at most 3 on each axis and half extents go up to 1.2, so the pairs
        // include both overlapping and separate boxes.
        var center = new Vector3(Next(random, -1.5f, 1.5f), Next(random, -1.5f, 1.5f), Next(random, -1.5f, 1.5f));
        var half = new Vector3(Next(random, 0.05f, 1.2f), Next(random, 0.05f, 1.2f), Next(random, 0.05f, 1.2f));
        return new OrientedBox(center, half, rotation);
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1)));

    /// <summary>
    /// Recovers a rotation from the box's axes. They form the rows of the matrix because
    /// System.Numerics multiplies row vectors, so row one is where X ends up.
    /// </summary>
    private static Quaternion AxesOf(OrientedBox box)
    {
        var m = new Matrix4x4(
            box.AxisX.X, box.AxisX.Y, box.AxisX.Z, 0,
            box.AxisY.X, box.AxisY.Y, box.AxisY.Z, 0,
            box.AxisZ.X, box.AxisZ.Y, box.AxisZ.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// An independent answer: the two boxes share a point exactly when the twelve face
    /// half-spaces (each moved outwards by <paramref name="grow"/>) have a common point, and a
    /// bounded, non-empty intersection of half-spaces has a corner where three of the planes meet.
    /// </summary>
    private static bool ExactOverlap(OrientedBox a, OrientedBox b, double grow)
    {
        var planes = new List<(Vector3D Normal, double Offset)>(12);
        foreach (var box in new[] { a, b })
        {
            var axes = new[] { box.AxisX, box.AxisY, box.AxisZ };
            var half = new[] { box.HalfExtents.X, box.HalfExtents.Y, box.HalfExtents.Z };
            var c = new Vector3D(box.Center);
            for (var k = 0; k < 3; k++)
            {
                var n = new Vector3D(axes[k]);
                // A point p is inside this face when n·p <= Offset. With centre 1 and half extent
                // 0.5 along n, the two planes say n·p <= 1.5 and -n·p <= -0.5, which is the range
                // 0.5 to 1.5.
                planes.Add((n, n.Dot(c) + half[k] + grow));
                planes.Add((-n, -n.Dot(c) + half[k] + grow));
            }
        }
        // Twelve planes give 220 triples, and the first corner that satisfies all planes settles
        // the answer.
        for (var i = 0; i < planes.Count; i++)
        {
            for (var j = i + 1; j < planes.Count; j++)
            {
                for (var k = j + 1; k < planes.Count; k++)
                {
                    // The 1e-9 allows for rounding, as a corner lies exactly on its own three
                    // planes; it also lets boxes that only touch count as overlapping.
                    if (Corner(planes[i], planes[j], planes[k]) is { } p && planes.TrueForAll(pl => pl.Normal.Dot(p) <= pl.Offset + 1e-9))
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Solves the three plane equations by Cramer's rule in vector form. The determinant is the
    /// triple product of the normals, near zero when two planes are parallel or all three run along
    /// a common direction; then there is no single corner and the result is null.
    /// </summary>
    private static Vector3D? Corner((Vector3D N, double D) p, (Vector3D N, double D) q, (Vector3D N, double D) r)
    {
        var qr = q.N.Cross(r.N);
        var det = p.N.Dot(qr);
        if (Math.Abs(det) < 1e-9)
            return null;
        return (qr * p.D + r.N.Cross(p.N) * q.D + p.N.Cross(q.N) * r.D) * (1 / det);
    }

    /// <summary>
    /// Uses double because float rounding, around 1e-7 for values near 1, would swamp the 1e-9
    /// tolerances.
    /// </summary>
    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public Vector3D(Vector3 v)
            : this(v.X, v.Y, v.Z)
        {
        }

        public double Dot(Vector3D o) => X * o.X + Y * o.Y + Z * o.Z;

        public Vector3D Cross(Vector3D o) => new(Y * o.Z - Z * o.Y, Z * o.X - X * o.Z, X * o.Y - Y * o.X);

        public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static Vector3D operator -(Vector3D a) => new(-a.X, -a.Y, -a.Z);

        public static Vector3D operator *(Vector3D a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    }
}
