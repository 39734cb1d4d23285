
namespace MergeDefense.Game.Tables;

/// <summary>The "Roulette" table: the wheel's prizes, one per sector, with their draw weights.</summary>
public sealed class RouletteTbl : TableClass<RouletteConfig>
{
    private RandomByWeight<RouletteConfig>? _rbw;

    /// <summary>One prize drawn by weight over every row, in table order; null (logged) for an empty table.</summary>
    public RouletteConfig? Random()
    {
        _rbw ??= new RandomByWeight<RouletteConfig>(list);
        return _rbw.Random();
    }
}
