using System.Text.Json.Serialization;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.PhoneLottery;

/// <summary>
/// The player's phone lottery record: sign-ins, spins, the two chip totals (kept at 99 or below), the
/// reward round in force and how often each slot was won in it. Nothing here saves; the screen does.
/// </summary>
public sealed class WinPhoneData : IJsonOnDeserialized
{
    /// <summary>Highest chip total (the screen shows totals out of 100).</summary>
    public const int MaxChips = 99;

    /// <summary>Local time of the last lottery sign-in, "yyyy-MM-dd HH:mm:ss".</summary>
    public string LastSignTime = "";
    public int HasSignCount;
    public int PlayCount;
    public int PhoneChipCount;
    public int RMBChipCount;
    /// <summary>The reward round in force; rounds start at 1.</summary>
    public int CurrentRound = 1;
    public List<WinPhoneDrawCount> DrawCountList = new();

    /// <summary>A new record, dated one day back so that a new player can sign in at once.</summary>
    public void Init()
    {
        CurrentRound = 1;
        DrawCountList = new();
        SetLastSignTime(DataTime.Now.AddDays(-1));
    }

    public DateTime GetLastSignTime() => DataTime.Parse(LastSignTime);

    public void SetLastSignTime(DateTime time) => LastSignTime = DataTime.Format(time);

    /// <summary>Records one sign-in that pays <paramref name="chip"/> phone chips.</summary>
    public void Sign(int chip)
    {
        SetLastSignTime(DataTime.Now);
        HasSignCount += 1;
        PhoneChipCount = Math.Min(PhoneChipCount + chip, MaxChips);
    }

    /// <summary>Records one spin won by <paramref name="reward"/>: chips are added, money is paid by the reward dialog.</summary>
    public void DoPlay(WinPhoneTurntableRewardsConfig reward, PlayerData? playerInfo)
    {
        PlayCount += 1;
        if (reward.rewardType == WinPhoneMiscTbl.RMB_CHIP) RMBChipCount = Math.Min(RMBChipCount + reward.count, MaxChips);
        else if (reward.rewardType == WinPhoneMiscTbl.HUAWEI_CHIP) PhoneChipCount = Math.Min(PhoneChipCount + reward.count, MaxChips);
        foreach (var d in DrawCountList)
        {
            if (d.Id != reward.rewardIndex) continue;
            d.Count += 1;
            return;
        }
        DrawCountList.Add(new WinPhoneDrawCount(reward.rewardIndex, 1));
    }

    /// <summary>Spins still available at unit level <paramref name="curItemLevel"/>: one at the start level and one per level above, minus those played.</summary>
    public int GetRemainPlayCount(int curItemLevel)
    {
        var misc = TableManager.GetTable<WinPhoneMiscTbl>();
        if (misc == null || misc.list.Count == 0) return 0;
        return Math.Max(0, curItemLevel + 1 - misc.list[0].addTurnCountStartLevel - PlayCount);
    }

    /// <summary>Moves to the next round, with a fresh draw count, when there is one.</summary>
    public bool UpdateRewardPool()
    {
        if (CurrentRound >= WinPhoneMiscTbl.MAX_ROUND) return false;
        CurrentRound += 1;
        DrawCountList = new();
        return true;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        LastSignTime ??= "";
        DrawCountList ??= new();
        DrawCountList.RemoveAll(d => d == null);
    }
}
