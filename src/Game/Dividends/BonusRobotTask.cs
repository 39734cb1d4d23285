using System.Globalization;
using MergeDefense.Engine.Routines;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;

namespace MergeDefense.Game.Dividends;

/// <summary>
/// Lets the picked robots join the dividend pool at their joining times. Every robot waiting in
/// PublicData.BonusRobotKeyList has at most one pending join: <see cref="Generate"/> replaces the joins it
/// scheduled before, so running it again never lets a robot join twice. Pending joins end with the game;
/// their robots stay listed and join at the next start.
/// </summary>
public sealed class BonusRobotTask : SingletonBehaviour<BonusRobotTask>
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The waiting robots join: at once when their time has come or <paramref name="isDelay"/> is false,
    /// otherwise when their time comes. Those joining at once do so in the order they were picked (their
    /// joining times), so today's list of first joiners starts with the earliest, as the live noon's does.
    /// </summary>
    public void Generate(bool isDelay)
    {
        if (DataManager.Instance is not { HasPublicData: true } dm) return;
        StopAllRoutines();
        var list = dm.PublicData.BonusRobotKeyList;
        if (list.Count == 0) return;
        long now = Utils.GetTimeStamp(Loop.Clock.Now);
        var due = new List<RobotData>();
        foreach (var robot in list)
        {
            long wait = JoinTime(robot, now) - now;
            if (wait < 2 || !isDelay)
            {
                due.Add(robot);
            }
            else
            {
                long seconds = wait / 1000;
                Loop.Log.Info("------" + seconds.ToString(Inv));
                DelayRun(seconds, () => ChangeBonusData(robot, list));
            }
        }
        foreach (var robot in due) ChangeBonusData(robot, list);
    }

    /// <summary>
    /// One robot joins: it is marked joined (here and in the cast), counted in the figures while today's
    /// allowance lasts, taken off <paramref name="BonusRobotKeyDictionary"/> and the record is saved.
    /// </summary>
    public void ChangeBonusData(RobotData robotData, List<RobotData> BonusRobotKeyDictionary)
    {
        if (DataManager.Instance is not { HasPublicData: true } dm) return;
        var data = dm.PublicData;
        robotData.Level = RobotData.Joined;
        var f = data.BonusData;
        f.AddNewBonusBuilding(robotData, robotData.Parm);
        Loop.Log.Info(string.Format(Inv, "分红详情更新为:全网总数:{0},今日产出:{1},今日待产出:{2},名单人数:{3}",
            f.BonusBuildingNum, f.TodayNewAddBonusBuildingNum, f.TodayCanAddBonusBuildingNum, f.BonusPlayerInfos.Count));
        foreach (var r in data.RobotKeyList)
            if (r.Id == robotData.Id && !ReferenceEquals(r, robotData)) r.ChangeRobotData(robotData);
        BonusRobotKeyDictionary.Remove(robotData);
        if (RobotTask.Instance is { } task) task.SavePublicData();
        else dm.SavePublicData();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (a routine of this component).</summary>
    public Routine? DelayRun(long seconds, Action action) => StartRoutine(RobotTask.RealtimeDelay(seconds, action));

    /// <summary>The robot's joining time in milliseconds since 1970; a time that cannot be read is logged and counts as now.</summary>
    private long JoinTime(RobotData robot, long now)
    {
        if (DateTime.TryParseExact(robot.Parm, RobotTask.TimeFormat, Inv, DateTimeStyles.None, out var t)) return Utils.GetTimeStamp(t);
        Loop.Log.Warning("the joining time \"" + robot.Parm + "\" of " + robot.Id + " cannot be read; it joins now");
        return now;
    }
}
