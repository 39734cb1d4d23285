namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Bonus" table: one row per day of the dividend pool; row k (counting from 1) is the row of day k. Public fields are the JSON keys, in order.</summary>
public sealed class BonusConfig
{
    public int day;
    public float dailyEachOneBonus;
    public int baseBonusPeopleCount;
    public int newlyAddBonusPeopleCount;
    public float todayAdIncome;
    public float totalAdIncome;
}
