namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Task" table: a task or achievement. Public fields are the JSON keys, in order.</summary>
public sealed class TaskConfig
{
    public string taskId = "";
    public int tabType;
    public int taskType;
    public int needCount;
    public string desc = "";
    public int rewardType;
    public int rewardCount;
    public string rewardIcon = "";
    public string rewardName = "";
    public string window = "";
    public int sort;
}
