namespace MergeDefense.Game.Tables;

/// <summary>The "OnlineReward" table.</summary>
public sealed class OnlineRewardTbl : TableClass<OnlineRewardConfig>
{
    /// <summary>The rewardType value that means money.</summary>
    public const int RewardType_Money = 1;

    /// <summary>
    /// The step after the one claimed last: the first row when none was claimed (0); otherwise the row at
    /// the position given by the claimed row's id, or null when that passes the end (today's chain is done)
    /// or no row has that id.
    /// </summary>
    public static OnlineRewardConfig? NextReward(int rewardedId)
    {
        var list = TableManager.GetTable<OnlineRewardTbl>()?.list;
        if (list == null || list.Count == 0) return null;
        if (rewardedId == 0) return list[0];
        foreach (var row in list)
        {
            if (row == null || row.id != rewardedId) continue;
            return row.id >= 0 && row.id < list.Count ? list[row.id] : null;
        }
        return null;
    }
}
