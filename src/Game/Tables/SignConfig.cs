namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Sign" table: one day of the daily sign-in cycle. Public fields are the JSON keys, in order.</summary>
public sealed class SignConfig
{
    public int day;
    public int rewardType;
    public int rewardCount;
    public string rewardIcon = "";
}
