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
