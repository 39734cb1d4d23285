using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Activities;

/// <summary>
/// "ui_withDrawVideo", the daily benefits: a daily allowance of free energy, one unit per tap (sometimes
/// after a full-screen advert), and one cash-out item per row of the video cash-out table, which every
/// rewarded video watched here moves on.
/// </summary>
public sealed class DailyBenefitsView : UIBase
{
    public const string WindowName = "ui_withDrawVideo";

    public int tiliNumber;
    public Button? achieveTiliBtn;
    public Button? watchAdsBtn;
    public Button? closeBtn;
    public GameObject? Grid;
    public Prefab ItemObj = DailyBenefitsItem.Template;
    /// <summary>Today's free energy left.</summary>
    public Text? TiliText;
    private readonly List<DailyBenefitsItem> _itemList = new();
    private PlayerData? _player;
    private int _shownEnergyCount = int.MinValue;

    public IReadOnlyList<DailyBenefitsItem> Items => _itemList;

    public override void Init()
    {
        Listen(achieveTiliBtn?.OnClick, achieveTiliBtnClickAction);
        Listen(watchAdsBtn?.OnClick, watchAdsBtnClickAction);
        CloseWith(closeBtn, closeBtnClickAction);
    }

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        if (_player == null) return;
        InitializePageData();
        SDKManager.Instance?.PlayBannerAd();
    }

    protected override void Update() => RefreshEnergy();

    /// <summary>The energy button and caption follow today's allowance (a new day refills it).</summary>
    private void RefreshEnergy()
    {
        var p = _player;
        if (p == null || p.TodayEnergyCount == _shownEnergyCount) return;
        _shownEnergyCount = p.TodayEnergyCount;
        SetEnabled(achieveTiliBtn, p.TodayEnergyCount > 0);
        if (TiliText != null)
            TiliText.Value = LocalizationManager.Instance?.GetStringFormat("withdrawvideo_energy", Math.Max(0, p.TodayEnergyCount)) ?? "";
    }

    /// <summary>
    /// Makes the items on the first showing (one per table row, a saved progress entry appended for a row
    /// that has none) and rebinds them on later showings; saves.
    /// </summary>
    public void InitializePageData()
    {
        var player = _player;
        if (player == null) return;
        _shownEnergyCount = int.MinValue;
        RefreshEnergy();
        var rows = TableManager.GetTable<WithDrawVideoTbl>()?.list ?? new List<WithDrawVideoConfig>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (player.WithDrawVideoDataList.Count <= i) player.WithDrawVideoDataList.Add(new WithDrawVideoData { Progress = 0, Finished = false });
            if (_itemList.Count <= i)
            {
                var go = ItemObj.Instantiate(Grid ?? GameObject);
                go.Name = rows[i].id.ToString(CultureInfo.InvariantCulture);
                go.Transform.LocalPosition = new Vector3(0, -DailyBenefitsItem.Size.Y / 2 - i * (DailyBenefitsItem.Size.Y + 10), 0);
                _itemList.Add(go.GetComponent<DailyBenefitsItem>()!);
            }
            _itemList[i].InitializeItemProgress(rows[i], player.WithDrawVideoDataList[i], i);
        }
        if (Grid != null)
            Grid.Transform.SizeDelta = new Vector2(Grid.Transform.SizeDelta.X, Math.Max(1, rows.Count) * (DailyBenefitsItem.Size.Y + 10));
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>One free energy, after a full-screen advert with the probability "EnergyFSADPro".</summary>
    public void achieveTiliBtnClickAction()
    {
        if (_player == null || _player.TodayEnergyCount < 1) return;
        if (Utils.RandomResult(Config.Get("EnergyFSADPro", 0f))) SDKManager.Instance?.PlayFullScreenAd(_ => AddEnergy());
        else AddEnergy();
    }

    /// <summary>
    /// Gives one unit of today's free energy. The allowance is checked again here: a full-screen advert
    /// that answers late may find it spent by a second tap.
    /// </summary>
    public void AddEnergy()
    {
        var player = _player;
        var dm = DataManager.Instance;
        if (player == null || dm == null) return;
        if (player.TodayEnergyCount < 1)
        {
            RefreshEnergy();
            return;
        }
        player.AddEnergy(1);
        player.TodayEnergyCount -= 1;
        dm.SavePlayerData();
        RefreshEnergy();
        CashOut.WithDrawData.Toast("withdrawvideo_rewardenergy");
    }

    /// <summary>A rewarded video that moves every item on by its row's random share.</summary>
    public void watchAdsBtnClickAction()
    {
        SDKManager.Instance?.PlayVideoAd(AdType.ADWithDrawVideoHB, () =>
        {
            var player = _player;
            if (player == null) return;
            UIManager.Instance?.ShowUI("ui_tipsView", LocalizationManager.Instance?.GetString("withdrawvideo_showtip") ?? "");
            var rows = TableManager.GetTable<WithDrawVideoTbl>()?.list;
            if (rows == null) return;
            for (int i = 0; i < rows.Count && i < player.WithDrawVideoDataList.Count; i++)
            {
                player.WithDrawVideoDataList[i].Progress += rows[i].RandomResult();
                if (i < _itemList.Count) _itemList[i].updateItemProgress(player.WithDrawVideoDataList[i]);
            }
            DataManager.Instance?.SavePlayerData();
        });
    }

    public void closeBtnClickAction() => UIManager.Instance?.CloseUI();

    /// <summary>Enables or greys out a button (plainly disabled when there is no sprite service).</summary>
    internal static void SetEnabled(Button? button, bool enable)
    {
        if (button == null) return;
        var atlas = AtlasManager.Instance;
        if (atlas != null) atlas.SetButtonEnable(button, enable);
        else button.Enabled = enable;
    }

    public static DailyBenefitsView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(660, 1080), out var root);
        panel.Transform.LocalPosition = new Vector3(0, 40, 0);
        var view = root.AddComponent<DailyBenefitsView>();
        WindowChrome.Title(panel, UIText.Get("main_everyday", "每日提现"));

        var energy = Card(panel, "EnergyCard", 380, "ui_icon_nengliang", "#3FA9F5");
        var tili = WindowChrome.Label(energy, "TiliText", "", 28, WindowChrome.Ink, new Vector2(330, 80));
        tili.Alignment = TextAnchor.MiddleLeft;
        tili.Wrap = true;
        tili.Transform.Pivot = new Vector2(0, 0.5f);
        tili.Transform.LocalPosition = new Vector3(-190, 0, 0);
        view.TiliText = tili;
        view.achieveTiliBtn = WindowChrome.Button(energy, "achieveTiliBtn", UIText.Get("withdrawvideo_getenergy", "领取"), new Vector2(150, 72), new Vector2(215, 0), "ui_btn_green");

        var video = Card(panel, "VideoCard", 240, "ui_icon_video_small", "#E8503A");
        var des = WindowChrome.Label(video, "WatchDes", UIText.Get("withdrawvideo_watchdes", "每看一次视频，下面每一档的提现进度都会增加"), 24, WindowChrome.Ink, new Vector2(330, 80));
        des.Alignment = TextAnchor.MiddleLeft;
        des.Wrap = true;
        des.Transform.Pivot = new Vector2(0, 0.5f);
        des.Transform.LocalPosition = new Vector3(-190, 0, 0);
        view.watchAdsBtn = WindowChrome.Button(video, "watchAdsBtn", UIText.Get("withdrawvideo_watch", "看视频"), new Vector2(150, 72), new Vector2(215, 0));

        WindowChrome.ScrollList(panel, "GridView", new Vector2(0, -200), new Vector2(620, 640),
            "Grid", new Vector2(DailyBenefitsItem.Size.X, DailyBenefitsItem.Size.Y), out var grid);
        view.Grid = grid;
        view.closeBtn = WindowChrome.CloseButton(panel);
        return view;
    }

    private static GameObject Card(GameObject panel, string name, float y, string icon, string fallback)
    {
        var card = WindowChrome.Child(panel, name, new Vector2(0, y), new Vector2(600, 120));
        WindowChrome.Skin(card.AddComponent<Image>(), "ui_panel_inner", "#FBE9C6", sliced: true);
        WindowChrome.Picture(card, "Icon", new Vector2(-245, 0), new Vector2(80, 80), icon, fallback);
        return card;
    }
}
