namespace MergeDefense.Game.Tables;

/// <summary>The "Roulette" table.</summary>
public sealed class RouletteTbl : TableClass<RouletteConfig>
{
}
