/*
 * Builds a repeatable line from fixed sine sums, with no random input, so benchmarks given the
 * same length measure the same curve.
 */
using System.Numerics;
using Branchline.Paths;

namespace Branchline.Bench.Paths;

internal static class BenchPaths
{
    private const float AnchorStep = 50f;

    /// <summary>A gently winding line with grades, about <paramref name="lengthMetres"/> long, anchors every 50 m.</summary>
    public static BezierPath Winding(int lengthMetres)
    {
        // 1000 m gives 21 anchors, the last at z = 1000; under 50 m the floor still gives two.
        int anchors = Math.Max(2, (int)(lengthMetres / AnchorStep) + 1);
        var points = new Vector3[anchors];
        for (int i = 0; i < anchors; i++)
        {
            float x = (18f * float.Sin(i * 0.7f)) + (6f * float.Sin(i * 1.9f));
            float y = 4f * float.Sin(i * 0.3f);
            points[i] = new Vector3(x, y, i * AnchorStep);
        }

        return new BezierPath(points);
    }
}
