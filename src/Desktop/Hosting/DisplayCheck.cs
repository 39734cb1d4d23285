namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// Whether the game window would show on a screen. Without a display SDL quietly falls back to a video
/// driver that draws nowhere, and the game would run unseen; the launcher says so in one line instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>SDL's drivers that draw nowhere; chosen on purpose only through SDL_VIDEODRIVER.</summary>
    private static readonly string[] Invisible = { "offscreen", "dummy" };

    /// <summary>The line printed when there is no display (the reason in brackets).</summary>
    public static string Message(string reason) =>
        $"MergeDefense: the game window needs a display, and there is none ({reason}). " +
        "Run without a window with --headless, or under a virtual screen: xvfb-run -a followed by the same command.";

    /// <summary>
    /// Before anything starts: why there is surely no display (on Linux and the BSDs neither DISPLAY nor
    /// WAYLAND_DISPLAY is set), or null when there may be one.
    /// </summary>
    public static string? MissingBeforeStart(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "DISPLAY and WAYLAND_DISPLAY are not set";
    }

    /// <summary>Once SDL has started: why its video driver shows nothing, or null when it draws on a screen
    /// (or the driver was asked for by name).</summary>
    public static string? MissingAfterStart(string? driver, Func<string, string?> environment)
    {
        if (driver == null || !Invisible.Contains(driver, StringComparer.OrdinalIgnoreCase)) return null;
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        var display = environment("DISPLAY");
        return string.IsNullOrEmpty(display)
            ? $"no screen could be opened; SDL fell back to its '{driver}' driver"
            : $"the display '{display}' could not be opened; SDL fell back to its '{driver}' driver";
    }
}
