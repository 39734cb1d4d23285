using System.Diagnostics;
using System.Text;

namespace MergeDefense.Desktop.Tests.Support;

/// <summary>What one run of the game executable left behind.</summary>
public sealed record GameRun(int ExitCode, string Output, string DataDir)
{
    public string[] Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    public bool Logged(string text) => Output.Contains(text, StringComparison.Ordinal);
    public IEnumerable<string> Errors => Lines.Where(l => l.Contains("[ERROR]", StringComparison.Ordinal));

    /// <summary>Errors of the desktop layer itself (window, renderer, font, audio device, script, host); the
    /// game's own content errors are the game tests' business.</summary>
    public IEnumerable<string> HostErrors => Errors.Where(l =>
        HostPrefixes.Any(p => l.Contains("[ERROR] " + p, StringComparison.Ordinal)));

    private static readonly string[] HostPrefixes =
        { "font:", "window", "screenshot:", "script", "host:", "atlas page", "audio:", "the window could not", "headless run" };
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

    /// <summary>Environment variables set for the game (a null value removes the variable).</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    public string PathFor(string name) => Path.Combine(WorkDir, name);

    /// <summary>Copies the pictures into the folder that MERGEDEFENSE_SHOTS names, when it is set (docs/screens is made so).</summary>
    public void KeepShots(params string[] shots)
    {
        var folder = System.Environment.GetEnvironmentVariable("MERGEDEFENSE_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var s in shots.Where(File.Exists)) File.Copy(s, Path.Combine(folder, Path.GetFileName(s)), overwrite: true);
    }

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
        using var running = Start(args);
        return running.WaitForExit(timeout);
    }

    /// <summary>Starts the game and returns at once; the test talks to it while it runs.</summary>
    public RunningGame Start(params string[] args) => new(StartInfo(args), DataDir);

    private ProcessStartInfo StartInfo(string[] args)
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
        // tools/screens/compare.sh seeds every run so that two builds draw the same pictures
        var seed = System.Environment.GetEnvironmentVariable("MERGEDEFENSE_SEED");
        if (!string.IsNullOrEmpty(seed) && !args.Contains("--seed"))
        {
            psi.ArgumentList.Add("--seed");
            psi.ArgumentList.Add(seed);
        }
        psi.WorkingDirectory = WorkDir;
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in Environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return psi;
    }

    public void Dispose()
    {
        try { Directory.Delete(WorkDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A game process that is still running; disposing it kills what is left of it.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _output = new();
    private readonly string _dataDir;

    internal RunningGame(ProcessStartInfo psi, string dataDir)
    {
        _dataDir = dataDir;
        _p = new Process { StartInfo = psi };
        _p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public string Output { get { lock (_output) return _output.ToString(); } }
    public bool HasExited => _p.HasExited;

    /// <summary>Waits until the game has printed the text; false when it did not within the time or it ended first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_p.HasExited) { _p.WaitForExit(); return Output.Contains(text, StringComparison.Ordinal); }
            Thread.Sleep(50);
        }
        return false;
    }

    public GameRun WaitForExit(TimeSpan timeout)
    {
        if (!_p.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds:0} s; it printed:\n{Output}");
        }
        _p.WaitForExit(); // flushes the redirected streams
        return new GameRun(_p.ExitCode, Output, _dataDir);
    }

    private void Kill()
    {
        try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _p.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _p.Dispose();
    }
}
