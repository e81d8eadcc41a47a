namespace Branchline.Paths;

/// <summary>What a distance outside [0, length] means when a <see cref="SampledPath"/> is queried.</summary>
public enum EndOfPath
{
    /// <summary>Past the end continues from the start; a negative distance counts back from the end.</summary>
    Loop,

    /// <summary>The distance bounces between the two ends, as a shuttle running back and forth.</summary>
    Reverse,

    /// <summary>The distance is clamped to the ends.</summary>
    Stop,
}
