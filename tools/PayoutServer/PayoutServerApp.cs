/*
 * Hosts the payout service over HTTP and spoils its answers on demand. StartAsync builds the
 * collaborators, maps the routes and only then begins to listen. Each transfer request takes the
 * fault in force, has its body read, passes through PayoutService if the fault allows it, and is
 * then answered, held back or cut off. The control endpoints change the same FaultSwitch and
 * ServerClock objects that transfers use, so a change made there takes effect without a restart.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace PayoutServer;

/// <summary>
/// The running server: Kestrel on the given addresses, the transfer endpoint, the loopback-only control
/// endpoints and a 404 answer for everything else. Tests start it in their own process through
/// <see cref="StartAsync"/>; Program does the same for the command line.
/// </summary>
public sealed class PayoutServerApp : IAsyncDisposable
{
    public const string TransferPath = "/api/promotion/transfers";
    public const string ListeningLine = "payout server listening on ";
    /// <summary>
    /// Kestrel enforces this limit while the body is being read; Transfer turns the resulting
    /// exception into a Malformed refusal.
    /// </summary>
    private const int MaxBodyBytes = 16 * 1024;

    private readonly WebApplication _app;
    private readonly PayoutService _service;
    private readonly FaultSwitch _faults;
    private readonly ServerClock _clock;
    private readonly TimeSpan _hangTime;
    private readonly ServerLog _log;
    /// <summary>
    /// Requests run concurrently, so this is touched only through Interlocked. It counts every call
    /// to the transfer endpoint, including those with unreadable bodies.
    /// </summary>
    private long _requests;

    /// <summary>
    /// Empty until StartAsync has bound the addresses.
    /// </summary>
    public IReadOnlyList<string> Urls { get; private set; } = [];
    public Ledger Ledger => _service.Ledger;

    private PayoutServerApp(WebApplication app, PayoutService service, FaultSwitch faults, ServerClock clock, TimeSpan hangTime, ServerLog log)
    {
        _app = app;
        _service = service;
        _faults = faults;
        _clock = clock;
        _hangTime = hangTime;
        _log = log;
    }

    /// <summary>Starts listening; throws (IOException and the like) when an address cannot be bound.</summary>
    public static async Task<PayoutServerApp> StartAsync(ServerOptions options, string secret, TextWriter output)
    {
        var log = new ServerLog(output);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Urls.ToArray());
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        var app = builder.Build();

        var clock = new ServerClock(options.ClockOffset);
        var faults = new FaultSwitch();
        // Set before listening starts, so the very first request already meets the configured
        // fault.
        faults.Set(options.Fault, options.FaultCount);
        // DataDir must not be null by this point; the ledger creates the directory if needed.
        var ledger = new Ledger(options.DataDir!);
        var service = new PayoutService(ledger, secret, clock, options.Window, options.MaxAmount, log);
        var server = new PayoutServerApp(app, service, faults, clock, options.HangTime, log);
        server.Map();

        await app.StartAsync();
        // Read after the start because only then are the real addresses known: a configured port 0
        // shows up here as the port the system chose.
        server.Urls = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToList();
        return server;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync() => await _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private void Map()
    {
        _app.MapPost(TransferPath, Transfer);

        // The filter sits on the group, so a control route added to it is covered too, and a
        // refused caller never reaches the handler.
        var control = _app.MapGroup("/control").AddEndpointFilter(async (ctx, next) =>
            IsLoopback(ctx.HttpContext.Connection.RemoteIpAddress)
                ? await next(ctx)
                : Results.Json(new JsonObject { ["status_code"] = 403, ["msg"] = "the control endpoints answer loopback callers only" }, statusCode: 403));
        control.MapGet("/status", () => Results.Text(Status().ToJsonString(), "application/json"));
        control.MapGet("/orders", () => Results.Text(Orders().ToJsonString(), "application/json"));
        control.MapPost("/fault", (string? mode, int? count) =>
        {
            // A missing mode fails to parse and gets 400. A missing count leaves the fault on
            // until it is changed, while count 0 switches it off at once.
            if (!Fault.TryParse(mode, out var fault) || count is < 0)
                return Results.Text(new JsonObject { ["status_code"] = 400, ["msg"] = "mode must be none, 500, hang, drop, 404, empty or data-string (optionally :after), count a whole number" }.ToJsonString(), "application/json", statusCode: 400);
            _faults.Set(fault, count);
            _log.Line($"payout: fault set to {fault}{(count != null ? $" for {count} request(s)" : "")}");
            return Results.Text(Status().ToJsonString(), "application/json");
        });
        control.MapPost("/clock", (string? offset) =>
        {
            if (!Durations.TryParse(offset, out var span))
                return Results.Text(new JsonObject { ["status_code"] = 400, ["msg"] = "offset must look like +1d, -2h, 90m, 30s, 1d12h or -01:30:00" }.ToJsonString(), "application/json", statusCode: 400);
            // Applies to the next reading of the clock. It replaces the earlier offset instead of
            // adding to it: +1d followed by +2h leaves +2h.
            _clock.Offset = span;
            _log.Line($"payout: clock offset set to {span}");
            return Results.Text(Status().ToJsonString(), "application/json");
        });

        _app.MapFallback(() => Results.Text(new JsonObject { ["status_code"] = 404, ["msg"] = "no such endpoint" }.ToJsonString(), "application/json", statusCode: 404));
    }

    private async Task Transfer(HttpContext ctx)
    {
        Interlocked.Increment(ref _requests);
        // Taken before the body is read, so each request uses up one count of a limited fault even
        // if its body turns out unreadable. With a count of 2, one oversized request leaves one.
        var fault = _faults.Take();
        byte[] body;
        try
        {
            body = await ReadBody(ctx.Request);
        }
        catch (Exception ex) when (ex is BadHttpRequestException or IOException or OperationCanceledException)
        {
            _log.Line($"payout: request body unreadable ({ex.Message})");
            // If the client has gone there is nobody to answer. Otherwise the refusal goes out
            // plainly, whatever fault was taken, and nothing reaches the ledger.
            if (!ctx.RequestAborted.IsCancellationRequested)
                await Write(ctx, 200, Answer.Refuse(Refusal.Malformed, "body too large or unreadable").ToJson());
            return;
        }

        Answer? answer = null;
        // The answer stays null when the fault skips processing. None and DataString always
        // process, which is why their cases below can rely on it being set.
        if (fault.Processes) answer = await _service.HandleAsync(body, ctx.Request.ContentType);
        if (fault.Mode != FaultMode.None) _log.Line($"payout: fault {fault} on this request");

        // With ":after" the order is already in the ledger here, so a client that repeats it after
        // a spoilt answer gets the recorded answer, not a second transfer.
        switch (fault.Mode)
        {
            case FaultMode.None:
                await Write(ctx, 200, answer!.ToJson());
                break;
            case FaultMode.DataString:
                await Write(ctx, 200, answer!.ToJson(dataAsString: true));
                break;
            case FaultMode.Error500:
                ctx.Response.StatusCode = 500;
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.WriteAsync("internal server error");
                break;
            case FaultMode.NotFound404:
                await Write(ctx, 200, "{\"status_code\":404}");
                break;
            case FaultMode.EmptyBody:
                ctx.Response.StatusCode = 200;
                // An explicit zero length marks the response as complete and empty, so the client
                // does not mistake it for a broken one.
                ctx.Response.ContentLength = 0;
                break;
            case FaultMode.Drop:
                ctx.Abort();
                break;
            case FaultMode.Hang:
                // Stopping the server ends the wait early, so a long hang does not hold up
                // shutdown.
                try { await Task.Delay(_hangTime, _app.Lifetime.ApplicationStopping); }
                catch (OperationCanceledException) { }
                // A processed order gets its late answer if the client is still connected. An
                // unprocessed one has none to send, so the connection is closed.
                if (answer != null && !ctx.RequestAborted.IsCancellationRequested)
                    await Write(ctx, 200, answer.ToJson());
                else
                    ctx.Abort();
                break;
        }
    }

    private static async Task<byte[]> ReadBody(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        // Tied to the request's abort token, so reading stops when the client disconnects;
        // Transfer catches the exception.
        await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
        return buffer.ToArray();
    }

    private static async Task Write(HttpContext ctx, int status, string json)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // A client that hangs up during the write is expected when testing time-outs. The failure
        // is swallowed because the order, if processed, is already recorded.
        try { await ctx.Response.WriteAsync(json); }
        catch (Exception ex) when (ex is IOException or OperationCanceledException) { }
    }

    /// <summary>
    /// The fault and its remaining count come from one locked read, but the other values are read
    /// one after another, so requests arriving meanwhile may show in some and not in others.
    /// </summary>
    private JsonObject Status()
    {
        var (fault, remaining) = _faults.Current;
        return new JsonObject
        {
            ["fault"] = fault.ToString(),
            ["fault_remaining"] = remaining,
            ["requests"] = Interlocked.Read(ref _requests),
            ["orders"] = _service.Ledger.All().Count,
            ["transfers"] = _service.Ledger.TransferCount(),
            ["clock"] = _clock.Now.UtcDateTime.ToString("O"),
            ["clock_offset"] = _clock.Offset.ToString("c"),
            ["ledger"] = _service.Ledger.Path,
        };
    }

    /// <summary>
    /// Lists orders in the sequence they were recorded, refusals included; those have a null
    /// trade_no.
    /// </summary>
    private JsonArray Orders()
    {
        var list = new JsonArray();
        foreach (var o in _service.Ledger.All())
            list.Add(new JsonObject
            {
                ["cp_order_id"] = o.OrderId, ["amount"] = o.Amount, ["openid"] = o.OpenId, ["user_id"] = o.UserId,
                ["time"] = o.TimeMs, ["desc"] = o.Desc, ["sign"] = o.Sign, ["code"] = o.Code, ["msg"] = o.Msg,
                ["trade_no"] = o.TradeNo, ["received_at"] = o.ReceivedAt,
            });
        return list;
    }

    internal static bool IsLoopback(IPAddress? address) =>
        address != null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
