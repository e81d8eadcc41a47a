/*
 * Checks that querying a sampled path, and rebuilding one of much the same length, puts nothing on
 * the managed heap. Each test runs the code once to get one-time costs out of the way, then
 * compares the thread's allocation counter before and after a second run.
 */
using System.Numerics;

namespace Branchline.Paths.Tests;

public sealed class AllocationTests
{
    /// <summary>
    /// Kept in a static field because Enum.GetValues allocates an array, which would otherwise be
    /// counted against the queries.
    /// </summary>
    private static readonly EndOfPath[] s_ends = Enum.GetValues<EndOfPath>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Queries_allocate_nothing(bool closed)
    {
        var sampled = SampledPath.Build(closed ? Curves.RampLoop(60f, 20f) : Curves.Winding(12));
        var random = new Random(3);
        var probes = new Vector3[256];
        for (int i = 0; i < probes.Length; i++)
        {
            probes[i] = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 20f, random.NextSingle() * 900f);
        }

        Query(sampled, probes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = Query(sampled, probes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The sum makes use of every result, and a NaN or infinity from any query would show up
        // here.
        Assert.True(float.IsFinite(sum));
        Assert.True(allocated == 0, $"allocated {allocated}");
    }

    [Fact]
    public void Rebuilding_a_path_of_about_the_same_length_allocates_nothing()
    {
        var path = Curves.Winding(12);
        var sampled = SampledPath.Build(path);
        var transform = Matrix4x4.CreateTranslation(3f, 0f, 0f);

        sampled.Rebuild(path, transform, SamplingSettings.Default);
        // The edit is made before the counter is read, so only the rebuild is measured. Point 6 is
        // an anchor, and moving it changes the length a little.
        path.MovePoint(6, path[6] + new Vector3(4f, 0f, 0f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        sampled.Rebuild(path, transform, SamplingSettings.Default);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static float Query(SampledPath sampled, Vector3[] probes)
    {
        float sum = 0f;
        float step = sampled.Length / 97f;
        for (int i = 0; i < probes.Length; i++)
        {
            // Distances run from about 0.4 of a length before the start (i = 0) to about 2.2
            // lengths along (i = 255), so each end rule is tried inside the path and beyond both
            // ends.
            float d = (i - 40) * step;
            foreach (var end in s_ends)
            {
                sum += sampled.PointAt(d, end).X + sampled.DirectionAt(d, end).Y + sampled.NormalAt(d, end).Z;
                sum += sampled.RotationAt(d, end).W;
            }

            sum += sampled.ClosestPoint(probes[i]).X + sampled.ClosestDistance(probes[i]);
            sum += sampled.Closest(probes[i]).Distance + sampled.ClosestBruteForce(probes[i]).Distance;
        }

        return sum;
    }
}
