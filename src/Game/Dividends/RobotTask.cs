using System.Collections;
using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Dividends;

/// <summary>
/// The dividend pool's daily schedule. <see cref="Init"/> runs once the device-wide record is loaded: robots
/// left waiting from an earlier run join, every day since the pool opened that was not settled yet is
/// settled at once (in date order), and today's noon is settled now or when it comes. After each noon the
/// next one is scheduled, so a game left running settles every day. The catch-up saves the device-wide
/// record once, at its end.
/// </summary>
public sealed class RobotTask : SingletonBehaviour<RobotTask>
{
    public const string DateFormat = "yyyy-MM-dd";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    /// <summary>The hour of the daily settlement (local time).</summary>
    public const int SettleHour = 12;
    /// <summary>Most robots taken from the robot table into the cast at the first settlement.</summary>
    public const int MaxCast = 100;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private PublicData? _publicData;
    private int _saveHolds;
    private bool _savePending;
    private bool _pastTableLogged;

    /// <summary>The noon the schedule waits for (null while nothing is scheduled).</summary>
    public DateTime? NextNoon { get; private set; }

    /// <summary>Called once the device-wide record is loaded (DataManager.LoadPublicData): takes it and starts the schedule.</summary>
    public void Init()
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPublicData)
        {
            Loop.Log.Error("the dividend schedule cannot start: the device-wide record is not loaded");
            return;
        }
        _publicData = dm.PublicData;
        StartTask();
    }

    /// <summary>Catches up and schedules: leftover joins, the missed days, then today's noon.</summary>
    public void StartTask()
    {
        if (_publicData is not { } data) return;
        StopAllRoutines();
        NextNoon = null;
        using var hold = HoldSaves();

        Loop.Log.Info("检测之前残余的待分红机器人");
        BonusRobotTask.Instance?.Generate(true);

        Loop.Log.Info("检测今天之前漏掉的天数");
        if (!TryGetOpenDate(out DateTime open)) return;
        DateTime now = Loop.Clock.Now;
        int n = WholeDays(open, now);
        if (n < 1)
        {
            Loop.Log.Info("未开始，开始时间为：" + open.ToString(DateFormat, Inv));
            return;
        }
        var settled = new HashSet<string>(data.TimerMap, StringComparer.Ordinal);
        for (int k = 0; k < n; k++)
        {
            DateTime day = open.AddDays(k);
            if (!settled.Contains(day.ToString(DateFormat, Inv))) Run(day.AddHours(SettleHour), false);
        }

        Loop.Log.Info("检测今天的12点");
        DateTime noon = now.Date.AddHours(SettleHour);
        string today = noon.ToString(DateFormat, Inv);
        if (data.TimerMap.Contains(today))
        {
            Loop.Log.Info("今天的12点," + today + "已经执行了");
            ScheduleNoon(noon.AddDays(1));
        }
        else if (now < noon)
        {
            ScheduleNoon(noon);
        }
        else
        {
            Loop.Log.Info("已过12点，直接执行");
            Run(noon, false);
            ScheduleNoon(noon.AddDays(1));
        }
    }

    /// <summary>
    /// The settlement of the day that contains <paramref name="now"/> (that day's noon): the day's figures,
    /// the day's picks with their joining times one, two, three ... minutes apart, the date recorded as
    /// settled and the record saved, then the waiting robots join (at once unless <paramref name="isDelay"/>).
    /// A day past the dividend table's last row picks nobody and keeps the figures.
    /// </summary>
    public void Run(DateTime now, bool isDelay)
    {
        if (_publicData is not { } data || !TryGetOpenDate(out DateTime open)) return;
        int d = WholeDays(open, now) + 1;
        Loop.Log.Info("机器人任务开始执行，当前天数：" + d.ToString(Inv) + ",当前时间" + now.ToString(TimeFormat, Inv));

        var table = TableManager.GetTable<BonusTbl>();
        var row = table?.GetBonusConfig(d);
        var picked = new List<RobotData>();
        if (data.RobotKeyList.Count == 0)
        {
            FillCast(data.RobotKeyList);
        }
        else if (row != null)
        {
            Draw(data, row.newlyAddBonusPeopleCount, picked);
        }

        if (row != null)
        {
            data.BonusData.RefreshBonusData(d);
        }
        else if (!_pastTableLogged)
        {
            _pastTableLogged = true;
            Loop.Log.Error("the dividend table has no row for day " + d.ToString(Inv) + " (it has " + (table?.Count ?? 0).ToString(Inv)
                + " rows): from this day on nobody is picked and the pool figures are kept");
        }

        var f = data.BonusData;
        Loop.Log.Info(string.Format(Inv, "分红详情:昨日收益:{0},历史收益:{1},每栋楼收益:{2},全网总数:{3}, 今日产出:{4},今日待产出:{5},名单人数:{6}",
            f.YesterdayIncome, f.HistoryIncome, f.OneBuildingYesterdayIncome, f.BonusBuildingNum,
            f.TodayNewAddBonusBuildingNum, f.TodayCanAddBonusBuildingNum, f.BonusPlayerInfos.Count));

        DateTime t = now;
        for (int i = 1; i <= picked.Count; i++)
        {
            var robot = picked[i - 1];
            t = t.AddSeconds(60 * i);
            robot.Parm = t.ToString(TimeFormat, Inv);
            data.BonusRobotKeyList.Add(robot);
            Loop.Log.Info(string.Format(Inv, "新增待分红机器人到玩家数据PlayerData中,{0},{1},{2}", robot.Parm, robot.Id, robot.NickName));
        }

        data.TimerMap.Add(now.ToString(DateFormat, Inv));
        SavePublicData();
        BonusRobotTask.Instance?.Generate(isDelay);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (a routine of this component).</summary>
    public Routine? DelayRun(long seconds, Action action) => StartRoutine(RealtimeDelay(seconds, action));

    /// <summary>Waits real seconds (game speed and pause do not count), then calls the action; shared by both dividend components.</summary>
    internal static IEnumerator RealtimeDelay(long seconds, Action action)
    {
        yield return Wait.Realtime(seconds);
        action();
    }

    /// <summary>
    /// Saves the device-wide record, or, while the catch-up holds saves, marks it to be saved when the
    /// hold ends (one save for the whole catch-up; the stored result is the same).
    /// </summary>
    internal void SavePublicData()
    {
        if (_saveHolds > 0) { _savePending = true; return; }
        DataManager.Instance?.SavePublicData();
    }

    private SaveHold HoldSaves()
    {
        _saveHolds++;
        return new SaveHold(this);
    }

    private readonly struct SaveHold : IDisposable
    {
        private readonly RobotTask _task;
        public SaveHold(RobotTask task) => _task = task;
        public void Dispose()
        {
            if (--_task._saveHolds > 0 || !_task._savePending) return;
            _task._savePending = false;
            DataManager.Instance?.SavePublicData();
        }
    }

    /// <summary>Waits for <paramref name="noon"/>, settles it live unless it is already settled, and schedules the next one.</summary>
    private void ScheduleNoon(DateTime noon)
    {
        long seconds = Math.Max(0, (long)Math.Ceiling((noon - Loop.Clock.Now).TotalSeconds));
        Loop.Log.Info("未到12点，倒计时,秒：" + seconds.ToString(Inv));
        NextNoon = noon;
        DelayRun(seconds, () =>
        {
            NextNoon = null;
            if (_publicData is { } data && !data.TimerMap.Contains(noon.ToString(DateFormat, Inv))) Run(noon, true);
            ScheduleNoon(noon.AddDays(1));
        });
    }

    /// <summary>The first settlement ever: the cast is the robot table's first rows, in table order.</summary>
    private void FillCast(List<RobotData> cast)
    {
        var rows = TableManager.GetTable<RobotTbl>()?.list;
        if (rows == null)
        {
            Loop.Log.Error("the robot table is not loaded; the dividend pool has no robots");
            return;
        }
        int count = Math.Min(MaxCast, rows.Count);
        for (int i = 0; i < count; i++) cast.Add(new RobotData(rows[i]));
    }

    /// <summary>
    /// Picks up to <paramref name="wanted"/> different robots among those still waiting: one generator per
    /// draw, seeded with the stored seed, which then moves on by one, so the same stored seed always
    /// yields the same picks.
    /// </summary>
    private static void Draw(PublicData data, int wanted, List<RobotData> picked)
    {
        var candidates = new List<RobotData>();
        foreach (var r in data.RobotKeyList) if (r.Level == RobotData.Waiting) candidates.Add(r);
        int k = Math.Min(wanted, candidates.Count);
        int seed = data.BonusRandomSeed;
        while (picked.Count < k)
        {
            var robot = candidates[new GameRandom(seed).Range(0, candidates.Count)];
            seed = unchecked(seed + 1);
            if (!picked.Contains(robot)) picked.Add(robot);
        }
        data.BonusRandomSeed = seed;
    }

    /// <summary>The pool's opening day (local midnight); an unreadable setting is logged and nothing is settled.</summary>
    private bool TryGetOpenDate(out DateTime open)
    {
        string text = SDKManager.Instance?.BonusOpenTime ?? "";
        if (DateTime.TryParseExact(text, DateFormat, Inv, DateTimeStyles.None, out open)) return true;
        Loop.Log.Error("the dividend pool's opening date \"" + text + "\" is not a yyyy-MM-dd date; no settlement is run or scheduled");
        return false;
    }

    /// <summary>Whole days from <paramref name="from"/> to <paramref name="to"/>, cut toward zero.</summary>
    private static int WholeDays(DateTime from, DateTime to) => (int)(to - from).TotalDays;
}
