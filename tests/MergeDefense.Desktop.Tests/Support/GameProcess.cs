using System.Diagnostics;
using System.Text;

namespace MergeDefense.Desktop.Tests.Support;

/// <summary>What one run of the game executable left behind.</summary>
public sealed record GameRun(int ExitCode, string Output, string DataDir)
{
    public string[] Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    public bool Logged(string text) => Output.Contains(text, StringComparison.Ordinal);
    public IEnumerable<string> Errors => Lines.Where(l => l.Contains("[ERROR]", StringComparison.Ordinal));
}

/// <summary>
/// Starts the real game executable (the build copied beside the tests) as a child process with its own
/// data folder, waits for it to end and hands back its exit code and everything it printed. The child
/// gets OpenAL's silent driver so the runs do not depend on a sound card.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    public string DataDir { get; }
    public string WorkDir { get; }

    public GameProcess()
    {
        WorkDir = Path.Combine(Path.GetTempPath(), "mergedefense-desktop-tests", Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(WorkDir, "data");
        Directory.CreateDirectory(DataDir);
    }

    public string PathFor(string name) => Path.Combine(WorkDir, name);

    /// <summary>Writes an input script into the work folder and returns its path.</summary>
    public string Script(params string[] lines)
    {
        var path = PathFor("script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(path, string.Join("\n", lines) + "\n");
        return path;
    }

    public GameRun Run(params string[] args) => Run(DefaultTimeout, args);

    public GameRun Run(TimeSpan timeout, params string[] args)
    {
        var psi = Start(args);
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds:0} s; it printed:\n{output}");
        }
        p.WaitForExit(); // flushes the redirected streams
        lock (output) return new GameRun(p.ExitCode, output.ToString(), DataDir);
    }

    private ProcessStartInfo Start(string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "MergeDefense.exe" : "MergeDefense");
        ProcessStartInfo psi;
        if (File.Exists(apphost)) psi = new ProcessStartInfo(apphost);
        else
        {
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(Path.Combine(dir, "MergeDefense.dll"));
        }
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = WorkDir;
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        return psi;
    }

    public void Dispose()
    {
        try { Directory.Delete(WorkDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
