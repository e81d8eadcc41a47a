using System.Numerics;

namespace Branchline.Engine;

/// <summary>An oriented box in its node's space, used for trigger contacts.</summary>
public sealed class BoxCollider : Component
{
    /// <summary>Centre of the box in the node's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths in the node's space, before the node's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider belongs to: on its own node, else the nearest ancestor's; null when none.</summary>
    public RigidBody? Body { get; internal set; }

    protected internal override void OnCreate() => Runtime.Physics.Add(this);

    protected internal override void OnDestroy() => Runtime.Physics.Remove(this);
}
