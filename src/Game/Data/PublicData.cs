using System.Text.Json.Serialization;
using MergeDefense.Game.Dividends;

namespace MergeDefense.Game.Data;

/// <summary>
/// The device-wide record: the dividend pool's robots, the dates already settled, the pool figures and
/// the seed of the robot draw. Saved under "Public" by DataManager.
/// </summary>
public sealed class PublicData : IJsonOnDeserialized
{
    /// <summary>Seed of the robot draw in a new record (and in a stored text that lacks it).</summary>
    public const int InitialRandomSeed = 2020;

    /// <summary>Robots picked and waiting for their joining time.</summary>
    public List<RobotData> BonusRobotKeyList = new();
    /// <summary>Dates ("yyyy-MM-dd") whose settlement has run.</summary>
    public List<string> TimerMap = new();
    public BonusData BonusData = new();
    /// <summary>The cast of robots with their state.</summary>
    public List<RobotData> RobotKeyList = new();
    public int BonusRandomSeed = InitialRandomSeed;

    /// <summary>A new record: empty lists, new figures, seed 2020.</summary>
    public static PublicData CreatePublicData() => new();

    /// <summary>Called every frame by DataManager; the device-wide record has no clocks.</summary>
    public void UpdateTime(float deltaTime) { }

    void IJsonOnDeserialized.OnDeserialized()
    {
        BonusRobotKeyList ??= new();
        BonusRobotKeyList.RemoveAll(r => r == null);
        TimerMap ??= new();
        TimerMap.RemoveAll(t => t == null);
        BonusData ??= new();
        RobotKeyList ??= new();
        RobotKeyList.RemoveAll(r => r == null);
    }
}
