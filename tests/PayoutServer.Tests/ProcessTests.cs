/*
 * Runs the built server as a separate process and judges it by what a caller outside can see: its
 * output, its HTTP answers, its files and its exit code. StartServer launches it with all three
 * standard streams redirected, and ListeningUrl waits for the line that gives the address, which
 * must come before any request. The exit codes checked are 0 after a requested stop, 1 when the
 * port is taken and 2 when the settings are refused.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace PayoutServer.Tests;

/// <summary>The server as the game's end-to-end tests use it: a child process started from its command line.</summary>
public class ProcessTests
{
    private static readonly string ServerDll = Path.Combine(AppContext.BaseDirectory, "PayoutServer.dll");

    private static Process StartServer(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        // The dll is the first argument to dotnet; what follows goes to the server. ArgumentList
        // quotes each entry itself, so paths with spaces arrive whole.
        info.ArgumentList.Add(ServerDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>Reads the output up to the "listening on" line and returns its address.</summary>
    private static async Task<string> ListeningUrl(Process p, StringBuilder seen)
    {
        // A server that stays silent cancels the read after 30 seconds instead of hanging the test
        // run.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await p.StandardOutput.ReadLineAsync(cts.Token) is { } line)
        {
            seen.AppendLine(line);
            if (line.StartsWith(PayoutServerApp.ListeningLine)) return line[PayoutServerApp.ListeningLine.Length..];
        }
        // Reached when the output ends, which means the process closed it without announcing an
        // address; its error output is added to explain why.
        throw new InvalidOperationException("the server ended without listening: " + seen + await p.StandardError.ReadToEndAsync());
    }

    [Fact]
    public async Task StartsOnAFreePortPrintsItAndStopsWhenItsInputCloses()
    {
        var dir = Directory.CreateTempSubdirectory("payout-proc-").FullName;
        // The "c" format does not depend on culture, so the child reads the same offset whatever
        // the machine's language.
        var offset = TestServer.VectorOffset().ToString("c");
        using var p = StartServer("--urls", "http://127.0.0.1:0", "--data", dir, "--clock-offset", offset,
            "--fault", "500", "--fault-count", "1", "--exit-with-stdin");
        try
        {
            var seen = new StringBuilder();
            var url = await ListeningUrl(p, seen);
            var port = new Uri(url).Port;
            // Port 0 asks the system for a free port, so the printed address must carry the real
            // one.
            Assert.NotEqual(0, port);
            Assert.StartsWith("http://127.0.0.1:", url);

            using var http = new HttpClient { BaseAddress = new Uri(url) };
            async Task<HttpResponseMessage> Post() => await http.PostAsync("/api/promotion/transfers",
                new StringContent(Vector.OrdinaryBody, Encoding.UTF8, "application/x-www-form-urlencoded"));
            // The fault count of 1 is used up here, so the identical second post is paid.
            using (var first = await Post()) Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
            using (var second = await Post())
                Assert.Equal(0, (int)JsonNode.Parse(await second.Content.ReadAsStringAsync())!["code"]!);

            // With --exit-with-stdin, closing this pipe is the stop signal; the exit must then be
            // orderly, with code 0.
            p.StandardInput.Close();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await p.WaitForExitAsync(cts.Token);
            Assert.Equal(0, p.ExitCode);
            // Joined to the lines read while waiting for the address, so the checks below cover
            // the whole standard output, including that the secret is not printed.
            seen.Append(await p.StandardOutput.ReadToEndAsync());
            var output = seen.ToString();
            Assert.Contains("paid 30 fen", output);
            Assert.DoesNotContain(Vector.Secret, output);
            Assert.True(File.Exists(Path.Combine(dir, "payouts.db")));
        }
        finally
        {
            // A failed assertion can leave the child running; it is ended first because open files
            // can block deleting the folder.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(new[] { "--urls", "http://0.0.0.0:0", "--data", "unused" }, "--allow-remote")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0" }, "--data")]
    [InlineData(new[] { "--data", "unused", "--app-secret", "bm73NREdT0dnrYAeHMO=" }, "no app secret")]
    public async Task RefusesToStartWithExitCode2(string[] args, string reason)
    {
        using var p = StartServer(args);
        // Reading starts before the wait, so a full error pipe cannot keep the child from exiting.
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(cts.Token);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(reason, await stderr);
        // A refused start must not leave a data folder beside the test assembly.
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "unused")));
    }

    [Fact]
    public async Task PortAlreadyTakenEndsWithExitCode1()
    {
        // Holds its port until the test ends, so the child is certain to find the address in use.
        await using var other = await TestServer.Start();
        var dir = Directory.CreateTempSubdirectory("payout-proc-").FullName;
        try
        {
            using var p = StartServer("--urls", other.Url, "--data", dir);
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await p.WaitForExitAsync(cts.Token);
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("could not start", await stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
