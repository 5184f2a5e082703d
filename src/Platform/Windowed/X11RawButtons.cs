using System.Runtime.InteropServices;

namespace Literacy.Platform;

/// <summary>
/// The X server's raw button events (XInput2), read on a connection of our own beside the window
/// library's. raylib keeps only the button state after each poll, so a press and a release that
/// arrive in one poll (a quick click, a touchpad tap) leave no trace there; raw events list every
/// edge. Raw events carry no window, so a press counts only while our window is the top-level one
/// under the pointer, and the release of a press we took always counts (the server hands the
/// release to the window that took the press). Loaded only where libX11 and libXi are present.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private static readonly IntPtr XaCardinal = 6;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly IntPtr _root;
    private readonly IntPtr _window;
    private readonly int _opcode;
    private bool _held;

    private X11RawButtons(IntPtr display, IntPtr root, IntPtr window, int opcode)
    {
        _display = display;
        _root = root;
        _window = window;
        _opcode = opcode;
    }

    /// <summary>Opens the raw stream for this process's window; null (with the reason) where there is none.</summary>
    public static X11RawButtons? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { reason = "not X11"; return null; }
        if (!NativeLibrary.TryLoad(X11, out _) || !NativeLibrary.TryLoad(Xi, out _)) { reason = "libX11 or libXi is not installed"; return null; }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { reason = "no X display"; return null; }
            // 2.1 or later: an older client is sent no raw events while another client holds a grab,
            // and every press gives our window's own client the implicit grab until the release
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                reason = "the X server has no XInput2";
                return null;
            }
            var root = XDefaultRootWindow(d);
            var window = Quietly(d, () => FindWindowOfProcess(d, root, Environment.ProcessId, 3));
            if (window == IntPtr.Zero)
            {
                XCloseDisplay(d);
                reason = "the window is not an X11 window";
                return null;
            }
            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            XISelectEvents(d, root, &em, 1);
            XFlush(d);
            return new X11RawButtons(d, root, window, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>Appends the left button's edges since the last call (true for a press), oldest first.</summary>
    public void Read(List<bool> edges)
    {
        if (_display == IntPtr.Zero) return;
        var ev = stackalloc byte[192]; // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            try
            {
                var evtype = *(int*)(ev + 36);
                var data = *(byte**)(ev + 48);
                var detail = *(int*)(data + 56); // XIRawEvent.detail: the button
                if (detail != LeftButton) continue;
                if (evtype == XIRawButtonPress && PointerOverOurWindow())
                {
                    if (_held) edges.Add(false); // a release this stream never saw (a server older than 2.1 during a grab)
                    _held = true;
                    edges.Add(true);
                }
                else if (evtype == XIRawButtonRelease && _held) { _held = false; edges.Add(false); }
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }
    }

    private bool PointerOverOurWindow() => Quietly(_display, () =>
    {
        if (XQueryPointer(_display, _root, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == IntPtr.Zero) return false;
        // the top-level window under the pointer is ours or the frame a window manager put round it
        for (var w = _window; w != IntPtr.Zero && w != _root;)
        {
            if (w == child) return true;
            if (XQueryTree(_display, w, out _, out var parent, out var kids, out _) == 0) return false;
            if (kids != IntPtr.Zero) XFree(kids);
            w = parent;
        }
        return false;
    });

    private static IntPtr FindWindowOfProcess(IntPtr d, IntPtr w, int pid, int depth)
    {
        var atom = XInternAtom(d, "_NET_WM_PID", 1);
        if (atom == IntPtr.Zero) return IntPtr.Zero;
        return Search(w, depth);

        IntPtr Search(IntPtr at, int left)
        {
            if (XQueryTree(d, at, out _, out _, out var kids, out var count) == 0) return IntPtr.Zero;
            try
            {
                var list = (IntPtr*)kids;
                for (var i = 0; i < (int)count; i++)
                {
                    if (XGetWindowProperty(d, list[i], atom, 0, 1, 0, XaCardinal, out _, out var format, out var n, out _, out var prop) == 0 && prop != IntPtr.Zero)
                    {
                        var match = format == 32 && n == 1 && *(long*)prop == pid;
                        XFree(prop);
                        if (match) return list[i];
                    }
                }
                if (left > 1)
                    for (var i = 0; i < (int)count; i++)
                    {
                        var found = Search(list[i], left - 1);
                        if (found != IntPtr.Zero) return found;
                    }
                return IntPtr.Zero;
            }
            finally
            {
                if (kids != IntPtr.Zero) XFree(kids);
            }
        }
    }

    // Xlib's default error handler ends the process; a window that vanishes between two queries
    // is an ordinary event here, so errors are ignored while our own queries run.
    private static T Quietly<T>(IntPtr display, Func<T> query)
    {
        var previous = XSetErrorHandler(&IgnoreError);
        try { return query(); }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr d, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr d);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr d, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr d, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr d);
    [DllImport(X11)] private static extern int XSync(IntPtr d, int discard);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr d, string name, int onlyIfExists);
    [DllImport(X11)] private static extern delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(X11)]
    private static extern int XQueryPointer(IntPtr d, IntPtr w, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr d, IntPtr w, IntPtr property, long offset, long length, int delete, IntPtr reqType,
        out IntPtr actualType, out int actualFormat, out ulong nItems, out ulong bytesAfter, out IntPtr prop);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr d, IntPtr w, XIEventMask* masks, int count);
}
