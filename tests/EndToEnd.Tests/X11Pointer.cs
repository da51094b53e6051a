/*
 * Drives a real X display through libX11 and libXtst: one connection is opened in the constructor,
 * used by each call and closed by Dispose. Click injects pointer input at screen coordinates,
 * whatever window lies there, while WaitForWindow and Close pick their window by exact title
 * through the recursive Find. Xlib queues requests on the client side, so the methods that send
 * input or events flush before they sleep. The sleeps give the receiving program time to react;
 * nothing here checks that it did.
 */
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// A person's hand on the test display: clicks through the X test extension and the window manager's close
/// request (WM_DELETE_WINDOW), for what a script cannot do (a scripted run leaves the close button alone).
/// </summary>
internal sealed class X11Pointer : IDisposable
{
    private readonly IntPtr _display;

    public X11Pointer()
    {
        // A null name makes Xlib use the DISPLAY variable, which is why the error below quotes it.
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open the display " + Environment.GetEnvironmentVariable("DISPLAY"));
    }

    public void Dispose() => XCloseDisplay(_display);

    public void Click(int x, int y)
    {
        // Screen -1 means the screen the pointer is already on; x and y count from its top left
        // corner.
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
        // The pointer rests before the press and the button stays down a moment, so the program
        // can handle move, press and release as separate steps.
        Thread.Sleep(150);
        XTestFakeButtonEvent(_display, 1, true, 0);
        XFlush(_display);
        Thread.Sleep(60);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
        Thread.Sleep(300);
    }

    /// <summary>Waits for a top-level window of that title; false when none came within <paramref name="within"/>.</summary>
    public bool WaitForWindow(string title, TimeSpan within)
    {
        // The time is checked before each search, so a zero or negative wait returns false without
        // looking.
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (Find(XDefaultRootWindow(_display), title) != 0) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>Asks the window of that title to close, as its close button does.</summary>
    public void Close(string title)
    {
        ulong window = Find(XDefaultRootWindow(_display), title);
        if (window == 0) throw new InvalidOperationException($"no window '{title}'");
        var message = new ClientMessage
        {
            type = 33, // ClientMessage
            window = window,
            message_type = XInternAtom(_display, "WM_PROTOCOLS", false),
            format = 32,
            l0 = (long)XInternAtom(_display, "WM_DELETE_WINDOW", false),
        };
        // With no propagation and an empty mask, the event goes to the client that created the
        // window.
        XSendEvent(_display, window, false, 0, ref message);
        XFlush(_display);
        Thread.Sleep(300);
    }

    /// <summary>
    /// Depth first, the window itself before its children, because a window manager may wrap a
    /// titled window in a frame of its own. Returns 0 when nothing matches.
    /// </summary>
    private ulong Find(ulong window, string title)
    {
        if (XFetchName(_display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title) return window;
        }
        if (XQueryTree(_display, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Window ids are C unsigned longs, 8 bytes each on 64-bit Linux: child 3 is read
                // at offset 24.
                ulong found = Find((ulong)Marshal.ReadInt64(children, i * 8), title);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>
    /// Field order and widths follow Xlib's 64-bit client message event; the tail keeps the buffer
    /// at least as large as the full XEvent union, 24 longs.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessage
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public ulong window;
        public ulong message_type;
        public int format;
        public long l0, l1, l2, l3, l4;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 24)] public long[] pad;
    }

    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref ClientMessage message);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
}
