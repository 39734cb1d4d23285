/*
 * Supplies what the server tests share: a known signed request and a running server to send it to.
 * Vector reads the request from a JSON file and can alter and sign it again. TestServer.Start sets
 * the server's clock from that request's time, starts the app and then builds a client for the
 * address it bound. Tests go through the Post and Control helpers and must dispose the server,
 * which also clears a folder it created.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace PayoutServer.Tests;

/// <summary>The payout request worked out in Python (tests/vectors/payout-signature.json).</summary>
public static class Vector
{
    /// <summary>
    /// Read on first use and then shared by the tests, so treat the nodes as read-only; Fields
    /// gives a copy to change.
    /// </summary>
    private static readonly Lazy<JsonObject> Doc = new(() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "vectors", "payout-signature.json")))!.AsObject());

    public static JsonObject Root => Doc.Value;
    public static string Secret => (string)Root["secret"]!;
    /// <summary>
    /// Single makes a missing or doubled case name throw instead of picking one quietly.
    /// </summary>
    public static JsonObject Case(string name) => Root["cases"]!.AsArray().Select(c => c!.AsObject()).Single(c => (string)c["name"]! == name);
    public static JsonObject Ordinary => Case("ordinary");
    public static string OrdinaryBody => (string)Ordinary["body"]!;
    public static long OrdinaryTime => long.Parse((string)Ordinary["fields"]!["time"]!);

    public static Dictionary<string, string> Fields(JsonObject c) =>
        c["fields"]!.AsObject().ToDictionary(kv => kv.Key, kv => (string)kv.Value!, StringComparer.Ordinal);

    /// <summary>The ordinary case's fields changed by <paramref name="change"/>, signed again with <paramref name="secret"/>, as a body.</summary>
    public static string Resigned(Action<Dictionary<string, string>> change, string? secret = null)
    {
        var fields = Fields(Ordinary);
        change(fields);
        // Set after the change, so a "sign" put in by the callback is overwritten. To send a wrong
        // signature, pass another secret or edit the body text.
        fields["sign"] = Signature.Compute(fields, secret ?? Secret);
        return Body(fields);
    }

    /// <summary>
    /// Sorts by ordinal key and writes values as they are, without URL escaping: b=2 and a=1 become
    /// "a=1&amp;b=2".
    /// </summary>
    public static string Body(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join('&', fields.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));
}

/// <summary>A server started in this process on a free loopback port with its own data folder, its clock set to the vector's time.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string FormType = "application/x-www-form-urlencoded; charset=UTF-8";

    public PayoutServerApp App { get; }
    public string DataDir { get; }
    public string Url => App.Urls[0];
    public HttpClient Http { get; }
    public StringWriter Output { get; }
    /// <summary>
    /// True when Start made the folder. A folder passed in by the caller is left in place, so it
    /// can outlive this server.
    /// </summary>
    private readonly bool _ownsDir;

    private TestServer(PayoutServerApp app, string dataDir, bool ownsDir, StringWriter output, TimeSpan clientTimeout)
    {
        App = app;
        DataDir = dataDir;
        _ownsDir = ownsDir;
        Output = output;
        Http = new HttpClient { BaseAddress = new Uri(app.Urls[0]), Timeout = clientTimeout };
    }

    /// <summary>The clock offset that makes the server's now the vector's "time".</summary>
    public static TimeSpan VectorOffset() =>
        DateTimeOffset.FromUnixTimeMilliseconds(Vector.OrdinaryTime) - DateTimeOffset.UtcNow;

    public static async Task<TestServer> Start(Action<ServerOptions>? configure = null, string? dataDir = null,
        string? secret = null, TimeSpan? clientTimeout = null)
    {
        // Must be taken before the next line fills in dataDir, or the folder would never count as
        // owned.
        var ownsDir = dataDir == null;
        dataDir ??= Directory.CreateTempSubdirectory("payout-test-").FullName;
        var options = new ServerOptions { Urls = ["http://127.0.0.1:0"], DataDir = dataDir, ClockOffset = VectorOffset() };
        // Runs after the defaults, so a test can replace any of them. DataDir is better given as
        // the parameter, because the local value is what gets stored and deleted.
        configure?.Invoke(options);
        var output = new StringWriter();
        // Wrapped because requests handled on several threads may write at once; tests read the
        // inner writer.
        var app = await PayoutServerApp.StartAsync(options, secret ?? Vector.Secret, TextWriter.Synchronized(output));
        return new TestServer(app, dataDir, ownsDir, output, clientTimeout ?? TimeSpan.FromSeconds(20));
    }

    public Task<HttpResponseMessage> PostRaw(byte[] body, string contentType = FormType)
    {
        var content = new ByteArrayContent(body);
        // Added without validation so that a test can also send a malformed content type. The
        // caller disposes the response.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return Http.PostAsync("/api/promotion/transfers", content);
    }

    /// <summary>Posts a body and reads the answer: status and text.</summary>
    public async Task<(HttpStatusCode Status, string Text)> Post(string body, string contentType = FormType)
    {
        using var res = await PostRaw(Encoding.UTF8.GetBytes(body), contentType);
        return (res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    public async Task<JsonObject> PostJson(string body)
    {
        var (status, text) = await Post(body);
        // A refused payout also passes here, since refusals come as HTTP 200 with a non-zero
        // "code"; callers check that themselves.
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonNode.Parse(text)!.AsObject();
    }

    public async Task<JsonObject> Control(string pathAndQuery, bool post = true)
    {
        using var res = post ? await Http.PostAsync(pathAndQuery, null) : await Http.GetAsync(pathAndQuery);
        var text = await res.Content.ReadAsStringAsync();
        // The body is read first so that a failure shows the server's own explanation. To test a
        // refused control call, use Http directly.
        Assert.True(res.IsSuccessStatusCode, $"{pathAndQuery}: {(int)res.StatusCode} {text}");
        return JsonNode.Parse(text)!.AsObject();
    }

    public async Task<long> Transfers() => (long)(await Control("/control/status", post: false))["transfers"]!;

    public async ValueTask DisposeAsync()
    {
        // The server must be down before its folder goes, as it may hold files open there. An
        // IOException on deletion is ignored, so a leftover folder does not fail a test.
        Http.Dispose();
        await App.DisposeAsync();
        if (_ownsDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
