using System.Reflection;
using System.Runtime.InteropServices;

namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// Asks SDL (the library MonoGame DesktopGL already loaded) whether the game window is minimised.
/// When SDL cannot be reached this way, IsMinimized answers null and the host falls back to its own guess.
/// </summary>
public static class SdlWindowState
{
    private const string Library = "SDL2";
    private const uint WindowMinimized = 0x00000040;
    private static bool _broken;

    static SdlWindowState()
    {
        try { NativeLibrary.SetDllImportResolver(typeof(SdlWindowState).Assembly, Resolve); }
        catch (InvalidOperationException) { /* a resolver is already set for this assembly */ }
    }

    [DllImport(Library, EntryPoint = "SDL_GetWindowFlags", CallingConvention = CallingConvention.Cdecl)]
    private static extern uint GetWindowFlags(IntPtr window);

    public static bool? IsMinimized(IntPtr sdlWindow)
    {
        if (_broken || sdlWindow == IntPtr.Zero) return null;
        try { return (GetWindowFlags(sdlWindow) & WindowMinimized) != 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _broken = true;
            return null;
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var rid = RuntimeInformation.RuntimeIdentifier;
        var dirs = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes",
                (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx-" : "linux-") + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant(), "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native"),
        };
        foreach (var n in names)
        {
            foreach (var d in dirs)
                if (NativeLibrary.TryLoad(Path.Combine(d, n), out var h)) return h;
            if (NativeLibrary.TryLoad(n, assembly, path, out var h2)) return h2;
        }
        return IntPtr.Zero;
    }
}
