using System.Runtime.InteropServices;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// Hears the mouse buttons straight from the X server, so a click whose press and release both arrive between
/// two polls still counts: a connection of its own selects XInput 2's raw button presses on the root window and
/// tallies each button's presses between polls (see <see cref="MouseButtonTally"/>). Main thread; a poll reads
/// only what has already arrived, never waits, and allocates nothing.
/// </summary>
/// <remarks>
/// Where there is no X display, no libX11 or libXi, or a server without XInput 2, <see cref="Open"/> logs one
/// line and returns null, and the buttons read as raylib shows them.
/// </remarks>
internal sealed unsafe class RawMouseButtons : IDisposable
{
    /// <summary>The line logged when the buttons are read from raylib alone; the reason follows it.</summary>
    public const string Unheard = "Mouse clicks shorter than a frame are not heard: ";

    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int RightButton = 3;

    private readonly IntPtr _display;
    private readonly int _opcode;

    // Raw events carry the device's own button numbers; the pointer mapping (a left-handed swap) turns them into
    // the buttons raylib reports. Read once: a mapping changed during the run is not followed.
    private readonly byte[] _buttonMap = new byte[32];
    private readonly int _mappedButtons;

    private MouseButtonTally _left;
    private MouseButtonTally _right;

    private RawMouseButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        fixed (byte* map = _buttonMap)
        {
            _mappedButtons = Math.Min(XGetPointerMapping(display, map, _buttonMap.Length), _buttonMap.Length);
        }
    }

    /// <summary>Connects to the display in DISPLAY and starts listening; null, after one log line, where that cannot be done.</summary>
    public static RawMouseButtons? Open() => Open(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static RawMouseButtons? Open(string? displayName)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return Unavailable("this system has no X11 to listen to");
        }

        if (string.IsNullOrEmpty(displayName))
        {
            return Unavailable("no X display (DISPLAY is not set)");
        }

        try
        {
            return Connect(displayName);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unavailable($"an X library is missing ({exception.Message})");
        }
    }

    /// <summary>
    /// Takes in the presses that arrived since the last poll; then <see cref="LeftHeld"/> and <see cref="RightHeld"/>
    /// are each asked once for this poll.
    /// </summary>
    public void Listen()
    {
        XEvent xEvent;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, &xEvent);
            if (xEvent.Type != GenericEvent || xEvent.Extension != _opcode || XGetEventData(_display, &xEvent) == 0)
            {
                continue;
            }

            if (xEvent.EventType == XIRawButtonPress)
            {
                var raw = (XIRawEvent*)xEvent.Data;
                switch (Mapped(raw->Detail))
                {
                    case LeftButton:
                        _left.Pressed();
                        break;
                    case RightButton:
                        _right.Pressed();
                        break;
                }
            }

            XFreeEventData(_display, &xEvent);
        }
    }

    /// <summary>The left button reads held this poll; <paramref name="listening"/> is false while the window is unfocused or the cursor outside it.</summary>
    public bool LeftHeld(bool raylibDown, bool listening) => _left.Poll(raylibDown, listening);

    /// <summary>The right button reads held this poll, as <see cref="LeftHeld"/>.</summary>
    public bool RightHeld(bool raylibDown, bool listening) => _right.Poll(raylibDown, listening);

    /// <summary>Reads and drops what arrived, for a poll whose input comes from elsewhere (a replay).</summary>
    public void Ignore()
    {
        Listen();
        _ = _left.Poll(raylibDown: false, listening: false);
        _ = _right.Poll(raylibDown: false, listening: false);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private int Mapped(int button) => button >= 1 && button <= _mappedButtons ? _buttonMap[button - 1] : button;

    private static RawMouseButtons? Connect(string displayName)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero)
        {
            return Unavailable($"the X display {displayName} does not answer");
        }

        int opcode, firstEvent, firstError;
        int major = 2, minor = 1;
        if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0 ||
            XIQueryVersion(display, &major, &minor) != 0 || major < 2)
        {
            _ = XCloseDisplay(display);
            return Unavailable("the X server has no XInput 2");
        }

        var bits = stackalloc byte[4];
        bits[XIRawButtonPress / 8] |= 1 << (XIRawButtonPress % 8);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        _ = XFlush(display);
        Log.Debug($"Mouse buttons are heard through XInput {major}.{minor} as well as raylib");
        return new RawMouseButtons(display, opcode);
    }

    private static RawMouseButtons? Unavailable(string reason)
    {
        Log.Info(Unheard + reason);
        return null;
    }

    // Xlib's event union on a 64-bit system (24 longs), read as a generic event cookie.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public IntPtr Data;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEvent
    {
        [FieldOffset(56)] public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, string name, int* opcode, int* firstEvent, int* firstError);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, XEvent* xEvent);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, XEvent* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, XEvent* cookie);

    [DllImport(X11)]
    private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);

    [DllImport(XInput)]
    private static extern int XIQueryVersion(IntPtr display, int* major, int* minor);

    [DllImport(XInput)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
