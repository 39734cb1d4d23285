using System.Text.Json.Serialization;
using MergeDefense.Game.Data;

namespace MergeDefense.Game.CashOut;

/// <summary>
/// The player's cash-out record: the ordinary withdrawals already paid, the withdrawal sign-in streaks,
/// and the money ledger shown on the withdrawal screen (appended by PlayerData.AddMoney/UseMoney).
/// Nothing here saves; callers save the player record.
/// </summary>
public sealed class WithDrawData : IJsonOnDeserialized
{
    /// <summary>Longest ledger kept by <see cref="CheckDate"/>.</summary>
    public const int MaxLedgerLines = 50;

    /// <summary>"yyyy-MM-dd HH:mm:ss" of DateTime.MinValue: the last sign time of a new record.</summary>
    public static readonly string NeverSigned = DataTime.Format(DateTime.MinValue);

    /// <summary>Ids of the ordinary withdrawal rows already paid, in payment order; never shrinks.</summary>
    public List<int> WithDrawList = new();
    /// <summary>Lengths of the sign-in streaks; the last entry is the current streak, 0 = broken.</summary>
    public List<int> WithDrawSignList = new();
    /// <summary>Local time of the last withdrawal sign, "yyyy-MM-dd HH:mm:ss".</summary>
    public string WithDrawLastSignTime = "";
    /// <summary>Sign count of older saves: read once to seed an empty streak list, never written by the game.</summary>
    public int WithDrawSignCount;
    /// <summary>The money ledger, oldest first.</summary>
    public List<RedPocketRecord> RedPocketRecordList = new();

    /// <summary>A new record: empty lists, never signed. Called when a new player record is made.</summary>
    public void Init()
    {
        WithDrawSignList = new();
        RedPocketRecordList = new();
        WithDrawList = new();
        WithDrawLastSignTime = NeverSigned;
    }

    /// <summary>Keeps only the newest 50 ledger lines. Called by the daily refresh and when the ledger panel is built.</summary>
    public void CheckDate()
    {
        int extra = RedPocketRecordList.Count - MaxLedgerLines;
        if (extra > 0) RedPocketRecordList.RemoveRange(0, extra);
    }

    /// <summary>The last sign time; DateTime.MinValue when the text is unreadable.</summary>
    public DateTime getWithDrawLastSignTime() => DataTime.Parse(WithDrawLastSignTime);

    /// <summary>
    /// Brings the streak list up to date and returns the 1-based position of the current streak, or 0
    /// when there is none. A streak is broken (a 0 appended) when the day-of-year of today is two or more
    /// past that of the last sign; only the day numbers are compared, not the years.
    /// </summary>
    public int CheckWithDrawSign()
    {
        var last = getWithDrawLastSignTime();
        if (WithDrawSignList.Count == 0)
        {
            if (WithDrawSignCount >= 1) WithDrawSignList.Add(WithDrawSignCount);
            return 0;
        }
        if (WithDrawSignList[^1] <= 0) return WithDrawSignList.Count;
        if (DataTime.Now.DayOfYear - last.DayOfYear >= 2)
        {
            WithDrawSignList.Add(0);
            return WithDrawSignList.Count;
        }
        return WithDrawSignList.Count;
    }

    /// <summary>Records one withdrawal sign when <paramref name="taskType"/> is the sign condition (1); other types do nothing.</summary>
    public void AddWithDrawTaskSchedule(int withDrawId, int taskType)
    {
        if (taskType != 1) return;
        int p = CheckWithDrawSign();
        WithDrawLastSignTime = DataTime.Format(DataTime.Now);
        if (p <= 0) WithDrawSignList.Add(1);
        else WithDrawSignList[p - 1] += 1;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        WithDrawList ??= new();
        WithDrawSignList ??= new();
        WithDrawLastSignTime ??= "";
        RedPocketRecordList ??= new();
        RedPocketRecordList.RemoveAll(r => r == null);
    }
}
