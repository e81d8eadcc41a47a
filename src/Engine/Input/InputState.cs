using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// What the player does this frame: keys, pointer, gamepad and the named axes. An input
/// source (the window, or a script) writes it at the start of every frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Axis reading of one pixel of pointer travel.</summary>
    public const float PointerAxisScale = 0.1f;

    /// <summary>Pointer-axis reading, each frame, of the right stick pushed all the way: about 15 pixels of travel.</summary>
    public const float StickLookScale = 1.5f;

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_padCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _previousKeys = new bool[s_keyCount];
    private readonly bool[] _pointer = new bool[3];
    private readonly bool[] _previousPointer = new bool[3];
    private readonly bool[] _pointerTapped = new bool[3];
    private readonly bool[] _pad = new bool[s_padCount];
    private readonly bool[] _previousPad = new bool[s_padCount];
    private readonly float[] _padAxes = new float[Enum.GetValues<PadAxis>().Length];
    private Vector2 _pointerPosition;
    private Vector2 _previousPointerPosition;
    private bool _pointerKnown;

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>The pointer in window pixels, origin top left.</summary>
    public Vector2 PointerPosition => _pointerPosition;

    /// <summary>Pointer travel since the previous frame, in pixels (y grows downwards).</summary>
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; set; }

    public bool PadConnected { get; set; }

    /// <summary>The device the player used last: a key, a pad button or stick, or the pointer moved or pressed. The pointer until anything is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>How far the pointer must travel in one frame, in pixels, to count as being used.</summary>
    public const float PointerUseTravel = 2f;

    /// <summary>How far a stick must lean to count as being used.</summary>
    public const float StickUseLean = 0.5f;

    /// <summary>False while the window has lost the focus: the player is looking elsewhere.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Keeps this frame's readings as the previous ones, so that edges can be seen.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_pointer, _previousPointer, _pointer.Length);
        Array.Clear(_pointerTapped);
        Array.Copy(_pad, _previousPad, _pad.Length);
        _previousPointerPosition = _pointerPosition;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
    }

    // ---- writing (input sources) -------------------------------------------------

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetPointerButton(PointerButton button, bool down) => _pointer[(int)button] = down;

    /// <summary>
    /// The button went down and came back up since the previous frame (a touchpad tap, a
    /// fast click): it reads as up, and as both pressed and released this frame.
    /// </summary>
    public void TapPointerButton(PointerButton button)
    {
        _pointer[(int)button] = false;
        _pointerTapped[(int)button] = true;
    }

    public void SetPointerPosition(Vector2 position)
    {
        if (_pointerKnown)
            PointerDelta = position - _previousPointerPosition;
        _pointerPosition = position;
        _pointerKnown = true;
    }

    public void SetPadButton(PadButton button, bool down) => _pad[(int)button] = down;

    public void SetPadAxis(PadAxis axis, float value) => _padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Lets go of everything (the window lost focus, a script ended).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pointer);
        Array.Clear(_pointerTapped);
        Array.Clear(_pad);
        Array.Clear(_padAxes);
    }

    /// <summary>Notes which device this frame's readings show in use; the input source has written them.</summary>
    public void NoteDevice()
    {
        if (PointerUsed())
            LastDevice = InputDevice.Pointer;
        else if (KeyUsed())
            LastDevice = InputDevice.Keyboard;
        else if (PadUsed())
            LastDevice = InputDevice.Pad;
    }

    private bool PointerUsed()
    {
        for (var i = 0; i < _pointer.Length; i++)
        {
            if (WasPressed((PointerButton)i))
                return true;
        }
        return PointerDelta.LengthSquared() >= PointerUseTravel * PointerUseTravel || ScrollDelta != 0f;
    }

    private bool KeyUsed()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] && !_previousKeys[i])
                return true;
        }
        return false;
    }

    private bool PadUsed()
    {
        for (var i = 0; i < _pad.Length; i++)
        {
            if (_pad[i] && !_previousPad[i])
                return true;
        }
        for (var i = 0; i < _padAxes.Length; i++)
        {
            if (float.Abs(_padAxes[i]) >= StickUseLean)
                return true;
        }
        return false;
    }

    // ---- reading -----------------------------------------------------------------

    public bool IsHeld(Key key) => _keys[(int)key];

    public bool WasPressed(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool WasReleased(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    public bool IsHeld(PointerButton button) => _pointer[(int)button];

    public bool WasPressed(PointerButton button) => (_pointer[(int)button] && !_previousPointer[(int)button]) || _pointerTapped[(int)button];

    public bool WasReleased(PointerButton button) => (!_pointer[(int)button] && _previousPointer[(int)button]) || _pointerTapped[(int)button];

    /// <summary>Pressed and released again within this one frame.</summary>
    public bool WasTapped(PointerButton button) => _pointerTapped[(int)button];

    public bool IsHeld(PadButton button) => _pad[(int)button];

    public bool WasPressed(PadButton button) => _pad[(int)button] && !_previousPad[(int)button];

    public bool WasReleased(PadButton button) => !_pad[(int)button] && _previousPad[(int)button];

    public float GetPadAxis(PadAxis axis) => _padAxes[(int)axis];

    /// <summary>
    /// A named axis: "Horizontal" and "Vertical" from the arrow keys, WASD and the left
    /// stick (−1 to 1); "Mouse X" and "Mouse Y" from the pointer's travel this frame
    /// (up is positive), to which the right stick adds its own look.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        Horizontal => Math.Clamp(KeyAxis(Key.Left, Key.A, Key.Right, Key.D) + DeadZone(GetPadAxis(PadAxis.LeftX)), -1f, 1f),
        // Stick y grows downwards on pads; the axis grows upwards.
        Vertical => Math.Clamp(KeyAxis(Key.Down, Key.S, Key.Up, Key.W) - DeadZone(GetPadAxis(PadAxis.LeftY)), -1f, 1f),
        MouseX => PointerDelta.X * PointerAxisScale + DeadZone(GetPadAxis(PadAxis.RightX)) * StickLookScale,
        MouseY => -PointerDelta.Y * PointerAxisScale - DeadZone(GetPadAxis(PadAxis.RightY)) * StickLookScale,
        _ => throw new ArgumentException($"no input axis is named '{name}'", nameof(name)),
    };

    private float KeyAxis(Key negative, Key negativeAlt, Key positive, Key positiveAlt)
    {
        var value = 0f;
        if (IsHeld(negative) || IsHeld(negativeAlt))
            value -= 1f;
        if (IsHeld(positive) || IsHeld(positiveAlt))
            value += 1f;
        return value;
    }

    private static float DeadZone(float value) => float.Abs(value) < 0.2f ? 0f : value;
}
