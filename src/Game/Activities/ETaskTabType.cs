namespace MergeDefense.Game.Activities;

/// <summary>The tab a task sits on (the "Task" table's tabType column). Daily tasks reset every day.</summary>
public enum ETaskTabType
{
    DailyTask = 1,
    Archivement = 2,
    Bonus = 3,
}
