using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Where a train brought to a stand now would come to rest, against the stopping zone.</summary>
public enum StopForecast
{
    /// <summary>It would stand before the zone begins.</summary>
    Short,

    /// <summary>It would stand inside the zone.</summary>
    InZone,

    /// <summary>It would run past the zone's end: a bad stop.</summary>
    Overrun,
}

/// <summary>
/// The train on the last segment, measured against the stopping zone, which runs from the
/// segment's middle to the bad-stop limit <see cref="TrainController.BadStopMargin"/> beyond
/// it. Distances are along the track from the lead compartment's centre (the same figure as
/// from its front to boards set half an engine further on); negative once passed.
/// </summary>
public readonly record struct StopReading(float ToZone, float ToLimit, float Braking, float Speed)
{
    /// <summary>The reading of <paramref name="train"/> at <paramref name="distance"/> along the last segment's curve <paramref name="last"/>.</summary>
    public static StopReading Of(TrainController train, PathCurve last, float distance)
    {
        ArgumentNullException.ThrowIfNull(train);
        ArgumentNullException.ThrowIfNull(last);
        var zone = last.Length / 2 - distance;
        return new StopReading(zone, zone + TrainController.BadStopMargin, train.BrakingDistance(), train.speed);
    }

    /// <summary>The reading of <paramref name="train"/> where it is now.</summary>
    public static StopReading Of(TrainController train, PathCurve last) => Of(train, last, train.DistanceTraveled);

    /// <summary>Where the train would stand with the brake held from now on.</summary>
    public StopForecast Forecast =>
        Braking < ToZone ? StopForecast.Short
        : Braking < ToLimit ? StopForecast.InZone
        : StopForecast.Overrun;

    /// <summary>True while the train stands still before the zone: the level waits for it to move up.</summary>
    public bool StandsShort => Speed <= 0 && ToZone > 0;
}
