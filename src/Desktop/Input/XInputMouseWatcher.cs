using System.Runtime.InteropServices;

namespace Desktop.Input;

/// <summary>
/// The left button's presses and releases and the wheel's steps as the X server sends them, over a
/// connection of its own: raw pointer-button events (XInput 2) selected on the root window, which
/// the server delivers for every button event on the display, however short the click (a wheel
/// step is a click of buttons 4 to 7). Buttons are told by their place in the pointer's button map
/// (a left-handed mouse's left button is its right one), read anew when the map changes. Each take
/// reads only what has already arrived; nothing here waits on the server.
/// </summary>
internal sealed unsafe class XInputMouseWatcher : IMouseWatcher, IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    // The connection's own events are few (raw button events and map changes); a take reads at most
    // this many, so a flood can never hold up a frame.
    private const int MaxEventsPerTake = 256;

    private IntPtr _display;
    private readonly int _xiOpcode;
    private readonly byte[] _buttonMap = new byte[256];
    private int _mappedButtons;
    // Presses of the left button not yet released, over every mouse on the display.
    private int _held;

    [ThreadStatic] private static bool t_failed;

    private XInputMouseWatcher(IntPtr display, int xiOpcode)
    {
        _display = display;
        _xiOpcode = xiOpcode;
        ReadButtonMap();
    }

    /// <summary>
    /// Connects to the X display <paramref name="displayName"/> (null: $DISPLAY) and asks for its raw
    /// button events; null, with the reason in <paramref name="why"/>, when that is not to be had.
    /// </summary>
    public static XInputMouseWatcher? TryOpen(string? displayName, out string why)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            why = "this system has no X server";
            return null;
        }
        try
        {
            return Open(displayName, out why);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = $"the X libraries are not there ({e.Message})";
            return null;
        }
    }

    private static XInputMouseWatcher? Open(string? displayName, out string why)
    {
        var name = displayName == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(displayName);
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (display == IntPtr.Zero)
        {
            why = $"no X display could be opened ('{displayName ?? Environment.GetEnvironmentVariable("DISPLAY")}')";
            return null;
        }
        // A refusal from the server must not reach Xlib's default handler, which ends the process:
        // the questions are asked under a handler of our own, and its answers awaited.
        t_failed = false;
        var before = XSetErrorHandler(&OnError);
        var done = false;
        try
        {
            why = Select(display, out var opcode);
            XSync(display, 0);
            if (t_failed) why = "the X server refused raw button events";
            if (why.Length > 0) return null;
            done = true;
            return new XInputMouseWatcher(display, opcode);
        }
        finally
        {
            XSetErrorHandler(before);
            if (!done) XCloseDisplay(display);
        }
    }

    /// <summary>Asks for the raw button events on the root window; why not, or "".</summary>
    private static string Select(IntPtr display, out int opcode)
    {
        int xiOpcode, firstEvent, firstError;
        opcode = 0;
        if (XQueryExtension(display, "XInputExtension", &xiOpcode, &firstEvent, &firstError) == 0) return "the X server has no XInput extension";
        opcode = xiOpcode;
        // 2.2 is asked for: since 2.1 the server sends raw events even while another client grabs the pointer.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, &major, &minor) != 0 || major < 2) return "the X server has no XInput 2";
        var mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var masks = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        XISelectEvents(display, XDefaultRootWindow(display), &masks, 1);
        return "";
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        t_failed = true;
        return 0;
    }

    public int Take(Span<bool> leftButton, out int wheelSteps)
    {
        var count = 0;
        wheelSteps = 0;
        if (_display == IntPtr.Zero) return 0;
        XEvent ev;
        for (var read = 0; read < MaxEventsPerTake && XPending(_display) > 0; read++)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Header.Type == MappingNotify)
            {
                if (((XMappingEvent*)&ev)->Request == MappingPointer) ReadButtonMap();
                continue;
            }
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _xiOpcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->Header.EventType is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                var press = cookie->Header.EventType == XIRawButtonPress;
                var button = Logical(((XIRawEvent*)cookie->Data)->Detail);
                if (button == 1)
                {
                    if ((press ? Pressed() : Released()) && count < leftButton.Length) leftButton[count++] = press;
                }
                else if (press) wheelSteps += WheelStep(button);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
        return count;
    }

    // As the window library reads them: 4 and 6 away from the player (up, left), 5 and 7 towards.
    private static int WheelStep(int button) => button switch
    {
        4 or 6 => 1,
        5 or 7 => -1,
        _ => 0,
    };

    // The button reads as down while any mouse holds it, as the window sees it.
    private bool Pressed() => ++_held == 1;

    private bool Released()
    {
        // A release of a press made before the watcher started.
        if (_held == 0) return false;
        return --_held == 0;
    }

    // Raw events name the button on the device; the map says which button the player pressed.
    private int Logical(int button) => button >= 1 && button <= _mappedButtons ? _buttonMap[button - 1] : button;

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap) _mappedButtons = Math.Clamp(XGetPointerMapping(_display, map, _buttonMap.Length), 0, _buttonMap.Length);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // ---- Xlib and XInput 2, as laid out on 64-bit systems (long and pointers 8 bytes) ----------------

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XEvent
    {
        public fixed long Pad[24];
    }

    /// <summary>What every event of an extension starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct XGenericEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XGenericEventCookie
    {
        public XGenericEvent Header;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XMappingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public int Request;
        public int FirstKeycode;
        public int Count;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIRawEvent
    {
        public XGenericEvent Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
        public int ValuatorMaskLength;
        public byte* ValuatorMask;
        public double* ValuatorValues;
        public double* RawValues;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int* majorOpcode, int* firstEvent, int* firstError);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, XEvent* ev);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);

    [DllImport(X11)]
    private static extern delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, int* major, int* minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
