namespace MergeDefense.Game.Data;

/// <summary>Where a change of the balance came from; written as its number into the money ledger.</summary>
public enum EGetMoneyType
{
    LevelUp = 1,
    Task = 2,
    Roulette = 3,
    Sign = 4,
    OnlineReward = 5,
    Board = 6,
    Sell = 7,
    Seven = 8,
    WinPhone = 9,
    WithDraw = 10,
    Enemy = 11,
    Merge = 12,
    /// <summary>A withdrawal the payout server refused, given back to the balance (not an income).</summary>
    WithDrawRefund = 13,
}
