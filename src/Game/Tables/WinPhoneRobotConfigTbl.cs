namespace MergeDefense.Game.Tables;

/// <summary>The "WinPhoneRobotConfig" table.</summary>
public sealed class WinPhoneRobotConfigTbl : TableClass<WinPhoneRobotConfigConfig>
{
}
