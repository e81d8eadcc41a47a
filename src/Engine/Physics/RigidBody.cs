namespace Branchline.Engine;

/// <summary>
/// Gathers the colliders on its node and on descendants without a body of their own into
/// one moving body. Bodies are moved by game code (kinematic); the engine reports their
/// trigger contacts.
/// </summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; } = true;

    protected internal override void OnCreate() => Runtime.Physics.Add(this);

    protected internal override void OnDestroy() => Runtime.Physics.Remove(this);
}
