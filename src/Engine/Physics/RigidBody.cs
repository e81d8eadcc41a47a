namespace Branchline.Engine;

/// <summary>
/// Gathers the colliders on its node and on descendants without a body of their own into
/// one moving body. Bodies are moved by game code; the engine only reports their trigger
/// contacts. The colliders of one body never contact each other.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>
    /// Kept as authored. The engine has no dynamics, so every body is moved by game code
    /// whatever this says.
    /// </summary>
    public bool IsKinematic { get; set; } = true;

    /// <summary>
    /// Adds the colliders this body gathers (on its node and on descendants below which no
    /// other body sits), active or not, in hierarchy order.
    /// </summary>
    public void GetColliders(List<BoxCollider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Gather(Node, results);
    }

    private void Gather(Node node, List<BoxCollider> results)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // The first living body on a node is the one its colliders belong to.
            if (components[i] is RigidBody { Alive: true } first)
            {
                if (first != this)
                    return;
                break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider { Alive: true } collider)
                results.Add(collider);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Gather(children[i], results);
    }

    protected override void OnCreate() => Runtime.Physics.Add(this);

    protected override void OnDestroy() => Runtime.Physics.Remove(this);
}
