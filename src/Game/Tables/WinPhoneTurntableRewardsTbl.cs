namespace MergeDefense.Game.Tables;

/// <summary>The "WinPhoneTurntableRewards" table.</summary>
public sealed class WinPhoneTurntableRewardsTbl : TableClass<WinPhoneTurntableRewardsConfig>
{
}
