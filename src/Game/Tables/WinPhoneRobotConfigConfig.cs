namespace MergeDefense.Game.Tables;

/// <summary>A record of the "WinPhoneRobotConfig" table: a nickname used in the winner notices. Public fields are the JSON keys, in order.</summary>
public sealed class WinPhoneRobotConfigConfig
{
    public string id = "";
    public string nickName = "";
}
