namespace Branchline.Engine;

/// <summary>How the program was started, for the scenes that care (demo drive, benchmarks).</summary>
public sealed record LaunchOptions
{
    /// <summary>The train drives itself to the final station.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Running without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>The scene to start in.</summary>
    public int StartScene { get; init; }
}
