using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Branchline.Desktop.Input;

/// <summary>
/// Sees a left-button press and its release that both fall between two frames, on Windows.
/// The window library reads each button once a frame and has no callbacks of its own, so
/// this listener puts itself in front of the window's message handler: it notes the button
/// messages and hands every message on, unchanged, to the handler that was there.
/// </summary>
internal sealed unsafe partial class WindowsPointerTaps : IPointerTaps
{
    private const int WindowProcedure = -4;
    private const uint LeftButtonDown = 0x0201;
    private const uint LeftButtonUp = 0x0202;
    private const uint LeftButtonDoubleClick = 0x0203;

    // The system calls the handler with no object of ours; a program has one window, so the
    // listener and the handler it stands in front of are the program's.
    private static WindowsPointerTaps? s_listening;
    private static nint s_previous;

    private readonly nint _window;
    private TapPairing _taps;

    private WindowsPointerTaps(nint window) => _window = window;

    /// <summary>A listener on the game's window; one that hears nothing when it cannot stand in front of its handler.</summary>
    public static IPointerTaps Open()
    {
        var window = (nint)Rl.GetWindowHandle();
        if (window == 0 || s_listening is not null)
            return new WindowsPointerTaps(0);
        try
        {
            var listener = new WindowsPointerTaps(window);
            s_listening = listener;
            delegate* unmanaged<nint, uint, nint, nint, nint> handler = &Handle;
            s_previous = SetWindowLongPtrW(window, WindowProcedure, (nint)handler);
            if (s_previous != 0)
                return listener;
            s_listening = null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_listening = null;
        }
        return new WindowsPointerTaps(0);
    }

    [UnmanagedCallersOnly]
    private static nint Handle(nint window, uint message, nint wParam, nint lParam)
    {
        if (s_listening is { } listener)
        {
            // A quick second click arrives as a double click in place of its press.
            if (message is LeftButtonDown or LeftButtonDoubleClick)
                listener._taps.Press();
            else if (message == LeftButtonUp)
                listener._taps.Release();
        }
        return CallWindowProcW(s_previous, window, message, wParam, lParam);
    }

    public bool TakeTap(bool windowSawIt) => _taps.Take(windowSawIt);

    public void Forget() => _taps.Forget();

    public void Dispose()
    {
        if (_window == 0 || s_listening != this)
            return;
        // The window outlives its input: give its handler back before it goes.
        _ = SetWindowLongPtrW(_window, WindowProcedure, s_previous);
        s_listening = null;
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
