namespace MergeDefense.Game.Activities;

/// <summary>What a roulette prize pays (the "Roulette" table's rewardType column).</summary>
public enum RouletteRewardType
{
    Energy = 1,
    RedPocket = 2,
}
