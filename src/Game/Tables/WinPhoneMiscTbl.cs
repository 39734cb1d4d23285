namespace MergeDefense.Game.Tables;

/// <summary>The phone lottery's general settings ("WinPhoneMisc", one row) and its reward-kind constants.</summary>
public sealed class WinPhoneMiscTbl : TableClass<WinPhoneMiscConfig>
{
    /// <summary>Number of wheel rounds: 3 until the lottery reward map is built, which raises it to the rounds found.</summary>
    public static int MAX_ROUND = 3;

    public const int HUAWEI_CHIP = 1;
    public const int RMB_CHIP = 2;
    public const int MONEY = 3;
}
