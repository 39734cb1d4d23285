namespace MergeDefense.Game.Tables;

/// <summary>A record of the "SignOnlineReward" table: an extra reward for online minutes on the sign-in screen. Public fields are the JSON keys, in order.</summary>
public sealed class SignOnlineRewardConfig
{
    public int min;
    public int rewardType;
    public int rewardCount;
    public string rewardIcon = "";
}
