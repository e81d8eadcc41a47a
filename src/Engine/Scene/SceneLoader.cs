namespace Branchline.Engine;

/// <summary>
/// The scenes a runtime can load, by build index, and the loading itself: the old scene
/// goes (every component's removal hook, every service emptied), the new one is built,
/// then every active component is created and started before the first step.
/// </summary>
internal sealed class SceneLoader
{
    private readonly Runtime _runtime;
    private readonly ComponentLifecycle _lifecycle;
    private readonly Scheduler _scheduler;
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> _catalog = [];
    private int? _requested;

    public SceneLoader(Runtime runtime, ComponentLifecycle lifecycle, Scheduler scheduler)
    {
        _runtime = runtime;
        _lifecycle = lifecycle;
        _scheduler = scheduler;
        Current = new Scene(-1, "empty", runtime) { IsLive = true };
    }

    public Scene Current { get; private set; }

    public int? Requested => _requested;

    public event Action<Scene>? Loaded;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _catalog[buildIndex] = (name, build);
    }

    public bool Contains(int buildIndex) => _catalog.ContainsKey(buildIndex);

    /// <summary>The registered scenes, by build index.</summary>
    public IEnumerable<(int BuildIndex, string Name)> Registered()
    {
        foreach (var (index, entry) in _catalog)
            yield return (index, entry.Name);
    }

    public void Request(int buildIndex)
    {
        if (!_catalog.ContainsKey(buildIndex))
        {
            _runtime.Log.Error($"no scene has build index {buildIndex}; the load is ignored");
            return;
        }
        _requested = buildIndex;
    }

    /// <summary>Carries out the load asked for during the frame, if any.</summary>
    public void LoadRequested()
    {
        if (_requested is { } next)
            LoadNow(next);
    }

    public void LoadNow(int buildIndex)
    {
        if (!_catalog.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene has this build index");
        _requested = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        UnloadCurrent();
        var scene = new Scene(buildIndex, entry.Name, _runtime);
        Current = scene;
        try
        {
            entry.Build(scene);
        }
        catch (Exception e) when (!_runtime.RethrowHookErrors)
        {
            _runtime.Log.Error($"building scene {buildIndex} '{entry.Name}' failed: {e}");
        }
        Start(scene);
        _runtime.Log.Info($"scene {buildIndex} '{entry.Name}' loaded in {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    public Scene Load(Action<Scene> build, string name)
    {
        ArgumentNullException.ThrowIfNull(build);
        UnloadCurrent();
        var scene = new Scene(-1, name, _runtime);
        Current = scene;
        build(scene);
        Start(scene);
        return scene;
    }

    private void Start(Scene scene)
    {
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.ActiveInHierarchy)
                _lifecycle.CreatePending(root);
        }
        _lifecycle.RunPendingStarts();
        Loaded?.Invoke(scene);
    }

    private void UnloadCurrent()
    {
        _lifecycle.ProcessRemovals();
        // The whole scene goes: its colliders leave the physics world at once, not one by one
        // from their removal hooks, each unfiled from every cell it covers, which made up a
        // good part of the next load's frame after a long level.
        _runtime.Physics.Clear();
        Current.Unload(_runtime);
        _scheduler.Clear();
        _lifecycle.Clear();
        _runtime.ClearSceneServices();
    }
}
