namespace Branchline.Game;

/// <summary>
/// Speeds as the game shows them: true kilometres per hour, the same measure as the metres
/// of the driving aids, so that a readout and a falling distance agree on screen.
/// </summary>
public static class KmPerHour
{
    /// <summary>Kilometres per hour in one metre per second.</summary>
    public const float PerMetrePerSecond = 3.6f;

    public const string Unit = "KM/H";

    public static float From(float metresPerSecond) => metresPerSecond * PerMetrePerSecond;

    /// <summary>The speed in tenths of a kilometre per hour, cut towards zero, as the dial shows it.</summary>
    public static int Tenths(float metresPerSecond) => (int)(metresPerSecond * TenthsPerMetrePerSecond);

    /// <summary>The speed in whole kilometres per hour, cut towards zero.</summary>
    public static int Whole(float metresPerSecond) => Tenths(metresPerSecond) / 10;

    // 36 is exact in a float where 3.6 is not: 0.25 m/s reads 0.9, not 0.8.
    private const float TenthsPerMetrePerSecond = 36f;
}
