using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Registers an authored curve that scenery must keep clear of (a road, a line of its
/// own) with the game manager, so the proximity query sees it before the track. A curve
/// on a hidden node, such as a road layout the level did not pick, keeps nothing clear.
/// </summary>
public class PushPath : Component
{
    public PathData? path;

    protected override void OnStart()
    {
        if (path is null || GameManager.SharedManager(Runtime) is not { Alive: true } manager)
            return;
        if (path.pathCurve is { } curve && !(curve.Alive && curve.Node.ActiveInHierarchy))
            return;
        manager.avoidpath.Add(path);
    }
}
