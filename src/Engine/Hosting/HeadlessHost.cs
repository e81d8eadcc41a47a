namespace Branchline.Engine;

/// <summary>
/// Runs scenes without a window, exactly 1/60 s of unscaled time per frame, so that a run
/// repeats frame for frame. Tests and scripts drive it through <see cref="Input"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The unscaled time of one headless frame.</summary>
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        Runtime = new Runtime(options ?? new RuntimeOptions { EchoLog = false, RethrowHookErrors = true, Seed = 1 });
        Input = new VirtualInput();
        Runtime.InputSource = Input;
    }

    public Runtime Runtime { get; }

    public VirtualInput Input { get; }

    public Scene Scene => Runtime.Scene;

    public SettingsStore Settings => Runtime.Settings;

    public IReadOnlyList<LogLine> LogLines => Runtime.Log.Lines;

    public long Frames => Runtime.Clock.FrameCount;

    /// <summary>Loads a registered scene at once.</summary>
    public void Load(int buildIndex) => Runtime.LoadSceneNow(buildIndex);

    /// <summary>Builds and starts a scene made by <paramref name="build"/>.</summary>
    public Scene Load(Action<Scene> build) => Runtime.LoadScene(build);

    public void RunFrame() => Runtime.Frame(FrameTime);

    /// <summary>Clicks the button on <paramref name="control"/> and runs the frame that carries the click.</summary>
    public void Click(Node control)
    {
        Input.Click(control);
        RunFrame();
    }

    /// <summary>Holds the button on <paramref name="control"/> down from the next frame on, and runs that frame.</summary>
    public void Press(Node control)
    {
        Input.Press(control);
        RunFrame();
    }

    /// <summary>Lets go of a button held by <see cref="Press(Node)"/>, and runs the frame that carries the release.</summary>
    public void Release(Node control)
    {
        Input.Release(control);
        RunFrame();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !Runtime.QuitRequested; i++)
            Runtime.Frame(FrameTime);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)float.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (Runtime.QuitRequested)
                return condition();
            Runtime.Frame(FrameTime);
            if (condition())
                return true;
        }
        return false;
    }

    public void Dispose() => Runtime.Dispose();
}
