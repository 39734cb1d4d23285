namespace MergeDefense.Game.Tables;

/// <summary>A record of the "SevenGoal" table: one goal of the seven-day event. Public fields are the JSON keys, in order.</summary>
public sealed class SevenGoalConfig
{
    public int day;
    public int type;
    public string desc = "";
    public int maxProgress;
    public int score;
    public int money;
}
