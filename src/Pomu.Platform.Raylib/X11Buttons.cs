using System.Runtime.InteropServices;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Every press and release of the left mouse button as the X server saw it, read from a connection of our own: the
/// window library keeps the button's state once a frame, so a press let go before the frame ends (a touchpad's tap, a
/// quick click) never reads as down there. The server's raw button events (XInput 2.1 or later), which any client may
/// ask for on the root window, come for every press wherever it lands; <see cref="Drain"/> keeps only those made
/// while the caller says the pointer is on the game's window and the window has the focus. The buttons are the
/// devices' own, so the server's pointer mapping (a left-handed swap) turns them into the game's left button.
/// </summary>
internal sealed unsafe class X11Buttons : IDisposable
{
    private nint display;
    private readonly int opcode;
    private readonly byte[] map = new byte[256];
    private int mapped;
    // Buttons that the pointer mapping makes the left one, held now; and whether the press that began it was taken.
    private int held;
    private bool taken;
    private readonly long* evt = (long*)NativeMemory.AllocZeroed(24, sizeof(long)); // an XEvent

    private X11Buttons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadMap();
    }

    /// <summary>
    /// The reader, or null where there is none to have: not Linux, no display, no XInput 2.1 (older servers send raw
    /// events only while no other client grabs the pointer, and a window manager grabs it for each click).
    /// </summary>
    public static X11Buttons? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint d = XOpenDisplay(null);
            if (d == 0) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _)
                || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            mask[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            XFlush(d);
            return new X11Buttons(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Appends the left button's changes since the last call, in order (true a press, false a release). A press is
    /// taken only while <paramref name="pressesCount"/> (the pointer on the game's window, which has the focus); its
    /// release always follows it, wherever the pointer went. Never waits for the server.
    /// </summary>
    public void Drain(bool pressesCount, List<bool> changes)
    {
        if (display == 0) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, evt);
            int type = *(int*)evt;
            if (type == MappingNotify) { ReadMap(); continue; }
            var cookie = (XGenericEventCookie*)evt;
            if (type != GenericEvent || cookie->extension != opcode) continue;
            if (cookie->evtype is not (XI_RawButtonPress or XI_RawButtonRelease) || !XGetEventData(display, cookie)) continue;
            int button = ((XIRawEvent*)cookie->data)->detail;
            bool press = cookie->evtype == XI_RawButtonPress;
            XFreeEventData(display, cookie);
            if (!IsLeft(button)) continue;
            if (press && held++ == 0)
            {
                taken = pressesCount;
                if (taken) changes.Add(true);
            }
            else if (!press && held > 0 && --held == 0 && taken) changes.Add(false);
        }
    }

    private bool IsLeft(int button) => button >= 1 && button <= mapped ? map[button - 1] == 1 : button == 1;

    private void ReadMap()
    {
        fixed (byte* m = map) mapped = XGetPointerMapping(display, m, map.Length);
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
        NativeMemory.Free(evt);
    }

    private const int GenericEvent = 35, MappingNotify = 34;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid;
        public int detail; public int flags;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, long* e);
    [DllImport(X11)] private static extern int XGetPointerMapping(nint display, byte* map, int count);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}

/// <summary>
/// The button changes the game sees after one reading of the window's events, from the window library's state (read
/// once then) and the server's own changes since (<see cref="X11Buttons"/>). The library's state is the truth at each
/// reading, so a missing or refused server event loses nothing it sees; the server's changes add what fell between two
/// readings: a press and release both since the last one (the library never saw it down) is a press, then a release,
/// as is a release and new press while held. A server change that the library has not shown yet (its events come on
/// another connection, a moment later) waits for the next reading, up to <see cref="WaitReadings"/> of them (a press
/// that a window manager kept for itself, an Alt+drag of the window, never shows and is dropped).
/// </summary>
internal sealed class ButtonTaps
{
    /// <summary>How many readings a server change not yet shown by the library waits.</summary>
    public const int WaitReadings = 3;

    private bool state;
    // A server change the library has not shown yet, and the readings it has waited.
    private bool? waiting;
    private int waited;
    private readonly List<bool> events = new();

    /// <summary>
    /// One reading: <paramref name="libraryDown"/> the library's state now, <paramref name="serverChanges"/> the
    /// server's changes since the last reading. Appends the states to give the game, in order (none when nothing changed).
    /// </summary>
    public void Read(bool libraryDown, IReadOnlyList<bool> serverChanges, List<bool> give)
    {
        events.Clear();
        bool next = !state, carriedOver = false;
        if (waiting is bool w && w == next) { events.Add(w); next = !next; carriedOver = true; }
        waiting = null;
        foreach (var change in serverChanges)
            if (change == next) { events.Add(change); next = !next; }

        int n = events.Count, deliver;
        if (libraryDown == state) deliver = n & ~1;               // round trips the library missed; an odd last one may show next time
        else if (n == 0) { give.Add(libraryDown); deliver = 0; }  // the library saw it alone
        else deliver = (n & 1) == 1 ? n : n - 1;                  // the last change delivered is the library's
        for (int i = 0; i < deliver; i++) give.Add(events[i]);
        if (deliver < n)
        {
            waited = carriedOver && n == 1 ? waited + 1 : 1;
            if (waited <= WaitReadings) waiting = events[n - 1];
        }
        state = libraryDown;
    }
}
