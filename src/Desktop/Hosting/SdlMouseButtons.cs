using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using MergeDefense.Engine.Core;

namespace MergeDefense.Desktop.Hosting;

/// <summary>A left-button press or release at a point in window pixels, in the order the system sent it.</summary>
public readonly record struct MouseButtonEvent(bool Down, int X, int Y);

/// <summary>
/// Collects the left mouse button's presses and releases as SDL queues them (an event watch), so that a
/// press and release that both fall between two drawn frames (a quick tap on a touchpad) still reach the
/// game as a click, in order and where they happened. Reading the button's state once a frame would see
/// neither. SDL calls the watch while MonoGame pumps its events on the main thread; the queue is safe
/// from other threads all the same.
/// </summary>
public sealed class SdlMouseButtons : IDisposable
{
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks,
    // padding (1 byte each), x, y (4 bytes each)
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private static readonly SdlNative.EventFilter Watch = OnEvent;
    private static SdlMouseButtons? s_active;

    private readonly ConcurrentQueue<MouseButtonEvent> _queue = new();

    private SdlMouseButtons() { }

    /// <summary>Starts watching; null (with one log line) when SDL's event watch cannot be reached,
    /// and the caller reads the button state once a frame instead.</summary>
    public static SdlMouseButtons? TryStart(Log log)
    {
        var buttons = new SdlMouseButtons();
        try
        {
            SdlNative.AddEventWatch(Watch, IntPtr.Zero);
        }
        catch (Exception ex) when (SdlNative.IsUnavailable(ex))
        {
            log.Warning($"window: mouse button events cannot be watched ({ex.GetType().Name}); the button is read once a frame");
            return null;
        }
        s_active = buttons;
        return buttons;
    }

    /// <summary>The oldest press or release not yet taken.</summary>
    public bool TryTake(out MouseButtonEvent e) => _queue.TryDequeue(out e);

    /// <summary>Drops what has been collected so far.</summary>
    public void Clear() => _queue.Clear();

    public void Dispose()
    {
        if (s_active != this) return;
        s_active = null;
        try { SdlNative.DelEventWatch(Watch, IntPtr.Zero); }
        catch (Exception ex) when (SdlNative.IsUnavailable(ex)) { }
    }

    private static int OnEvent(IntPtr userData, IntPtr ev)
    {
        var active = s_active;
        if (active == null || ev == IntPtr.Zero) return 1;
        uint type = (uint)Marshal.ReadInt32(ev);
        if (type != SdlNative.EventMouseButtonDown && type != SdlNative.EventMouseButtonUp) return 1;
        if (Marshal.ReadByte(ev, ButtonOffset) != SdlNative.ButtonLeft) return 1;
        active._queue.Enqueue(new MouseButtonEvent(type == SdlNative.EventMouseButtonDown,
            Marshal.ReadInt32(ev, XOffset), Marshal.ReadInt32(ev, YOffset)));
        return 1;
    }
}
