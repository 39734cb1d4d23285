namespace MergeDefense.Game.Tables;

/// <summary>A record of the "LevelUp" table: one row per player level. Public fields are the JSON keys, in order.</summary>
public sealed class LevelUpConfig
{
    public int Level;
    public int LevelUpExp;
    public int LevelUpRewardType;
    public int LevelUpRewardCount;
    public int LevelUpAddExp;
}
