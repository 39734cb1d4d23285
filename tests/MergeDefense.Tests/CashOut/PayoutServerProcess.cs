/*
 * Starts a payout server program, waits until it prints its address, and gives tests its base URL,
 * its captured output and calls to its control endpoints. The constructor returns only once the
 * server listens, so requests can follow at once. Standard output has one reader at a time, first
 * WaitForAddress and then a background task, both adding to _output under its lock. Stop ends the
 * process and leaves DataDir in place; Dispose also tries to remove the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using MergeDefense.Tests.Tables;

namespace MergeDefense.Tests.CashOut;

/// <summary>
/// The reference payout server (tools/PayoutServer) as a child process on a free loopback port, with its
/// ledger in a fresh folder. It stops when this is disposed (its standard input closes).
/// </summary>
public sealed class PayoutServerProcess : IDisposable
{
    private const string ListeningLine = "payout server listening on ";
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public string BaseUrl { get; }
    public string DataDir { get; }

    public PayoutServerProcess(params string[] options)
    {
        DataDir = Directory.CreateTempSubdirectory("payout-e2e-").FullName;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(ServerDll());
        // Port 0 lets the system pick a free port, which is why the address has to be read from
        // the output.
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data", DataDir, "--exit-with-stdin" }.Concat(options)) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("the payout server did not start");
        BaseUrl = WaitForAddress();
        // Goes on reading until the output ends: with nobody emptying the pipe it could fill up
        // and block the server's writes.
        _ = Task.Run(async () =>
        {
            while (await _process.StandardOutput.ReadLineAsync() is { } line) lock (_output) _output.AppendLine(line);
        });
    }

    /// <summary>The server's build output beside the tests' own configuration (Debug or Release).</summary>
    private static string ServerDll()
    {
        // The base directory ends in configuration and framework, for example bin/Debug/net10.0,
        // so its parent is named Debug.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var path = Path.Combine(ShippedContent.RepoRoot, "tools", "PayoutServer", "bin", configuration, "net10.0", "PayoutServer.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("build tools/PayoutServer first", path);
    }

    private string WaitForAddress()
    {
        // Run as a task so that the wait can be limited to 60 seconds; null means the output ended
        // before the listening line came.
        var read = Task.Run(async () =>
        {
            while (await _process.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (_output) _output.AppendLine(line);
                if (line.StartsWith(ListeningLine, StringComparison.Ordinal)) return line[ListeningLine.Length..].Trim();
            }
            return null;
        });
        if (!read.Wait(TimeSpan.FromSeconds(60)) || read.Result == null)
            throw new InvalidOperationException("the payout server did not listen: " + Output + _process.StandardError.ReadToEnd());
        return read.Result.TrimEnd('/') + "/";
    }

    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>Switches a fault mode (for example "500", "drop:after") for the next <paramref name="count"/> transfer requests.</summary>
    public void Fault(string mode, int? count = null)
    {
        // Without a count the parameter is left out. The mode is escaped, so drop:after goes out
        // as drop%3Aafter.
        var url = BaseUrl + "control/fault?mode=" + Uri.EscapeDataString(mode) + (count is int n ? "&count=" + n.ToString(CultureInfo.InvariantCulture) : "");
        using var answer = Http.PostAsync(url, null).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    public JsonObject Status() => (JsonObject)JsonNode.Parse(Http.GetStringAsync(BaseUrl + "control/status").GetAwaiter().GetResult())!;

    public JsonArray Orders() => (JsonArray)JsonNode.Parse(Http.GetStringAsync(BaseUrl + "control/orders").GetAwaiter().GetResult())!;

    public long Count(string key) => Status()[key]!.GetValue<long>();

    /// <summary>Stops the server now (the address then refuses connections).</summary>
    public void Stop()
    {
        // Closing standard input asks the server to exit; if it has not done so after 10 seconds,
        // it is killed with its children. A process that has already exited returns early, so
        // Dispose can follow an earlier Stop.
        if (_process.HasExited) return;
        try { _process.StandardInput.Close(); } catch (IOException) { }
        if (!_process.WaitForExit(10_000)) _process.Kill(entireProcessTree: true);
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
