namespace MergeDefense.Game.Tables;

/// <summary>The "SignOnlineReward" table.</summary>
public sealed class SignOnlineRewardTbl : TableClass<SignOnlineRewardConfig>
{
    /// <summary>The rewardType value that means money.</summary>
    public const int RewardType_Money = 1;
}
