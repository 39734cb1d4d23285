namespace MergeDefense.Game.Tables;

/// <summary>A record of the "WinPhoneTurntableRewards" table: one slot of the lottery wheel in one round. Public fields are the JSON keys, in order.</summary>
public sealed class WinPhoneTurntableRewardsConfig
{
    public int round;
    public int rewardIndex;
    public int rewardType;
    public string rewardName = "";
    public int count;
    public int weight;
    public int maxDrawCount;
}
