namespace MergeDefense.Game.Tables;

/// <summary>The "SevenGoal" table.</summary>
public sealed class SevenGoalTbl : TableClass<SevenGoalConfig>
{
}
