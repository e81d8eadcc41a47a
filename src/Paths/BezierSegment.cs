using System.Numerics;

namespace Branchline.Paths;

/// <summary>One cubic Bezier segment: two anchors <see cref="P0"/> and <see cref="P3"/> with their controls.</summary>
public readonly record struct BezierSegment(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3)
{
    /// <summary>The point at parameter <paramref name="t"/> in [0, 1].</summary>
    public Vector3 Evaluate(float t)
    {
        float u = 1f - t;
        float uu = u * u;
        float tt = t * t;
        return (uu * u * P0) + (3f * uu * t * P1) + (3f * u * tt * P2) + (tt * t * P3);
    }

    /// <summary>The first derivative with respect to <paramref name="t"/>; its length is the speed in metres per unit t.</summary>
    public Vector3 Derivative(float t)
    {
        float u = 1f - t;
        return (3f * u * u * (P1 - P0)) + (6f * u * t * (P2 - P1)) + (3f * t * t * (P3 - P2));
    }

    /// <summary>The second derivative with respect to <paramref name="t"/>.</summary>
    public Vector3 SecondDerivative(float t) =>
        (6f * (1f - t) * (P2 - (2f * P1) + P0)) + (6f * t * (P3 - (2f * P2) + P1));

    /// <summary>Length of the control polygon, which is never shorter than the curve.</summary>
    public float ControlPolygonLength =>
        Vector3.Distance(P0, P1) + Vector3.Distance(P1, P2) + Vector3.Distance(P2, P3);
}
