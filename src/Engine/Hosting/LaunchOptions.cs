namespace Branchline.Engine;

/// <summary>How the program was started, for the scenes that care.</summary>
public sealed record LaunchOptions
{
    /// <summary>Running without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>The scene to start in.</summary>
    public int StartScene { get; init; }
}
