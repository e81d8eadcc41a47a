using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Input that scripts and tests write: keys and pad buttons held until released, a
/// pointer, and actions queued for the start of the next frame.
/// </summary>
public sealed class VirtualInput : IInputSource
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly PadButton[] s_padButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] s_padAxes = Enum.GetValues<PadAxis>();
    private static readonly PointerButton[] s_pointerButtons = Enum.GetValues<PointerButton>();

    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<PadButton> _pad = [];
    private readonly HashSet<PointerButton> _pointer = [];
    private readonly Dictionary<PadAxis, float> _axes = [];
    private readonly HashSet<Key> _releaseAfterFrame = [];
    private readonly HashSet<PointerButton> _tapped = [];
    private readonly Queue<Action<Runtime>> _actions = new();
    private Vector2 _pointerPosition = new(640, 360);
    private float _wheel;

    public void HoldKey(Key key) => _keys.Add(key);

    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Holds a key for exactly one frame.</summary>
    public void TapKey(Key key)
    {
        _keys.Add(key);
        _releaseAfterFrame.Add(key);
    }

    public void HoldPad(PadButton button) => _pad.Add(button);

    public void ReleasePad(PadButton button) => _pad.Remove(button);

    public void SetPadAxis(PadAxis axis, float value) => _axes[axis] = value;

    public void MovePointer(Vector2 position) => _pointerPosition = position;

    /// <summary>Turns the wheel by <paramref name="notches"/> in the next frame; positive turns it away from the player, which scrolls up.</summary>
    public void Wheel(float notches) => _wheel += notches;

    public void HoldPointer(PointerButton button = PointerButton.Left) => _pointer.Add(button);

    public void ReleasePointer(PointerButton button = PointerButton.Left) => _pointer.Remove(button);

    /// <summary>Presses and lets go of a pointer button between two frames, as a touchpad tap does.</summary>
    public void TapPointer(PointerButton button = PointerButton.Left) => _tapped.Add(button);

    public void ReleaseAll()
    {
        _keys.Clear();
        _pad.Clear();
        _pointer.Clear();
        _axes.Clear();
    }

    /// <summary>Runs <paramref name="action"/> at the start of the next frame, after input is read.</summary>
    public void Enqueue(Action<Runtime> action) => _actions.Enqueue(action);

    /// <summary>Holds down the button on <paramref name="control"/> at the start of the next frame.</summary>
    public void Press(Node control)
    {
        var button = ButtonOf(control);
        Enqueue(runtime => runtime.Ui.Press(button));
    }

    /// <summary>Lets go of the button on <paramref name="control"/> at the start of the next frame (a release, then a click).</summary>
    public void Release(Node control)
    {
        var button = ButtonOf(control);
        Enqueue(runtime => runtime.Ui.Release(button));
    }

    /// <summary>Presses and releases the button on <paramref name="control"/> at the start of the next frame.</summary>
    public void Click(Node control)
    {
        var button = ButtonOf(control);
        Enqueue(runtime => runtime.Ui.Click(button));
    }

    /// <summary>Sets the slider on <paramref name="control"/> at the start of the next frame.</summary>
    public void SetSliderValue(Node control, float value)
    {
        ArgumentNullException.ThrowIfNull(control);
        var slider = control.Get<UiSlider>() ?? control.FindInTree<UiSlider>()
            ?? throw new ArgumentException($"'{control.Name}' has no slider", nameof(control));
        Enqueue(runtime => runtime.Ui.SetSliderValue(slider, value));
    }

    private static UiButton ButtonOf(Node control)
    {
        ArgumentNullException.ThrowIfNull(control);
        return control.Get<UiButton>() ?? control.FindInTree<UiButton>()
            ?? throw new ArgumentException($"'{control.Name}' has no button", nameof(control));
    }

    void IInputSource.Poll(Runtime runtime)
    {
        var state = runtime.Input;
        foreach (var key in s_keys)
            state.SetKey(key, _keys.Contains(key));
        foreach (var button in s_padButtons)
            state.SetPadButton(button, _pad.Contains(button));
        foreach (var axis in s_padAxes)
            state.SetPadAxis(axis, _axes.TryGetValue(axis, out var v) ? v : 0f);
        state.PadConnected = _pad.Count > 0 || _axes.Count > 0;
        foreach (var button in s_pointerButtons)
            state.SetPointerButton(button, _pointer.Contains(button));
        state.SetPointerPosition(_pointerPosition);
        state.ScrollDelta = _wheel;
        _wheel = 0f;
        foreach (var button in _tapped)
            state.TapPointerButton(button);
        _tapped.Clear();
        foreach (var key in _releaseAfterFrame)
            _keys.Remove(key);
        _releaseAfterFrame.Clear();
        while (_actions.TryDequeue(out var action))
            action(runtime);
    }
}
