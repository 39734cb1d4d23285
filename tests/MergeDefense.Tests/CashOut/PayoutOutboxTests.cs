/*
 * Drives withdrawals from the check through the grant to the server's answer, against a loopback
 * HTTP server whose reply each test chooses. A CashOutFixture holds the game, the player and the
 * save; GrantOrdinary makes the same withdrawal wherever an ordinary one is needed, and Settle or
 * RunUntil then lets the answer come in. Assertions mostly read f.Stored(), the saved player, so
 * they show what would survive a stop at that moment. The reply decides the rest: code 0 clears
 * the outbox, a definite refusal reverses the grant, and anything unclear leaves the request to be
 * sent again.
 */
using System.Net;
using System.Net.Sockets;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.CashOut;

/// <summary>
/// The payout outbox: the check before any grant, the grant and its request saved together, and the three
/// outcomes of an answer (paid, refused and given back, unknown and sent again unchanged).
/// </summary>
[Collection(WallClock.Name)]
public sealed class PayoutOutboxTests
{
    private const string Path = "api/promotion/transfers";
    private const string Paid = """{"code":0,"msg":"ok","data":{"trade_no":"T100"}}""";

    /// <summary>A loopback address on which nothing listens.</summary>
    private static string ClosedPort() => LoopbackServer.ClosedPortUrl();

    /// <summary>An ordinary withdrawal of 0.3 (3000 balance units) from a balance of 10000.</summary>
    private static void GrantOrdinary(CashOutFixture f)
    {
        // Binding comes first because CheckPayout refuses a player without a user id. The grant
        // leaves 10000 - 3000 = 7000, the figure the tests look for, and returns without waiting
        // for the server, so the outcome is still open here.
        f.Bind();
        f.Player.Money = 10_000;
        Assert.True(f.Util.CheckPayout(f.Player));
        Assert.True(f.Util.WithDrawExt(0.3f, WeChatUtil.OrdinaryKind, PayoutGrantKind.Ordinary, 1, 3000));
    }

    /// <summary>
    /// Each address goes through StageUrl first, so the check sees the joined endpoint; an empty
    /// base stays empty and is refused.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example.com", true)]
    [InlineData("https://pay.example.com/", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://pay.example.com", false)]       // account ids and a signature never go out in the clear
    [InlineData("http://10.0.0.2:5000", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("/api", false)]
    [InlineData("", false)]
    public void OnlyHttpsOrLoopbackAddressesArePaidTo(string baseUrl, bool allowed)
        => Assert.Equal(allowed, WeChatUtil.IsAllowedPayoutUrl(WeChatUtil.StageUrl(baseUrl)));

    /// <summary>
    /// One thing is wrong in each row: the address, the secret or the binding. In the last,
    /// BindWeChat and OpenId are set but UserId is empty, so the binding flag alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("", "ok", true)]                        // the shipped empty payoutBaseUrl
    [InlineData("relative/", "ok", true)]
    [InlineData("http://pay.example.com/", "ok", true)]
    [InlineData("https://pay.example.com/", "not-base64!", true)]
    [InlineData("https://pay.example.com/", "ok", false)]
    public void APayoutThatCannotBeSentIsRefusedBeforeAnythingChanges(string baseUrl, string secret, bool bound)
    {
        using var f = new CashOutFixture(baseUrl);
        if (secret != "ok") f.Host.Texts["getAs"] = secret;
        if (bound) f.Bind(); else { f.Player.BindWeChat = true; f.Player.OpenId = "o"; f.Player.UserId = ""; }
        f.Player.Money = 10_000;
        // Taken after Money was changed in memory, so that a save made by the refused check would
        // show up as a different text.
        var before = f.Save.Settings.GetString(DataManager.PlayerKey, "");

        Assert.False(f.Util.CheckPayout(f.Player));
        Assert.Equal(CashOutFixture.Text("withdraw_unavailable"), f.Toast);
        Assert.Contains(f.Log.Errors, e => e.StartsWith("payout refused before sending: ", StringComparison.Ordinal));
        Assert.Equal(10_000, f.Player.Money);
        Assert.Empty(f.Player.PayoutOutbox);
        Assert.Equal(before, f.Save.Settings.GetString(DataManager.PlayerKey, ""));
    }

    [Fact]
    public void TheGrantAndItsRequestAreSavedTogetherBeforeTheRequestGoesOut()
    {
        using var server = new LoopbackServer();
        // The server takes the request but never answers, so no outcome can empty the outbox
        // before the store is read.
        server.Hang(Path);
        using var f = new CashOutFixture(server.BaseUrl);
        GrantOrdinary(f);

        // Read straight after the grant, with no frame run in between: the balance, the paid id,
        // the ledger line and the pending request must already be stored.
        var stored = f.Stored();
        Assert.Equal(7000, stored.Money);
        Assert.Equal(new[] { 1 }, stored.WithDrawData.WithDrawList);
        Assert.Equal(-3000f, stored.WithDrawData.RedPocketRecordList[^1].Rmb);
        var pending = Assert.Single(stored.PayoutOutbox);
        // The amount is text in fen: 0.3 yuan x 100 = 30.
        Assert.Equal(("30", "oPayTest_openid01", "u10001", WeChatUtil.OrdinaryKind), (pending.Amount, pending.OpenId, pending.UserId, pending.WithDrawType));
        Assert.True(f.RunUntil(() => server.Count(Path) == 1));
        Assert.Contains("cp_order_id=" + pending.CpOrderId + "&", server.Requests[0].Body);
        Assert.Contains("sign=" + pending.Sign + "&", server.Requests[0].Body);
    }

    [Fact]
    public void AGrantMadeDuringAFrameIsStoredBeforeItsRequestGoesOutNotAtTheFramesEnd()
    {
        using var server = new LoopbackServer();
        server.Hang(Path);
        using var f = new CashOutFixture(server.BaseUrl);
        PlayerData? atGrant = null;
        DuringFrame.Run(f.Game, () =>
        {
            GrantOrdinary(f);
            // The store is read inside the callback, since after the frame a deferred save would
            // also show 7000 and hide a grant that was stored too late.
            atGrant = f.Stored();
        });
        Assert.Equal(7000, atGrant!.Money);
        Assert.Single(atGrant.PayoutOutbox);
        Assert.True(f.RunUntil(() => server.Count(Path) == 1));
    }

    [Fact]
    public void ASaveLeftForTheFramesEndIsWrittenBeforeAPendingRequestIsSentAgain()
    {
        using var server = new LoopbackServer();
        server.Answer(Path, 500, "down");
        using var f = new CashOutFixture(server.BaseUrl);
        GrantOrdinary(f);
        f.Settle();                                                 // outcome unknown: still pending, not under way
        PlayerData? atResend = null;
        DuringFrame.Run(f.Game, () =>
        {
            // The 500 is put on the 7000 left by the grant, and its save waits for the frame's
            // end, as HasPendingSave confirms. SendPending has to write it first, so the store
            // read inside the frame already shows 7500.
            f.Player.Money += 500;
            f.Save.Data.SavePlayerData();
            Assert.True(f.Save.Data.HasPendingSave);
            f.Util.SendPending(f.Player);
            atResend = f.Stored();
        });
        Assert.Equal(7500, atResend!.Money);
        Assert.True(f.RunUntil(() => server.Count(Path) == 2));
    }

    [Theory]
    [InlineData(Paid, "T100")]
    [InlineData("""{"code":0,"msg":"ok","data":"{\"trade_no\":\"T200\"}"}""", "T200")]     // "data" as a text holding the object
    public void APaidRequestLeavesTheOutboxAndKeepsTheGrant(string answer, string tradeNo)
    {
        using var server = new LoopbackServer();
        server.Answer(Path, 200, answer);
        using var f = new CashOutFixture(server.BaseUrl);
        GrantOrdinary(f);
        f.Settle();

        Assert.Empty(f.Stored().PayoutOutbox);
        Assert.Equal(7000, f.Stored().Money);
        Assert.Equal(new[] { 1 }, f.Stored().WithDrawData.WithDrawList);
        Assert.Contains(f.Log.Entries, e => e.Message == "withdraw success,openId:oPayTest_openid01,userId:u10001,trade_no:" + tradeNo);
        Assert.NotEqual(CashOutFixture.Text("withdraw_refused"), f.Toast);
    }

    /// <summary>
    /// These answers count as proof that nothing was paid: a code other than 0, a status_code of
    /// 404 in the body even beside code 0, HTTP 403, and a connection never made. Only then may the
    /// money go back; with an open outcome a refund could pay the player twice.
    /// </summary>
    [Theory]
    [InlineData(200, """{"code":5,"msg":"x"}""", "msg:x,code:5")]
    [InlineData(200, """{"status_code":404,"code":0}""", "url无法访问，url:")]
    [InlineData(403, "forbidden", "连接失败，stageWithDraw")]
    [InlineData(0, "", "连接失败，stageWithDraw")]       // nothing listening
    public void ARefusalGivesTheWithdrawalBackWithALedgerLineAndAToast(int status, string answer, string line)
    {
        using var server = new LoopbackServer();
        server.Answer(Path, status, answer);
        using var f = new CashOutFixture(status == 0 ? ClosedPort() : server.BaseUrl);
        // Summed before the grant, so that the refund would show here if it counted towards the
        // income tasks.
        int incomeBefore = f.Player.TaskData.Tasks.Sum(t => t.Count);
        GrantOrdinary(f);
        f.Settle();

        var stored = f.Stored();
        Assert.Empty(stored.PayoutOutbox);
        Assert.Equal(10_000, stored.Money);
        Assert.Empty(stored.WithDrawData.WithDrawList);
        // The ledger keeps both lines, -3000 and then 3000, rather than dropping the first.
        Assert.Equal(new[] { -3000f, 3000f }, stored.WithDrawData.RedPocketRecordList.TakeLast(2).Select(r => r.Rmb));
        Assert.Equal(new[] { (int)EGetMoneyType.WithDraw, (int)EGetMoneyType.WithDrawRefund }, stored.WithDrawData.RedPocketRecordList.TakeLast(2).Select(r => r.RedPocketType));
        Assert.Equal(incomeBefore, f.Player.TaskData.Tasks.Sum(t => t.Count));   // given back, not earned
        Assert.Equal(CashOutFixture.Text("withdraw_refused"), f.Toast);
        Assert.Contains(f.Log.Entries, e => e.Message.StartsWith(line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PayoutGrantKind.Seven)]
    [InlineData(PayoutGrantKind.Video)]
    public void ARefusedSevenDayOrVideoCashOutBecomesPayableAgain(PayoutGrantKind kind)
    {
        using var server = new LoopbackServer();
        server.Answer(Path, 200, """{"code":7,"msg":"no"}""");
        using var f = new CashOutFixture(server.BaseUrl);
        f.Bind();
        // Id 10 starts at Status 1, payable, and goes to 2 once cashed out; the video entry uses
        // Finished instead. Both are prepared in each run, so the tuple checks also show that the
        // other kind stays untouched.
        f.Player.SevenGoalDatas.WithDraws.Find(w => w.Id == 10)!.Status = 1;
        f.Player.WithDrawVideoDataList.Add(new() { Progress = 1.2f });
        int id = kind == PayoutGrantKind.Seven ? 10 : 0;
        Assert.True(f.Util.WithDrawExt(1f, kind == PayoutGrantKind.Seven ? WeChatUtil.SevenKind : WeChatUtil.VideoKind, kind, id));
        Assert.Equal((kind == PayoutGrantKind.Seven ? 2 : 1, kind == PayoutGrantKind.Video),
            (f.Stored().SevenGoalDatas.WithDraws.Find(w => w.Id == 10)!.Status, f.Stored().WithDrawVideoDataList[0].Finished));
        f.Settle();

        var stored = f.Stored();
        Assert.Equal((1, false), (stored.SevenGoalDatas.WithDraws.Find(w => w.Id == 10)!.Status, stored.WithDrawVideoDataList[0].Finished));
        Assert.Empty(stored.PayoutOutbox);
        Assert.Equal(CashOutFixture.Text("withdraw_refused"), f.Toast);
    }

    /// <summary>
    /// Ways a try can end without telling whether the money was paid. The server may have acted on
    /// the request, so giving the withdrawal back would be wrong, and sending a new order could pay
    /// twice.
    /// </summary>
    public enum Fault { Status500, EmptyBody, NotJson, NoCode, Dropped, Hang }

    [Theory]
    [InlineData(Fault.Status500)]
    [InlineData(Fault.EmptyBody)]
    [InlineData(Fault.NotJson)]
    [InlineData(Fault.NoCode)]
    [InlineData(Fault.Dropped)]
    [InlineData(Fault.Hang)]
    public void AnUnknownOutcomeStaysPendingAndTheSameRequestIsSentAgainEverySixtySeconds(Fault fault)
    {
        using var server = new LoopbackServer();
        switch (fault)
        {
            case Fault.Status500: server.Answer(Path, 500, "oops"); break;
            case Fault.EmptyBody: server.Answer(Path, 200, ""); break;
            case Fault.NotJson: server.Answer(Path, 200, "<html>"); break;
            case Fault.NoCode: server.Answer(Path, 200, """{"msg":"?"}"""); break;
            case Fault.Dropped: server.Drop(Path); break;
            case Fault.Hang: server.Hang(Path); break;
        }
        using var f = new CashOutFixture(server.BaseUrl);
        GrantOrdinary(f);
        // A hung try ends only when the client stops waiting, so it is given longer to settle.
        f.Settle(fault == Fault.Hang ? 20 : 15);
        Assert.Single(f.Stored().PayoutOutbox);
        Assert.Equal(7000, f.Stored().Money);
        Assert.Equal(1, server.Count(Path));

        server.Answer(Path, 200, Paid);
        // 58 frames of one second stay short of the 60 second wait, and the 2 further down
        // complete it.
        f.Game.Frames(58, 1f);
        Thread.Sleep(300);                               // a try started now would have arrived
        Assert.Equal(1, server.Count(Path));             // not yet: a minute after the try came back
        f.Game.Frames(2, 1f);
        f.Settle();
        // a resend that meets a connection the server has just dropped comes back unknown too: the next minute's goes on
        for (int i = 0; i < 3 && f.Player.PayoutOutbox.Count > 0; i++)
        {
            f.Game.Frames(60, 1f);
            f.Settle();
        }
        // At least 2 rather than exactly 2, as the loop may have needed further tries.
        Assert.True(server.Count(Path) >= 2);
        // Order id, time and sign must not change between tries, so that a server can tell a
        // repeat from a new payout.
        Assert.All(server.Requests, r => Assert.Equal(server.Requests[0].Body, r.Body));
        Assert.Empty(f.Stored().PayoutOutbox);
        Assert.Equal(7000, f.Stored().Money);
        Assert.Equal(new[] { 1 }, f.Stored().WithDrawData.WithDrawList);
    }

    [Fact]
    public void ARequestPendingAtTheEndOfARunIsSentAtTheNextStart()
    {
        using var server = new LoopbackServer();
        server.Answer(Path, 500, "down");
        // One store serves both runs, and the first fixture is disposed before the second opens
        // it, as with a game closed and started again.
        var store = new MemorySettingsStore();
        string body;
        using (var first = new CashOutFixture(server.BaseUrl, store))
        {
            GrantOrdinary(first);
            first.Settle();
            Assert.Single(first.Stored().PayoutOutbox);
            body = server.Requests[0].Body;
        }

        server.Answer(Path, 200, Paid);
        // The clock is ten minutes on, so a request built afresh would carry another time and
        // sign; the equal body below shows that the stored one was sent. The test never calls
        // SendPending: the start itself has to lead to the resend.
        using var next = new CashOutFixture(server.BaseUrl, store, now: SaveFixtureNow.AddMinutes(10));
        Assert.True(next.RunUntil(() => server.Count(Path) == 2));
        next.Settle();
        Assert.Equal(body, server.Requests[1].Body);
        Assert.Empty(next.Stored().PayoutOutbox);
        Assert.Equal(7000, next.Stored().Money);
    }

    private static DateTime SaveFixtureNow => Data.SaveFixture.DefaultNow;
}
