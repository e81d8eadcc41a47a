using System.Numerics;

namespace Branchline.Paths.Tests;

/// <summary>Paths of known shape shared by the tests.</summary>
internal static class Curves
{
    /// <summary>Control length that makes four automatic anchors on a circle the classic cubic circle, 0.5523 R per control.</summary>
    public static readonly float CircleControlLength = (float)(4.0 / 3.0 * Math.Tan(Math.PI / 8.0) / Math.Sqrt(2.0));

    public static BezierPath Straight(float length = 100f) => new([Vector3.Zero, new Vector3(0f, 0f, length)]);

    public static BezierPath Circle(float radius)
    {
        var path = new BezierPath(
            [
                new Vector3(radius, 0f, 0f), new Vector3(0f, 0f, radius),
                new Vector3(-radius, 0f, 0f), new Vector3(0f, 0f, -radius),
            ],
            isClosed: true);
        path.AutoControlLength = CircleControlLength;
        return path;
    }

    /// <summary>A level S: right, then left, then straight on, about 90 m long.</summary>
    public static BezierPath SCurve() =>
        new([Vector3.Zero, new Vector3(0f, 0f, 30f), new Vector3(20f, 0f, 60f), new Vector3(20f, 0f, 90f)]);

    /// <summary>A gently winding line with grades, anchors every <paramref name="step"/> metres down +Z.</summary>
    public static BezierPath Winding(int anchors, float step = 80f, float sway = 25f, float hills = 6f)
    {
        var points = new Vector3[anchors];
        for (int i = 0; i < anchors; i++)
        {
            float x = sway * float.Sin(i * 0.9f) + (0.4f * sway * float.Sin(i * 2.3f));
            float y = hills * float.Sin(i * 0.45f);
            points[i] = new Vector3(x, y, i * step);
        }

        return new BezierPath(points);
    }

    /// <summary>
    /// A climbing spiral about +Y, eight anchors a turn, with each control set by hand as on a true circular arc so
    /// the curvature radius stays near <paramref name="radius"/> all the way, ends included.
    /// </summary>
    public static BezierPath Helix(float radius, float rise, int turns)
    {
        const int PerTurn = 8;
        double step = Math.Tau / PerTurn;
        double climb = rise / Math.Tau;
        double reach = 4.0 / 3.0 * Math.Tan(step / 4.0);
        var anchors = new Vector3[(turns * PerTurn) + 1];
        for (int i = 0; i < anchors.Length; i++)
        {
            double a = i * step;
            anchors[i] = new Vector3((float)(radius * Math.Cos(a)), (float)(climb * a), (float)(radius * Math.Sin(a)));
        }

        var path = new BezierPath(anchors, mode: ControlMode.Aligned);
        for (int i = 0; i < anchors.Length; i++)
        {
            double a = i * step;
            var along = new Vector3((float)(-radius * Math.Sin(a)), (float)climb, (float)(radius * Math.Cos(a))) * (float)reach;
            if (i > 0)
            {
                path.SetPointRaw((3 * i) - 1, anchors[i] - along);
            }

            if (i < anchors.Length - 1)
            {
                path.SetPointRaw((3 * i) + 1, anchors[i] + along);
            }
        }

        return path;
    }

    /// <summary>A single level segment bending through <paramref name="length"/> metres of a circle.</summary>
    public static BezierPath Arc(float radius, float length)
    {
        double angle = length / radius;
        float reach = (float)(4.0 / 3.0 * Math.Tan(angle / 4.0) * radius);
        var end = new Vector3((float)(radius * (1.0 - Math.Cos(angle))), 0f, (float)(radius * Math.Sin(angle)));
        var endTangent = new Vector3((float)Math.Sin(angle), 0f, (float)Math.Cos(angle));
        var path = new BezierPath([Vector3.Zero, end], mode: ControlMode.Aligned);
        path.SetPointRaw(1, new Vector3(0f, 0f, reach));
        path.SetPointRaw(2, end - (endTangent * reach));
        return path;
    }

    /// <summary>
    /// A closed loop that climbs <paramref name="rise"/> metres on its way round and drops back in the last eighth, so
    /// a frame carried round it comes back twisted about the tangent.
    /// </summary>
    public static BezierPath RampLoop(float radius, float rise)
    {
        var points = new Vector3[8];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = i * float.Tau / points.Length;
            points[i] = new Vector3(radius * float.Cos(angle), rise * i / points.Length, radius * float.Sin(angle));
        }

        return new BezierPath(points, isClosed: true);
    }
}
