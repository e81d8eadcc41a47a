using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>A rectangle of ground, on x and z, that the land laid round the railway covers.</summary>
public readonly record struct LandArea(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Centre => (Min + Max) / 2;

    /// <summary>The ground under <paramref name="curves"/>.</summary>
    public static LandArea Around(IEnumerable<PathCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var curve in curves)
        {
            for (var d = 0f; d <= curve.Length; d += 10f)
            {
                var p = curve.PointAt(d, EndOfPath.Stop);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }
        return new LandArea(min, max);
    }

    public LandArea Grown(float margin) => new(Min - new Vector2(margin), Max + new Vector2(margin));

    public LandArea Union(LandArea other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    /// <summary>This area grown on every side to whole steps of <paramref name="step"/> about its centre.</summary>
    public LandArea InSteps(int step)
    {
        var half = new Vector2(float.Ceiling(Size.X / 2 / step) * step, float.Ceiling(Size.Y / 2 / step) * step);
        return new LandArea(Centre - half, Centre + half);
    }

    public Vector3 Centre3 => new(Centre.X, 0, Centre.Y);
}
