using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hueline.Desktop.Window;

/// <summary>A left-button press or release over the game's window, at a point in window pixels.</summary>
public readonly record struct ButtonEdge(bool down, int x, int y);

/// <summary>
/// Every press and release of the left mouse button over the game's window, in order, read from the
/// X server on a connection of our own. The window library keeps only the button's state at each
/// frame, so a press and release that both come between two frames (a touchpad tap, a quick click,
/// a remote desktop) would never be seen.
/// <para>
/// Raw button events (XInput 2) are selected on the root window: every client that asks gets them,
/// so the window library's own events are untouched (selecting ordinary XInput 2 button events on
/// the game's window would take them from it). Raw events come for clicks anywhere on the screen and
/// carry no position, so the pointer is followed over the game's window by motion and crossing events
/// selected there (selections other clients can share): a press counts only while the pointer is over
/// the window and nothing covers it, at the last place it was seen. Where that place may be out of
/// date (a raw motion with no motion over the window after it, or a release of a press held over a
/// frame, when the pointer's events went to the window library alone) the server is asked where the
/// pointer is now.
/// </para>
/// </summary>
public sealed unsafe class XButtonQueue : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int MotionNotify = 6, EnterNotify = 7, LeaveNotify = 8, MappingNotify = 34, GenericEvent = 35;
    private const int MappingPointer = 2;
    private const long EnterWindowMask = 1 << 4, LeaveWindowMask = 1 << 5, PointerMotionMask = 1 << 6;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawMotion = 17;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    // Raw events give the device's own button numbers: these are the ones the pointer mapping makes the left button.
    private readonly bool[] left = new bool[256];

    private nint display;
    private readonly ulong root;
    private ulong window;
    private readonly int opcode;
    private readonly byte* ev;
    private int x, y;
    private bool over, known, held, pressedNow;

    private XButtonQueue(nint display, ulong root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        ev = (byte*)NativeMemory.AllocZeroed(192);   // sizeof(XEvent)
    }

    /// <summary>
    /// Starts taking the X server's raw button events, before the window is shown so that no press
    /// falls between the window library's reading and ours; null, with why in <paramref name="problem"/>,
    /// when that cannot be done here (no X server, no XInput 2.1). The edges are read once the window
    /// is found (FindWindow).
    /// </summary>
    public static XButtonQueue Open(out string problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) { problem = "not an X11 desktop"; return null; }
        nint dpy;
        try { dpy = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { problem = "libX11 is missing: " + e.Message; return null; }
        if (dpy == 0) { problem = "the X display could not be opened"; return null; }
        XButtonQueue q = null;
        using (new ErrorGuard(dpy))
        {
            try { problem = Start(dpy, out q); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { problem = "libXi is missing: " + e.Message; }
        }
        if (q == null) XCloseDisplay(dpy);
        return q;
    }

    private static string Start(nint dpy, out XButtonQueue queue)
    {
        queue = null;
        int op, evBase, errBase;
        if (XQueryExtension(dpy, "XInputExtension", &op, &evBase, &errBase) == 0) return "the X server has no XInput extension";
        int major = 2, minor = 2;
        // Raw events reach us whatever grabs are held from 2.1 on.
        if (XIQueryVersion(dpy, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            return $"the X server's XInput is {major}.{minor}, older than 2.1";
        ulong rootWin = XDefaultRootWindow(dpy);
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        bits[XI_RawMotion >> 3] |= (byte)(1 << (XI_RawMotion & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        XISelectEvents(dpy, rootWin, &mask, 1);
        XSync(dpy, 0);
        if (ErrorGuard.failed) return "the X server refused the raw button events";
        queue = new XButtonQueue(dpy, rootWin, op);
        return null;
    }

    /// <summary>
    /// Finds the game's window and follows the pointer over it; false, with why, when it is not found.
    /// The raw events that came since Open wait in the queue until then.
    /// </summary>
    public bool FindWindow(out string problem)
    {
        problem = null;
        if (display == 0) { problem = "the queue is closed"; return false; }
        using var guard = new ErrorGuard(display);
        ulong win = FindOwnWindow(display, root);
        if (win == 0) { problem = "the game's window was not found on the X server"; return false; }
        XSelectInput(display, win, PointerMotionMask | EnterWindowMask | LeaveWindowMask);
        XSync(display, 0);
        if (ErrorGuard.failed) { problem = "the X server refused the pointer's events on the game's window"; return false; }
        window = win;
        ReadMapping();
        Locate();
        return true;
    }

    private void ReadMapping()
    {
        byte* map = stackalloc byte[256];
        int n = XGetPointerMapping(display, map, 256);
        Array.Clear(left);
        if (n <= 0) { left[LeftButton] = true; return; }
        for (int b = 1; b <= n && b < left.Length; b++) left[b] = map[b - 1] == LeftButton;
    }

    /// <summary>The X window this process made: the window library marks it with our process id.</summary>
    private static ulong FindOwnWindow(nint dpy, ulong rootWin)
    {
        ulong pidAtom = XInternAtom(dpy, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        ulong pid = (ulong)Environment.ProcessId;
        var pending = new Queue<ulong>();
        pending.Enqueue(rootWin);
        while (pending.Count > 0)
        {
            ulong w = pending.Dequeue();
            if (w != rootWin && PidOf(dpy, w, pidAtom) == pid) return w;
            ulong r, parent;
            ulong* kids;
            uint n;
            if (XQueryTree(dpy, w, &r, &parent, &kids, &n) == 0) continue;
            for (uint i = 0; i < n; i++) pending.Enqueue(kids[i]);
            if (kids != null) XFree(kids);
        }
        return 0;
    }

    private static ulong PidOf(nint dpy, ulong w, ulong atom)
    {
        ulong type, items, after;
        int format;
        byte* data;
        const ulong XA_CARDINAL = 6;
        if (XGetWindowProperty(dpy, w, atom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &data) != 0) return 0;
        // Format-32 items come as longs.
        ulong v = data != null && format == 32 && items == 1 ? *(ulong*)data : 0;
        if (data != null) XFree(data);
        return v;
    }

    /// <summary>Appends the edges that came since the last call, oldest first.</summary>
    public void Drain(List<ButtonEdge> into)
    {
        if (display == 0 || window == 0) return;
        using var guard = new ErrorGuard(display);
        pressedNow = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            int type = *(int*)ev;
            if (type == MotionNotify || type == EnterNotify || type == LeaveNotify)
            {
                // XMotionEvent and XCrossingEvent share their head: the event window, then x, y.
                if (*(ulong*)(ev + 32) != window) continue;
                x = *(int*)(ev + 64);
                y = *(int*)(ev + 68);
                known = true;
                over = type != LeaveNotify;
            }
            else if (type == MappingNotify)
            {
                if (*(int*)(ev + 40) == MappingPointer) ReadMapping();   // a left-handed mapping set while we run
            }
            else if (type == GenericEvent && *(int*)(ev + 32) == opcode && XGetEventData(display, ev) != 0)
            {
                int evtype = *(int*)(ev + 36);
                byte* raw = *(byte**)(ev + 48);
                int detail = *(int*)(raw + 56);   // XIRawEvent.detail
                XFreeEventData(display, ev);
                bool isLeft = detail > 0 && detail < left.Length && left[detail];
                if (evtype == XI_RawMotion) known = false;
                else if (isLeft && evtype == XI_RawButtonPress && !held)
                {
                    if (!known) Locate();
                    if (!over) continue;   // a click on another window, or on the desktop
                    held = pressedNow = true;
                    into.Add(new ButtonEdge(true, x, y));
                }
                else if (isLeft && evtype == XI_RawButtonRelease && held)
                {
                    // While the button is held the pointer's events go to the window library alone: a
                    // press held over a frame may have been dragged (a moved pointer can also be set
                    // by a program, which makes no raw motion), so the server is asked where it is now.
                    if (!known || !pressedNow) Locate();
                    held = false;
                    into.Add(new ButtonEdge(false, x, y));
                }
            }
        }
        // A window the server no longer has reads nothing more.
        if (ErrorGuard.failed) over = false;
    }

    /// <summary>Asks the server where the pointer is over the window and whether the window shows there.</summary>
    private void Locate()
    {
        ulong r, child;
        int rx, ry, wx, wy;
        uint buttons;
        known = true;
        over = false;
        if (XQueryPointer(display, window, &r, &child, &rx, &ry, &wx, &wy, &buttons) == 0) return;
        x = wx; y = wy;
        ulong gr; int gx, gy; uint w, h, border, depth;
        if (XGetGeometry(display, window, &gr, &gx, &gy, &w, &h, &border, &depth) == 0) return;
        if (wx < 0 || wy < 0 || wx >= w || wy >= h) return;
        // The top-level window under the pointer must be ours (or the frame around it), not one above it.
        ulong top;
        if (XQueryPointer(display, root, &r, &top, &rx, &ry, &wx, &wy, &buttons) == 0) return;
        for (ulong a = window; a != 0 && a != root;)
        {
            if (a == top) { over = true; return; }
            ulong ar, parent;
            ulong* kids;
            uint n;
            if (XQueryTree(display, a, &ar, &parent, &kids, &n) == 0) return;
            if (kids != null) XFree(kids);
            a = parent;
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
        NativeMemory.Free(ev);
    }

    /// <summary>
    /// While our calls run, an X error on our connection is noted instead of ending the process (what
    /// Xlib does by default); errors on any other connection go on to the handler that was there.
    /// </summary>
    private readonly ref struct ErrorGuard
    {
        [ThreadStatic] private static nint own;
        [ThreadStatic] private static delegate* unmanaged[Cdecl]<nint, nint, int> previous;
        [ThreadStatic] internal static bool failed;
        private readonly delegate* unmanaged[Cdecl]<nint, nint, int> before;

        public ErrorGuard(nint display)
        {
            own = display;
            failed = false;
            before = XSetErrorHandler(&OnError);
            previous = before;
        }

        public void Dispose()
        {
            XSetErrorHandler(before);
            own = 0;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static int OnError(nint display, nint error)
        {
            if (display == own) { failed = true; return 0; }
            return previous != null ? previous(display, error) : 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint dpy);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(nint dpy);
    [DllImport(X11)] private static extern int XQueryExtension(nint dpy, string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern ulong XInternAtom(nint dpy, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XGetWindowProperty(nint dpy, ulong w, ulong property, long offset, long length, int delete,
        ulong reqType, ulong* actualType, int* actualFormat, ulong* items, ulong* bytesAfter, byte** prop);
    [DllImport(X11)] private static extern int XQueryTree(nint dpy, ulong w, ulong* root, ulong* parent, ulong** children, uint* count);
    [DllImport(X11)] private static extern int XQueryPointer(nint dpy, ulong w, ulong* root, ulong* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
    [DllImport(X11)] private static extern int XGetGeometry(nint dpy, ulong d, ulong* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);
    [DllImport(X11)] private static extern int XGetPointerMapping(nint dpy, byte* map, int count);
    [DllImport(X11)] private static extern int XSelectInput(nint dpy, ulong w, long mask);
    [DllImport(X11)] private static extern int XSync(nint dpy, int discard);
    [DllImport(X11)] private static extern int XPending(nint dpy);
    [DllImport(X11)] private static extern int XNextEvent(nint dpy, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint dpy, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint dpy, byte* cookie);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint dpy, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint dpy, ulong w, XIEventMask* masks, int count);
}
