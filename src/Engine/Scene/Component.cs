using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// A behaviour attached to one node. The runtime calls the hooks below; a component
/// overrides only those it needs, and only those that are overridden cost anything per
/// step.
/// </summary>
public abstract class Component
{
    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    private bool _enabled = true;

    /// <summary>A disabled component receives no step hooks; it still exists and can be found.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Created && Alive)
                OnEnabledChanged();
        }
    }

    /// <summary>False once the component (or its node) has been removed.</summary>
    public bool Alive { get; private set; } = true;

    /// <summary>True once the creation hook has run.</summary>
    public bool Created { get; internal set; }

    /// <summary>True once the start hook has run.</summary>
    public bool Started { get; internal set; }

    internal bool RemovalPending { get; set; }

    internal Runtime? Owner { get; set; }

    /// <summary>True when the component takes part in steps: alive, enabled, on an active node.</summary>
    public bool IsActive => Alive && Enabled && Node.ActiveInHierarchy;

    /// <summary>The runtime of the scene this component runs in.</summary>
    protected Runtime Runtime => Owner ?? Node.Scene?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Node?.Name}' is not part of a running scene");

    protected Clock Clock => Runtime.Clock;

    protected RandomStream Rng => Runtime.Rng;

    protected SettingsStore Settings => Runtime.Settings;

    protected Logger Log => Runtime.Log;

    protected Scene Scene => Node.Scene ?? throw new InvalidOperationException($"'{Node.Name}' is not in a scene");

    // ---- hooks -------------------------------------------------------------------

    /// <summary>Runs once, when the component first exists in a running scene on an active node.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs once, after every component created with it, before its first step.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs once a frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Runs every fixed step of 0.02 s of game time.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>A trigger contact began in this fixed step.</summary>
    protected virtual void OnContactEnter(BoxCollider other) { }

    /// <summary>A trigger contact goes on; reported every fixed step after the first.</summary>
    protected virtual void OnContactStay(BoxCollider other) { }

    /// <summary>Runs when <see cref="Enabled"/> changes on a created component.</summary>
    protected virtual void OnEnabledChanged() { }

    /// <summary>Runs when the component or its node is removed, and when its scene unloads.</summary>
    protected virtual void OnDestroy() { }

    // The engine calls the hooks through these, so that every component, in any
    // assembly, overrides them as plain protected members.
    internal void InvokeCreate() => OnCreate();

    internal void InvokeStart() => OnStart();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeFixedStep() => OnFixedStep();

    internal void InvokeContactEnter(BoxCollider other) => OnContactEnter(other);

    internal void InvokeContactStay(BoxCollider other) => OnContactStay(other);

    // ---- services ----------------------------------------------------------------

    /// <summary>Removes this component from its node at the end of the frame.</summary>
    public void Remove()
    {
        if (!Alive || RemovalPending)
            return;
        if (Owner is { } runtime && Node.Scene is { IsLive: true })
        {
            RemovalPending = true;
            runtime.Lifecycle.QueueRemoval(this);
        }
        else
        {
            DestroyInternal(Owner);
            Node.DetachComponent(this);
        }
    }

    /// <summary>Calls the method named <paramref name="method"/> on this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string method, float delay) => Runtime.Scheduler.Schedule(this, method, delay);

    /// <summary>Drops every pending delayed call of <paramref name="method"/> on this component.</summary>
    public void CancelScheduled(string method) => Runtime.Scheduler.CancelScheduled(this, method);

    public bool IsScheduled(string method) => Runtime.Scheduler.IsScheduled(this, method);

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes after each wait.
    /// It stops when it ends or when this component goes.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Runtime.Scheduler.StartRoutine(this, routine);

    /// <summary>Clones a template into this component's scene.</summary>
    protected Node Clone(Node template, Node? parent = null, bool keepWorldPose = false) =>
        Scene.Clone(template, parent, keepWorldPose);

    /// <summary>Clones a template and places it at a world position and rotation.</summary>
    protected Node Clone(Node template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Scene.Clone(template, position, rotation, parent);

    internal void InitialiseAsCopy() => Alive = true;

    internal void DestroyInternal(Runtime? runtime)
    {
        if (!Alive)
            return;
        if (Created)
        {
            try
            {
                OnDestroy();
            }
            catch (Exception e)
            {
                runtime?.Log.Error($"{GetType().Name} on '{Node.Name}' failed while being removed: {e}");
            }
        }
        Alive = false;
        RemovalPending = false;
        runtime?.Lifecycle.Unregister(this);
    }

    public override string ToString() => $"{GetType().Name} on '{Node?.Name}'";
}
