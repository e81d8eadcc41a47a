using Branchline.Desktop.Audio;
using Branchline.Desktop.Input;
using Branchline.Desktop.Ui;
using Branchline.Engine;

namespace Branchline.Desktop.Hosting;

/// <summary>The window's input, its UI drawing and the sound output, opened and closed together.</summary>
internal sealed class Peripherals : IDisposable
{
    private readonly UiRenderer? _ui;
    private readonly AudioOutput? _audio;

    private Peripherals(RaylibInput input, UiRenderer? ui, AudioOutput? audio)
    {
        Input = input;
        _ui = ui;
        _audio = audio;
    }

    public IInputSource Input { get; }

    /// <summary>What draws the UI; null when it could not start.</summary>
    public UiRenderer? Ui => _ui;

    /// <summary>Opens the parts for a window on <paramref name="runtime"/>; without a sound device the game runs silent.</summary>
    public static Peripherals Open(Runtime runtime, bool withSound)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UiRenderer? ui = null;
        try
        {
            ui = new UiRenderer(runtime);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DllNotFoundException)
        {
            runtime.Log.Error($"desktop: the UI renderer failed to start ({e.Message}); the scene is drawn without its UI");
        }
        var audio = withSound ? AudioOutput.TryOpen(runtime) : null;
        return new Peripherals(new RaylibInput(), ui, audio);
    }

    public void PumpAudio() => _audio?.Pump();

    public void Dispose()
    {
        _ui?.Dispose();
        _audio?.Dispose();
        (Input as IDisposable)?.Dispose();
    }
}
