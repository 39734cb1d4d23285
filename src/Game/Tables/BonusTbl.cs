namespace MergeDefense.Game.Tables;

/// <summary>The dividend pool's daily table ("Bonus"): row k belongs to day k of the pool.</summary>
public sealed class BonusTbl : TableClass<BonusConfig>
{
    /// <summary>The row at position <paramref name="day"/> counting from 1 (whatever its day field says); null outside 1..count.</summary>
    public BonusConfig? GetBonusConfig(int day)
    {
        if (day < 1 || day > list.Count) return null;
        return list[day - 1];
    }
}
