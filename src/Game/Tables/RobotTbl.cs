namespace MergeDefense.Game.Tables;

/// <summary>The "Robot" table.</summary>
public sealed class RobotTbl : TableClass<RobotConfig>
{
}
