using System.Text.Json.Serialization;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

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

    /// <summary>
    /// Appends a ledger line and keeps the newest 50: the screens show no more than that and every load
    /// trims to it, so a long session does not grow the record (and the cost of each save) without end.
    /// </summary>
    public void AddRecord(RedPocketRecord record)
    {
        RedPocketRecordList.Add(record);
        CheckDate();
    }

    /// <summary>Keeps only the newest 50 ledger lines. Called by the daily refresh, on each new line and when the ledger panel is built.</summary>
    public void CheckDate()
    {
        int extra = RedPocketRecordList.Count - MaxLedgerLines;
        if (extra > 0) RedPocketRecordList.RemoveRange(0, extra);
    }

    /// <summary>The last sign time; DateTime.MinValue when the text is unreadable.</summary>
    public DateTime getWithDrawLastSignTime() => DataTime.Parse(WithDrawLastSignTime);

    /// <summary>
    /// Brings the streak list up to date and returns the 1-based position of the current streak, or 0
    /// when there is none. A streak is broken (a 0 appended) when today's local date is two or more
    /// calendar days after the date of the last sign (so a gap across New Year breaks it as well).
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
        if ((DataTime.Now.Date - last.Date).TotalDays >= 2)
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

    /// <summary>
    /// The first unmet condition of the row as (condition type, current value), or (-1, -1) when every
    /// condition is met or the row has none. Conditions after the first unmet one are not looked at.
    /// </summary>
    public (int Type, int Value) WithDrawTaskRecord(int withDrawId, PlayerData player)
    {
        var conditions = TableManager.GetTable<WithDrawTbl>()?.GetTaskConfById(withDrawId);
        if (conditions == null || conditions.Count == 0) return (-1, -1);
        foreach (var (type, required) in conditions)
        {
            switch (type)
            {
                case WithDrawTbl.CONDITION_SIGN:
                    if (WithDrawSignList.Any(streak => streak >= required)) break;
                    int p = CheckWithDrawSign();
                    return (WithDrawTbl.CONDITION_SIGN, p > 0 ? WithDrawSignList[p - 1] : 0);
                case WithDrawTbl.CONDITION_LEVEL:
                    int level = Math.Min(player.Level, Config.Get("MaxLv", 73));
                    if (required <= level) break;
                    return (WithDrawTbl.CONDITION_LEVEL, level);
                case WithDrawTbl.CONDITION_ADCOUNT:
                    if (required <= player.TotalADCount) break;
                    return (WithDrawTbl.CONDITION_ADCOUNT, player.TotalADCount);
            }
        }
        return (-1, -1);
    }

    /// <summary>
    /// The last rule check before an ordinary withdrawal is paid: not paid before, covered by the balance,
    /// its conditions met and every earlier row with conditions paid. A refusal shows its reason as a toast
    /// and changes nothing (beyond a broken streak being noted, as any look at the sign progress does).
    /// </summary>
    public bool CheckWithDrawIsValid(int id, PlayerData playerInfo)
    {
        if (WithDrawList.Contains(id)) return Toast("withdraw_haveDone");
        var table = TableManager.GetTable<WithDrawTbl>();
        var row = table?.GetDrawItemById(id);
        if (row == null)
        {
            Env.Log.Error("withdrawal row " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not in the WithDraw table");
            return false;
        }
        if (!IsCovered(row.amount, playerInfo.Money)) return Toast("not_sufficient_funds");
        var withConditions = table!.GetRecommendedIds();
        int position = withConditions.IndexOf(id);
        if (position < 0) return true;
        if (WithDrawTaskRecord(id, playerInfo).Type != -1) return Toast("withdraw_deposit_tips");
        for (int i = 0; i < position; i++)
            if (!WithDrawList.Contains(withConditions[i])) return Toast("withdraw_needPrior");
        return true;
    }

    /// <summary>A table amount in currency units against the balance, as the rules compare them (amount × 10000 as a float).</summary>
    public static bool IsCovered(float amount, long money) => !(amount * 10000f > (float)money);

    /// <summary>Shows the text of <paramref name="key"/> as a toast; answers false, so a refused check can return it.</summary>
    public static bool Toast(string key)
    {
        TipsView.Instance?.Show(LocalizationManager.Instance?.GetString(key) ?? key);
        return false;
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
