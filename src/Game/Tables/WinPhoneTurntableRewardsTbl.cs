using System.Globalization;
using System.Text.Json.Serialization;
using MergeDefense.Game.PhoneLottery;

namespace MergeDefense.Game.Tables;

/// <summary>
/// The phone lottery wheel ("WinPhoneTurntableRewards"): eight slots per round, the weighted draw among
/// the slots still open in the player's round, and the move to the next round once the round's limited
/// slots are used up.
/// </summary>
public sealed class WinPhoneTurntableRewardsTbl : TableClass<WinPhoneTurntableRewardsConfig>
{
    private readonly Dictionary<int, List<WinPhoneTurntableRewardsConfig>> _turntableRewardsMap = new();

    /// <summary>Round → that round's rows in table order (built on first use).</summary>
    [JsonIgnore]
    public Dictionary<int, List<WinPhoneTurntableRewardsConfig>> TurntableRewardsMap => GetTurntableRewardsMap();

    public Dictionary<int, List<WinPhoneTurntableRewardsConfig>> GetTurntableRewardsMap()
    {
        if (_turntableRewardsMap.Count > 0) return _turntableRewardsMap;
        int maxRound = 3;
        foreach (var row in list)
        {
            if (row == null) continue;
            if (!_turntableRewardsMap.TryGetValue(row.round, out var rows)) _turntableRewardsMap[row.round] = rows = new();
            rows.Add(row);
            maxRound = Math.Max(maxRound, row.round);
        }
        WinPhoneMiscTbl.SetRounds(maxRound);
        return _turntableRewardsMap;
    }

    /// <summary>The rows of <paramref name="round"/> in slot order; an empty list (logged) when the table has none.</summary>
    public List<WinPhoneTurntableRewardsConfig> RoundRewards(int round)
    {
        if (GetTurntableRewardsMap().TryGetValue(round, out var rows)) return rows;
        Env.Log.Error("WinPhoneTurntableRewards has no rewards for round " + round.ToString(CultureInfo.InvariantCulture));
        return new();
    }

    /// <summary>True when the reward would bring a chip total to its maximum; such a reward is not drawn. Chips from sign-ins do not count towards the phone chips.</summary>
    public static bool ChipIsFull(WinPhoneTurntableRewardsConfig reward, WinPhoneData winPhoneData)
    {
        var misc = TableManager.GetTable<WinPhoneMiscTbl>();
        var row = misc?.Row;
        if (misc == null || row == null) return reward.rewardType is WinPhoneMiscTbl.HUAWEI_CHIP or WinPhoneMiscTbl.RMB_CHIP;
        return reward.rewardType switch
        {
            WinPhoneMiscTbl.HUAWEI_CHIP => winPhoneData.PhoneChipCount + reward.count - misc.GetSignPhoneCount(winPhoneData.HasSignCount) >= row.huaWeiChipMax,
            WinPhoneMiscTbl.RMB_CHIP => winPhoneData.RMBChipCount + reward.count >= row.RMBChipMax,
            _ => false,
        };
    }

    /// <summary>How often the slot was won in the current round.</summary>
    private static WinPhoneDrawCount? DrawCountOf(WinPhoneData data, int rewardIndex)
    {
        foreach (var d in data.DrawCountList)
            if (d.Id == rewardIndex) return d;
        return null;
    }

    /// <summary>
    /// The draw pool of the player's round: each drawable reward in slot order under the running sum of the
    /// weights. A reward is drawable when it would not fill a chip total, has been won fewer than
    /// maxDrawCount times this round (a negative limit means none) and has a weight above 0.
    /// </summary>
    public List<(int Key, WinPhoneTurntableRewardsConfig Reward)> DrawPool(WinPhoneData data)
    {
        var pool = new List<(int, WinPhoneTurntableRewardsConfig)>();
        int top = 0;
        foreach (var reward in RoundRewards(data.CurrentRound))
        {
            if (ChipIsFull(reward, data)) continue;
            int drawn = DrawCountOf(data, reward.rewardIndex)?.Count ?? 0;
            if (reward.maxDrawCount >= 0 && drawn >= reward.maxDrawCount) continue;
            // a reward without weight could never win a share of its own: it stays out of the pool
            if (reward.weight <= 0) continue;
            top += reward.weight;
            pool.Add((top, reward));
        }
        return pool;
    }

    /// <summary>
    /// The reward of the first pool entry whose key is at least <paramref name="r"/>, r from 0 to the top
    /// key; so the first entry wins with its weight + 1 chances, every later one with its weight. Null for
    /// an empty pool or an r above the top.
    /// </summary>
    public static WinPhoneTurntableRewardsConfig? Pick(List<(int Key, WinPhoneTurntableRewardsConfig Reward)> pool, int r)
    {
        foreach (var (key, reward) in pool)
            if (key >= r) return reward;
        return null;
    }

    /// <summary>A drawn reward of the player's round, or null when nothing is drawable.</summary>
    public WinPhoneTurntableRewardsConfig? RandomTurntableReward(WinPhoneData winPhoneData)
    {
        var pool = DrawPool(winPhoneData);
        if (pool.Count == 0) return null;
        return Pick(pool, RandomRange(0, pool[^1].Key));
    }

    /// <summary>The first money reward of the round, paid when nothing else can be drawn; null when the round has none.</summary>
    public WinPhoneTurntableRewardsConfig? FirstMoneyReward(int round)
    {
        foreach (var reward in RoundRewards(round))
            if (reward.rewardType == WinPhoneMiscTbl.MONEY) return reward;
        return null;
    }

    /// <summary>True when a spin would pay something (a drawable reward or the round's money reward); draws nothing.</summary>
    public bool CanSpin(WinPhoneData winPhoneData)
        => DrawPool(winPhoneData).Count > 0 || FirstMoneyReward(winPhoneData.CurrentRound) != null;

    /// <summary>What a spin pays now: a drawn reward, else the round's first money reward, else null (the spin is refused).</summary>
    public WinPhoneTurntableRewardsConfig? SpinReward(WinPhoneData winPhoneData)
        => RandomTurntableReward(winPhoneData) ?? FirstMoneyReward(winPhoneData.CurrentRound);

    /// <summary>
    /// Moves the player to the next round once every limited slot of the current one has been won its
    /// maxDrawCount times and every unlimited one at least once (slots that cannot be drawn: never drawn,
    /// without weight, or full, are passed over). The last round never ends. True when the round advanced.
    /// </summary>
    public bool UpdateTurntableRewardPoolRound(WinPhoneData winPhoneData)
    {
        GetTurntableRewardsMap();
        if (winPhoneData.CurrentRound >= WinPhoneMiscTbl.MAX_ROUND || winPhoneData.DrawCountList.Count == 0) return false;
        foreach (var reward in RoundRewards(winPhoneData.CurrentRound))
        {
            if (reward.maxDrawCount == 0 || reward.weight <= 0) continue;
            if (ChipIsFull(reward, winPhoneData)) continue;
            var drawn = DrawCountOf(winPhoneData, reward.rewardIndex);
            if (drawn == null || reward.maxDrawCount > drawn.Count) return false;
        }
        return winPhoneData.UpdateRewardPool();
    }

    /// <summary>A whole number from <paramref name="from"/> to <paramref name="to"/>, both included, from the game's random source.</summary>
    public static int RandomRange(int from, int to) => Env.Random.Range(from, to + 1);
}
