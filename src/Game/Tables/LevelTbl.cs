namespace MergeDefense.Game.Tables;

/// <summary>The "Level" table.</summary>
public sealed class LevelTbl : TableClass<LevelConfig>
{
}
