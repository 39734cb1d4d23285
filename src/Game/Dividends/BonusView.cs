using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.Dividends;

/// <summary>
/// "ui_bonus": the dividend pool as the device-wide record keeps it: yesterday's income, one participant's
/// share, the participants and today's joiners with the first five listed (the latest on top), the
/// player's way to the top unit level and a panel that explains the pool. It only reads; it is rebuilt
/// from the record each time it opens and does not change while open.
/// </summary>
public sealed class BonusView : UIBase
{
    public Text? Bouns_title1;
    public Text? Bouns_title2;
    public Text? Bouns_title3;
    public Text? Bouns_title4;
    public Button? CloseButton;
    public Button? BonusDetailBtn;
    public Button? BonusDetailCloseBtn;
    public Text? LastIncome;
    public Text? LastIncomeAverage;
    public Text? AllProduce;
    public Text? TodayProduce;
    public GameObject? Grid;
    public Prefab TodayCanBonusPlayer = BonusViewItem.Template;
    public readonly List<BonusViewItem> DetailItems = new();
    public GameObject? BonusDetailObj;
    public Text?[] BonusDetailTexts = new Text?[7];
    public Text? ProgressRate;
    public Slider? Slider;
    public Image? CircleMonster;
    public Text? Desc;

    private PlayerData? _player;

    private static readonly string[] DetailKeys =
    {
        "bouns_detail_title", "bouns_detail_notice1_title", "bouns_detail_notice1_desc", "bouns_detail_notice2_title",
        "bouns_detail_notice2_desc", "bouns_detail_notice3_title", "bouns_detail_notice3_desc",
    };

    private static LocalizationManager? Lang => LocalizationManager.Instance;

    public override void Init()
    {
        CloseWith(CloseButton, OnClickClose);
        Listen(BonusDetailBtn?.OnClick, OnClickDetail);
        Listen(BonusDetailCloseBtn?.OnClick, OnClickDetailClose);
    }

    /// <summary>The close button (and Esc): hides the explanation panel when it is up, else closes the window.</summary>
    private void OnClickClose()
    {
        if (BonusDetailObj != null && BonusDetailObj.ActiveSelf) BonusDetailObj.SetActive(false);
        else UIManager.Instance?.CloseUI();
    }

    private void OnClickDetail()
    {
        if (BonusDetailObj == null) return;
        BonusDetailObj.SetActive(true);
        var lang = Lang;
        if (lang == null) return;
        for (int i = 0; i < DetailKeys.Length && i < BonusDetailTexts.Length; i++)
            if (BonusDetailTexts[i] is { } text) text.Value = lang.GetString(DetailKeys[i]);
    }

    private void OnClickDetailClose() => BonusDetailObj?.SetActive(false);

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        foreach (var line in DetailItems) GameObject.Destroy(line.GameObject);
        DetailItems.Clear();
        BonusDetailObj?.SetActive(false);
        if (dm != null && dm.HasPublicData) BindData(dm.PublicData.BonusData);
        SDKManager.Instance?.PlayBannerAd();
    }

    private void BindData(BonusData f)
    {
        var inv = CultureInfo.InvariantCulture;
        var lang = Lang;
        if (lang != null)
        {
            if (Bouns_title1 != null) Bouns_title1.Value = lang.GetString("bouns_title1");
            if (Bouns_title2 != null) Bouns_title2.Value = lang.GetString("bouns_title2");
            if (Bouns_title3 != null) Bouns_title3.Value = lang.GetString("bouns_title3");
            if (Bouns_title4 != null) Bouns_title4.Value = lang.GetString("bouns_title4");
            if (LastIncome != null) LastIncome.Value = lang.GetStringFormat("money_rule", f.YesterdayIncome.ToString(inv));
            if (Desc != null) Desc.Value = lang.GetString("bouns_get1");
        }
        if (LastIncomeAverage != null) LastIncomeAverage.Value = f.OneBuildingYesterdayIncome.ToString(inv);
        if (AllProduce != null) AllProduce.Value = f.BonusBuildingNum.ToString(inv);
        if (TodayProduce != null) TodayProduce.Value = f.TodayNewAddBonusBuildingNum.ToString(inv);
        for (int i = f.BonusPlayerInfos.Count - 1; i >= 0; i--) AddDetail(f.BonusPlayerInfos[i]);

        if (Slider != null && _player != null)
        {
            Slider.Value = _player.Level / (float)Config.Get("MaxLv", 999);
            if (ProgressRate != null) ProgressRate.Value = HandBookView.ProgressText(Slider.Value);
        }
        var heroes = TableManager.GetTable<HeroTbl>()?.list;
        if (CircleMonster != null && heroes is { Count: > 0 })
            CircleMonster.Sprite = AtlasManager.Instance?.GetRoleSprite(heroes[^1].ImageName);
    }

    /// <summary>One joiner line under the grid, the next one down; nothing for none.</summary>
    public void AddDetail(BonusData.BonusPlayerInfo? detail)
    {
        if (detail == null || Grid == null) return;
        var line = TodayCanBonusPlayer.Instantiate(Grid);
        line.Name = detail.NickName;
        line.Transform.LocalPosition = new Vector3(0, -BonusViewItem.LineHeight / 2 - DetailItems.Count * BonusViewItem.LineHeight, 0);
        line.SetActive(true);
        var item = line.GetComponent<BonusViewItem>();
        if (item == null) return;
        DetailItems.Add(item);
        item.BindData(detail);
    }

    public static BonusView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, "ui_bonus", new Vector2(660, 1100), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 30, 0);
        var view = root.AddComponent<BonusView>();
        WindowChrome.Title(panel, UIText.Get("bouns_window_title", "每日分红"));
        view.BonusDetailBtn = WindowChrome.Button(panel, "BonusDetailBtn", UIText.Get("bouns_detail_title", "分红说明"), new Vector2(170, 56), new Vector2(-225, 455), "ui_btn_blue");

        // yesterday: the whole pool and one participant's share
        var income = Card(panel, "IncomeCard", 345, 170, "#FFE3A8");
        view.Bouns_title1 = Caption(income, "Bouns_title1", new Vector2(-150, 42));
        view.LastIncome = Figure(income, "LastIncome", new Vector2(-150, -22), 44, "#D2402A");
        view.Bouns_title2 = Caption(income, "Bouns_title2", new Vector2(150, 42));
        view.LastIncomeAverage = Figure(income, "LastIncomeAverage", new Vector2(150, -22), 44, "#D2402A");
        var split = new GameObject("Split", income).AddComponent<Image>();
        split.Transform.SizeDelta = new Vector2(3, 120);
        split.Colour = Colour.FromHex("#E0B878");

        // participants: all of them and today's new ones
        var count = Card(panel, "CountCard", 190, 110, "#FBE9C6");
        view.Bouns_title3 = Caption(count, "Bouns_title3", new Vector2(-205, 0));
        view.AllProduce = Figure(count, "AllProduce", new Vector2(-60, 0), 36, "#5A3414");
        var todayCaption = WindowChrome.Label(count, "TodayCaption", UIText.Get("bouns_today", "今日新增"), 26, Colour.FromHex("#8A6A44"), new Vector2(140, 40));
        todayCaption.Transform.LocalPosition = new Vector3(95, 0, 0);
        view.TodayProduce = Figure(count, "TodayProduce", new Vector2(220, 0), 36, "#3BA55C");

        // today's first joiners, the latest on top
        var listCaption = WindowChrome.Label(panel, "ListCaption", UIText.Get("bouns_list_title", "今日新增分红名单"), 28, WindowChrome.Ink, new Vector2(600, 40));
        listCaption.Alignment = TextAnchor.MiddleLeft;
        listCaption.Transform.LocalPosition = new Vector3(0, 105, 0);
        var list = new GameObject("List", panel);
        list.Transform.LocalPosition = new Vector3(0, -100, 0);
        list.Transform.SizeDelta = new Vector2(620, BonusData.MaxListed * BonusViewItem.LineHeight + 10);
        list.AddComponent<Image>().Colour = Colour.FromHex("#F3DDB0");
        var grid = new GameObject("Grid", list);
        grid.Transform.Pivot = new Vector2(0.5f, 1f);
        grid.Transform.LocalPosition = new Vector3(0, list.Transform.SizeDelta.Y / 2 - 5, 0);
        grid.Transform.SizeDelta = new Vector2(BonusViewItem.LineWidth, BonusData.MaxListed * BonusViewItem.LineHeight);
        view.Grid = grid;

        // the player's way to the top unit, which earns a share every day
        var progress = Card(panel, "ProgressCard", -410, 190, "#FFE3A8");
        var circle = new GameObject("CircleBg", progress);
        circle.Transform.LocalPosition = new Vector3(-230, 0, 0);
        circle.Transform.SizeDelta = new Vector2(140, 140);
        WindowChrome.Skin(circle.AddComponent<Image>(), "ui_circle", "#F6C86B");
        var monster = new GameObject("CircleMonster", circle).AddComponent<Image>();
        monster.Transform.SizeDelta = new Vector2(118, 118);
        monster.PreserveAspect = true;
        monster.RaycastTarget = false;
        view.CircleMonster = monster;
        var t4 = Caption(progress, "Bouns_title4", new Vector2(70, 56));
        t4.Transform.SizeDelta = new Vector2(420, 40);
        t4.Alignment = TextAnchor.MiddleLeft;
        t4.Transform.LocalPosition = new Vector3(-140 + 210, 56, 0);
        t4.FontSize = 28;
        t4.Colour = WindowChrome.Ink;
        view.Bouns_title4 = t4;
        view.Slider = LevelUpRewardView.Bar(progress, "Slider", new Vector2(300, 30), new Vector3(10, 0, 0));
        var rate = WindowChrome.Label(progress, "ProgressRate", "", 28, Colour.FromHex("#B5432A"), new Vector2(120, 40));
        rate.Transform.LocalPosition = new Vector3(230, 0, 0);
        view.ProgressRate = rate;
        var desc = WindowChrome.Label(progress, "Desc", "", 22, Colour.FromHex("#8A6A44"), new Vector2(440, 34));
        desc.Alignment = TextAnchor.MiddleLeft;
        desc.Transform.Pivot = new Vector2(0, 0.5f);
        desc.Transform.LocalPosition = new Vector3(-140, -56, 0);
        view.Desc = desc;

        view.CloseButton = WindowChrome.CloseButton(panel);
        BuildDetail(root, view);
        return view;
    }

    /// <summary>The explanation panel over the whole window: a title, three questions with their answers and a button that hides it.</summary>
    private static void BuildDetail(GameObject root, BonusView view)
    {
        var obj = new GameObject("BonusDetailObj", root);
        obj.Transform.SizeDelta = new Vector2(720, 1280);
        var dim = obj.AddComponent<Image>();
        dim.Colour = WindowChrome.Backdrop;
        dim.RaycastTarget = true;
        var panel = new GameObject("DetailPanel", obj);
        panel.Transform.SizeDelta = new Vector2(600, 800);
        WindowChrome.Skin(panel.AddComponent<Image>(), "ui_panel", WindowChrome.Panel, sliced: true);
        var title = WindowChrome.Title(panel, "");
        view.BonusDetailTexts[0] = title;
        float y = 280;
        for (int i = 0; i < 3; i++)
        {
            var q = WindowChrome.Label(panel, "NoticeTitle" + (i + 1).ToString(CultureInfo.InvariantCulture), "", 30, Colour.FromHex("#B5432A"), new Vector2(520, 44));
            q.Alignment = TextAnchor.MiddleLeft;
            q.Transform.LocalPosition = new Vector3(0, y, 0);
            var a = WindowChrome.Label(panel, "NoticeDesc" + (i + 1).ToString(CultureInfo.InvariantCulture), "", 24, WindowChrome.Ink, new Vector2(520, 110));
            a.Alignment = TextAnchor.UpperLeft;
            a.Wrap = true;
            a.Transform.LocalPosition = new Vector3(0, y - 85, 0);
            view.BonusDetailTexts[1 + 2 * i] = q;
            view.BonusDetailTexts[2 + 2 * i] = a;
            y -= 180;
        }
        view.BonusDetailCloseBtn = WindowChrome.Button(panel, "BonusDetailCloseBtn", UIText.Get("bouns_detail_ok", "知道了"), new Vector2(240, 80), new Vector2(0, -320));
        obj.SetActive(false);
        view.BonusDetailObj = obj;
    }

    private static GameObject Card(GameObject panel, string name, float y, float height, string hex)
    {
        var card = new GameObject(name, panel);
        card.Transform.LocalPosition = new Vector3(0, y, 0);
        card.Transform.SizeDelta = new Vector2(620, height);
        WindowChrome.Skin(card.AddComponent<Image>(), "ui_panel_inner", hex, sliced: true);
        return card;
    }

    private static Text Caption(GameObject card, string name, Vector2 at)
    {
        var t = WindowChrome.Label(card, name, "", 26, Colour.FromHex("#8A6A44"), new Vector2(280, 40));
        t.Transform.LocalPosition = new Vector3(at, 0);
        return t;
    }

    private static Text Figure(GameObject card, string name, Vector2 at, float size, string hex)
    {
        var t = WindowChrome.Label(card, name, "", size, Colour.FromHex(hex), new Vector2(280, 60));
        t.Transform.LocalPosition = new Vector3(at, 0);
        return t;
    }
}
