using System.Reflection;
using System.Runtime.InteropServices;

namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// The few calls into SDL (the library MonoGame DesktopGL already loaded) that MonoGame does not offer:
/// window flags, the minimum window size, display bounds and an event watch. The library is found
/// beside the executable where MonoGame ships it. Callers catch <see cref="IsUnavailable"/> exceptions
/// and carry on without the feature.
/// </summary>
internal static class SdlNative
{
    private const string Library = "SDL2";

    public const uint WindowMinimized = 0x00000040;
    public const uint EventMouseButtonDown = 0x401;
    public const uint EventMouseButtonUp = 0x402;
    public const byte ButtonLeft = 1;

    static SdlNative()
    {
        try { NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve); }
        catch (InvalidOperationException) { /* a resolver is already set for this assembly */ }
    }

    /// <summary>Called by SDL for every event as it is queued; the answer is ignored for a watch.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect { public int X, Y, W, H; }

    [DllImport(Library, EntryPoint = "SDL_GetWindowFlags", CallingConvention = CallingConvention.Cdecl)]
    public static extern uint GetWindowFlags(IntPtr window);

    [DllImport(Library, EntryPoint = "SDL_SetWindowMinimumSize", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetWindowMinimumSize(IntPtr window, int minW, int minH);

    [DllImport(Library, EntryPoint = "SDL_GetNumVideoDisplays", CallingConvention = CallingConvention.Cdecl)]
    public static extern int GetNumVideoDisplays();

    [DllImport(Library, EntryPoint = "SDL_GetDisplayBounds", CallingConvention = CallingConvention.Cdecl)]
    public static extern int GetDisplayBounds(int displayIndex, out Rect rect);

    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr GetCurrentVideoDriverPtr();

    /// <summary>The name of the video driver SDL started ("x11", "wayland", "windows", "offscreen", ...), or null.</summary>
    public static string? GetCurrentVideoDriver() => Marshal.PtrToStringUTF8(GetCurrentVideoDriverPtr());

    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DelEventWatch(EventFilter filter, IntPtr userData);

    /// <summary>The exceptions that mean SDL could not be reached this way.</summary>
    public static bool IsUnavailable(Exception ex) => ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException;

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
