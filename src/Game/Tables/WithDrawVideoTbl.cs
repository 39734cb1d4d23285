namespace MergeDefense.Game.Tables;

/// <summary>The "WithDrawVideo" table.</summary>
public sealed class WithDrawVideoTbl : TableClass<WithDrawVideoConfig>
{
}
