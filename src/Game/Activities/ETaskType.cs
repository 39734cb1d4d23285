namespace MergeDefense.Game.Activities;

/// <summary>The kind of action a task counts (the "Task" table's taskType column).</summary>
public enum ETaskType
{
    EnergyByAd = 1,
    TotalAdCount = 2,
    Roulette = 3,
    Merge = 4,
    Sign = 5,
    KillEnemy = 6,
    TowerMaxLevel = 7,
    TotalMoney = 8,
    DailyTask = 9,
    Tower = 10,
}
