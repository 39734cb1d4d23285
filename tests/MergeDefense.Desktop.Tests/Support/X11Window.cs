using System.Runtime.InteropServices;

namespace MergeDefense.Desktop.Tests.Support;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message. Used to close the game window under Xvfb, where no window manager runs.
/// </summary>
public static class X11Window
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(Lib)] private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);
    [DllImport(Lib)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint mask, byte[] ev);
    [DllImport(Lib)] private static extern int XFlush(IntPtr display);
    [DllImport(Lib)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(Lib)] private static extern bool XTranslateCoordinates(IntPtr display, nuint src, nuint dest, int x, int y, out int destX, out int destY, out nuint child);
    [DllImport(Lib)] private static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, nuint delay);

    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, nuint delay);
    [DllImport(Lib)] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(Lib)] private static extern int XResizeWindow(IntPtr display, nuint window, uint width, uint height);

    [DllImport(Lib)] private static extern int XMoveWindow(IntPtr display, nuint window, int x, int y);
    [DllImport(Lib)] private static extern int XGetWMNormalHints(IntPtr display, nuint window, byte[] hints, out nint supplied);

    [DllImport(Lib)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(Lib)] private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, nuint[] data, int count);

    /// <summary>
    /// Marks the window minimised (or not) the way a window manager does, through its _NET_WM_STATE
    /// property; there is no window manager under Xvfb to do it.
    /// </summary>
    public static bool SetMinimised(string title, bool minimised)
    {
        var display = Open();
        try
        {
            var state = XInternAtom(display, "_NET_WM_STATE", false);
            var hidden = XInternAtom(display, "_NET_WM_STATE_HIDDEN", false);
            var atom = XInternAtom(display, "ATOM", false);
            var windows = TopLevelWindows(display).Where(w => NameOf(display, w) == title).ToList();
            foreach (var w in windows)
                XChangeProperty(display, w, state, atom, 32, 0 /* PropModeReplace */, minimised ? new[] { hidden } : Array.Empty<nuint>(), minimised ? 1 : 0);
            XSync(display, false);
            return windows.Count > 0;
        }
        finally { XCloseDisplay(display); }
    }

    public const uint KeyF11 = 0xFFC8;
    public const uint KeyReturn = 0xFF0D;
    public const uint KeyAltLeft = 0xFFE9;
    public const uint KeyEscape = 0xFF1B;

    /// <summary>Presses the keys (X keysyms) in order, holding each, then releases them in reverse (XTest).</summary>
    public static void Key(params uint[] keysyms)
    {
        var display = Open();
        try
        {
            var codes = keysyms.Select(k => (uint)XKeysymToKeycode(display, k)).ToArray();
            foreach (var c in codes)
            {
                XTestFakeKeyEvent(display, c, true, 0);
                XSync(display, false);
                Thread.Sleep(100);
            }
            foreach (var c in codes.Reverse())
            {
                XTestFakeKeyEvent(display, c, false, 0);
                XSync(display, false);
                Thread.Sleep(50);
            }
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>Resizes the window as a user dragging its border would.</summary>
    public static bool Resize(string title, int width, int height)
    {
        var display = Open();
        try
        {
            var windows = TopLevelWindows(display).Where(w => NameOf(display, w) == title).ToList();
            foreach (var w in windows) XResizeWindow(display, w, (uint)width, (uint)height);
            XSync(display, false);
            return windows.Count > 0;
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>Where the window's inside is on the screen, and its size; null when there is no such window.</summary>
    public static (int X, int Y, int Width, int Height)? Geometry(string title)
    {
        var display = Open();
        try
        {
            var root = XDefaultRootWindow(display);
            foreach (var w in TopLevelWindows(display))
            {
                if (NameOf(display, w) != title) continue;
                XGetGeometry(display, w, out _, out _, out _, out var width, out var height, out _, out _);
                XTranslateCoordinates(display, w, root, 0, 0, out var x, out var y, out _);
                return (x, y, (int)width, (int)height);
            }
            return null;
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>
    /// The first picture of the window's _NET_WM_ICON (what a window manager shows in the title bar and
    /// the task switcher): its size and its pixels as ARGB, rows from the top; null when it has none.
    /// </summary>
    public static (int Width, int Height, uint[] Argb)? Icon(string title)
    {
        var display = Open();
        try
        {
            var prop = XInternAtom(display, "_NET_WM_ICON", false);
            foreach (var w in TopLevelWindows(display))
            {
                if (NameOf(display, w) != title) continue;
                if (XGetWindowProperty(display, w, prop, 0, 1 << 22, false, 0 /* AnyPropertyType */, out _, out int format,
                        out var items, out _, out var data) != 0 || data == IntPtr.Zero) return null;
                try
                {
                    // format 32 arrives as C longs (8 bytes on LP64): width, height, then the pixels
                    if (format != 32 || items < 2) return null;
                    int width = (int)Marshal.ReadInt64(data, 0), height = (int)Marshal.ReadInt64(data, 8);
                    var argb = new uint[width * height];
                    for (int i = 0; i < argb.Length && 2 + i < (int)items; i++) argb[i] = (uint)Marshal.ReadInt64(data, (2 + i) * 8);
                    return (width, height, argb);
                }
                finally { XFree(data); }
            }
            return null;
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>Moves the window as a user dragging its title bar would.</summary>
    public static bool Move(string title, int x, int y)
    {
        var display = Open();
        try
        {
            var windows = TopLevelWindows(display).Where(w => NameOf(display, w) == title).ToList();
            foreach (var w in windows) XMoveWindow(display, w, x, y);
            XSync(display, false);
            return windows.Count > 0;
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>The smallest size the window asks the window manager to allow (WM_NORMAL_HINTS), or null.</summary>
    public static (int Width, int Height)? MinimumSize(string title)
    {
        var display = Open();
        try
        {
            foreach (var w in TopLevelWindows(display))
            {
                if (NameOf(display, w) != title) continue;
                // XSizeHints on LP64: flags (long) @0, x y width height @8..24, min_width @24, min_height @28
                var hints = new byte[128];
                if (XGetWMNormalHints(display, w, hints, out _) == 0) return null;
                const long PMinSize = 1 << 4;
                if ((BitConverter.ToInt64(hints, 0) & PMinSize) == 0) return null;
                return (BitConverter.ToInt32(hints, 24), BitConverter.ToInt32(hints, 28));
            }
            return null;
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>
    /// Moves the real pointer to a screen point and clicks the left button there (XTest), holding it for
    /// <paramref name="holdMs"/>. With 0 the press and release go out together in one flush, the way a
    /// touchpad's tap-to-click does: both reach the game between the same two frames.
    /// </summary>
    public static void Click(int x, int y, int holdMs = 150)
    {
        var display = Open();
        try
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XSync(display, false);
            Thread.Sleep(150);
            XTestFakeButtonEvent(display, 1, true, 0);
            if (holdMs > 0)
            {
                XSync(display, false);
                Thread.Sleep(holdMs);
            }
            XTestFakeButtonEvent(display, 1, false, 0);
            XSync(display, false);
        }
        finally { XCloseDisplay(display); }
    }

    private static IntPtr Open()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the X display could not be opened");
        return display;
    }

    /// <summary>Sends the close request to every top-level window with this title; false when none was found.</summary>
    public static bool RequestClose(string title)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the X display could not be opened");
        try
        {
            var windows = TopLevelWindows(display).Where(w => NameOf(display, w) == title).ToList();
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            foreach (var w in windows)
            {
                // XClientMessageEvent on LP64: type@0, serial@8, send_event@16, display@24, window@32,
                // message_type@40, format@48, data.l[5]@56
                var ev = new byte[192];
                BitConverter.GetBytes(ClientMessage).CopyTo(ev, 0);
                BitConverter.GetBytes((ulong)w).CopyTo(ev, 32);
                BitConverter.GetBytes((ulong)protocols).CopyTo(ev, 40);
                BitConverter.GetBytes(32).CopyTo(ev, 48);
                BitConverter.GetBytes((ulong)delete).CopyTo(ev, 56);
                XSendEvent(display, w, false, 0, ev);
            }
            XFlush(display);
            return windows.Count > 0;
        }
        finally { XCloseDisplay(display); }
    }

    private static List<nuint> TopLevelWindows(IntPtr display)
    {
        var list = new List<nuint>();
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return list;
        for (int i = 0; i < count; i++) list.Add((nuint)(ulong)Marshal.ReadInt64(children, i * 8));
        if (children != IntPtr.Zero) XFree(children);
        return list;
    }

    private static string? NameOf(IntPtr display, nuint window)
    {
        if (XFetchName(display, window, out var p) == 0 || p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { XFree(p); }
    }
}
