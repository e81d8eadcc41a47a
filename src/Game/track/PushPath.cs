using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Registers an authored curve that scenery must keep clear of (a road, a line of its
/// own) with the game manager, so the proximity query sees it before the track.
/// </summary>
public class PushPath : Component
{
    public PathData? path;

    protected override void OnStart()
    {
        if (path is null || GameManager.SharedManager() is not { Alive: true } manager)
            return;
        manager.avoidpath.Add(path);
    }
}
