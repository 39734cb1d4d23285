namespace MergeDefense.Desktop.Tests.Support;

/// <summary>Whether a window can be opened here: an X display (or Wayland) must be named in the environment.</summary>
public static class Display
{
    /// <summary>Short, since it stands beside every skipped test; the build says once how to run them
    /// (the test project's SayWhyWindowTestsSkip target).</summary>
    public const string SkipReason = "no display (DISPLAY is not set)";

    public static bool Available =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A fact that opens the game window; skipped with a message when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}

/// <summary>A theory that opens the game window; skipped with a message when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}

/// <summary>The tests that start the game process. One MonoGame game per process, and one window at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string Name = "game process";
}
