namespace Branchline.Engine;

/// <summary>
/// The running engine: one scene at a time, the frame loop, and the services the
/// components use (clock, random stream, settings store, log, physics, audio, input, UI).
/// Scene loading, the components' lifecycle and the scheduler of delayed calls and
/// routines are its parts; the frame below runs them in order.
/// Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? t_current;

    private readonly SceneLoader _scenes;
    private readonly bool _rethrow;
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
            // A copy that waited for the folder writes its log there once it has it.
            Settings.TookOverFolder += () => Log.OpenFile(Path.Combine(folder, LogFileName));
        }
        else
        {
            Settings = new SettingsStore(Log);
        }
        Rng = new RandomStream(options.Seed);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer(this);
        Ui = new UiSystem(this);
        Lifecycle = new ComponentLifecycle(this);
        Scheduler = new Scheduler(this, Clock);
        _scenes = new SceneLoader(this, Lifecycle, Scheduler);
    }

    // ---- services ----------------------------------------------------------------

    /// <summary>
    /// The runtime that is running a frame, a scene load or its shutdown on this thread, or
    /// else the one that ran the last of them here; null before any did and once it is
    /// disposed. Code with no reference to its runtime reaches its services through this.
    /// </summary>
    public static Runtime? Current => t_current is { _disposed: false } current ? current : null;

    /// <summary>The <see cref="Current"/> runtime; throws when none has run on this thread.</summary>
    public static Runtime RequireCurrent() => Current ?? throw new InvalidOperationException("no runtime has run on this thread");

    /// <summary>What the parts of the running game share: one entry per type, by scene or for the session.</summary>
    public ServiceRegistry Services { get; } = new();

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

    /// <summary>Feeds input at the start of every frame (a window, or a script in tests).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the scene at the end of every frame; none when headless.</summary>
    public IRenderBackend? Renderer { get; set; }

    /// <summary>How the program was started.</summary>
    public LaunchOptions Launch { get; set; } = new();

    /// <summary>The report of the last run's crash when this start is the first to know of it, else null.</summary>
    public string? PreviousCrashReport { get; set; }

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>True when hook exceptions escape the frame rather than being logged.</summary>
    internal bool RethrowHookErrors => _rethrow;

    internal ComponentLifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }

    /// <summary>Logs a component hook that threw; the frame goes on.</summary>
    internal void ReportHookError(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.Node?.Name}' failed in its {hook}: {e}");

    /// <summary>Empties the services that hold parts of the scene being unloaded.</summary>
    internal void ClearSceneServices()
    {
        Services.ClearScene();
        Physics.Clear();
        Audio.Clear();
        Ui.Clear();
        Smoothing.Clear();
    }

    // ---- scenes ------------------------------------------------------------------

    /// <summary>The scene that runs now.</summary>
    public Scene Scene => _scenes.Current;

    /// <summary>Raised after a scene has been built, created and started.</summary>
    public event Action<Scene>? SceneLoaded
    {
        add => _scenes.Loaded += value;
        remove => _scenes.Loaded -= value;
    }

    /// <summary>Makes a scene loadable by its build index.</summary>
    public void RegisterScene(int buildIndex, string name, Action<Scene> build) => _scenes.Register(buildIndex, name, build);

    public bool HasScene(int buildIndex) => _scenes.Contains(buildIndex);

    /// <summary>Every registered scene, by build index.</summary>
    public IEnumerable<(int BuildIndex, string Name)> RegisteredScenes => _scenes.Registered();

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame, so the caller's step runs on.</summary>
    public void LoadScene(int buildIndex) => _scenes.Request(buildIndex);

    public int? PendingSceneLoad => _scenes.Requested;

    /// <summary>Replaces the current scene at once. Hosts call this for the first scene; game code asks through <see cref="LoadScene(int)"/>.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        MakeCurrent();
        _scenes.LoadNow(buildIndex);
    }

    /// <summary>Runs a scene made by hand (tests, tools) as the current scene.</summary>
    public Scene LoadScene(Action<Scene> build, string name = "scene")
    {
        MakeCurrent();
        return _scenes.Load(build, name);
    }

    /// <summary>Makes this the thread's current runtime.</summary>
    private void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;
    }

    // ---- the frame ---------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDelta);

        // 1. Input and the device it came from, then the UI events it makes.
        Input.BeginFrame();
        InputSource?.Poll(this);
        Input.NoteDevice();
        Ui.Dispatch();

        // 2. Fixed steps: pending starts, the components' fixed steps, then the contacts.
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                Smoothing.BeforeFixedStep();
                Lifecycle.RunPendingStarts();
                Lifecycle.FixedStep();
                Physics.Step();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        // 3. Pending starts, the services' ticks, then the components' frame steps.
        Smoothing.Show((float)(Clock.Accumulator / Clock.FixedStep));
        Lifecycle.RunPendingStarts();
        Services.Tick(this);
        Lifecycle.FrameStep();

        // 4. Routines whose wait is over, then delayed calls whose time has come.
        Scheduler.RunRoutines();
        Scheduler.RunDueCalls();

        // 5. Sound and picture.
        Audio.Update();
        Renderer?.Render(this);

        // 6. Deferred removals, then a requested scene load.
        Smoothing.Restore();
        Lifecycle.EndOfFrame();
        Scheduler.EndOfFrame();
        _scenes.LoadRequested();
        Settings.Flush();
    }

    /// <summary>Writes everything out; the host calls it when the program ends.</summary>
    public void Shutdown()
    {
        if (_disposed)
            return;
        MakeCurrent();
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
        Services.Clear();
        if (t_current == this)
            t_current = null;
        Settings.Dispose();
        Log.Dispose();
    }
}
