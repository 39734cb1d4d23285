using System.Text.Json.Serialization;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.SevenGoal;

/// <summary>
/// The seven-day event of a new player: the event's start date, its goals (one per row of the goal
/// table), the goal points and the state of the two seven-day withdrawals. Once the event is over
/// (<see cref="IsEnd"/>) nothing here changes any more.
/// </summary>
public sealed class SevenGoalData : IJsonOnDeserialized
{
    public bool IsEnd;
    /// <summary>Day 1 of the event, "yyyy-MM-dd".</summary>
    public string StartTime = "";
    public int LastDay;
    /// <summary>Goal points: the scores of every collected goal.</summary>
    public int CurrentProgress;
    public List<SevenGoalItemData> Goals = new();
    public List<WithDrawInfo> WithDraws = new();

    /// <summary>A new event starting today. Called when a new player record is made.</summary>
    public void Init()
    {
        IsEnd = false;
        CurrentProgress = 0;
        WithDraws = new();
        StartTime = DataTime.FormatDate(DataTime.Now);
        LastDay = 1;
        CheckTask(1);
        var withDraws = TableManager.GetTable<SevenGoalWithDrawItemTbl>();
        if (withDraws != null)
            foreach (var row in withDraws.list) WithDraws.Add(new WithDrawInfo(row.id, 0));
        AddTaskProgress(SevenGoalType.MaxLevel, 1);
    }

    /// <summary>The event day 1 to 7 (remembered in LastDay), or -1 once the event is over (IsEnd is then set).</summary>
    public int NowDay()
    {
        double days = (DataTime.Now - DataTime.ParseDate(StartTime)).TotalDays;
        long day = (long)days + 1;
        if (day < 8)
        {
            LastDay = (int)day;
            return LastDay;
        }
        IsEnd = true;
        return -1;
    }

    /// <summary>Whole seconds until the event ends (midnight at the start of the eighth day); negative once over.</summary>
    public long CountDownTime()
        => (long)(DataTime.ParseDate(StartTime).AddDays(7) - DataTime.Now).TotalSeconds;

    /// <summary>
    /// Brings the goals in line with the goal table: targets follow the table, new rows get a goal
    /// (level goals start at <paramref name="lv"/>), goals whose row is gone are removed.
    /// </summary>
    public void CheckTask(int lv)
    {
        if (IsEnd) return;
        Goals ??= new();
        var table = TableManager.GetTable<SevenGoalTbl>();
        if (table == null) return;
        foreach (var row in table.list)
        {
            var goal = GetByDayType(row.type, row.day);
            if (goal != null)
            {
                goal.MaxProgress = row.maxProgress;
                if (goal.Status == 1 && goal.CurrentProgress < goal.MaxProgress) goal.Status = 0;
                else if (goal.Status == 2) goal.CurrentProgress = goal.MaxProgress;
                else if (goal.Status == 0 && goal.MaxProgress <= goal.CurrentProgress) goal.Status = 1;
            }
            else
            {
                Goals.Add(new SevenGoalItemData
                {
                    Day = row.day,
                    Type = row.type,
                    MaxProgress = row.maxProgress,
                    Status = 0,
                    CurrentProgress = row.type == SevenGoalType.MaxLevel ? Math.Min(lv, row.maxProgress) : 0,
                });
            }
        }
        for (int i = Goals.Count - 1; i >= 0; i--)
        {
            var g = Goals[i];
            if (table.GetConfig(r => r.day == g.Day && r.type == g.Type) == null) Goals.RemoveAt(i);
        }
    }

    /// <summary>
    /// Adds progress to every goal of the kind that counts now: level goals on every day, the others only
    /// on days up to today. A goal whose target is reached becomes collectable. The day is checked first
    /// whatever the kind, so once the eighth day has come nothing counts any more (and the event is marked over).
    /// </summary>
    public void AddTaskProgress(int taskType, int progress)
    {
        if (IsEnd) return;
        int today = NowDay();
        if (today < 0) return;
        foreach (var goal in Goals)
        {
            if (goal.Type != taskType) continue;
            if (taskType != SevenGoalType.MaxLevel && goal.Day > today) continue;
            goal.CurrentProgress += progress;
            if (goal.MaxProgress <= goal.CurrentProgress && goal.Status == 0) goal.Status = 1;
        }
    }

    /// <summary>
    /// Collects the reached goal of that kind on that day: its score joins the goal points, withdrawals whose
    /// points are now reached are marked, and the goal is collected. Returns its table row (the money to pay),
    /// or null when the goal is not reached, already collected, or has no row.
    /// </summary>
    public SevenGoalConfig? Collect(int day, int type)
    {
        var row = TableManager.GetTable<SevenGoalTbl>()?.GetSevenGoalItemByDayType(day, type);
        var goal = GetByDayType(type, day);
        if (row == null || goal == null || goal.CurrentProgress < row.maxProgress || goal.Status != 1) return null;
        CurrentProgress += row.score;
        CheckWithDrawStatus();
        goal.Status = 2;
        return row;
    }

    /// <summary>
    /// Gives every seven-day withdrawal row that has no state yet (a row added by a later table) a fresh
    /// one, so the goals screen and the withdrawal screen both offer it. Runs at every load of the record.
    /// </summary>
    public void AddMissingWithDraws()
    {
        var table = TableManager.GetTable<SevenGoalWithDrawItemTbl>();
        if (table == null) return;
        foreach (var row in table.list)
            if (GetWithDrawInfo(row.id) == null) WithDraws.Add(new WithDrawInfo(row.id, 0));
    }

    /// <summary>The goal of that kind on that day, or null.</summary>
    public SevenGoalItemData? GetByDayType(int type, int day)
    {
        foreach (var g in Goals)
            if (g.Type == type && g.Day == day) return g;
        return null;
    }

    /// <summary>The progress of the goal of that kind on that day (0 when there is none).</summary>
    public int GetTaskProgress(int taskType, int day) => GetByDayType(taskType, day)?.CurrentProgress ?? 0;

    /// <summary>Marks the seven-day withdrawals whose points are now reached.</summary>
    public void CheckWithDrawStatus()
    {
        var table = TableManager.GetTable<SevenGoalWithDrawItemTbl>();
        if (table == null) return;
        foreach (var row in table.list)
        {
            var info = GetWithDrawInfo(row.id);
            if (info != null && info.Status == 0 && row.maxProgress <= CurrentProgress) info.Status = 1;
        }
    }

    /// <summary>The state of the seven-day withdrawal <paramref name="id"/>, or null.</summary>
    public WithDrawInfo? GetWithDrawInfo(int id)
    {
        foreach (var w in WithDraws)
            if (w.Id == id) return w;
        return null;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        StartTime ??= "";
        Goals ??= new();
        Goals.RemoveAll(g => g == null);
        WithDraws ??= new();
        WithDraws.RemoveAll(w => w == null);
    }
}
