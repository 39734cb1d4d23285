namespace MergeDefense.Game.Tables;

/// <summary>The "Enemy" table.</summary>
public sealed class EnemyTbl : TableClass<EnemyConfig>
{
}
