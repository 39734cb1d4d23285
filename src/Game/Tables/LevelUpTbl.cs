namespace MergeDefense.Game.Tables;

/// <summary>The "LevelUp" table.</summary>
public sealed class LevelUpTbl : TableClass<LevelUpConfig>
{
}
