namespace MergeDefense.Host;

/// <summary>Where the game keeps prefs.db and its logs when --data-dir is not given.</summary>
public static class DataFolder
{
    public const string AppName = "MergeDefense";

    /// <summary>
    /// Linux and other Unix: $XDG_DATA_HOME/MergeDefense, else ~/.local/share/MergeDefense.
    /// Windows: %APPDATA%\MergeDefense. macOS: ~/Library/Application Support/MergeDefense.
    /// </summary>
    public static string Default(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, AppName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppName);
        var xdg = env("XDG_DATA_HOME");
        // the XDG rules say a relative value is to be ignored
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
