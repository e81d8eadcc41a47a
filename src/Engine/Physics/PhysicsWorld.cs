namespace Branchline.Engine;

/// <summary>Trigger contacts between box colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Add(BoxCollider collider) => _colliders.Add(collider);

    internal void Remove(BoxCollider collider) => _colliders.Remove(collider);

    internal void Add(RigidBody body) => _bodies.Add(body);

    internal void Remove(RigidBody body) => _bodies.Remove(body);

    internal void Step()
    {
    }

    internal void Clear()
    {
        _colliders.Clear();
        _bodies.Clear();
    }
}
