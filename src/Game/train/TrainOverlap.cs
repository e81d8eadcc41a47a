using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Scenery that keeps clear of the track: at scene start it goes when it stands too close.</summary>
public class TrainOverlap : Component
{
    /// <summary>The clearance to keep from the track, in metres.</summary>
    public float distance;

    protected override void OnStart()
    {
        if (GameManager.SharedManager(Runtime) is { Alive: true } manager && manager.IsCloserToTrack(Node, distance))
        {
            // Out of the world at once, not only at the end of the frame: a box of scenery that
            // stood on the line must not touch the train in the steps before it goes.
            Node.SetActive(false);
            Node.Remove();
        }
        Remove();
    }

    /// <summary>Hides this node; for controls and events in the scene data.</summary>
    public void Overlap() => Node.SetActive(false);
}
