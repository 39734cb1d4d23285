namespace MergeDefense.Game.Tables;

/// <summary>The "Sign" table.</summary>
public sealed class SignTbl : TableClass<SignConfig>
{
    /// <summary>The rewardType value that means money.</summary>
    public const int RewardType_Money = 1;
}
