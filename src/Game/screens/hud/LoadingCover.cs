using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Marks a node that covers the screen while a level is still being built (the HUD's
/// loading node, the level's loading page). While any such node is shown, the player
/// cannot yet see the train, so the HUD leaves the driving controls inert.
/// </summary>
public sealed class LoadingCover : Component
{
    /// <summary>True while the cover is shown.</summary>
    public bool Up => Alive && Node.ActiveInHierarchy;
}
