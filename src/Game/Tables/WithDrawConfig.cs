namespace MergeDefense.Game.Tables;

/// <summary>A record of the "WithDraw" table: one cash-out option. Public fields are the JSON keys, in order.</summary>
public sealed class WithDrawConfig
{
    public int id;
    public int type;
    public float amount;
    public float actualAmount;
    public string limitType = "";
    public string limitCount = "";
    public bool isRecommended;
}
