using System.Diagnostics;
using System.Globalization;

namespace MergeDefense.Host.Autoplay;

/// <summary>
/// The reference payout server of the repository (tools/PayoutServer, built beside this build) as a child
/// process of an autoplay run: on a free loopback port, its ledger in the run's data folder, its clock set
/// to the run's clock, stopped when the run ends (or, if the run is killed, when its standard input closes).
/// </summary>
public sealed class PayoutServerChild : IDisposable
{
    public const string ListeningLine = "payout server listening on ";
    public const string LedgerFolder = "payout-server";
    public const string LogFile = "payout-server.log";
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly Process _process;
    private readonly StreamWriter _log;
    private readonly Task _drain;

    /// <summary>The server's base address, "http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    private PayoutServerChild(Process process, StreamWriter log, string baseUrl)
    {
        _process = process;
        _log = log;
        BaseUrl = baseUrl;
        _drain = Task.Run(async () =>
        {
            while (await _process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line) Write(line);
        });
    }

    private void Write(string line)
    {
        lock (_log) _log.WriteLine(line);
    }

    /// <summary>
    /// The server's build: tools/PayoutServer/bin/CONFIGURATION/net10.0/PayoutServer.dll of the repository this
    /// build sits in, the same configuration first. Null when there is none (a packaged game, or not built).
    /// </summary>
    public static string? FindServer()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = baseDir.Parent?.Name ?? "Debug";
        for (var dir = baseDir; dir != null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "tools", "PayoutServer");
            if (!File.Exists(Path.Combine(project, "PayoutServer.csproj"))) continue;
            foreach (var c in new[] { configuration, "Release", "Debug" })
            {
                var dll = Path.Combine(project, "bin", c, "net10.0", "PayoutServer.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }

    /// <summary>
    /// Starts the server and waits until it listens. Its clock starts at <paramref name="clock"/> (the run's
    /// clock, not the wall clock); new orders are taken within two days of it, as one day of play may run
    /// ahead of the server between two <see cref="SetClock"/> calls (<paramref name="window"/>); further
    /// server options may follow. Throws when it does not come up.
    /// </summary>
    public static PayoutServerChild Start(string dll, string dataDir, DateTime clock, string window = "48h", params string[] options)
    {
        var ledger = Path.Combine(dataDir, LedgerFolder);
        Directory.CreateDirectory(ledger);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", ledger, "--exit-with-stdin", "--window", window, "--clock-offset", Offset(clock) }.Concat(options))
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the payout server did not start");
        var log = new StreamWriter(Path.Combine(dataDir, LogFile), append: true) { AutoFlush = true };
        var listening = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line)
            {
                lock (log) log.WriteLine(line);
                if (line.StartsWith(ListeningLine, StringComparison.Ordinal)) return line[ListeningLine.Length..].Trim();
            }
            return null;
        });
        if (!listening.Wait(TimeSpan.FromSeconds(60)) || listening.Result == null)
        {
            string error = process.HasExited ? process.StandardError.ReadToEnd().Trim() : "no address within 60 s";
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.Dispose();
            log.Dispose();
            throw new InvalidOperationException("the payout server did not listen: " + error);
        }
        _ = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync().ConfigureAwait(false) is { } line) lock (log) log.WriteLine(line);
        });
        return new PayoutServerChild(process, log, listening.Result.TrimEnd('/') + "/");
    }

    private static string Offset(DateTime clock) => (clock - DateTime.Now).ToString("c", CultureInfo.InvariantCulture);

    /// <summary>Moves the server's clock to <paramref name="clock"/> (a new day of the run).</summary>
    public void SetClock(DateTime clock)
    {
        using var answer = Http.PostAsync(BaseUrl + "control/clock?offset=" + Uri.EscapeDataString(Offset(clock)), null).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.StandardInput.Close(); } catch (IOException) { }
            if (!_process.WaitForExit(10_000)) _process.Kill(entireProcessTree: true);
        }
        _drain.Wait(TimeSpan.FromSeconds(5));
        _process.Dispose();
        lock (_log) _log.Dispose();
    }
}
