namespace MergeDefense.Game.Tables;

/// <summary>The tasks and achievements table ("Task"), keyed by taskId.</summary>
public sealed class TaskTbl : TableClass<TaskConfig>
{
    /// <summary>The first row whose taskId equals <paramref name="id"/>, or null.</summary>
    public override TaskConfig? GetConfig(string id)
    {
        foreach (var c in list)
            if (string.Equals(c.taskId, id, StringComparison.Ordinal)) return c;
        return null;
    }
}
