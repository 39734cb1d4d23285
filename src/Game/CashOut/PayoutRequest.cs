using System.Text.Json.Serialization;

namespace MergeDefense.Game.CashOut;

/// <summary>What a payout request pays for, so that a refused request can be undone.</summary>
public enum PayoutGrantKind
{
    /// <summary>An ordinary withdrawal: the balance was reduced and the row id added to WithDrawList.</summary>
    Ordinary = 1,
    /// <summary>A seven-day-goal withdrawal: its WithDrawInfo was set to status 2.</summary>
    Seven = 2,
    /// <summary>A daily video cash-out item: the item at that index was marked finished.</summary>
    Video = 3,
}

/// <summary>
/// A payout request kept in the player record (PlayerData.PayoutOutbox) from the save that grants it until
/// the payout server has answered for certain. The wire fields are kept exactly as first built, so a resend
/// is the same request (same order id, same time, same signature).
/// </summary>
public sealed class PayoutRequest : IJsonOnDeserialized
{
    public string CpOrderId = "";
    public string OpenId = "";
    public string UserId = "";
    /// <summary>The amount in fen, as sent.</summary>
    public string Amount = "";
    /// <summary>Milliseconds since 1970-01-01 UTC when the request was built, as sent.</summary>
    public string Time = "";
    public string Desc = "";
    public string Sign = "";
    /// <summary>The kind label the caller gave ("普通提现", "新人豪礼", "每日福利提现"); not sent.</summary>
    public string WithDrawType = "";
    public PayoutGrantKind GrantKind;
    /// <summary>The withdrawal row id (ordinary, seven-day) or the item's index (daily video).</summary>
    public int GrantId;
    /// <summary>Balance units taken for an ordinary withdrawal (0 otherwise).</summary>
    public long GrantMoney;

    /// <summary>The fields as sent, ordered by key (ordinal).</summary>
    public SortedDictionary<string, string> Fields() => new(StringComparer.Ordinal)
    {
        ["amount"] = Amount,
        ["cp_order_id"] = CpOrderId,
        ["desc"] = Desc,
        ["openid"] = OpenId,
        ["sign"] = Sign,
        ["time"] = Time,
        ["user_id"] = UserId,
    };

    void IJsonOnDeserialized.OnDeserialized()
    {
        CpOrderId ??= ""; OpenId ??= ""; UserId ??= ""; Amount ??= ""; Time ??= ""; Desc ??= ""; Sign ??= ""; WithDrawType ??= "";
    }
}
