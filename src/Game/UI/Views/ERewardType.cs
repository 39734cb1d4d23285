/*
 * Tells "ui_reward" what was won; GetMoneyView passes Money with the amount.
 */
namespace MergeDefense.Game.UI.Views;

/// <summary>What "ui_reward" confirms.</summary>
public enum ERewardType
{
    Energy = 0,
    Money = 1,
    MaxLevel = 2,
    WinPhone_PhoneChip = 3,
    WinPhone_MoneyChip = 4,
}
