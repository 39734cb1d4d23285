namespace MergeDefense.Game.Data;

/// <summary>Sources of a fixed experience grant; the amount is the setting "LevelUpExp_" + the number.</summary>
public enum ELevelUpExpType
{
    PlayAd = 1,
    Task = 2,
    Merge = 3,
    MaxLevel = 4,
    GetMoney = 5,
    Roulette = 6,
    Sign = 7,
}
