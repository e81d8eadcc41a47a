using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// One loaded scene: its root nodes, in order, and the lookups over them. A scene is
/// built by its builder while not yet live; once live, new components run their
/// creation hook at once and removals wait for the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    public Scene(int buildIndex = -1, string name = "", Runtime? runtime = null)
    {
        BuildIndex = buildIndex;
        Name = name;
        Runtime = runtime;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public Runtime? Runtime { get; internal set; }

    /// <summary>False while the builder runs, true from the creation pass on.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Creates a node at the top of the scene, or under <paramref name="parent"/>.</summary>
    public Node CreateNode(string name = Node.DefaultName, Node? parent = null)
    {
        if (parent is not null)
        {
            if (parent.Scene != this)
                throw new ArgumentException($"'{parent.Name}' belongs to another scene", nameof(parent));
            return parent.CreateChild(name);
        }
        var node = new Node(name);
        AddRoot(node);
        return node;
    }

    /// <summary>Adds a detached node (and its subtree) at the top of the scene.</summary>
    public void AddRoot(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Parent is not null || node.Scene is not null)
            throw new ArgumentException($"'{node.Name}' is already attached", nameof(node));
        AddRootInternal(node);
        if (IsLive && node.ActiveInHierarchy)
            Runtime?.Lifecycle.CreatePending(node);
    }

    internal void AddRootInternal(Node node)
    {
        _roots.Add(node);
        node.SetSceneRecursive(this);
        node.RefreshActive(true);
    }

    internal void RemoveRootInternal(Node node) => _roots.Remove(node);

    internal int RootIndexOf(Node node) => _roots.IndexOf(node);

    // ---- lookups -----------------------------------------------------------------

    /// <summary>The first active node named exactly <paramref name="name"/>, in hierarchy order over the roots.</summary>
    public Node? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (FindActive(root, name) is { } found)
                return found;
        }
        return null;
    }

    private static Node? FindActive(Node node, string name)
    {
        if (!node.ActiveSelf)
            return null;
        if (string.Equals(node.Name, name, StringComparison.Ordinal))
            return node;
        foreach (var c in node.Children)
        {
            if (FindActive(c, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Every active node carrying <paramref name="tag"/>, in hierarchy order.</summary>
    public List<Node> FindAllByTag(string tag)
    {
        var results = new List<Node>();
        foreach (var root in _roots)
            CollectTagged(root, tag, results);
        return results;
    }

    private static void CollectTagged(Node node, string tag, List<Node> results)
    {
        if (!node.ActiveSelf)
            return;
        if (string.Equals(node.Tag, tag, StringComparison.Ordinal))
            results.Add(node);
        foreach (var c in node.Children)
            CollectTagged(c, tag, results);
    }

    /// <summary>Components of <typeparamref name="T"/> on every active node, in hierarchy order.</summary>
    public List<T> CollectAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            if (root.ActiveSelf)
                root.CollectInTree(results);
        }
        return results;
    }

    /// <summary>The first component of <typeparamref name="T"/> on an active node, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.ActiveSelf && root.FindInTree<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Walks every node of the scene, active or not, depth first.</summary>
    public IEnumerable<Node> AllNodes()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var n in root.SelfAndDescendants())
                yield return n;
        }
    }

    // ---- cloning -----------------------------------------------------------------

    /// <summary>
    /// Deep-copies <paramref name="template"/> into this scene under <paramref name="parent"/>.
    /// The copy is named after the template with " (Clone)" appended.
    /// </summary>
    public Node Clone(Node template, Node? parent = null, bool keepWorldPose = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is not null && parent.Scene != this)
            throw new ArgumentException($"'{parent.Name}' belongs to another scene", nameof(parent));
        var copy = Cloner.Copy(template);
        var worldPosition = template.Position;
        var worldRotation = template.Rotation;
        if (parent is not null)
        {
            copy.AttachTo(parent, parent.Children.Count);
            if (keepWorldPose)
                copy.SetPose(worldPosition, worldRotation);
        }
        else
        {
            AddRootInternal(copy);
            if (keepWorldPose)
                copy.SetPose(worldPosition, worldRotation);
        }
        if (IsLive && copy.ActiveInHierarchy)
            Runtime?.Lifecycle.CreatePending(copy);
        return copy;
    }

    /// <summary>Clones a template and sets the copy's world position and rotation.</summary>
    public Node Clone(Node template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Cloner.Copy(template);
        if (parent is not null)
            copy.AttachTo(parent, parent.Children.Count);
        else
            AddRootInternal(copy);
        copy.SetPose(position, rotation);
        if (IsLive && copy.ActiveInHierarchy)
            Runtime?.Lifecycle.CreatePending(copy);
        return copy;
    }

    internal void Unload(Runtime? runtime)
    {
        foreach (var root in _roots.ToArray())
            root.DestroyForUnload(runtime);
        _roots.Clear();
        IsLive = false;
    }

    public override string ToString() => $"scene {BuildIndex} '{Name}'";
}
