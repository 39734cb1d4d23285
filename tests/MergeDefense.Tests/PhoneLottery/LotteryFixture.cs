using MergeDefense.Game.Data;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.PhoneLottery;

/// <summary>
/// The hub fixture with the real lottery window over small lottery tables (<see cref="LotteryTables.All"/>,
/// spins from level 5) and the shipped texts, a returning player at level 7 (three spins), and helpers
/// to answer the rewarded video and read what was saved.
/// </summary>
public sealed class LotteryFixture : IDisposable
{
    public HubFixture Hub { get; }

    public LotteryFixture(Action? tables = null, int level = 7)
    {
        Hub = new HubFixture(real: new[] { WinPhoneView.WindowName }, tables: save =>
        {
            save.Clock.Now = new DateTime(2026, 6, 15, 10, 20, 30);
            LotteryTables.All();
            tables?.Invoke();
        });
        LocalizationManager.Instance!.Init();
        Player.IsNewPlayer = false;
        Player.Level = level;
    }

    public PlayerData Player => Hub.Player;
    public WinPhoneData Data => Player.WinPhoneData;
    public UIManager UI => Hub.UI;
    public Tests.TestSupport.TestGame Game => Hub.Game;
    public MergeDefense.Engine.Core.FixedClock Clock => Hub.Save.Clock;
    public string Toast => Hub.Tips.TipsText!.Value;
    public int Adverts => Hub.Host.Count("playVideoAd");

    public WinPhoneView Open()
    {
        UI.ShowUI(WinPhoneView.WindowName);
        Game.Frames();
        return Hub.Current<WinPhoneView>();
    }

    /// <summary>The host's answer to the rewarded video: watched to the end, or failed.</summary>
    public void AnswerAdvert(bool watched = true)
    {
        Hub.Host.Send("PlayVideoCallBack", watched ? "desktop" : "");
        Game.Frames();
    }

    /// <summary>Lets the advert cool-down run out.</summary>
    public void CoolDown() => Game.Seconds(3.5f);

    /// <summary>The record as it was last written to the settings store.</summary>
    public PlayerData Stored()
        => Hub.Save.Data.GetRijndaelCipher().Read(Hub.Save.Settings.GetString(DataManager.PlayerKey), StoredForm.PlayerInfo)!;

    public object?[] MoneyDialog => Assert.Single(Hub.Probes[GetMoneyView.WindowName].Entries);

    public void Dispose() => Hub.Dispose();
}
