using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A hazard by the line. A terminator ends the run as an accident when touched; any other
/// hazard is knocked away by its first contact that is not the ground, costing the train
/// a point.
/// </summary>
public class Obstacle : Component
{
    /// <summary>The tag of the ground's colliders, which hazards ignore.</summary>
    public const string TerrainTag = "terrain";

    public bool terminator;

    private RigidBody? rb;

    public RigidBody? Body => rb;

    protected override void OnStart() => rb = Node.Get<RigidBody>();

    protected override void OnContactEnter(BoxCollider other)
    {
        if (other.Node.Tag == TerrainTag)
            return;
        var manager = GameManager.SharedManager(Runtime) is { Alive: true } m ? m : null;
        if (terminator)
        {
            manager?.GameOver();
            return;
        }
        if (manager?.trainController is { Alive: true } train)
            train.point--;
        Node.Remove();
    }
}
