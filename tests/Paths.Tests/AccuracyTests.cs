/*
 * Measures how far a sampled path strays from a far finer account of the same curve. Each named
 * fixture is built by Fixture and checked for length and bend, then sampled with the default
 * settings and queried at many distances. ReferenceCurve serves as the truth for both the position
 * and the arc length of each answer.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Branchline.Paths.Tests;

/// <summary>
/// The default sampling keeps a looked-up point within a centimetre of the true curve, and its distance within a
/// centimetre of the true arc length, from short tight bends to two-kilometre lines.
/// </summary>
public sealed class AccuracyTests(ITestOutputHelper output)
{
    private const double Centimetre = 0.01;

    public static TheoryData<string> Fixtures => ["20 m arc", "20 m S", "2 km winding", "2 km spiral"];

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Default_sampling_stays_within_a_centimetre(string name)
    {
        var (path, nominal) = Fixture(name);
        var reference = new ReferenceCurve(path);
        double minimumRadius = reference.MinimumRadius();
        output.WriteLine($"{name}: length {reference.Length:0.000} m, min radius {minimumRadius:0.0} m");
        // Guards the fixture, not the sampling: the length need only be near the nominal one, so
        // the name stays honest.
        Assert.InRange(reference.Length, nominal * 0.9, nominal * 1.25);
        Assert.True(minimumRadius >= 14.5, $"the fixture bends tighter than the promise covers: {minimumRadius} m");

        var sampled = SampledPath.Build(path);
        double lengthError = Math.Abs(sampled.Length - reference.Length);

        // Vertex midpoints are where a chord strays furthest from the curve; random distances catch the rest.
        var random = new Random(7);
        double worstOffset = 0.0;
        double worstArc = 0.0;
        // There is one chord fewer than vertices. A short path has every chord probed once; a long
        // one has 4000 spread evenly along it.
        int queries = Math.Min(4000, sampled.VertexCount - 1);
        for (int i = 0; i < queries; i++)
        {
            // With 20,000 chords the step is 5, so i = 3 gives k = 15. The product is taken as
            // long because it could overflow an int on a path with very many vertices.
            int k = (int)((long)i * (sampled.VertexCount - 1) / queries);
            foreach (float d in new[] { (k + 0.5f) * sampled.VertexSpacing, (float)(random.NextDouble() * sampled.Length) })
            {
                var (offset, arc) = reference.Nearest(sampled.PointAt(d));
                worstOffset = Math.Max(worstOffset, offset);
                // The nearest point's true arc length should equal the distance asked for.
                worstArc = Math.Max(worstArc, Math.Abs(arc - d));
            }
        }

        // Written before the checks, so the figures are there when one of them fails.
        output.WriteLine(
            $"{sampled.VertexCount} vertices; length error {lengthError * 1000:0.000} mm, worst offset {worstOffset * 1000:0.000} mm, worst arc error {worstArc * 1000:0.000} mm");
        Assert.True(lengthError < Centimetre, $"length off by {lengthError} m");
        Assert.True(worstOffset < Centimetre, $"a point lies {worstOffset} m off the curve");
        Assert.True(worstArc < Centimetre, $"a distance is off by {worstArc} m of arc");
    }

    private static (BezierPath Path, double NominalLength) Fixture(string name) => name switch
    {
        "20 m arc" => (Curves.Arc(15f, 20f), 20.0),
        "20 m S" => (new BezierPath([Vector3.Zero, new Vector3(1.4f, 0f, 10f), new Vector3(0f, 0f, 20f)]), 20.0),
        "2 km winding" => (Curves.Winding(26), 2000.0),
        "2 km spiral" => (Curves.Helix(15.5f, 4f, 20), 2000.0),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
