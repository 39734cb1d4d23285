namespace MergeDefense.Game.Tables;

/// <summary>The "OnlineReward" table.</summary>
public sealed class OnlineRewardTbl : TableClass<OnlineRewardConfig>
{
    /// <summary>The rewardType value that means money.</summary>
    public const int RewardType_Money = 1;
}
