using System.Text.Json.Serialization;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Dividends;

/// <summary>
/// One robot participant of the dividend pool (kept in PublicData). Level 39 = waiting to be picked,
/// 40 = joined; Parm is its joining time "yyyy-MM-dd HH:mm:ss", empty until picked.
/// </summary>
public sealed class RobotData : IJsonOnDeserialized
{
    public const int Waiting = 39;
    public const int Joined = 40;

    public string Id = "";
    public string NickName = "";
    public string Photo = "";
    public int Level;
    public string Parm = "";

    public RobotData() { }

    /// <summary>A robot made from its table row, waiting to be picked.</summary>
    public RobotData(RobotConfig item)
    {
        Id = "robot_" + item.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        NickName = item.nickName;
        Photo = item.photo;
        Level = Waiting;
    }

    /// <summary>Takes over all five fields of <paramref name="newInfo"/>.</summary>
    public void ChangeRobotData(RobotData newInfo)
    {
        Id = newInfo.Id;
        NickName = newInfo.NickName;
        Photo = newInfo.Photo;
        Level = newInfo.Level;
        Parm = newInfo.Parm;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        Id ??= "";
        NickName ??= "";
        Photo ??= "";
        Parm ??= "";
    }
}
