using System.Text.Json.Serialization;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Activities;

/// <summary>
/// The player's task progress: one entry per task id that was ever touched, in creation order. Counter
/// updates walk the "Task" table and advance every unfinished task of the kind; finished tasks keep
/// their count, so progress never carries past a target.
/// </summary>
public sealed class TaskData : IJsonOnDeserialized
{
    public List<TaskItemData> Tasks = new();

    /// <summary>The entry of <paramref name="taskId"/>; a missing one is created (count 0) and appended.</summary>
    public TaskItemData GetTask(string taskId)
    {
        foreach (var t in Tasks)
            if (string.Equals(t.TaskId, taskId, StringComparison.Ordinal)) return t;
        var created = new TaskItemData { TaskId = taskId };
        Tasks.Add(created);
        return created;
    }

    /// <summary>Adds <paramref name="count"/> to every unfinished task of the kind (capped at its target), then saves the player record.</summary>
    public void AddTaskCount(ETaskType taskType, int count)
    {
        Update(taskType, count, add: true);
    }

    /// <summary>Sets every unfinished task of the kind to <paramref name="count"/> (capped at its target), then saves the player record.</summary>
    public void SetTaskCount(ETaskType taskType, int count)
    {
        Update(taskType, count, add: false);
    }

    private void Update(ETaskType taskType, int count, bool add)
    {
        var table = TableManager.GetTable<TaskTbl>();
        if (table != null)
        {
            foreach (var row in table.list)
            {
                if (row.taskType != (int)taskType) continue;
                var task = GetTask(row.taskId);
                if (task.Count >= row.needCount) continue;
                long value = add ? (long)task.Count + count : count;
                task.Count = (int)Math.Min(value, row.needCount);
            }
        }
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>A new day: every daily task starts again unclaimed at 0. Called by PlayerData.DailyRefresh.</summary>
    public void ResetDailyTask()
    {
        foreach (var t in Tasks)
            if (t.Config is { } c && c.tabType == (int)ETaskTabType.DailyTask) t.Reset();
    }

    /// <summary>Some task is finished and not yet claimed (any tab): the main page's red dot.</summary>
    public bool ShowRedPoint()
    {
        foreach (var t in Tasks)
            if (!t.Rewarded && t.Finished) return true;
        return false;
    }

    /// <summary>As <see cref="ShowRedPoint()"/>, leaving out the tasks of tab <paramref name="hiddenTab"/> (a tab the player cannot see).</summary>
    public bool ShowRedPoint(ETaskTabType hiddenTab)
    {
        foreach (var t in Tasks)
            if (!t.Rewarded && t.Finished && t.Config!.tabType != (int)hiddenTab) return true;
        return false;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        Tasks ??= new();
        Tasks.RemoveAll(t => t == null);
    }
}
