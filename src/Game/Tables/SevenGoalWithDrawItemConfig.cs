namespace MergeDefense.Game.Tables;

/// <summary>A record of the "SevenGoalWithDrawItem" table: one cash-out step of the seven-day event. Public fields are the JSON keys, in order.</summary>
public sealed class SevenGoalWithDrawItemConfig
{
    public int id;
    public int maxProgress;
    public float amount;
    public float actualAmount;
}
