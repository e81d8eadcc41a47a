using System.Collections.Concurrent;
using System.Reflection;

namespace Branchline.Engine;

/// <summary>How a runtime is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Folder for settings and the log; null keeps both in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Echo log lines to the console.</summary>
    public bool EchoLog { get; init; } = true;

    /// <summary>
    /// Let an exception thrown by a component hook escape the frame instead of being logged.
    /// Tests turn this on so a fault fails the test where it happened.
    /// </summary>
    public bool RethrowHookErrors { get; init; }

    /// <summary>Seed of the global random stream at start-up.</summary>
    public int Seed { get; init; } = Environment.TickCount;
}

/// <summary>
/// The running engine: one scene at a time, the frame loop, and the services the
/// components use (clock, random stream, settings store, log, physics, audio, input, UI).
/// Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_callable = new();
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Fixed)> s_hooks = new();

    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _catalog = [];
    private readonly List<Component> _frameList = [];
    private readonly List<Component> _fixedList = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<object> _removals = [];
    private readonly List<DelayedCall> _delayed = [];
    private readonly List<DelayedCall> _dueBatch = [];
    private readonly List<Routine> _routines = [];
    private readonly bool _rethrow;
    private long _callOrder;
    private int? _requestedScene;
    private bool _listsDirty;
    private bool _disposed;

    /// <summary>The log's name in the data folder.</summary>
    public const string LogFileName = "branchline.log";

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _rethrow = options.RethrowHookErrors;
        Log = new Logger { EchoToConsole = options.EchoLog };
        if (options.DataFolder is { } folder)
        {
            // The store takes the folder's lock first: a second copy of the game must not
            // rotate away the log that the first is writing.
            Settings = new SettingsStore(folder, Log);
            if (Settings.OwnsFolder)
                Log.OpenFile(Path.Combine(folder, LogFileName));
        }
        else
        {
            Settings = new SettingsStore(Log);
        }
        Rng = new RandomStream(options.Seed);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer(this);
        Ui = new UiSystem(this);
        Scene = new Scene(-1, "empty", this) { IsLive = true };
    }

    public Clock Clock { get; } = new();

    public RandomStream Rng { get; }

    public SettingsStore Settings { get; }

    public Logger Log { get; }

    public PhysicsWorld Physics { get; }

    public AudioMixer Audio { get; }

    public InputState Input { get; } = new();

    public UiSystem Ui { get; }

    public GraphicsSettings Graphics { get; } = new();

    /// <summary>Nodes moved in fixed steps that are shown smoothed between steps.</summary>
    public MotionSmoothing Smoothing { get; } = new();

    /// <summary>The scene that runs now.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Feeds input at the start of every frame (a window, or a script in tests).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the scene at the end of every frame; none when headless.</summary>
    public IRenderBackend? Renderer { get; set; }

    /// <summary>How the program was started.</summary>
    public LaunchOptions Launch { get; set; } = new();

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    /// <summary>True when hook exceptions escape the frame rather than being logged.</summary>
    internal bool RethrowHookErrors => _rethrow;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised after a scene has been built, created and started.</summary>
    public event Action<Scene>? SceneLoaded;

    // ---- scenes ------------------------------------------------------------------

    /// <summary>Makes a scene loadable by its build index.</summary>
    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _catalog[buildIndex] = (name, build);
    }

    public bool HasScene(int buildIndex) => _catalog.ContainsKey(buildIndex);

    public string? SceneName(int buildIndex) => _catalog.TryGetValue(buildIndex, out var entry) ? entry.Name : null;

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame, so the caller's step runs on.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_catalog.ContainsKey(buildIndex))
        {
            Log.Error($"no scene has build index {buildIndex}; the load is ignored");
            return;
        }
        _requestedScene = buildIndex;
    }

    public int? PendingSceneLoad => _requestedScene;

    /// <summary>Replaces the current scene at once. Hosts call this for the first scene; game code asks through <see cref="LoadScene"/>.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_catalog.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene has this build index");
        _requestedScene = null;
        UnloadCurrent();
        var scene = new Scene(buildIndex, entry.Name, this);
        Scene = scene;
        try
        {
            entry.Build(scene);
        }
        catch (Exception e) when (!_rethrow)
        {
            Log.Error($"building scene {buildIndex} '{entry.Name}' failed: {e}");
        }
        StartScene(scene);
    }

    /// <summary>Runs a scene made by hand (tests, tools) as the current scene.</summary>
    public Scene LoadScene(Action<Scene> build, string name = "scene")
    {
        ArgumentNullException.ThrowIfNull(build);
        UnloadCurrent();
        var scene = new Scene(-1, name, this);
        Scene = scene;
        build(scene);
        StartScene(scene);
        return scene;
    }

    private void StartScene(Scene scene)
    {
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.ActiveInHierarchy)
                CreatePending(root);
        }
        RunPendingStarts();
        SceneLoaded?.Invoke(scene);
    }

    private void UnloadCurrent()
    {
        ProcessRemovals();
        Scene.Unload(this);
        foreach (var r in _routines)
            r.Stop();
        _routines.Clear();
        _delayed.Clear();
        _pendingStart.Clear();
        _frameList.Clear();
        _fixedList.Clear();
        Physics.Clear();
        Audio.Clear();
        Ui.Clear();
        Smoothing.Clear();
    }

    // ---- the frame ---------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Clock.BeginFrame(unscaledDelta);

        Input.BeginFrame();
        InputSource?.Poll(this);
        Ui.Dispatch();

        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                Smoothing.BeforeFixedStep();
                RunPendingStarts();
                Step(_fixedList, fixedStep: true);
                Physics.Step();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        Smoothing.Show((float)(Clock.Accumulator / Clock.FixedStep));
        RunPendingStarts();
        Step(_frameList, fixedStep: false);

        RunRoutines();
        RunDueCalls();

        Audio.Update();
        Renderer?.Render(this);

        EndOfFrame();
    }

    private void Step(List<Component> list, bool fixedStep)
    {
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
            catch (Exception e) when (!_rethrow)
            {
                Report(c, fixedStep ? "fixed step" : "frame step", e);
            }
        }
    }

    private void EndOfFrame()
    {
        Smoothing.Restore();
        ProcessRemovals();
        if (_listsDirty)
        {
            _frameList.RemoveAll(static c => !c.Alive);
            _fixedList.RemoveAll(static c => !c.Alive);
            _routines.RemoveAll(static r => !r.Running);
            _listsDirty = false;
        }
        if (_requestedScene is { } next)
            LoadSceneNow(next);
        Settings.Flush();
    }

    /// <summary>Writes everything out; the host calls it when the program ends.</summary>
    public void Shutdown()
    {
        if (_disposed)
            return;
        Scene.Unload(this);
        Audio.Clear();
        Settings.Flush(force: true);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Shutdown();
        _disposed = true;
        Settings.Dispose();
        Log.Dispose();
    }

    // ---- component life ----------------------------------------------------------

    /// <summary>Runs the creation hook of every component not yet created on <paramref name="node"/> and its active descendants.</summary>
    internal void CreatePending(Node node)
    {
        if (!node.ActiveInHierarchy)
            return;
        // The list may change while hooks run; walk a copy.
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

    internal void Create(Component c)
    {
        if (c.Created || !c.Alive)
            return;
        c.Owner = this;
        c.Created = true;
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
        catch (Exception e) when (!_rethrow)
        {
            Report(c, "creation", e);
        }
    }

    private void RunPendingStarts()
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
                catch (Exception e) when (!_rethrow)
                {
                    Report(c, "start", e);
                }
            }
            if (_pendingStart.Count == waiting)
                break;
        }
    }

    internal void Unregister(Component c) => _listsDirty = true;

    internal void QueueRemoval(object target) => _removals.Add(target);

    private void ProcessRemovals()
    {
        for (var i = 0; i < _removals.Count; i++)
        {
            switch (_removals[i])
            {
                case Node node:
                    node.RemoveNow();
                    break;
                case Component component:
                    component.DestroyInternal(this);
                    component.Node.DetachComponent(component);
                    break;
            }
        }
        _removals.Clear();
    }

    private void Report(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.Node?.Name}' failed in its {hook}: {e}");

    private static (bool Frame, bool Fixed) HooksOf(Type type) => s_hooks.GetOrAdd(type, static t =>
    {
        static bool Overrides(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Overrides(t, "OnFrame"), Overrides(t, "OnFixedStep"));
    });

    // ---- delayed calls -----------------------------------------------------------

    internal void Schedule(Component target, string method, float delay)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var info = Callable(target.GetType(), method)
            ?? throw new ArgumentException($"{target.GetType().Name} has no method '{method}' without arguments to call later", nameof(method));
        _delayed.Add(new DelayedCall(target, method, info, Clock.Time + Math.Max(0, delay), _callOrder++));
    }

    internal void CancelScheduled(Component target, string method)
    {
        foreach (var call in _delayed)
        {
            if (call.Target == target && call.Name == method)
                call.Cancelled = true;
        }
    }

    internal bool IsScheduled(Component target, string method)
    {
        foreach (var call in _delayed)
        {
            if (!call.Cancelled && call.Target == target && call.Name == method)
                return true;
        }
        return false;
    }

    private void RunDueCalls()
    {
        if (_delayed.Count == 0)
            return;
        var now = Clock.Time + 1e-6;
        _dueBatch.Clear();
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var call = _delayed[i];
            if (call.Cancelled || !call.Target.Alive)
            {
                _delayed.RemoveAt(i);
            }
            else if (call.Due <= now)
            {
                _dueBatch.Add(call);
                _delayed.RemoveAt(i);
            }
        }
        _dueBatch.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var call in _dueBatch)
        {
            if (call.Cancelled || !call.Target.Alive)
                continue;
            try
            {
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException e) when (!_rethrow)
            {
                Report(call.Target, $"delayed call '{call.Name}'", e.InnerException ?? e);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    private static MethodInfo? Callable(Type type, string name) => s_callable.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
                return m;
        }
        return null;
    });

    // ---- routines ----------------------------------------------------------------

    internal Routine StartRoutine(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (Advance(routine))
            _routines.Add(routine);
        return routine;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
        _listsDirty = true;
    }

    private void RunRoutines()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.Running)
                continue;
            if (!r.Owner.Alive)
            {
                r.Stop();
                _listsDirty = true;
                continue;
            }
            if (!r.Owner.Node.ActiveInHierarchy)
                continue;
            var due = r.Timed ? Clock.Time + 1e-6 >= r.ResumeAt : Clock.FrameCount >= r.ResumeFrame;
            if (due && !Advance(r))
                _listsDirty = true;
        }
    }

    /// <summary>Runs a routine up to its next wait; false when it has ended.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (!_rethrow)
        {
            Report(r.Owner, "routine", e);
            more = false;
        }
        if (!more || !r.Running)
        {
            r.Stop();
            return false;
        }
        var wait = r.Body.Current;
        r.Timed = wait.Seconds > 0;
        r.ResumeAt = Clock.Time + wait.Seconds;
        r.ResumeFrame = Clock.FrameCount + 1;
        return true;
    }
}
