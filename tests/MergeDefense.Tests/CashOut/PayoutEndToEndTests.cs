/*
 * Plays withdrawals from the button click to the ledger of a separate payout server process, and
 * checks that money leaves the balance once for each payment made. Most tests start a server,
 * point a CashOutWindows at it, withdraw through BindAndWithdraw and wait for PayoutOutbox to
 * empty. The outcome decides what must follow: a payment or a clear refusal settles the request,
 * while an unknown result keeps it pending for a resend. The last test kills a child game after
 * its grant and lets a second game over the same store finish the payout.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Tests.Data;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.CashOut;

/// <summary>
/// Withdrawals against the reference payout server (tools/PayoutServer, a child process on a free loopback
/// port): what the server's ledger holds against the game's balance and ledger, through its fault modes.
/// The server's clock is moved to the fixtures' fixed day so the orders' times are fresh to it.
/// </summary>
[Collection(WallClock.Name)]
public sealed class PayoutEndToEndTests
{
    /// <summary>
    /// The fixed day minus the real time, worked out afresh for each server. A fixed day ten days
    /// back gives about "-10.00:00:00"; the invariant format keeps the text the same under any
    /// system language.
    /// </summary>
    private static string ClockOffset => (SaveFixture.DefaultNow - DateTime.Now).ToString("c", CultureInfo.InvariantCulture);

    private static PayoutServerProcess Server(params string[] options) => new(new[] { "--clock-offset", ClockOffset }.Concat(options).ToArray());

    /// <summary>Binds through the withdraw button and the WeChat login, then withdraws 0.3 (3000 of a 10000 balance).</summary>
    private static WithDrawView BindAndWithdraw(CashOutWindows w)
    {
        w.Player.Money = 10_000;
        var view = w.Open<WithDrawView>(WithDrawView.WindowName);
        // Unbound, the first press leads only to the login, so the amount is chosen and the button
        // pressed again once the callback has bound the player.
        w.Click(view, "Content/1/Button");
        w.Click(view, "GetMoneyBtn");
        // The callback holds the open id and the user id, parted by a colon; both are looked for
        // later in the server's order.
        w.Hub.Host.Send("WLoginCallBack", "oE2E_openid:u42");
        w.Game.Frames();
        Assert.True(w.Player.BindWeChat);
        w.Click(view, "Content/1/Button");
        w.Click(view, "GetMoneyBtn");
        // This toast tells of the grant, not of the payment. It shows before any answer is in,
        // which is why tests with a failing or stopped server can use this method too.
        Assert.Equal(CashOutWindows.Text("withdraw_success"), w.Toast);
        return view;
    }

    private static void AssertPaidOnce(PayoutServerProcess server, CashOutWindows w)
    {
        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0, 30), "the payout stayed pending\n" + server.Output);
        // "transfers" counts payments made and "requests" counts arrivals, so a resend may raise
        // the second but never the first.
        Assert.Equal(1, server.Count("transfers"));
        var order = (JsonObject)Assert.Single(server.Orders())!;
        Assert.Equal((0, 30L, "oE2E_openid", "u42"), (order["code"]!.GetValue<int>(), order["amount"]!.GetValue<long>(), order["openid"]!.GetValue<string>(), order["user_id"]!.GetValue<string>()));
        // the signature the server accepted is the one the game computes over the fields it holds
        var fields = new Dictionary<string, string>
        {
            ["amount"] = "30", ["cp_order_id"] = order["cp_order_id"]!.GetValue<string>(), ["desc"] = order["desc"]!.GetValue<string>(),
            ["openid"] = "oE2E_openid", ["time"] = order["time"]!.GetValue<long>().ToString(CultureInfo.InvariantCulture), ["user_id"] = "u42",
        };
        // The signature is worked out again from the ledger's order id, description and time
        // together with the expected amount and ids, so a field altered on the way would show up
        // as a mismatch.
        Assert.Equal(WeChatUtil.getSdkStageSign(fields, CashOutFixture.Secret), order["sign"]!.GetValue<string>());
        // the game took exactly what the server paid: 30 fen = 0.3 = 3000 balance units
        var stored = w.Stored();
        Assert.Equal(7000, stored.Money);
        Assert.Equal(new[] { 1 }, stored.WithDrawData.WithDrawList);
        // Single also proves that a resend books no second withdrawal in the game's ledger.
        Assert.Equal(-3000f, stored.WithDrawData.RedPocketRecordList.Single(r => r.RedPocketType == (int)EGetMoneyType.WithDraw).Rmb);
    }

    [Fact]
    public void AWithdrawalIsPaidOnceWithAValidSignatureAndBothLedgersAgree()
    {
        using var server = Server();
        using var w = new CashOutWindows(payoutBaseUrl: server.BaseUrl);
        BindAndWithdraw(w);
        AssertPaidOnce(server, w);
        Assert.Equal(1, server.Count("requests"));
    }

    [Theory]
    [InlineData("500")]
    [InlineData("hang")]
    public void AServerFailingOnceGetsTheSameRequestAgainFromTheSixtySecondResend(string fault)
    {
        // The 20 seconds allowed for the first request below leave room for this 7-second hang.
        using var server = Server("--hang-seconds", "7");
        // The fault applies to one request only, so the resend meets a working server.
        server.Fault(fault, 1);
        using var w = new CashOutWindows(payoutBaseUrl: server.BaseUrl);
        BindAndWithdraw(w);
        Assert.True(w.RunUntil(() => w.Util.InFlightCount == 0, 20));
        Assert.Single(w.Stored().PayoutOutbox);                                // unknown: kept, never undone
        Assert.Equal(7000, w.Stored().Money);
        // The request did arrive but paid nothing, so a later transfer can only come from the
        // resend.
        Assert.Equal((1L, 0L), (server.Count("requests"), server.Count("transfers")));

        // Sixty-one steps of one second carry game time past the 60-second resend without waiting
        // a real minute.
        w.Game.Frames(61, 1f);                                                 // the game runs on: a minute later
        AssertPaidOnce(server, w);
        // Only a lower bound, because further resends do no harm as long as the transfers stay at
        // one.
        Assert.True(server.Count("requests") >= 2);
    }

    [Fact]
    public void AServerThatPaysThenDropsTheConnectionGetsTheIdenticalRequestAndPaysNothingMore()
    {
        using var server = Server();
        // The server pays first and then cuts the connection, so for the game the result is as
        // unknown as after a 500.
        server.Fault("drop:after", 1);
        using var w = new CashOutWindows(payoutBaseUrl: server.BaseUrl);
        BindAndWithdraw(w);
        Assert.True(w.RunUntil(() => w.Util.InFlightCount == 0, 20));
        // Kept from before the resend, to show at the end that the paid order bears the same id
        // and no new one was made up.
        var pending = Assert.Single(w.Stored().PayoutOutbox);
        Assert.Equal(1, server.Count("transfers"));                            // paid, but the game cannot know

        w.Game.Frames(61, 1f);
        AssertPaidOnce(server, w);
        Assert.True(server.Count("requests") >= 2);
        Assert.Equal(pending.CpOrderId, server.Orders()[0]!["cp_order_id"]!.GetValue<string>());
    }

    [Fact]
    public void AServerNotListeningGivesTheBalanceBackWithAToast()
    {
        using var server = Server();
        string url = server.BaseUrl;
        // The address is read before the stop, and nothing listens there afterwards. A request
        // that never reached a server cannot have been paid, so it is undone at once instead of
        // being kept as after a hang.
        server.Stop();
        using var w = new CashOutWindows(payoutBaseUrl: url);
        BindAndWithdraw(w);
        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0, 20));
        Assert.Equal(10_000, w.Stored().Money);
        Assert.Empty(w.Stored().WithDrawData.WithDrawList);
        Assert.Equal(CashOutWindows.Text("withdraw_refused"), w.Toast);
    }

    [Fact]
    public void ARefusalGivesTheBalanceBackAndTheServerPaysNothing()
    {
        using var server = Server("--max-amount", "10");                       // 30 fen is too much
        using var w = new CashOutWindows(payoutBaseUrl: server.BaseUrl);
        var view = BindAndWithdraw(w);
        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0, 20));
        Assert.Equal(10_000, w.Stored().Money);
        // The withdrawal is not erased from the ledger: a second entry of 3000 is added after the
        // -3000, and the two cancel out.
        Assert.Equal(new[] { -3000f, 3000f }, w.Stored().WithDrawData.RedPocketRecordList.Select(r => r.Rmb).TakeLast(2));
        Assert.Empty(w.Stored().WithDrawData.WithDrawList);
        Assert.Equal(CashOutWindows.Text("withdraw_refused"), w.Toast);
        Assert.Equal(0, server.Count("transfers"));
        w.Game.Frames();
        Assert.Equal("10000", view.CurrentMoney!.Value);                       // the open window follows
        // The server's refusal code must reach the log, so that a refusal can be told from a
        // failed connection.
        Assert.Contains(w.Hub.Log.Entries, e => e.Message.StartsWith("msg:", StringComparison.Ordinal) && e.Message.EndsWith(",code:1005", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameKilledRightAfterTheGrantSendsTheRequestAtTheNextStartAndItIsPaidOnce()
    {
        using var server = Server();
        var dir = Directory.CreateTempSubdirectory("payout-kill-").FullName;
        var db = Path.Combine(dir, "prefs.db");
        try
        {
            // The dotnet command line sets this variable to its own path, so the child runs on the
            // same host; otherwise dotnet is looked up on the search path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            start.ArgumentList.Add(typeof(PayoutChild).Assembly.Location);
            start.ArgumentList.Add(PayoutChild.Command);
            start.ArgumentList.Add(db);
            start.ArgumentList.Add(server.BaseUrl);
            using (var child = Process.Start(start)!)
            {
                // Blocks until the child reports its saved grant. If the child ends without
                // printing, the line is null and the check below fails with its error output.
                string? line = child.StandardOutput.ReadLine();
                // killed the moment the grant is saved, whether or not its request has left
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                // Kill does not wait for the end of the process, so this does: the database must
                // be free before it is opened again, and the error stream closed before it is read
                // to its end.
                child.WaitForExit(10_000);
                Assert.True(line == PayoutChild.Granted, "the child did not grant: " + line + child.StandardError.ReadToEnd());
            }

            // Gives a request that left just before the kill time to be counted, or the comparison
            // with before + 1 could go wrong.
            Thread.Sleep(300);
            long before = server.Count("requests");                            // 0 or 1: the request may have left before the kill

            using var store = new SqliteSettingsStore(db);
            // The record is read straight from the store before a new game starts, because that
            // game would begin to settle the payout.
            using (var cipher = new RecordCipher(DataManager.DefaultEncryptKey))
            {
                var saved = new StoredForm(cipher).Read(store.GetString(DataManager.PlayerKey, ""), StoredForm.PlayerInfo)!;
                Assert.Single(saved.PayoutOutbox);                             // what the killed run left
                Assert.Equal(7000, saved.Money);
            }
            using var w = new CashOutWindows(payoutBaseUrl: server.BaseUrl, settings: store);
            Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0, 30), "the pending payout was not settled\n" + server.Output);
            // The new start sends the pending request exactly once: the count goes from 0 to 1, or
            // from 1 to 2 if the killed game had already sent it. Either way there is one order
            // and one transfer.
            Assert.Equal(before + 1, server.Count("requests"));
            Assert.Equal(1, server.Count("transfers"));
            Assert.Equal(1, server.Count("orders"));
            Assert.Equal(7000, w.Stored().Money);
        }
        finally
        {
            // Pooled connections keep the database file open after the store is disposed, which
            // can block the deletion. A folder that still cannot be removed does not fail the
            // test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
