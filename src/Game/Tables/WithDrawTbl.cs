namespace MergeDefense.Game.Tables;

/// <summary>The cash-out options ("WithDraw") and the condition kinds used in limitType.</summary>
public sealed class WithDrawTbl : TableClass<WithDrawConfig>
{
    public const int CONDITION_SIGN = 1;
    public const int CONDITION_LEVEL = 2;
    public const int CONDITION_ADCOUNT = 3;
}
