/*
 * Drives the payout server through its HTTP interface and checks what it answers, what its ledger
 * holds and how many transfers it reports. Each test starts its own TestServer, so ledger state
 * does not pass between tests; only the restart test gives two servers one data directory. Request
 * bodies come from the Vector helper: editing OrdinaryBody as text keeps the old signature, while
 * Vector.Resigned changes fields and signs again, which lets a test reach the checks behind the
 * signature. Business results arrive in the JSON field code, with 0 for paid and 1001 to 1007 for
 * refusals.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace PayoutServer.Tests;

/// <summary>The transfer endpoint over real HTTP on loopback: checks, the ledger, idempotency.</summary>
public class TransferTests
{
    /// <summary>
    /// Throws when the answer has no code, so a malformed answer fails the test and cannot be taken
    /// for 0, the paid result.
    /// </summary>
    private static long Code(JsonObject answer) => (long)answer["code"]!;

    /// <summary>
    /// Covers the whole life of one paid order: the first answer, a repeat outside the time window,
    /// the stored row, the counters and the log output.
    /// </summary>
    [Fact]
    public async Task VectorRequestIsPaidOnceAndEveryRepeatGetsTheFirstAnswer()
    {
        await using var server = await TestServer.Start();
        var (status, first) = await server.Post(Vector.OrdinaryBody);
        Assert.Equal(HttpStatusCode.OK, status);
        var answer = JsonNode.Parse(first)!.AsObject();
        Assert.Equal(0, Code(answer));
        Assert.Equal("ok", (string)answer["msg"]!);
        var tradeNo = (string)answer["data"]!["trade_no"]!;
        Assert.StartsWith("T", tradeNo);

        // A repeat a month later (the game resending after a long break) is not held to the time window.
        await server.Control("/control/clock?offset=" + Uri.EscapeDataString((TestServer.VectorOffset() + TimeSpan.FromDays(30)).ToString("c")));
        // Compares the raw text, not parsed JSON, so the repeat must carry the same trade_no and
        // even the same formatting as the first answer.
        Assert.Equal(first, (await server.Post(Vector.OrdinaryBody)).Text);

        // Two posts must have left one row; Assert.Single checks that and hands the row over for
        // the field comparison below.
        var order = Assert.Single(server.App.Ledger.All());
        var fields = Vector.Fields(Vector.Ordinary);
        // The request fields are text, but the ledger keeps the amount as a number, hence 30L. The
        // row also keeps the result code, the transfer number and the signature beside the
        // request's own fields.
        Assert.Equal((fields["cp_order_id"], 30L, fields["openid"], fields["user_id"], fields["desc"], 0, tradeNo, (string)Vector.Ordinary["sign"]!),
            (order.OrderId, order.Amount, order.OpenId, order.UserId, order.Desc, order.Code, order.TradeNo, order.Sign));
        var status2 = await server.Control("/control/status", post: false);
        // Both posts count as requests, the repeat included, while the clock call made in between
        // does not; only the first post counts as a transfer.
        Assert.Equal(2, (long)status2["requests"]!);
        Assert.Equal(1, (long)status2["transfers"]!);
        Assert.DoesNotContain(Vector.Secret, server.Output.ToString());
    }

    [Fact]
    public async Task LedgerSurvivesARestart()
    {
        // The test owns this directory, so the data outlives the first server and is still there
        // for the second.
        var dir = Directory.CreateTempSubdirectory("payout-test-").FullName;
        try
        {
            string first;
            // The block disposes the first server before the second one opens the same directory;
            // without it both would hold the database at once.
            await using (var server = await TestServer.Start(dataDir: dir))
                first = (await server.Post(Vector.OrdinaryBody)).Text;
            Assert.True(File.Exists(Path.Combine(dir, "payouts.db")));
            await using (var server = await TestServer.Start(dataDir: dir))
            {
                Assert.Equal(first, (await server.Post(Vector.OrdinaryBody)).Text);
                // This server has only answered a repeat, so a count of 1 must come from the order
                // stored before the restart.
                Assert.Equal(1, await server.Transfers());
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each row gives a label, a body and the expected code. The rows show the grouping: 1001 for a
    /// body that cannot be split into fields, 1002 for a missing or empty field, 1003 for an
    /// unknown field or a badly formed value, 1004 for the signature, 1005 for the amount limit and
    /// 1006 for the time window.
    /// </summary>
    public static TheoryData<string, string, int> Refusals()
    {
        // Leaves the signature as it was. If the searched text were not in the body, Replace would
        // return the body unchanged, the server would pay it and the row would fail.
        string Ordinary(string from, string to) => Vector.OrdinaryBody.Replace(from, to);
        // The time field is in milliseconds, so 25 hours is a shift of 90,000,000.
        var hour = 3600_000L;
        return new TheoryData<string, string, int>
        {
            { "a sign one digit off", Ordinary("sign=6c5e", "sign=6c5f"), 1004 },
            { "signed with another secret", Vector.Resigned(_ => { }, "another secret"), 1004 },
            { "amount changed, old sign", Ordinary("amount=30", "amount=3000"), 1004 },
            { "no user_id", Vector.Resigned(f => f.Remove("user_id")), 1002 },
            { "empty openid", (string)Vector.Case("empty_openid_left_out_of_signed_text")["body"]!, 1002 },
            { "no sign", string.Join('&', Vector.OrdinaryBody.Split('&').Where(p => !p.StartsWith("sign="))), 1002 },
            { "unknown field", Vector.Resigned(f => f["extra"] = "1"), 1003 },
            { "a field twice", Vector.OrdinaryBody + "&amount=30", 1001 },
            { "a pair without '='", Vector.OrdinaryBody + "&amount", 1001 },
            { "a trailing '&'", Vector.OrdinaryBody + "&", 1001 },
            { "amount with a decimal point", Vector.Resigned(f => f["amount"] = "30.0"), 1003 },
            { "amount 0", Vector.Resigned(f => f["amount"] = "0"), 1003 },
            { "amount negative", Vector.Resigned(f => f["amount"] = "-30"), 1003 },
            { "amount with a leading zero", Vector.Resigned(f => f["amount"] = "030"), 1003 },
            { "amount above the limit", Vector.Resigned(f => f["amount"] = "20001"), 1005 },
            { "order id in upper case", Vector.Resigned(f => f["cp_order_id"] = f["cp_order_id"].ToUpperInvariant()), 1003 },
            { "order id too short", Vector.Resigned(f => f["cp_order_id"] = "3f2b8c1d"), 1003 },
            { "time not a number", Vector.Resigned(f => f["time"] = "2026-01-01"), 1003 },
            { "openid with a space", Vector.Resigned(f => f["openid"] = "o x"), 1003 },
            { "desc too long", Vector.Resigned(f => f["desc"] = new string('x', 129)), 1003 },
            { "time 25 h early", Vector.Resigned(f => f["time"] = (Vector.OrdinaryTime - 25 * hour).ToString()), 1006 },
            { "time 25 h late", Vector.Resigned(f => f["time"] = (Vector.OrdinaryTime + 25 * hour).ToString()), 1006 },
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task FaultyRequestIsRefusedWithItsCodeAndNothingIsPaid(string what, string body, int code)
    {
        await using var server = await TestServer.Start();
        var answer = await server.PostJson(body);
        // Assert.True with a message is used so that a failure shows the row's label and the whole
        // answer, not just two numbers.
        Assert.True(code == Code(answer), $"{what}: {answer.ToJsonString()}");
        Assert.False(string.IsNullOrEmpty((string?)answer["msg"]), what);
        // Passes both when data is absent and when it is JSON null, since the indexer gives null
        // for either.
        Assert.Null(answer["data"]);
        Assert.Equal(0, await server.Transfers());
    }

    /// <summary>
    /// The second row has the right media type but another charset, so the charset is part of the
    /// check too.
    /// </summary>
    [Theory]
    [InlineData("application/json")]
    [InlineData("application/x-www-form-urlencoded; charset=ISO-8859-1")]
    [InlineData("text/plain")]
    public async Task BodyOfAnotherTypeIsRefused(string contentType)
    {
        await using var server = await TestServer.Start();
        // The body is the valid, signed one, which leaves the content type as the only ground for
        // refusal.
        var (_, text) = await server.Post(Vector.OrdinaryBody, contentType);
        Assert.Equal(1001, Code(JsonNode.Parse(text)!.AsObject()));
        Assert.Equal(0, await server.Transfers());
    }

    [Fact]
    public async Task BodyThatIsNotUtf8IsRefused()
    {
        await using var server = await TestServer.Start();
        // The extra bytes follow a complete valid body, so the server must check the encoding of
        // the whole body and not just of the fields it needs.
        var bytes = Encoding.UTF8.GetBytes(Vector.OrdinaryBody).Concat(new byte[] { 0x26, 0x64, 0x3d, 0xc3, 0x28 }).ToArray();
        using var res = await server.PostRaw(bytes);
        Assert.Equal(1001, Code(JsonNode.Parse(await res.Content.ReadAsStringAsync())!.AsObject()));
    }

    [Fact]
    public async Task BodyAboveTheSizeLimitIsRefused()
    {
        await using var server = await TestServer.Start();
        // A desc of 129 characters gets 1003 in the refusal rows. This far larger one must get
        // 1001, so the size limit acts before the field checks.
        var answer = await server.PostJson(Vector.Resigned(f => f["desc"] = new string('x', 20_000)));
        Assert.Equal(1001, Code(answer));
        Assert.Equal(0, await server.Transfers());
    }

    /// <summary>
    /// Counterparts of the refusal rows, just inside each limit: 23 hours against 25, and 20000
    /// against 20001. Moving a limit in the server means changing both tables.
    /// </summary>
    public static TheoryData<string, string> Accepted()
    {
        var hour = 3600_000L;
        return new TheoryData<string, string>
        {
            { "time 23 h early", Vector.Resigned(f => f["time"] = (Vector.OrdinaryTime - 23 * hour).ToString()) },
            { "time 23 h late", Vector.Resigned(f => f["time"] = (Vector.OrdinaryTime + 23 * hour).ToString()) },
            { "the largest amount", Vector.Resigned(f => f["amount"] = "20000") },
            { "the smallest amount", Vector.Resigned(f => f["amount"] = "1") },
            { "a desc with spaces and '='", Vector.Resigned(f => f["desc"] = "每日 福利=1") },
        };
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public async Task RequestAtTheEdgesIsPaid(string what, string body)
    {
        await using var server = await TestServer.Start();
        var answer = await server.PostJson(body);
        Assert.True(Code(answer) == 0, $"{what}: {answer.ToJsonString()}");
        Assert.Equal(1, await server.Transfers());
    }

    [Fact]
    public async Task ValuesAreSignedAndStoredExactlyAsSentWithoutDecoding()
    {
        await using var server = await TestServer.Start();
        // Signed over the decoded text but sent encoded: a server that decoded '+' or %20 would accept it.
        var decodedSign = Vector.Resigned(f => f["desc"] = "a b c");
        // Replacing after signing sends a+b%20c with the signature of "a b c". Only a decoding
        // server would see matching text, so 1004 shows that the raw text is what gets checked.
        Assert.Equal(1004, Code(await server.PostJson(decodedSign.Replace("desc=a b c", "desc=a+b%20c"))));

        var raw = Vector.Resigned(f => f["desc"] = "a+b%20c");
        Assert.Equal(0, Code(await server.PostJson(raw)));
        // Single also shows that the wrongly signed request above left no row in the ledger.
        Assert.Equal("a+b%20c", Assert.Single(server.App.Ledger.All()).Desc);
    }

    /// <summary>
    /// A correctly signed order that is refused takes up its order id for good. The clock is later
    /// moved 48 hours on, to the order's own time, so the time check alone would let it through.
    /// </summary>
    [Fact]
    public async Task SignedOrderOnceRefusedIsNeverPaidLater()
    {
        await using var server = await TestServer.Start();
        var late = Vector.Resigned(f => f["time"] = (Vector.OrdinaryTime + 48 * 3600_000L).ToString());
        var first = await server.Post(late);
        Assert.Equal(1006, Code(JsonNode.Parse(first.Text)!.AsObject()));
        // The client took the refusal and gave the money back; the same order arriving when its time fits must not pay.
        await server.Control("/control/clock?offset=" + Uri.EscapeDataString((TestServer.VectorOffset() + TimeSpan.FromHours(48)).ToString("c")));
        Assert.Equal(first.Text, (await server.Post(late)).Text);
        Assert.Equal(0, await server.Transfers());
        // The refusal itself is the stored row, and that is where the repeated answer comes from.
        // A bad signature, by contrast, leaves no row.
        Assert.Equal(1006, Assert.Single(server.App.Ledger.All()).Code);
    }

    [Fact]
    public async Task OrderIdReusedForAnotherRequestIsRefusedAndTheFirstStands()
    {
        await using var server = await TestServer.Start();
        var first = await server.PostJson(Vector.OrdinaryBody);
        Assert.Equal(0, Code(first));
        // The order id stays the same, the signature is right and 5000 is under the limit, so only
        // the clash with the stored order can cause the refusal.
        var answer = await server.PostJson(Vector.Resigned(f => f["amount"] = "5000"));
        Assert.Equal(1007, Code(answer));
        var order = Assert.Single(server.App.Ledger.All());
        Assert.Equal(30, order.Amount);
        Assert.Equal((string)first["data"]!["trade_no"]!, order.TradeNo);
    }

    [Fact]
    public async Task SimultaneousCopiesOfOneOrderPayOnce()
    {
        await using var server = await TestServer.Start();
        // WhenAll starts all twelve posts before any is awaited, so they can overlap in the
        // server.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.Post(Vector.OrdinaryBody)));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        // One distinct text means the copies that lost the race also got the winner's trade_no,
        // not an error or a "busy" answer.
        Assert.Single(answers.Select(a => a.Text).Distinct());
        Assert.Equal(1, await server.Transfers());
    }

    [Fact]
    public async Task DistinctOrdersGetDistinctTransferNumbers()
    {
        await using var server = await TestServer.Start();
        // The ids keep the 32-character lower-case form that the server asks for; shorter or
        // upper-case ids would be refused with 1003.
        var ids = new[] { "00000000000000000000000000000001", "00000000000000000000000000000002", "00000000000000000000000000000003" };
        var numbers = new List<string>();
        foreach (var id in ids)
            numbers.Add((string)(await server.PostJson(Vector.Resigned(f => f["cp_order_id"] = id)))["data"]!["trade_no"]!);
        Assert.Equal(3, numbers.Distinct().Count());
        Assert.Equal(3, await server.Transfers());
    }

    [Fact]
    public async Task ServerWithItsOwnSecretChecksWithIt()
    {
        await using var server = await TestServer.Start(secret: "a secret of the test's own");
        // The default secret must stop working once another is set; accepting both would pass the
        // next line but fail here.
        Assert.Equal(1004, Code(await server.PostJson(Vector.OrdinaryBody)));
        // This is the same order id as above, so a request refused for its signature must not
        // block the properly signed one.
        Assert.Equal(0, Code(await server.PostJson(Vector.Resigned(_ => { }, "a secret of the test's own"))));
    }

    /// <summary>
    /// The rows vary the method and the path, including a doubled slash, so neither may be matched
    /// loosely.
    /// </summary>
    [Theory]
    [InlineData("GET", "/api/promotion/transfers")]
    [InlineData("POST", "/api/promotion/transfer")]
    [InlineData("POST", "//api/promotion/transfers")]
    [InlineData("GET", "/")]
    public async Task OtherAddressesAnswerStatusCode404(string method, string path)
    {
        await using var server = await TestServer.Start();
        using var req = new HttpRequestMessage(new HttpMethod(method), server.Url + path);
        // A valid signed body is sent, so a route that matched too much would really pay and the
        // transfer count below would show it.
        if (method == "POST") req.Content = new StringContent(Vector.OrdinaryBody, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var res = await server.Http.SendAsync(req);
        Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);
        // Unknown addresses answer with status_code in the body, not with the code field of the
        // transfer answers.
        Assert.Equal(404, (int)JsonNode.Parse(await res.Content.ReadAsStringAsync())!["status_code"]!);
        Assert.Equal(0, await server.Transfers());
    }
}
