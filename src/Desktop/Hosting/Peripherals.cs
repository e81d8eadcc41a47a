using System.Reflection;
using Branchline.Engine;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The window's input, UI drawing and sound output, which live in their own folders of
/// this program. They are reached by name so that the host runs, without the missing
/// part, while one of them is not in the build.
/// </summary>
internal sealed class Peripherals : IDisposable
{
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    private readonly Action? _drawUi;
    private readonly object? _ui;
    private readonly object? _audio;
    private readonly Action? _pumpAudio;

    private Peripherals(IInputSource? input, Action? drawUi, object? ui, object? audio, Action? pumpAudio)
    {
        Input = input;
        _drawUi = drawUi;
        _ui = ui;
        _audio = audio;
        _pumpAudio = pumpAudio;
    }

    public IInputSource? Input { get; }

    public bool HasUi => _drawUi is not null;

    public bool HasAudio => _audio is not null;

    /// <summary>Finds and opens the parts; what is missing is logged and left out.</summary>
    public static Peripherals Open(Runtime runtime, bool withSound)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var assembly = typeof(Peripherals).Assembly;

        IInputSource? input = null;
        if (assembly.GetType("Branchline.Desktop.Input.RaylibInput") is { } inputType && typeof(IInputSource).IsAssignableFrom(inputType))
            input = (IInputSource?)Activator.CreateInstance(inputType);
        else
            runtime.Log.Error("desktop: no window input in this build; keys and pointer are ignored");

        Action? drawUi = null;
        object? ui = null;
        if (assembly.GetType("Branchline.Desktop.Ui.UiRenderer") is { } uiType)
        {
            if (uiType.GetConstructor([typeof(Runtime)]) is { } make &&
                uiType.GetMethod("Draw", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { } draw)
            {
                try
                {
                    ui = make.Invoke([runtime]);
                    drawUi = draw.CreateDelegate<Action>(ui);
                }
                catch (TargetInvocationException e)
                {
                    runtime.Log.Error($"desktop: the UI renderer failed to start ({e.InnerException?.Message})");
                }
            }
            else if (uiType.GetMethod("Draw", Statics, [typeof(Runtime)]) is { } withRuntime)
                drawUi = () => withRuntime.Invoke(null, [runtime]);
            else if (uiType.GetMethod("Draw", Statics, Type.EmptyTypes) is { } plain)
                drawUi = plain.CreateDelegate<Action>();
        }
        if (drawUi is null)
            runtime.Log.Error("desktop: no UI drawing in this build; the scene is drawn without its UI");

        object? audio = null;
        Action? pump = null;
        if (withSound && assembly.GetType("Branchline.Desktop.Audio.AudioOutput") is { } audioType &&
            audioType.GetMethod("TryOpen", Statics, [typeof(Runtime)]) is { } open)
        {
            try
            {
                audio = open.Invoke(null, [runtime]);
            }
            catch (TargetInvocationException e)
            {
                runtime.Log.Error($"audio: the sound output failed to open ({e.InnerException?.Message}); the game runs silent");
            }
            if (audio?.GetType().GetMethod("Pump", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { } method)
                pump = method.CreateDelegate<Action>(audio);
        }
        return new Peripherals(input, drawUi, ui, audio, pump);
    }

    public void DrawUi() => _drawUi?.Invoke();

    public void PumpAudio() => _pumpAudio?.Invoke();

    public void Dispose()
    {
        (_ui as IDisposable)?.Dispose();
        (_audio as IDisposable)?.Dispose();
        (Input as IDisposable)?.Dispose();
    }
}
