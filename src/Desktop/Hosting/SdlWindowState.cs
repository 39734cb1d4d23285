namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// Asks SDL whether the game window is minimised. When SDL cannot be reached this way, IsMinimized
/// answers null and the host falls back to its own guess.
/// </summary>
public static class SdlWindowState
{
    private static bool _broken;

    public static bool? IsMinimized(IntPtr sdlWindow)
    {
        if (_broken || sdlWindow == IntPtr.Zero) return null;
        try { return (SdlNative.GetWindowFlags(sdlWindow) & SdlNative.WindowMinimized) != 0; }
        catch (Exception ex) when (SdlNative.IsUnavailable(ex))
        {
            _broken = true;
            return null;
        }
    }
}
