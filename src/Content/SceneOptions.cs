namespace Branchline.Content;

/// <summary>What the program asks of the authored scenes for this run.</summary>
public sealed record SceneOptions
{
    /// <summary>The game scene's train drives itself to the final station and parks: the demo drive.</summary>
    public bool Autopilot { get; init; }
}
