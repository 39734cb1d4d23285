namespace MergeDefense.Game.Tables;

/// <summary>The "SevenGoal" table.</summary>
public sealed class SevenGoalTbl : TableClass<SevenGoalConfig>
{
    /// <summary>The first goal row of that day and type, or null.</summary>
    public SevenGoalConfig? GetSevenGoalItemByDayType(int day, int type) => GetConfig(r => r.day == day && r.type == type);

    /// <summary>A new list of the goal rows of that day, in table order.</summary>
    public List<SevenGoalConfig> GetSevenGoalItemByDay(int day) => GetConfigAll(r => r.day == day);
}
