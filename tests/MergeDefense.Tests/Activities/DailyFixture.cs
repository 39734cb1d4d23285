using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.Data;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.Activities;

/// <summary>
/// The hub fixture with the real sign-in, roulette and task windows over the shipped sign, roulette
/// and task tables and the shipped texts, a returning player (no first-run rules), and helpers to take
/// what the money and reward dialogs offer.
/// </summary>
public sealed class DailyFixture : IDisposable
{
    public static readonly string[] Windows = { SignView.WindowName, RouletteView.WindowName, TaskView.WindowName, GetMoneyView.WindowName };

    public HubFixture Hub { get; }

    public DailyFixture(DateTime? now = null, bool audit = false, Action<SaveFixture>? tables = null)
    {
        Hub = new HubFixture(audit: audit, real: Windows, tables: save =>
        {
            if (now != null) save.Clock.Now = now.Value;
            foreach (var name in new[] { "Sign", "SignOnlineReward", "Roulette", "Task", "OnlineReward" }) HubFixture.ShippedTable(save, name);
            tables?.Invoke(save);
        });
        LocalizationManager.Instance!.Init();       // the shipped texts, so toasts read as players see them
        Player.IsNewPlayer = false;
    }

    public PlayerData Player => Hub.Player;
    public UIManager UI => Hub.UI;
    public TipsView Tips => Hub.Tips;
    public Tests.TestSupport.TestGame Game => Hub.Game;
    public MergeDefense.Engine.Core.FixedClock Clock => Hub.Save.Clock;
    public IEnumerable<string> Errors => Hub.Errors;

    public T Current<T>() where T : UIBase => Hub.Current<T>();

    public T Open<T>(string name) where T : UIBase
    {
        UI.ShowUI(name);
        Game.Frames();
        return Current<T>();
    }

    /// <summary>The record as it was last written to the settings store.</summary>
    public PlayerData Stored()
        => Hub.Save.Data.GetRijndaelCipher().Read(Hub.Save.Settings.GetString(DataManager.PlayerKey), StoredForm.PlayerInfo)!;

    /// <summary>The visible money dialog's plain take; returns the amount it offered.</summary>
    public int TakeMoney()
    {
        var dialog = Current<GetMoneyView>();
        int money = dialog.Money;
        dialog.ClickGet();
        Game.Frames();
        return money;
    }

    /// <summary>Closes the visible "ui_reward" and returns what it confirmed.</summary>
    public (ERewardType Type, int Amount) CloseReward()
    {
        var reward = Current<RewardView>();
        var shown = (reward.Type, reward.Amount);
        reward.SureButton!.Click();
        Game.Frames();
        return shown;
    }

    /// <summary>Clicks <paramref name="button"/> as the pointer would, through its hit area on the canvas.</summary>
    public void Tap(Button button)
    {
        Game.Frames();
        Game.Click(button.GameObject);
    }

    public static void SetTable(SaveFixture _, string name, string json) => TableManager.RefreshTbl(name, json);

    public void Dispose() => Hub.Dispose();
}
