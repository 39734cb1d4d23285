using System.Text.Json.Serialization;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.Activities;

/// <summary>One task's saved progress. The count never goes above the row's needCount.</summary>
public sealed class TaskItemData : IJsonOnDeserialized
{
    public string TaskId = "";
    public int Count;
    public bool Rewarded;

    private TaskConfig? _config;
    private bool _lookedUp;

    /// <summary>
    /// The task's row, looked up on first use and kept; null (with the lookup's error line, written once)
    /// when the table has no such row.
    /// </summary>
    [JsonIgnore]
    public TaskConfig? Config
    {
        get
        {
            if (_config != null || _lookedUp) return _config;
            _lookedUp = true;
            return _config = TableManager.GetConfig<TaskTbl, TaskConfig>(TaskId);
        }
    }

    /// <summary>The count has reached the row's target. An entry without a row is never finished.</summary>
    [JsonIgnore]
    public bool Finished => Config is { } c && Count >= c.needCount;

    public void Reset()
    {
        Count = 0;
        Rewarded = false;
    }

    void IJsonOnDeserialized.OnDeserialized() => TaskId ??= "";
}
