/*
 * Checks how a withdrawal is turned into the form that is posted: the amount in fen, the
 * signature, the body text and the endpoint. The helper tests call WeChatUtil and NetWork
 * directly, mostly against cases read from CashOutFixture.Vector. The last test goes the whole way
 * instead: it makes two grants, lets a loopback server receive them, and takes the received bodies
 * apart to check each field and sign it again.
 */
using System.Text;
using System.Text.Json;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Platform;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.CashOut;

/// <summary>The payout request's fields, amount, signature and body, pinned by the vector worked out outside .NET.</summary>
[Collection(WallClock.Name)]
public sealed class PayoutRequestTests
{
    public static TheoryData<float, string> Fen()
    {
        var data = new TheoryData<float, string>();
        // FenText takes a float, so the vector's yuan are narrowed here, and the expected fen are
        // text, as in the request.
        foreach (var c in CashOutFixture.Vector.GetProperty("amount_fen").EnumerateArray())
            data.Add((float)c.GetProperty("yuan").GetDouble(), c.GetProperty("fen").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    /// <summary>
    /// Half to even sends a tie to the even neighbour: 0.125 yuan is 12.5 fen and gives 12, while
    /// 0.375 yuan is 37.5 fen and gives 38.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fen))]
    public void TheAmountIsInFenRoundedHalfToEven(float yuan, string fen) => Assert.Equal(fen, WeChatUtil.FenText(yuan));

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        // Just the name is passed on; the test looks the case up again with Single, which throws
        // if two cases share a name.
        foreach (var c in CashOutFixture.Vector.GetProperty("cases").EnumerateArray()) data.Add(c.GetProperty("name").GetString()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSignatureAndBodyMatchTheVector(string name)
    {
        var c = CashOutFixture.Vector.GetProperty("cases").EnumerateArray().Single(e => e.GetProperty("name").GetString() == name);
        var fields = c.GetProperty("fields").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        // a "sign" or "key" entry already in the map is never signed
        var withExtras = new Dictionary<string, string>(fields) { ["sign"] = "stale", ["key"] = "k" };
        Assert.Equal(c.GetProperty("sign").GetString(), WeChatUtil.getSdkStageSign(withExtras, CashOutFixture.Secret));
        // The body carries the sign as well, so it is added once the signature has been checked.
        // The extras above went into a copy and do not reach the body.
        fields["sign"] = c.GetProperty("sign").GetString()!;
        Assert.Equal(c.GetProperty("body").GetString(), Encoding.UTF8.GetString(NetWork.BuildBody(fields)));
    }

    [Fact]
    public void TheEndpointJoinsTheBaseWithOneSlash()
    {
        Assert.Equal("https://pay.example.com/api/promotion/transfers", WeChatUtil.StageUrl("https://pay.example.com/"));
        Assert.Equal("https://pay.example.com/api/promotion/transfers", WeChatUtil.StageUrl("https://pay.example.com"));
        Assert.Equal("", WeChatUtil.StageUrl(""));
    }

    [Fact]
    public void ARequestCarriesTheSignedFieldsAsAPlainFormAndNeverLogsTheSecret()
    {
        using var server = new LoopbackServer();
        server.Answer("api/promotion/transfers", 200, """{"code":0,"msg":"ok","data":{"trade_no":"T1"}}""");
        using var f = new CashOutFixture(server.BaseUrl);
        f.Bind("o+p%20中", "u 1");                       // sent as they are: the body is not percent-encoded
        long stamp = MergeDefense.Game.Common.Utils.GetTimeStamp(f.Save.Clock.Now);
        f.Player.Money = 10_000;
        Assert.True(f.Util.WithDrawExt(0.3f, WeChatUtil.OrdinaryKind, PayoutGrantKind.Ordinary, 1, 3000));
        Assert.True(f.Util.WithDrawExt(0.3f, WeChatUtil.OrdinaryKind, PayoutGrantKind.Ordinary, 2, 3000));
        f.Settle();

        Assert.Equal(2, server.Count("api/promotion/transfers"));
        // Each pair is cut at its first = only, so a value may hold more of them; ToDictionary
        // throws if a field is sent twice.
        var sent = server.Requests.Select(r => r.Body.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1])).ToArray();
        Assert.Equal("application/x-www-form-urlencoded; charset=UTF-8", server.Requests[0].ContentType);
        foreach (var fields in sent)
        {
            // The keys come in the order they were read from the body, so this also pins the
            // alphabetical order of the fields.
            Assert.Equal(new[] { "amount", "cp_order_id", "desc", "openid", "sign", "time", "user_id" }, fields.Keys);
            Assert.Equal(("30", "o+p%20中", "u 1", CashOutFixture.Text("appdesc")), (fields["amount"], fields["openid"], fields["user_id"], fields["desc"]));
            Assert.Matches("^[0-9a-f]{32}$", fields["cp_order_id"]);
            Assert.Equal(stamp.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["time"]);
            // The map already holds sign here, which getSdkStageSign leaves out, so the received
            // fields can be signed again as they are.
            Assert.Equal(WeChatUtil.getSdkStageSign(fields, CashOutFixture.Secret), fields["sign"]);
        }
        // same millisecond, different order ids and so different signatures
        Assert.NotEqual(sent[0]["cp_order_id"], sent[1]["cp_order_id"]);
        Assert.NotEqual(sent[0]["sign"], sent[1]["sign"]);
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains(CashOutFixture.Secret, StringComparison.Ordinal));
        Assert.Contains(f.Log.Entries, e => e.Message == "withdraw success,openId:o+p%20中,userId:u 1,trade_no:T1");
    }
}
