using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Activities;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.UI;

/// <summary>
/// Every window of the main scene with its builder. The main scene builds them all under the window
/// manager's object at start; add a line here when a new window lands.
/// </summary>
public static class WindowCatalog
{
    public static readonly IReadOnlyList<Func<GameObject, UIBase>> Main = new Func<GameObject, UIBase>[]
    {
        TipsPage.Build,
        GameQuitView.Build,
        GetMoneyView.Build,
        RewardView.Build,
        GetFreeEnergyView.Build,
        LevelUpRewardView.Build,
        HandBookView.Build,
        UserCenterView.Build,
        SignView.Build,
        RouletteView.Build,
        TaskView.Build,
        CashOut.WithDrawView.Build,
        Activities.DailyBenefitsView.Build,
        Dividends.BonusView.Build,
        PhoneLottery.WinPhoneView.Build,
        SevenGoal.SevenGoalView.Build,
    };

    /// <summary>
    /// Creates the window manager on a new object under <paramref name="parent"/> with every window of the
    /// catalog (plus <paramref name="extra"/>) as its AllUI. Windows start hidden.
    /// </summary>
    public static UIManager BuildManager(GameObject parent, IEnumerable<Func<GameObject, UIBase>>? extra = null)
    {
        var go = new GameObject("UIManager", parent);
        go.Transform.SizeDelta = new System.Numerics.Vector2(720, 1280);
        var all = new List<UIBase>();
        foreach (var build in extra == null ? Main : Main.Concat(extra)) all.Add(build(go));
        var manager = go.AddComponent<UIManager>();
        manager.AllUI = all.ToArray();
        return manager;
    }
}
