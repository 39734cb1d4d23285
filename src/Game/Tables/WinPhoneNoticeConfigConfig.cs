namespace MergeDefense.Game.Tables;

/// <summary>A record of the "WinPhoneNoticeConfig" table: a scrolling winner notice; desc holds {0} for the winner's nickname. Public fields are the JSON keys, in order.</summary>
public sealed class WinPhoneNoticeConfigConfig
{
    public int id;
    public string desc = "";
    public int prob;
}
