using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// A box in its node's space, used for trigger contacts. Its world box follows the node:
/// position, rotation and the lossy scale of the hierarchy.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _isTrigger;

    /// <summary>Centre of the box in the node's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Owner?.Physics.ShapeChanged(this);
        }
    }

    /// <summary>Edge lengths in the node's space, before the node's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Owner?.Physics.ShapeChanged(this);
        }
    }

    /// <summary>A trigger reports contacts; of two solid boxes nothing is reported.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Owner?.Physics.ShapeChanged(this);
        }
    }

    /// <summary>
    /// The rigid body this collider belongs to: on its own node, else the nearest ancestor's;
    /// null when none. Read from the hierarchy as it is now.
    /// </summary>
    public RigidBody? Body => Node is null ? null : FindBody(Node);

    /// <summary>The box in world space where the node is now.</summary>
    public OrientedBox WorldBox
    {
        get
        {
            if (Node is null)
                return new OrientedBox(_center, Vector3.Abs(_size) * 0.5f, Quaternion.Identity);
            ref readonly var world = ref Node.WorldMatrix;
            var half = Vector3.Abs(_size * Node.LossyScale) * 0.5f;
            return new OrientedBox(Vector3.Transform(_center, world), half, Node.Rotation);
        }
    }

    protected override void OnCreate() => Runtime.Physics.Add(this);

    protected override void OnDestroy() => Runtime.Physics.Remove(this);

    internal static RigidBody? FindBody(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A body whose removal has been carried out no longer gathers anything.
                if (components[i] is RigidBody { Alive: true } body)
                    return body;
            }
        }
        return null;
    }

    // ---- the physics world's bookkeeping ------------------------------------------
    // Plain values only: a clone copies these fields, and the world resets them when the
    // copy registers, so a copy never shares the source's place in the world.

    /// <summary>Registration number: fixes the delivery order and keys contact pairs; 0 until registered.</summary>
    internal int Id;

    /// <summary>Index in the world's list of registered colliders; -1 when not registered.</summary>
    internal int Slot = -1;

    internal Filing Filed;

    /// <summary>Index in the list the world keeps this collider in (body colliders, or the scenery grid's oversized list).</summary>
    internal int ListSlot = -1;

    internal CellRange Cells;

    internal bool InTriggerScenery;

    internal bool Queued;

    internal int PoseVersion;

    internal OrientedBox Box;

    internal Vector3 BoundsMin;

    internal Vector3 BoundsMax;

    internal int Stamp;

    internal bool ReportedBadShape;

    /// <summary>The body as the world last resolved it.</summary>
    internal RigidBody? ResolvedBody;
}

/// <summary>Where the physics world keeps a registered collider.</summary>
internal enum Filing : byte
{
    None,
    Body,
    Scenery,
    SceneryOversized,
    Unusable,
}
