using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Host.Autoplay;

namespace MergeDefense.Desktop.Tests.Support;

/// <summary>
/// The payout server's ledger against the game's record: every withdrawal the record has granted (an
/// ordinary amount paid, a seven-day amount paid, a daily-benefit item cashed) is either paid by the server
/// or waiting in the record's outbox, and the server has paid nothing the record does not hold. Compared
/// amount by amount (in fen), so a payout lost or paid twice shows as a difference at its amount.
/// </summary>
public sealed class PayoutLedger : IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly PayoutServerChild _server;

    public string BaseUrl => _server.BaseUrl;

    /// <summary>
    /// The repository's payout server on a free port, its clock at <paramref name="clock"/>, taking orders
    /// 30 days either side of it (a run of one-minute days moves the game's clock a day a minute of play).
    /// </summary>
    public PayoutLedger(string dataDir, DateTime clock)
    {
        var dll = PayoutServerChild.FindServer() ?? throw new FileNotFoundException("build tools/PayoutServer first");
        _server = PayoutServerChild.Start(dll, dataDir, clock, window: "30d", "--hang-seconds", "6");
    }

    /// <summary>Moves the server's clock to the game's (where the next run starts).</summary>
    public void SetClock(DateTime clock) => _server.SetClock(clock);

    public JsonArray Orders() => (JsonArray)JsonNode.Parse(Http.GetStringAsync(BaseUrl + "control/orders").GetAwaiter().GetResult())!;

    /// <summary>Spoils the answers of the next <paramref name="count"/> transfer requests ("500", "drop:after", ...; "none" ends it).</summary>
    public void Fault(string mode, int count = 1)
    {
        using var answer = Http.PostAsync(BaseUrl + "control/fault?mode=" + Uri.EscapeDataString(mode) + "&count=" + count.ToString(CultureInfo.InvariantCulture), null).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    public void Dispose() => _server.Dispose();

    /// <summary>What was compared: orders the server paid, grants in the record, those still pending, and orders the server refused (given back by the game).</summary>
    public sealed record Tally(int Paid, int Granted, int Pending, int Refused);

    /// <summary>Null when the two agree, else what differs; <paramref name="tally"/> says what was compared.</summary>
    public static string? Compare(PlayerData p, JsonArray orders, out Tally tally)
    {
        var paid = orders.Select(o => o!.AsObject()).Where(o => o["code"]!.GetValue<int>() == 0).ToList();
        var paidIds = paid.Select(o => o["cp_order_id"]!.GetValue<string>()).ToHashSet(StringComparer.Ordinal);
        var granted = Granted(p);
        var pending = p.PayoutOutbox.Where(r => !paidIds.Contains(r.CpOrderId)).Select(r => long.Parse(r.Amount, CultureInfo.InvariantCulture)).ToList();
        tally = new Tally(paid.Count, granted.Count, p.PayoutOutbox.Count, orders.Count - paid.Count);

        var problems = new List<string>();
        var twice = p.PayoutOutbox.GroupBy(r => r.CpOrderId).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (twice.Count > 0) problems.Add("the outbox holds order " + string.Join(", ", twice) + " more than once");
        var amounts = granted.Concat(pending).Concat(paid.Select(o => o["amount"]!.GetValue<long>())).Distinct().Order();
        foreach (var fen in amounts)
        {
            int g = granted.Count(a => a == fen), s = paid.Count(o => o["amount"]!.GetValue<long>() == fen), w = pending.Count(a => a == fen);
            if (g == s + w) continue;
            string what = g > s + w ? "lost" : "paid twice (or paid without a grant)";
            problems.Add($"{fen} fen: the record granted {g}, the server paid {s} and {w} wait in the outbox unpaid: {what}");
        }
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    /// <summary>The amounts (fen) of every withdrawal the record has granted, as the payout request states them.</summary>
    public static List<long> Granted(PlayerData p)
    {
        var ordinary = Amounts("WithDraw.json");
        var seven = Amounts("SevenGoalWithDrawItem.json");
        var video = Table("WithDrawVideo.json").Select(r => r["amount"]!.GetValue<float>()).ToList();
        var fen = new List<long>();
        foreach (var id in p.WithDrawData.WithDrawList) fen.Add(Fen(ordinary[id]));
        foreach (var w in p.SevenGoalDatas.WithDraws.Where(w => w.Status == 2)) fen.Add(Fen(seven[w.Id]));
        for (int i = 0; i < p.WithDrawVideoDataList.Count && i < video.Count; i++)
            if (p.WithDrawVideoDataList[i].Finished) fen.Add(Fen(video[i]));
        return fen;
    }

    private static long Fen(float amount) => long.Parse(WeChatUtil.FenText(amount), CultureInfo.InvariantCulture);

    private static Dictionary<int, float> Amounts(string file)
        => Table(file).ToDictionary(r => r["id"]!.GetValue<int>(), r => r["actualAmount"]!.GetValue<float>());

    private static IEnumerable<JsonObject> Table(string file)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", file));
        return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true })!.AsArray().Select(n => n!.AsObject());
    }
}
