/*
 * Validates the parsed fields of a payout request and shapes the answers sent back.
 * PayoutCheck.Check goes from unknown and missing fields to the format of each value and then to
 * the signature, stopping at the first failure. It returns either a PayoutRequest or null with the
 * refusal set. Answer carries the outcome from there to the ledger and, through ToJson, to the
 * client.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace PayoutServer;

/// <summary>The refusal codes of the "code" field; 0 is success.</summary>
public enum Refusal
{
    /// <summary>
    /// These numbers go out in the answer and are stored with the order, so renumbering them would
    /// change what clients see and what old rows mean.
    /// </summary>
    Malformed = 1001,
    MissingField = 1002,
    BadField = 1003,
    BadSign = 1004,
    BadAmount = 1005,
    OutsideTimeWindow = 1006,
    OrderConflict = 1007,
}

/// <summary>What the server answers to a request: success with a transfer number, or a refusal with a code.</summary>
public sealed record Answer(int Code, string Msg, string? TradeNo = null)
{
    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Answer Refuse(Refusal code, string msg) => new((int)code, msg);
    public static Answer Paid(string tradeNo) => new(0, "ok", tradeNo);

    /// <summary>{"code":0,"msg":"ok","data":{"trade_no":"T…"}} or {"code":n,"msg":"…"}.</summary>
    public string ToJson(bool dataAsString = false)
    {
        var obj = new JsonObject { ["code"] = Code, ["msg"] = Msg };
        if (TradeNo != null)
        {
            var data = new JsonObject { ["trade_no"] = TradeNo };
            // As a string the object is serialised twice, giving "data":"{\"trade_no\":\"T1\"}"
            // instead of "data":{"trade_no":"T1"}.
            obj["data"] = dataAsString ? JsonValue.Create(data.ToJsonString(Plain)) : data;
        }
        return obj.ToJsonString(Plain);
    }
}

/// <summary>A payout request whose fields are all present, well formed and signed with the app secret.</summary>
public sealed record PayoutRequest(string OrderId, long Amount, string Desc, string OpenId, string UserId, long TimeMs, string Sign);

/// <summary>Field and signature checks of a parsed body, in that order; the ledger-dependent checks come after.</summary>
public static partial class PayoutCheck
{
    public static readonly string[] FieldNames = ["amount", "cp_order_id", "desc", "openid", "sign", "time", "user_id"];
    public const int MaxTextLength = 128;

    [GeneratedRegex("^[0-9a-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex Hex32();

    /// <summary>
    /// Allows 1 to 999999999999 with no sign or leading zero, which fits a long easily.
    /// </summary>
    [GeneratedRegex("^[1-9][0-9]{0,11}$", RegexOptions.CultureInvariant)]
    private static partial Regex PositiveWhole();

    [GeneratedRegex("^(0|[1-9][0-9]{0,15})$", RegexOptions.CultureInvariant)]
    private static partial Regex Millis();

    public static PayoutRequest? Check(IReadOnlyDictionary<string, string> fields, string secret, out Answer? refusal)
    {
        refusal = null;
        // Sorted, so that with several unknown fields the one named does not depend on their order
        // in the body.
        foreach (var key in fields.Keys.Order(StringComparer.Ordinal))
            if (Array.IndexOf(FieldNames, key) < 0) { refusal = Answer.Refuse(Refusal.BadField, $"unknown field {Clip(key)}"); return null; }
        // An empty value counts as missing, so the format checks below can index every field
        // without a lookup failing.
        foreach (var key in FieldNames)
            if (!fields.TryGetValue(key, out var v) || v.Length == 0) { refusal = Answer.Refuse(Refusal.MissingField, $"missing field {key}"); return null; }

        string? bad = null;
        if (!PositiveWhole().IsMatch(fields["amount"])) bad = "amount must be a whole number of fen above 0";
        else if (!Hex32().IsMatch(fields["cp_order_id"])) bad = "cp_order_id must be 32 lower-case hex digits";
        else if (!Millis().IsMatch(fields["time"])) bad = "time must be milliseconds since 1970 in decimal";
        else if (!Hex32().IsMatch(fields["sign"])) bad = "sign must be 32 lower-case hex digits";
        else if (!IsText(fields["desc"], allowSpace: true)) bad = "desc must be at most 128 characters without control characters";
        else if (!IsText(fields["openid"], allowSpace: false)) bad = "openid must be at most 128 characters without spaces or control characters";
        else if (!IsText(fields["user_id"], allowSpace: false)) bad = "user_id must be at most 128 characters without spaces or control characters";
        if (bad != null) { refusal = Answer.Refuse(Refusal.BadField, bad); return null; }

        // The signature comes last, so a malformed value is reported as BadField even when the
        // signature is wrong too.
        var expected = Signature.Compute(fields, secret);
        if (!Signature.Matches(expected, fields["sign"])) { refusal = Answer.Refuse(Refusal.BadSign, "bad signature"); return null; }

        // Neither Parse can overflow: the patterns limit amount to 12 digits and time to 16.
        return new PayoutRequest(fields["cp_order_id"], long.Parse(fields["amount"]), fields["desc"], fields["openid"],
            fields["user_id"], long.Parse(fields["time"]), fields["sign"]);
    }

    /// <summary>
    /// The length is counted in UTF-16 units, so a character outside the basic plane, such as most
    /// emoji, counts as two.
    /// </summary>
    private static bool IsText(string s, bool allowSpace) =>
        s.Length <= MaxTextLength && s.All(c => !char.IsControl(c) && (allowSpace || !char.IsWhiteSpace(c)));

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
