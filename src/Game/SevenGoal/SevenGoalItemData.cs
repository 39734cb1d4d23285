namespace MergeDefense.Game.SevenGoal;

/// <summary>
/// One goal of one event day, identified by (Day, Type). Status 0 = in progress, 1 = reached (can be
/// collected), 2 = collected.
/// </summary>
public sealed class SevenGoalItemData
{
    public int Day;
    public int Type;
    public int CurrentProgress;
    public int MaxProgress;
    public int Status;
}
