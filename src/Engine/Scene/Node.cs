using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// A scene graph node: a named, tagged point in space with ordered children and
/// components. A node either belongs to a <see cref="Scene"/> or lives detached, which is
/// how templates are kept: never active in a scene, never started.
/// </summary>
public sealed class Node
{
    /// <summary>The name a node gets when none is given.</summary>
    public const string DefaultName = "Node";

    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _poseVersion;
    private bool _isStatic;

    public Node(string name = DefaultName)
    {
        Name = name ?? DefaultName;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>Static nodes promise not to move once the scene has settled; the renderer may merge them.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value)
                return;
            _isStatic = value;
            RenderersChanged();
        }
    }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this node is part of; null for templates and other detached nodes.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>False once the node has been removed from its scene.</summary>
    public bool Alive { get; private set; } = true;

    /// <summary>True between a removal request and the end of the frame that carries it out.</summary>
    public bool RemovalPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Grows whenever this node's world pose may have changed; lets caches notice movement cheaply.</summary>
    public int PoseVersion => _poseVersion;

    /// <summary>Told when this node's world pose goes stale, so that what caches the pose need not poll every node each step.</summary>
    internal IPoseListener? PoseListener { get; set; }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null)
                n = n.Parent;
            return n;
        }
    }

    // ---- hierarchy ---------------------------------------------------------------

    /// <summary>Creates a child of this node, at this node's origin.</summary>
    public Node CreateChild(string name = DefaultName)
    {
        var child = new Node(name);
        child.AttachTo(this, _children.Count);
        return child;
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (or to the top of its scene when null),
    /// after the parent's existing children. With <paramref name="keepWorldPose"/> the node stays
    /// where it is in the world; otherwise its local pose is kept.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        }
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (keepWorldPose)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }
        var scene = Scene;
        Detach();
        if (parent is not null)
            AttachTo(parent, parent._children.Count);
        else
        {
            scene?.AddRootInternal(this);
            // Attaching under a parent marks the pose stale; becoming a root must too, or the
            // world matrix would still carry the old parent's pose.
            MarkPoseDirty();
        }
        if (keepWorldPose)
        {
            var parentScale = Parent?.LossyScale ?? Vector3.One;
            Position = position;
            Rotation = rotation;
            _localScale = SafeDivide(scale, parentScale);
            MarkPoseDirty();
        }
    }

    /// <summary>Index of this node among its parent's children (or its scene's roots).</summary>
    public int SiblingIndex => Parent is not null ? Parent._children.IndexOf(this) : Scene?.RootIndexOf(this) ?? 0;

    public Node? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    /// <summary>Follows a path of child names separated by '/'.</summary>
    public Node? FindDescendant(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.FindChild(part);
            if (node is null)
                return null;
        }
        return node;
    }

    internal void AttachTo(Node parent, int index)
    {
        Parent = parent;
        parent._children.Insert(index, this);
        SetSceneRecursive(parent.Scene);
        RefreshActive(parent._activeInHierarchy);
        MarkPoseDirty();
    }

    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRootInternal(this);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        if (Scene == scene)
            return;
        Scene = scene;
        foreach (var c in _children)
            c.SetSceneRecursive(scene);
    }

    // ---- activity ----------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActive(Parent?._activeInHierarchy ?? true);
    }

    internal void RefreshActive(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        RenderersChanged();
        foreach (var c in _children)
            c.RefreshActive(now);
        if (now && Scene is { IsLive: true } scene)
            scene.Runtime?.Lifecycle.CreatePending(this);
    }

    // ---- components --------------------------------------------------------------

    /// <summary>
    /// Attaches a new component. In a live scene, on an active node, its creation hook runs
    /// at once; otherwise it runs when the scene starts or the node becomes active.
    /// </summary>
    public T Add<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Attaches an existing, unattached component (for component types without a parameterless constructor).</summary>
    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (component.Node is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Node.Name}'");
        component.Node = this;
        _components.Add(component);
        if (_activeInHierarchy && Scene is { IsLive: true } scene)
            scene.Runtime?.Lifecycle.Create(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this node.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this node, in order.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                results.Add(t);
        }
    }

    /// <summary>
    /// Components of type <typeparamref name="T"/> on this node and its active descendants, in
    /// hierarchy order: depth first, a parent before its children, siblings in order.
    /// </summary>
    public void CollectInTree<T>(List<T> results) where T : class
    {
        GetAll(results);
        foreach (var c in _children)
        {
            if (c._activeSelf)
                c.CollectInTree(results);
        }
    }

    public List<T> CollectInTree<T>() where T : class
    {
        var list = new List<T>();
        CollectInTree(list);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node, else on its active descendants in hierarchy order.</summary>
    public T? FindInTree<T>() where T : class
    {
        if (Get<T>() is { } own)
            return own;
        foreach (var c in _children)
        {
            if (c._activeSelf && c.FindInTree<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or its ancestors.</summary>
    public T? FindInAncestors<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (n.Get<T>() is { } found)
                return found;
        }
        return null;
    }

    // ---- removal -----------------------------------------------------------------

    /// <summary>
    /// Removes this node and everything below it. In a live scene the removal waits for the
    /// end of the frame; until then the node is still there.
    /// </summary>
    public void Remove()
    {
        if (!Alive || RemovalPending)
            return;
        if (Scene is { IsLive: true, Runtime: { } runtime })
        {
            RemovalPending = true;
            runtime.Lifecycle.QueueRemoval(this);
        }
        else
        {
            RemoveNow();
        }
    }

    internal void RemoveNow()
    {
        if (!Alive)
            return;
        var runtime = Scene?.Runtime;
        DestroyComponents(runtime);
        Detach();
        MarkDead();
    }

    private void DestroyComponents(Runtime? runtime)
    {
        foreach (var c in _components.ToArray())
            c.DestroyInternal(runtime);
        foreach (var child in _children.ToArray())
            child.DestroyComponents(runtime);
    }

    private void MarkDead()
    {
        Alive = false;
        RemovalPending = false;
        Scene = null;
        foreach (var c in _children)
            c.MarkDead();
    }

    internal void DestroyForUnload(Runtime? runtime)
    {
        DestroyComponents(runtime);
        MarkDead();
    }

    // ---- pose --------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkPoseDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkPoseDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkPoseDirty();
        }
    }

    /// <summary>Local pose in one call, to avoid three rounds of invalidation.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkPoseDirty();
    }

    /// <summary>The local-to-world matrix (row-vector convention: v' = v × M).</summary>
    public ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
                RecomputeWorld();
            return ref _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = Parent; p is not null; p = p.Parent)
                r = Quaternion.Concatenate(r, p._localRotation);
            return r;
        }
        set
        {
            var parent = Parent?.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Concatenate(Quaternion.Normalize(value), Quaternion.Inverse(parent));
        }
    }

    /// <summary>World position and rotation in one call.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The product of the scales down the hierarchy (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
                s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Turns the node so that its forward axis points at <paramref name="target"/>, keeping its up axis as close to <paramref name="up"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(direction, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Axes.Up);

    /// <summary>The rotation that maps +Z onto <paramref name="forward"/> with +Y as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // Up is parallel to forward: any perpendicular will do, pick a stable one.
            x = Vector3.Cross(float.Abs(z.Y) < 0.99f ? Axes.Up : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Transforms a point from this node's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Transforms a world-space point into this node's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    private void MarkPoseDirty()
    {
        _poseVersion++;
        if (_worldDirty)
            return;
        _worldDirty = true;
        PoseListener?.PoseInvalidated(this);
        RenderersChanged();
        foreach (var c in _children)
            c.MarkPoseDirty();
    }

    /// <summary>Tells this node's parked renderers that something they are drawn by has changed.</summary>
    private void RenderersChanged()
    {
        foreach (var c in _components)
        {
            if (c is MeshRenderer { Parked: true } r)
                r.Changed();
        }
    }

    private void RecomputeWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _world = Parent is null ? local : local * Parent.WorldMatrix;
        _worldDirty = false;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X,
        b.Y == 0 ? a.Y : a.Y / b.Y,
        b.Z == 0 ? a.Z : a.Z / b.Z);

    /// <summary>Depth-first walk of this node and every descendant, active or not.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
        {
            foreach (var d in c.SelfAndDescendants())
                yield return d;
        }
    }

    public override string ToString() => Name;
}
