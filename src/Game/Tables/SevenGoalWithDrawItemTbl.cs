namespace MergeDefense.Game.Tables;

/// <summary>The "SevenGoalWithDrawItem" table.</summary>
public sealed class SevenGoalWithDrawItemTbl : TableClass<SevenGoalWithDrawItemConfig>
{
}
