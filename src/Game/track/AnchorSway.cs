using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Swings one point of a curve to and fro about where it was at scene start, to show the
/// curves welded to it following. Only that point moves; its control points stay.
/// </summary>
public class AnchorSway : Component
{
    public PathCurve? curve;

    /// <summary>The point to move; a negative index counts from the end (−1 is the last anchor).</summary>
    public int point = -1;

    /// <summary>The furthest the point goes from its rest on each axis, in the curve's own space.</summary>
    public Vector3 reach = new(0, 0, 6);

    /// <summary>Seconds for one swing there and back.</summary>
    public float period = 6f;

    private Vector3 rest;

    private float time;

    protected override void OnStart()
    {
        if (curve is { Alive: true } c && Index(c) is { } i)
            rest = c.Path[i];
    }

    protected override void OnFrame()
    {
        if (curve is not { Alive: true } c || Index(c) is not { } i || period <= 0)
            return;
        time += Clock.DeltaTime;
        c.Path.SetPointRaw(i, rest + reach * float.Sin(time * float.Tau / period));
    }

    private int? Index(PathCurve c)
    {
        var count = c.Path.PointCount;
        var i = point < 0 ? count + point : point;
        return i >= 0 && i < count ? i : null;
    }
}
