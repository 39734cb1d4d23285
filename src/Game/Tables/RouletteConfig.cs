
namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Roulette" table: one roulette sector. Public fields are the JSON keys, in order.</summary>
public sealed class RouletteConfig : IRandomWeight
{
    public int index;
    public int rewardType;
    public int count;
    public string rewardName = "";
    public string icon = "";
    public int weight;

    /// <summary>The draw weight of this sector for the weighted roulette draw.</summary>
    public int Weight() => weight;
}
