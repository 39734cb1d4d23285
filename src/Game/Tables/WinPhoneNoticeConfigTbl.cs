namespace MergeDefense.Game.Tables;

/// <summary>The "WinPhoneNoticeConfig" table.</summary>
public sealed class WinPhoneNoticeConfigTbl : TableClass<WinPhoneNoticeConfigConfig>
{
}
