namespace MergeDefense.Game.Tables;

/// <summary>A record of the "OnlineReward" table: one step of the online-time reward chain. Public fields are the JSON keys, in order.</summary>
public sealed class OnlineRewardConfig
{
    public int id;
    public int seconds;
    public int rewardType;
    public int rewardCount;
}
