namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Robot" table: a participant shown in the dividend pool. Public fields are the JSON keys, in order.</summary>
public sealed class RobotConfig
{
    public int id;
    public string nickName = "";
    public string photo = "";
}
