using System.Numerics;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;

namespace MergeDefense.Game.Battle;

/// <summary>
/// What the battle asks of the main page: the flying red pocket of a kill, the jumping amount and the
/// stage caption. Without a main page (headless battles) a red pocket arrives at once, so the kill
/// reward is still paid.
/// </summary>
internal static class MainPageLink
{
    public static void GenerateFlyRed(Vector3 from, Action onArrive)
    {
        var page = MainPage.Instance;
        if (page != null) page.GenerateFlyRed(from, onArrive);
        else onArrive();
    }

    public static void ShowJumpMoney(long amount) => MainPage.Instance?.ShowJumpMoney(amount, EGetMoneyType.Enemy, false);

    public static void SetStage(string caption)
    {
        var stage = MainPage.Instance?.Stage;
        if (stage != null) stage.Value = caption;
    }
}
