namespace MergeDefense.Game.Tables;

/// <summary>The "SevenGoalWithDrawItem" table.</summary>
public sealed class SevenGoalWithDrawItemTbl : TableClass<SevenGoalWithDrawItemConfig>
{
    /// <summary>The first seven-day withdrawal row with this id, or null.</summary>
    public SevenGoalWithDrawItemConfig? GetWithDrawItem(int id) => GetConfig(r => r.id == id);
}
