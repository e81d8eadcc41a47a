using System.Numerics;

namespace Branchline.Engine;

/// <summary>The gains of a source placed in the world, heard from the listener.</summary>
internal static class Spatial
{
    private const float Sqrt2 = 1.41421356f;

    /// <summary>
    /// Level at <paramref name="distance"/>: 1 up to <paramref name="min"/>, then the inverse
    /// distance law (the way a point source fades), tapered so that it reaches silence
    /// smoothly, with no step, at <paramref name="max"/>.
    /// </summary>
    public static float Rolloff(float distance, float min, float max)
    {
        if (distance <= min)
            return 1f;
        if (distance >= max)
            return 0f;
        var x = (distance - min) / (max - min);
        var taper = (1f - x) * (1f - x);
        return min / distance * taper;
    }

    /// <summary>
    /// Constant-power pan of a source at <paramref name="offset"/> from the listener, whose right
    /// axis is <paramref name="right"/>. Straight ahead gives 1 on both channels; fully to one
    /// side gives √2 on that side and 0 on the other, so the total power never changes.
    /// </summary>
    public static (float Left, float Right) Pan(Vector3 offset, Vector3 right)
    {
        var distance = offset.Length();
        if (distance < 1e-4f)
            return (1f, 1f);
        var side = Math.Clamp(Vector3.Dot(offset, right) / distance, -1f, 1f);
        var angle = (side + 1f) * (float.Pi / 4f);
        return (float.Cos(angle) * Sqrt2, float.Sin(angle) * Sqrt2);
    }
}
