using System.Numerics;
using Branchline.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into the runtime at the start of
/// every frame, and tells the runtime the size it draws at. When the window loses the
/// focus everything is let go, so nothing stays held when the player looks away; keys and
/// clicks that still reach it are read, and count as the window being in use.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private const int Pad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .Select(k => (k, KeyMap.ToRaylib(k)))
        .ToArray();

    private static readonly (PadButton Button, GamepadButton Raylib)[] s_padButtons = Enum.GetValues<PadButton>()
        .Select(b => (b, KeyMap.ToRaylib(b)))
        .ToArray();

    private static readonly PadAxis[] s_padAxes = Enum.GetValues<PadAxis>();

    private static readonly PointerButton[] s_pointerButtons = Enum.GetValues<PointerButton>();

    /// <summary>Engine keys by raylib key code, for reading raylib's queue of presses.</summary>
    private static readonly Dictionary<int, Key> s_byCode = s_keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    private readonly IPointerTaps _taps = PointerTaps.Open();
    private bool _reported = true;
    private bool _usedUnreported;

    public void Poll(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.Input;
        var render = new Vector2(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        if (render.X >= 1 && render.Y >= 1)
            runtime.Graphics.ScreenSize = render;

        // Without a window manager the focus may be reported lost while keys and clicks still
        // reach the window: what the player does there counts as the window being in use.
        var reported = Rl.IsWindowFocused();
        if (reported != _reported)
        {
            _reported = reported;
            _usedUnreported = false;
            if (!reported)
                input.ReleaseAll();
        }
        if (!reported && !_usedUnreported && PlayerActs())
            _usedUnreported = true;
        input.WindowFocused = reported || _usedUnreported;
        if (!input.WindowFocused)
            _taps.Forget();

        foreach (var (key, raylib) in s_keys)
            input.SetKey(key, Rl.IsKeyDown(raylib));
        // A key pressed and let go between two frames is only in the queue: it reads as down
        // for this one frame, so the game still sees the press and, next frame, the release.
        for (var code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (s_byCode.TryGetValue(code, out var tapped))
                input.SetKey(tapped, true);
        }

        foreach (var button in s_pointerButtons)
            input.SetPointerButton(button, Rl.IsMouseButtonDown(KeyMap.ToRaylib(button)));
        var left = Rl.IsMouseButtonDown(MouseButton.Left) || Rl.IsMouseButtonReleased(MouseButton.Left);
        // The raw events come from the whole screen: a tap counts only with the pointer inside the window, not on its title bar.
        if (input.WindowFocused && _taps.TakeTap(windowSawIt: left) && Rl.IsCursorOnScreen())
            input.TapPointerButton(PointerButton.Left);
        input.SetPointerPosition(PointerInRenderPixels(render));
        input.ScrollDelta = Rl.GetMouseWheelMove();

        var pad = Rl.IsGamepadAvailable(Pad);
        input.PadConnected = pad;
        foreach (var (button, raylib) in s_padButtons)
            input.SetPadButton(button, pad && Rl.IsGamepadButtonDown(Pad, raylib));
        foreach (var axis in s_padAxes)
            input.SetPadAxis(axis, pad ? ReadAxis(axis) : 0f);
    }

    /// <summary>A key or a mouse button went down in the window this frame.</summary>
    private static bool PlayerActs()
    {
        foreach (var button in s_pointerButtons)
        {
            if (Rl.IsMouseButtonPressed(KeyMap.ToRaylib(button)))
                return true;
        }
        foreach (var (_, raylib) in s_keys)
        {
            if (Rl.IsKeyPressed(raylib))
                return true;
        }
        return false;
    }

    /// <summary>The mouse in the pixels the game draws at, which differ from window units on a scaled display.</summary>
    private static Vector2 PointerInRenderPixels(Vector2 render)
    {
        var mouse = Rl.GetMousePosition();
        var window = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (window.X >= 1 && window.Y >= 1 && render != window)
            mouse *= render / window;
        return mouse;
    }

    private static float ReadAxis(PadAxis axis)
    {
        var value = Rl.GetGamepadAxisMovement(Pad, KeyMap.ToRaylib(axis));
        // Triggers rest at -1 on most pads; the engine reads them as 0 (released) to 1 (pulled).
        return axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? (value + 1f) * 0.5f : value;
    }

    public void Dispose() => _taps.Dispose();
}
