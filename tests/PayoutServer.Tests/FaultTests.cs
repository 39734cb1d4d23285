using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace PayoutServer.Tests;

/// <summary>The fault modes a client's tests switch on, and the control endpoints that switch them.</summary>
public class FaultTests
{
    // The client gives up well before a hung answer would come, yet leaves a busy machine time enough to
    // answer the other modes (a 0.5 s limit made "404:after" read as a failure under load).
    private static readonly TimeSpan HangTime = TimeSpan.FromSeconds(3), ClientTimeout = TimeSpan.FromSeconds(2);

    private static Task<TestServer> Start() =>
        TestServer.Start(o => o.HangTime = HangTime, clientTimeout: ClientTimeout);

    /// <summary>Posts the vector once under the fault and says what the client saw: "500", "404", "empty", "failed" or the code.</summary>
    private static async Task<string> Outcome(TestServer server)
    {
        try
        {
            var (status, text) = await server.Post(Vector.OrdinaryBody);
            if (status != HttpStatusCode.OK) return ((int)status).ToString();
            if (text.Length == 0) return "empty";
            var json = JsonNode.Parse(text)!.AsObject();
            return json.ContainsKey("status_code") ? "status_code " + json["status_code"] : "code " + json["code"];
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return "failed";
        }
    }

    [Theory]
    [InlineData("500", "500", 0)]
    [InlineData("404", "status_code 404", 0)]
    [InlineData("empty", "empty", 0)]
    [InlineData("drop", "failed", 0)]
    [InlineData("hang", "failed", 0)]
    [InlineData("500:after", "500", 1)]
    [InlineData("404:after", "status_code 404", 1)]
    [InlineData("empty:after", "empty", 1)]
    [InlineData("drop:after", "failed", 1)]
    [InlineData("hang:after", "failed", 1)]
    public async Task FaultSpoilsOneAnswerThenTheResendIsAnsweredAndPaidOnce(string mode, string seen, int paidUnderFault)
    {
        await using var server = await Start();
        await server.Control($"/control/fault?mode={Uri.EscapeDataString(mode)}&count=1");
        Assert.Equal(seen, await Outcome(server));
        if (mode.StartsWith("hang")) await Task.Delay(HangTime - ClientTimeout + TimeSpan.FromSeconds(0.5)); // let the held request finish
        Assert.Equal(paidUnderFault, await server.Transfers());

        // The count ran out: the identical resend is answered with success, and the money went out once.
        var answer = await server.PostJson(Vector.OrdinaryBody);
        Assert.Equal(0, (long)answer["code"]!);
        var order = Assert.Single(server.App.Ledger.All());
        Assert.Equal(order.TradeNo, (string)answer["data"]!["trade_no"]!);
        var status = await server.Control("/control/status", post: false);
        Assert.Equal("none", (string)status["fault"]!);
        Assert.Equal(2, (long)status["requests"]!);
    }

    [Fact]
    public async Task FaultWithoutACountStaysUntilSwitchedOff()
    {
        await using var server = await Start();
        await server.Control("/control/fault?mode=500");
        Assert.Equal("500", await Outcome(server));
        Assert.Equal("500", await Outcome(server));
        await server.Control("/control/fault?mode=none");
        Assert.Equal("code 0", await Outcome(server));
    }

    [Fact]
    public async Task DataStringModeWritesDataAsAJsonTextOfTheSameObject()
    {
        await using var server = await Start();
        await server.Control("/control/fault?mode=data-string");
        var answer = await server.PostJson(Vector.OrdinaryBody);
        Assert.Equal(0, (long)answer["code"]!);
        var data = answer["data"]!.GetValue<string>();
        Assert.Equal(Assert.Single(server.App.Ledger.All()).TradeNo, (string)JsonNode.Parse(data)!["trade_no"]!);

        // A refusal has no data to stringify and stays as it is.
        Assert.Equal(1004, (long)(await server.PostJson(Vector.OrdinaryBody.Replace("sign=6c5e", "sign=6c5f")))["code"]!);
    }

    [Fact]
    public async Task FaultGivenAtStartIsInForce()
    {
        await using var server = await TestServer.Start(o => { o.Fault = new Fault(FaultMode.NotFound404, false); o.FaultCount = 2; });
        Assert.Equal("status_code 404", await Outcome(server));
        Assert.Equal("status_code 404", await Outcome(server));
        Assert.Equal("code 0", await Outcome(server));
    }

    [Theory]
    [InlineData("/control/fault?mode=teapot")]
    [InlineData("/control/fault?mode=500:before")]
    [InlineData("/control/fault")]
    [InlineData("/control/clock?offset=soon")]
    public async Task ControlRefusesValuesItDoesNotKnow(string pathAndQuery)
    {
        await using var server = await Start();
        using var res = await server.Http.PostAsync(pathAndQuery, null);
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.Equal("none", (string)(await server.Control("/control/status", post: false))["fault"]!);
    }

    [OtherAddressFact]
    public async Task ControlAnswersOnlyLoopbackCallersEvenWhenListeningWider()
    {
        var address = OtherAddressFactAttribute.Find();
        Assert.NotNull(address);

        await using var server = await TestServer.Start(o => { o.Urls = ["http://0.0.0.0:0"]; o.AllowRemote = true; });
        var port = new Uri(server.Url.Replace("0.0.0.0", "127.0.0.1")).Port;
        using var remote = new HttpClient { BaseAddress = new Uri($"http://{address}:{port}"), Timeout = TimeSpan.FromSeconds(10) };

        using var refused = await remote.PostAsync("/control/fault?mode=500", null);
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        using var status = await remote.GetAsync("/control/status");
        Assert.Equal(HttpStatusCode.Forbidden, status.StatusCode);

        using var content = new StringContent(Vector.OrdinaryBody);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(TestServer.FormType);
        using var paid = await remote.PostAsync("/api/promotion/transfers", content);
        Assert.Equal(0, (int)JsonNode.Parse(await paid.Content.ReadAsStringAsync())!["code"]!);
    }
}

/// <summary>
/// A fact that reaches the server from an address of this machine other than loopback; skipped, saying
/// so, on a machine whose only IPv4 address is loopback.
/// </summary>
public sealed class OtherAddressFactAttribute : FactAttribute
{
    public OtherAddressFactAttribute()
    {
        if (Find() == null) Skip = "no network interface with an IPv4 address other than loopback is up here";
    }

    public static IPAddress? Find() => NetworkInterface.GetAllNetworkInterfaces()
        .Where(n => n.OperationalStatus == OperationalStatus.Up)
        .SelectMany(n => n.GetIPProperties().UnicastAddresses)
        .Select(a => a.Address)
        .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
}
