using System.Globalization;

namespace PayoutServer;

/// <summary>The server's clock: the machine's UTC time shifted by an offset that can change while it runs.</summary>
public sealed class ServerClock(TimeSpan offset)
{
    private long _offsetTicks = offset.Ticks;

    public TimeSpan Offset
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));
        set => Interlocked.Exchange(ref _offsetTicks, value.Ticks);
    }

    public DateTimeOffset Now => DateTimeOffset.UtcNow + Offset;
}

/// <summary>
/// Decides a payout request: body and fields, signature, then the order id in the ledger (a repeat of a signed
/// order gets its first answer again, however old it is), then the time window and the amount for a new order.
/// Every signed order is recorded with its answer before that answer goes out, refusals included, so an order
/// once refused is never paid later.
/// </summary>
public sealed class PayoutService(Ledger ledger, string secret, ServerClock clock, TimeSpan window, long maxAmount, ServerLog log)
{
    private readonly SemaphoreSlim _gate = new(1, 1);

    public Ledger Ledger => ledger;

    public async Task<Answer> HandleAsync(byte[] body, string? contentType)
    {
        if (!IsForm(contentType)) return Refused(null, Answer.Refuse(Refusal.Malformed, "content type must be application/x-www-form-urlencoded (UTF-8)"));
        var fields = FormBody.TryParse(body, out var error);
        if (fields == null) return Refused(null, Answer.Refuse(Refusal.Malformed, error!));
        var req = PayoutCheck.Check(fields, secret, out var refusal);
        if (req == null) return Refused(fields.GetValueOrDefault("cp_order_id"), refusal!);

        await _gate.WaitAsync();
        try
        {
            var known = ledger.Find(req.OrderId);
            if (known != null)
            {
                if (known.Sign != req.Sign)
                    return Refused(req.OrderId, Answer.Refuse(Refusal.OrderConflict, "cp_order_id already used by a different request"));
                log.Line($"payout: {req.OrderId} repeated, answering as first: code {known.Code}{(known.TradeNo != null ? " trade_no " + known.TradeNo : "")}");
                return known.Answer;
            }

            var now = clock.Now;
            Answer answer;
            var skew = TimeSpan.FromMilliseconds(Math.Abs((double)req.TimeMs - now.ToUnixTimeMilliseconds()));
            if (skew > window)
                answer = Answer.Refuse(Refusal.OutsideTimeWindow, $"time is more than {Describe(window)} from the server clock");
            else if (req.Amount > maxAmount)
                answer = Answer.Refuse(Refusal.BadAmount, $"amount above the limit of {maxAmount} fen");
            else
                answer = new Answer(0, "ok"); // the ledger gives it its transfer number

            var stored = ledger.Insert(req, answer, now,
                seq => "T" + now.UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + seq.ToString("D6", CultureInfo.InvariantCulture));
            if (stored.Code == 0)
                log.Line($"payout: {req.OrderId} paid {req.Amount} fen to {req.UserId}, trade_no {stored.TradeNo}");
            else
                log.Line($"payout: {req.OrderId} refused and recorded: code {stored.Code} {stored.Msg}");
            return stored.Answer;
        }
        finally
        {
            _gate.Release();
        }
    }

    private Answer Refused(string? orderId, Answer answer)
    {
        log.Line($"payout: {(orderId != null ? orderId + " " : "")}refused: code {answer.Code} {answer.Msg}");
        return answer;
    }

    private static bool IsForm(string? contentType)
    {
        if (contentType == null) return false;
        var parts = contentType.Split(';', StringSplitOptions.TrimEntries);
        if (!parts[0].Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)) return false;
        foreach (var p in parts.Skip(1))
            if (p.StartsWith("charset=", StringComparison.OrdinalIgnoreCase) &&
                !p[8..].Trim('"').Equals("utf-8", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    internal static string Describe(TimeSpan span) =>
        span.TotalHours >= 1 && span.Ticks % TimeSpan.TicksPerHour == 0 ? $"{(long)span.TotalHours} h" : span.ToString("c", CultureInfo.InvariantCulture);
}

/// <summary>The server's own log lines (one per line on its output); text from a request is made printable first.</summary>
public sealed class ServerLog(TextWriter output)
{
    private readonly Lock _lock = new();

    public void Line(string text)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        lock (_lock)
        {
            output.WriteLine(clean);
            output.Flush();
        }
    }
}
