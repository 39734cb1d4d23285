/*
 * Trades a rewarded video for energy. OnEnter reads the amount from the config and shows it, and
 * the sure button asks SDKManager for the video. The reward is paid only in the video's callback,
 * which counts the task, adds the energy, saves, and then closes the window if it is still the
 * current one. Closing the window pays nothing.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.UI.Views;

/// <summary>"ui_getFreeEnergy": free energy ("FreeEnergyCount") for a rewarded advert; opened when a purchase finds no energy.</summary>
public sealed class GetFreeEnergyView : UIBase
{
    public const string WindowName = "ui_getFreeEnergy";

    public Button? SureBtn;
    public Button? CloseBtn;
    public Text? Des;
    public Text? Count;
    public int energyCount;

    public override void Init()
    {
        Listen(SureBtn?.OnClick, OnClickSure);
        CloseWith(CloseBtn, OnClickClose);
    }

    public override void OnEnter(object?[] obj)
    {
        if (Des != null) Des.Value = UIText.Get("getfree_energy");
        // Read again at each entry, so the label and the later payout use the same number.
        energyCount = Config.Get<int>("FreeEnergyCount");
        if (Count != null) Count.Value = energyCount.ToString(CultureInfo.InvariantCulture);
        // UIManager closes the feed advert when this window is closed or another one is shown over
        // it.
        SDKManager.Instance?.PlayFeedAd();
    }

    private void OnClickSure()
    {
        // Copied at the tap, so the callback pays the amount offered then, even if energyCount is
        // set again while the video plays.
        int count = energyCount;
        SDKManager.Instance?.PlayVideoAd(AdType.FreeEnergy, () =>
        {
            var dm = DataManager.Instance;
            if (dm != null && dm.HasPlayerData)
            {
                dm.PlayerData.TaskData.AddTaskCount(ETaskType.EnergyByAd, 1);
                dm.PlayerData.AddEnergy(count);
                // the advert's energy must survive a quit before the next board action
                dm.SavePlayerData();
            }
            // The answer can arrive after the player has moved on. CloseUI closes whatever window
            // is current, so without this check it could shut a different one.
            var ui = UIManager.Instance;
            if (ui != null && ui.CurrentUI == this) ui.CloseUI();
        });
    }

    private void OnClickClose() => UIManager.Instance?.CloseUI();

    public static GetFreeEnergyView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(560, 560), out var root);
        var view = root.AddComponent<GetFreeEnergyView>();
        WindowChrome.Title(panel, UIText.Get("getfree_title", "免费体力"));
        var icon = new GameObject("EnergyIcon", panel).AddComponent<Image>();
        icon.Transform.LocalPosition = new Vector3(-70, 80, 0);
        icon.Transform.SizeDelta = new Vector2(110, 110);
        icon.Sprite = UIText.Sprite("ui_icon_nengliang");
        // Without the sprite the icon is a plain blue block instead of a white one.
        icon.Colour = icon.Sprite != null ? Colour.White : Colour.FromHex("#3FA9F5");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Empty here; OnEnter writes the number.
        var count = WindowChrome.Label(panel, "Count", "", 60, Colour.FromHex("#2F7FD0"), new Vector2(200, 90));
        count.Transform.LocalPosition = new Vector3(70, 80, 0);
        view.Count = count;
        var des = WindowChrome.Label(panel, "Des", "", 30, WindowChrome.Ink, new Vector2(480, 90));
        des.Wrap = true;
        des.Transform.LocalPosition = new Vector3(0, -40, 0);
        view.Des = des;
        view.SureBtn = WindowChrome.Button(panel, "SureBtn", UIText.Get("getfree_sure", "看视频领取"), new Vector2(320, 100), new Vector2(0, -170), "ui_btn_green");
        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }
}
