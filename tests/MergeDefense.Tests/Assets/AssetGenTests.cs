/*
 * Runs the asset generator as a separate process and compares its results by hash. `Run` builds
 * the tool into a temporary folder and starts it once for each of two output folders; `Hashes`
 * turns a folder into a map from relative path to SHA-256. The two maps are compared with each
 * other first, then the first one with the `assets` folder of the working tree. A build or run
 * that fails stops the test with the tool's own output as the message.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using MergeDefense.Tests.Tables;

namespace MergeDefense.Tests.Assets;

/// <summary>
/// Builds tools/AssetGen and runs it twice into fresh folders: the two runs must write the same files with
/// the same bytes, and the committed assets must be what the generator writes now (skeletons, sounds and
/// atlas layouts byte for byte; page pictures by name, since their lettering follows the shipped font).
/// </summary>
public class AssetGenTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps runs at the same time out of each other's folders.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "md-assetgen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if the test failed before anything was written, and deleting a
        // missing folder throws.
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    private static (int Code, string Output) Run(string file, string args, string workDir, int timeoutMs)
    {
        // Redirected streams and the environment entries below both need `UseShellExecute` to be
        // false.
        var psi = new ProcessStartInfo(file, args)
        {
            WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang: the child blocks once the pipe nobody reads is
        // full.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{file} {args} did not finish"); }
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>
    /// Keys use forward slashes on every platform, so the prefix checks and the `assets` comparison
    /// also work on Windows.
    /// </summary>
    private static Dictionary<string, string> Hashes(string dir)
        => Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'),
                          f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))), StringComparer.Ordinal);

    [Fact]
    public void TwoRunsWriteTheSameBytesAndMatchTheCommittedAssets()
    {
        string root = ShippedContent.RepoRoot;
        // The dotnet CLI sets this variable to its own path, so the same host is used again; if it
        // is missing or empty, `dotnet` is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string bin = Path.Combine(_tmp, "bin");
        var build = Run(dotnet, $"build \"{Path.Combine(root, "tools", "AssetGen", "AssetGen.csproj")}\" -c Release -o \"{bin}\" -nologo -v q", root, 300_000);
        Assert.True(build.Code == 0, "AssetGen did not build:\n" + build.Output);

        string a = Path.Combine(_tmp, "a"), b = Path.Combine(_tmp, "b");
        foreach (var dir in new[] { a, b })
        {
            var run = Run(dotnet, $"\"{Path.Combine(bin, "AssetGen.dll")}\" --root \"{root}\" --out \"{dir}\" --no-sheet", root, 300_000);
            Assert.True(run.Code == 0, "AssetGen failed:\n" + run.Output);
        }
        var first = Hashes(a);
        var second = Hashes(b);
        // The names are compared first, so the lookup `second[kv.Key]` below cannot miss. They are
        // sorted because directory listings promise no order.
        Assert.Equal(first.Keys.OrderBy(k => k, StringComparer.Ordinal), second.Keys.OrderBy(k => k, StringComparer.Ordinal));
        var differ = first.Where(kv => second[kv.Key] != kv.Value).Select(kv => kv.Key).ToList();
        Assert.True(differ.Count == 0, "files differ between two runs: " + string.Join(", ", differ));
        // Two empty folders would also be equal, so these checks make sure each kind of asset was
        // really written.
        Assert.Contains(first.Keys, k => k.StartsWith("Sprites/", StringComparison.Ordinal) && k.EndsWith(".png", StringComparison.Ordinal));
        Assert.Contains(first.Keys, k => k.StartsWith("Skeletons/", StringComparison.Ordinal));
        Assert.Contains(first.Keys, k => k.StartsWith("Sounds/", StringComparison.Ordinal));
        Assert.Contains("Icon/icon.bmp", first.Keys);

        var committed = new Dictionary<string, string>(StringComparer.Ordinal);
        // The folder name is put back in front of each key to match the generator's layout:
        // `icon.bmp` under `Icon` becomes `Icon/icon.bmp`. A new kind of output must be added to
        // this list, or the name comparison fails.
        foreach (var kind in new[] { "Sprites", "Skeletons", "Sounds", "Icon" })
            foreach (var kv in Hashes(Path.Combine(root, "assets", kind)))
                committed[kind + "/" + kv.Key] = kv.Value;
        Assert.Equal(first.Keys.OrderBy(k => k, StringComparer.Ordinal), committed.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // Pictures are left out here, so a changed `.png` passes as long as its name is unchanged,
        // while a single differing byte in another file is reported.
        var stale = first.Where(kv => !kv.Key.EndsWith(".png", StringComparison.Ordinal) && committed[kv.Key] != kv.Value).Select(kv => kv.Key).ToList();
        Assert.True(stale.Count == 0, "committed assets are not what AssetGen writes (rerun it): " + string.Join(", ", stale));
    }
}
