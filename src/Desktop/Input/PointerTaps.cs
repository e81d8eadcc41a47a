using System.Runtime.InteropServices;

namespace Branchline.Desktop.Input;

/// <summary>
/// Sees a left-button press and its release that both fall between two frames. The
/// window library keeps one state per button and frame, so such a tap (a touchpad tap,
/// a fast click) leaves the button reading up with no edge at all. This listener asks
/// the X server, over a connection of its own, for the raw button events, which every
/// client that asks receives whatever else holds the pointer, and pairs a press with its
/// release. Where there is no X server (or no input extension) it hears nothing, and the
/// window's own readings are all there is. On Windows the window's messages are heard instead.
/// </summary>
internal sealed partial class PointerTaps : IPointerTaps
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private nint _display;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[192];
    private TapPairing _taps;

    private PointerTaps(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener for the window of this platform; one that hears nothing when it cannot be set up.</summary>
    public static IPointerTaps Open()
    {
        if (OperatingSystem.IsWindows())
            return WindowsPointerTaps.Open();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new PointerTaps(0, 0);
        try
        {
            var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
            if (display == 0)
                return new PointerTaps(0, 0);
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || !SelectRawButtons(display))
            {
                _ = XCloseDisplay(display);
                return new PointerTaps(0, 0);
            }
            return new PointerTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new PointerTaps(0, 0);
        }
    }

    private static unsafe bool SelectRawButtons(nint display)
    {
        // Raw events reach every client that asks only from version 2.1 of the extension on.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            return false;
        var bits = stackalloc byte[3];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0)
            return false;
        _ = XFlush(display);
        return true;
    }

    public bool TakeTap(bool windowSawIt)
    {
        Drain();
        return _taps.Take(windowSawIt);
    }

    public void Forget()
    {
        Drain();
        _taps.Forget();
    }

    private unsafe void Drain()
    {
        if (_display == 0)
            return;
        fixed (byte* e = _event)
        {
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, e);
                var cookie = (EventCookie*)e;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, e))
                    continue;
                var raw = (RawEvent*)cookie->Data;
                if (raw->Detail == LeftButton)
                {
                    if (cookie->EventType == RawButtonPress)
                        _taps.Press();
                    else if (cookie->EventType == RawButtonRelease)
                        _taps.Release();
                }
                XFreeEventData(_display, e);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0)
            return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XNextEvent(nint display, byte* e);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
}
