using System.Collections.Concurrent;
using System.Reflection;

namespace Branchline.Engine;

/// <summary>
/// The lives of the components of the running scene: their creation and start, the lists
/// stepped every fixed step and every frame, and the removals deferred to the end of the frame.
/// </summary>
internal sealed class ComponentLifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Fixed)> s_hooks = new();

    private readonly Runtime _runtime;
    private readonly List<Component> _frameList = [];
    private readonly List<Component> _fixedList = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<object> _removals = [];
    private bool _listsDirty;

    public ComponentLifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>Runs the creation hook of every component not yet created on <paramref name="node"/> and its active descendants.</summary>
    public void CreatePending(Node node)
    {
        if (!node.ActiveInHierarchy)
            return;
        // The list may change while hooks run; walk it by index.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].Created)
                Create(components[i]);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                CreatePending(children[i]);
        }
    }

    public void Create(Component c)
    {
        if (c.Created || !c.Alive)
            return;
        c.Owner = _runtime;
        c.Created = true;
        // Only components that override a step hook are stepped, so the others cost nothing per step.
        var hooks = HooksOf(c.GetType());
        if (hooks.Frame)
            _frameList.Add(c);
        if (hooks.Fixed)
            _fixedList.Add(c);
        _pendingStart.Add(c);
        try
        {
            c.InvokeCreate();
        }
        catch (Exception e) when (!_runtime.RethrowHookErrors)
        {
            _runtime.ReportHookError(c, "creation", e);
        }
    }

    /// <summary>Starts every created component whose node is active; the others wait until it is.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            var waiting = 0;
            foreach (var c in _startBatch)
            {
                if (!c.Alive || c.Started)
                    continue;
                if (!c.IsActive)
                {
                    // Starts when its node becomes active again.
                    _pendingStart.Insert(waiting++, c);
                    continue;
                }
                c.Started = true;
                try
                {
                    c.InvokeStart();
                }
                catch (Exception e) when (!_runtime.RethrowHookErrors)
                {
                    _runtime.ReportHookError(c, "start", e);
                }
            }
            if (_pendingStart.Count == waiting)
                break;
        }
    }

    /// <summary>Runs the fixed-step hook of every started, active component.</summary>
    public void FixedStep() => Step(_fixedList, fixedStep: true);

    /// <summary>Runs the frame hook of every started, active component.</summary>
    public void FrameStep() => Step(_frameList, fixedStep: false);

    private void Step(List<Component> list, bool fixedStep)
    {
        // Components created during the step wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActive)
                continue;
            try
            {
                if (fixedStep)
                    c.InvokeFixedStep();
                else
                    c.InvokeFrame();
            }
            catch (Exception e) when (!_runtime.RethrowHookErrors)
            {
                _runtime.ReportHookError(c, fixedStep ? "fixed step" : "frame step", e);
            }
        }
    }

    /// <summary>A component has gone; the step lists drop it at the end of the frame.</summary>
    public void Unregister(Component c) => _listsDirty = true;

    public void QueueRemoval(object target) => _removals.Add(target);

    /// <summary>Carries out the removals asked for during the frame, then drops the components that went from the step lists.</summary>
    public void EndOfFrame()
    {
        ProcessRemovals();
        if (_listsDirty)
        {
            _frameList.RemoveAll(static c => !c.Alive);
            _fixedList.RemoveAll(static c => !c.Alive);
            _listsDirty = false;
        }
    }

    public void ProcessRemovals()
    {
        for (var i = 0; i < _removals.Count; i++)
        {
            switch (_removals[i])
            {
                case Node node:
                    node.RemoveNow();
                    break;
                case Component component:
                    component.DestroyInternal(_runtime);
                    component.Node.DetachComponent(component);
                    break;
            }
        }
        _removals.Clear();
    }

    /// <summary>Forgets every component of the scene being unloaded.</summary>
    public void Clear()
    {
        _pendingStart.Clear();
        _frameList.Clear();
        _fixedList.Clear();
    }

    private static (bool Frame, bool Fixed) HooksOf(Type type) => s_hooks.GetOrAdd(type, static t =>
    {
        static bool Overrides(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Overrides(t, "OnFrame"), Overrides(t, "OnFixedStep"));
    });
}
