namespace Branchline.Engine;

/// <summary>
/// Keeps the mixed sum inside [−1, 1] without the hard edge of clipping: levels up to the
/// knee pass untouched, louder ones bend smoothly towards full scale.
/// </summary>
internal static class SoftLimiter
{
    public const float Knee = 0.8f;

    public static float Apply(float x)
    {
        var magnitude = float.Abs(x);
        if (magnitude <= Knee)
            return x;
        // Matches the straight line in value and slope at the knee, so the bend is inaudible at its start.
        var bent = Knee + (1f - Knee) * float.Tanh((magnitude - Knee) / (1f - Knee));
        return float.CopySign(bent, x);
    }
}
