using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MergeDefense.Tests.TestSupport;

/// <summary>
/// A real HTTP server on 127.0.0.1 for tests: each path answers with a fixed status and body, or never
/// answers. Requests are recorded (method, path, content type, body).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, string Body, bool Hang)> _routes = new();
    private readonly HashSet<string> _drop = new();
    private readonly HashSet<string> _endless = new();
    private readonly Dictionary<string, byte[]> _bytes = new();
    private readonly CancellationTokenSource _stop = new();

    public string BaseUrl { get; }
    public List<(string Method, string Path, string? ContentType, string Body)> Requests { get; } = new();

    // Tests run in parallel: a port goes from the probe to the listener under this lock and is never
    // handed out again in the run, so no two servers share one, a port named as closed is never listened
    // on, and the game's pooled connections to a server that has gone never reach a newer one.
    private static readonly object s_ports = new();
    private static readonly HashSet<int> s_taken = new();

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A loopback address on which nothing listens (no server of this run will take it).</summary>
    public static string ClosedPortUrl()
    {
        lock (s_ports)
        {
            int port;
            do port = FreePort(); while (!s_taken.Add(port));
            return "http://127.0.0.1:" + port + "/";
        }
    }

    public LoopbackServer()
    {
        lock (s_ports)
        {
            // another program on the machine may still take the port between the probe and the listener: try a few
            for (int attempt = 1; ; attempt++)
            {
                int port = FreePort();
                if (!s_taken.Add(port)) continue;
                BaseUrl = "http://127.0.0.1:" + port + "/";
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add(BaseUrl);
                try
                {
                    _listener.Start();
                    break;
                }
                catch (HttpListenerException) when (attempt < 5)
                {
                    _listener = new HttpListener();
                }
            }
        }
        _ = Task.Run(Serve);
    }

    public void Answer(string path, int status, string body) { lock (_routes) { _routes[path] = (status, body, false); _bytes.Remove(path); _drop.Remove(path); } }
    public void Hang(string path) { lock (_routes) _routes[path] = (0, "", true); }

    /// <summary>Reads each request to <paramref name="path"/> and then drops the connection without an answer.</summary>
    public void Drop(string path) { lock (_routes) { _routes[path] = (0, "", false); _drop.Add(path); } }

    /// <summary>Answers <paramref name="path"/> with 200 and the given bytes (pictures).</summary>
    public void AnswerBytes(string path, byte[] body) { lock (_routes) { _routes[path] = (200, "", false); _bytes[path] = body; } }

    /// <summary>Answers <paramref name="path"/> with 200 and a body that never ends (written in chunks until the client goes).</summary>
    public void Endless(string path) { lock (_routes) { _routes[path] = (200, "", false); _endless.Add(path); } }

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        string body;
        using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync().ConfigureAwait(false);
        var path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        (int Status, string Body, bool Hang) route;
        byte[]? binary;
        bool drop, endless;
        lock (_routes)
        {
            drop = _drop.Contains(path);
            endless = _endless.Contains(path);
            Requests.Add((ctx.Request.HttpMethod, path, ctx.Request.ContentType, body));
            route = _routes.TryGetValue(path, out var r) ? r : (404, "not found", false);
            binary = _bytes.GetValueOrDefault(path);
        }
        try
        {
            if (route.Hang) { await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false); return; }
            if (drop) { ctx.Response.Abort(); return; }
            if (endless)
            {
                ctx.Response.StatusCode = 200;
                ctx.Response.SendChunked = true;
                var chunk = Encoding.UTF8.GetBytes(new string('x', 64 * 1024));
                while (!_stop.IsCancellationRequested) await ctx.Response.OutputStream.WriteAsync(chunk, _stop.Token).ConfigureAwait(false);
                return;
            }
            var bytes = binary ?? Encoding.UTF8.GetBytes(route.Body);
            ctx.Response.StatusCode = route.Status;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            ctx.Response.Close();
        }
        catch (Exception) { /* client gave up or the server is stopping */ }
    }

    public int Count(string path) { lock (_routes) return Requests.Count(r => r.Path == path.TrimStart('/')); }

    public void Dispose()
    {
        _stop.Cancel();
        // closing looks its port up again, and a test running beside this one may have taken the port
        // meanwhile ("Address already in use"): the listener is stopped either way
        try { _listener.Stop(); _listener.Close(); }
        catch (Exception ex) when (ex is ObjectDisposedException or HttpListenerException) { }
    }
}
