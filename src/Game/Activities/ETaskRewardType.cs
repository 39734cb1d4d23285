namespace MergeDefense.Game.Activities;

/// <summary>What a task pays when it is claimed (the "Task" table's rewardType column).</summary>
public enum ETaskRewardType
{
    Money = 1,
}
