using System.Numerics;

namespace Branchline.Engine;

/// <summary>The geometry of partly filled images, shared by every renderer.</summary>
public static class UiFill
{
    /// <summary>The most points <see cref="RadialFan"/> writes.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The filled part of <paramref name="rect"/> for the straight fill methods; the whole rectangle for the others.</summary>
    public static Rect Clip(Rect rect, FillMethod method, float amount)
    {
        amount = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 1f;
        return method switch
        {
            FillMethod.Horizontal => rect with { Width = rect.Width * amount },
            FillMethod.Vertical => new Rect(rect.X, rect.Bottom - rect.Height * amount, rect.Width, rect.Height * amount),
            _ => rect,
        };
    }

    /// <summary>
    /// The outline of a radial fill as a triangle fan: the centre of <paramref name="rect"/>
    /// first, then points on its edge running clockwise (on screen) from the top centre to
    /// <paramref name="amount"/> of a full turn. The sweep is even in the rectangle's own
    /// proportions, so a quarter always ends at the middle of the right edge. Returns the
    /// number of points written; fewer than three means nothing to draw.
    /// </summary>
    public static int RadialFan(Rect rect, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
            throw new ArgumentException($"a radial fill needs room for {MaxRadialPoints} points", nameof(points));
        amount = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 1f;
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return 0;
        var count = 0;
        points[count++] = rect.Center;
        points[count++] = OnEdge(rect, 0f);
        // The corners sit at one, three, five and seven eighths of a turn in square space.
        for (var corner = 1; corner <= 7; corner += 2)
        {
            var t = corner / 8f;
            if (t >= amount)
                break;
            points[count++] = OnEdge(rect, t);
        }
        points[count++] = OnEdge(rect, amount);
        return count;
    }

    /// <summary>The edge point at <paramref name="turn"/> of a clockwise turn from the top centre.</summary>
    private static Vector2 OnEdge(Rect rect, float turn)
    {
        var angle = turn * float.Tau;
        var dx = float.Sin(angle);
        var dy = -float.Cos(angle);
        // Push the direction out to the unit square's boundary, then map the square onto the rectangle.
        var reach = 1f / float.Max(float.Abs(dx), float.Abs(dy));
        var c = rect.Center;
        return new Vector2(c.X + dx * reach * rect.Width * 0.5f, c.Y + dy * reach * rect.Height * 0.5f);
    }
}
