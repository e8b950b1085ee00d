using System.Runtime.InteropServices;
using System.Threading;
using Engine;

namespace Desktop;

/// <summary>
/// Hears every mouse button press and release on an X display, on a thread and a connection of its own,
/// through XInput2's raw button events, which any number of clients may select (core button events go
/// to one client only, and that is the window library's). Raw events come from the whole screen and
/// carry no position, so a press counts only while the pointer is inside the game's window and the
/// window has focus; a release counts when its press did. What is heard waits in <see cref="Take"/>'s
/// latches for the frame loop.
/// </summary>
internal sealed unsafe class XRawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private readonly IntPtr _display;
    private readonly nuint _window;
    private readonly int _opcode;
    private readonly Thread _thread;
    private volatile bool _stop;
    private readonly object _gate = new();
    // Heard on the reader thread, handed to the frame loop's latches under the gate.
    private readonly List<(int button, bool press)> _heard = new();
    private readonly bool[] _counted = new bool[3];

    /// <summary>Set by the frame loop each frame: whether the game's window has the keyboard focus.</summary>
    public volatile bool focused = true;

    private XRawButtons(IntPtr display, nuint window, int opcode)
    {
        _display = display;
        _window = window;
        _opcode = opcode;
        _thread = new Thread(Read) { IsBackground = true, Name = "X raw buttons" };
        _thread.Start();
    }

    /// <summary>
    /// Starts listening for this process's window (the window library's handle is its own record, not the
    /// X window, which is found by the process id the library puts on it); null, with a line in the log,
    /// where X, XInput2 or the window is not there.
    /// </summary>
    public static XRawButtons? Start(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { log.Warning("Fast clicks: cannot open a second connection to the X display"); return null; }
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                log.Warning("Fast clicks: the X display has no XInput extension");
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                log.Warning("Fast clicks: the X display has no XInput 2");
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            nuint root = XDefaultRootWindow(display);
            nuint window = FindOwnWindow(display, root, XInternAtom(display, "_NET_WM_PID", 0), (uint)Environment.ProcessId, 3);
            if (window == 0)
            {
                log.Warning("Fast clicks: the game's window is not found on the X display");
                XCloseDisplay(display);
                return null;
            }
            XISelectEvents(display, root, &mask, 1);
            XFlush(display);
            return new XRawButtons(display, window, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Fast clicks: the X libraries are not there ({e.Message})");
            if (display != IntPtr.Zero) XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>The window under <paramref name="parent"/>, <paramref name="depth"/> levels down at most, that names process <paramref name="pid"/> as its owner; 0 when none does.</summary>
    private static nuint FindOwnWindow(IntPtr display, nuint parent, nuint pidAtom, uint pid, int depth)
    {
        if (depth == 0 || XQueryTree(display, parent, out _, out _, out nuint* children, out uint count) == 0) return 0;
        nuint found = 0;
        for (uint i = 0; i < count && found == 0; i++)
        {
            var w = children[i];
            if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items, out _, out byte* data) == 0 && data != null)
            {
                // Format 32 properties come back as C longs.
                if (format == 32 && items == 1 && (uint)*(nuint*)data == pid) found = w;
                XFree(data);
            }
            if (found == 0) found = FindOwnWindow(display, w, pidAtom, pid, depth - 1);
        }
        if (children != null) XFree(children);
        return found;
    }

    /// <summary>Moves what was heard since the last call into the latches of buttons 0 (left), 1 (right) and 2 (middle).</summary>
    public void Take(ButtonLatch[] latches)
    {
        lock (_gate)
        {
            foreach (var (button, press) in _heard) latches[button].Heard(press);
            _heard.Clear();
        }
    }

    private void Read()
    {
        int fd = XConnectionNumber(_display);
        var ev = new XEvent();
        var pfd = new PollFd { fd = fd, events = 1 };
        while (!_stop)
        {
            if (XPending(_display) == 0)
            {
                pfd.revents = 0;
                poll(&pfd, 1, 100); // wakes now and then to see whether it should stop
                continue;
            }
            XNextEvent(_display, &ev);
            if (ev.type != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease)
                    Heard(((XIRawEvent*)cookie->data)->detail, cookie->evtype == XI_RawButtonPress);
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    private void Heard(int xButton, bool press)
    {
        // X numbers the buttons left 1, middle 2, right 3; 4 to 7 are the wheel.
        int button = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button < 0) return;
        if (press)
        {
            if (!(focused || FocusFollowsPointer()) || !PointerInside()) return;
            _counted[button] = true;
        }
        else
        {
            if (!_counted[button]) return;
            _counted[button] = false;
        }
        lock (_gate)
        {
            if (_heard.Count < 64) _heard.Add((button, press));
        }
    }

    /// <summary>
    /// The X server sends keys to whatever window is under the pointer (no window manager gave the focus
    /// to one, as under a virtual X server): a window there has the focus as far as a player can tell,
    /// though the window library never heard it was given.
    /// </summary>
    private bool FocusFollowsPointer()
    {
        XGetInputFocus(_display, out nuint focus, out _);
        return focus == PointerRoot || focus == _window;
    }

    private bool PointerInside()
    {
        if (XQueryPointer(_display, _window, out _, out _, out _, out _, out int x, out int y, out _) == 0) return false;
        if (XGetGeometry(_display, _window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return false;
        return x >= 0 && y >= 0 && x < w && y < h;
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(1000);
        if (!_thread.IsAlive) XCloseDisplay(_display);
    }

    // ---- Xlib and XInput2, as laid out on 64-bit Linux ----

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent { public int type; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)]
    private static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(X11)]
    private static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    private const nuint XA_CARDINAL = 6;
    private const nuint PointerRoot = 1;
    [DllImport(X11)] private static extern int XGetInputFocus(IntPtr display, out nuint focus, out int revertTo);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, nuint count, int timeout);
}
