using System.Reflection;

namespace MergeDefense.Game.Platform;

/// <summary>
/// The version of the game package a player installed, stamped into every assembly from the build
/// properties. It names the program, not its content: the content version that table updates compare
/// is the "Version" entry of the settings store.
/// </summary>
public static class PackageVersion
{
    /// <summary>"0.9.0", or "0.0.0" for an assembly built without a version.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var asm = typeof(PackageVersion).Assembly;
        var informational = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // a build that adds its source revision writes "0.9.0+abc123": the player sees the version only
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
