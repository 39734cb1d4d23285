/*
 * Builds the dividend window in code and fills it from the device-wide record. Build creates the
 * widgets and stores them in the view's fields, with BuildDetail adding the hidden explanation
 * panel; Init then attaches the click handlers, so it needs the button fields already assigned. On
 * each opening OnEnter drops the joiner lines of the previous one and hands the pool figures to
 * BindData, which calls AddDetail once per listed joiner. The explanation texts take a separate
 * path: they are looked up when the panel is opened by its button.
 */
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
using static MergeDefense.Game.UI.WindowChrome;

namespace MergeDefense.Game.Dividends;

/// <summary>
/// "ui_bonus": the dividend pool as the device-wide record keeps it: yesterday's income, one participant's
/// share, the participants and today's joiners with the first five listed (the latest on top), the
/// player's way to the top unit level and a panel that explains the pool. It only reads; it is rebuilt
/// from the record each time it opens and does not change while open.
/// </summary>
public sealed class BonusView : UIBase
{
    public const string WindowName = "ui_bonus";

    /// <summary>
    /// Build assigns the widget fields from here on; BindData skips a widget that is null and still
    /// fills the others.
    /// </summary>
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
    /// <summary>
    /// Copied by AddDetail for each joiner, which looks for a BonusViewItem on the copy to fill it.
    /// </summary>
    public Prefab TodayCanBonusPlayer = BonusViewItem.Template;
    /// <summary>
    /// The joiner lines now under the grid. Its count is also the row index of the next line, so it
    /// must be emptied whenever the lines are destroyed.
    /// </summary>
    public readonly List<BonusViewItem> DetailItems = new();
    public GameObject? BonusDetailObj;
    /// <summary>
    /// Slot 0 is the panel's title, slots 1, 3 and 5 the questions, slots 2, 4 and 6 their answers.
    /// The order must match DetailKeys, because OnClickDetail pairs the two by index.
    /// </summary>
    public Text?[] BonusDetailTexts = new Text?[7];
    public Text? ProgressRate;
    public Slider? Slider;
    public Image? CircleMonster;
    public Text? Desc;

    /// <summary>
    /// Taken afresh on each opening; null when no player record is loaded, and then BindData leaves
    /// the slider and its progress text as they were.
    /// </summary>
    private PlayerData? _player;

    /// <summary>
    /// Text keys by slot of BonusDetailTexts: the title first, then question and answer in turn. A
    /// key inserted in the middle shifts all later texts by one slot.
    /// </summary>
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
        // Shown before the language lookup, so the panel still opens without a
        // LocalizationManager, with whatever its texts held before.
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
        // Must be set before BindData runs, which reads it for the progress card.
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        // Lines and list entries go together: if five old entries stayed in the list, the first
        // new line would be placed as the sixth row, below the grid.
        foreach (var line in DetailItems) GameObject.Destroy(line.GameObject);
        DetailItems.Clear();
        BonusDetailObj?.SetActive(false);
        // Without a public record nothing is bound: the labels keep their earlier content and the
        // joiner list stays empty.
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
            // The amount is inserted into a localized pattern, so unlike the share and the counts
            // below it is only updated when a LocalizationManager exists.
            if (LastIncome != null) LastIncome.Value = lang.GetStringFormat("money_rule", f.YesterdayIncome.ToString(inv));
            if (Desc != null) Desc.Value = lang.GetString("bouns_get1");
        }
        if (LastIncomeAverage != null) LastIncomeAverage.Value = f.OneBuildingYesterdayIncome.ToString(inv);
        if (AllProduce != null) AllProduce.Value = f.BonusBuildingNum.ToString(inv);
        if (TodayProduce != null) TodayProduce.Value = f.TodayNewAddBonusBuildingNum.ToString(inv);
        // The record appends joiners as they come and AddDetail stacks downwards, so walking
        // backwards puts the latest on top: joined A, B, C is shown as C, B, A.
        for (int i = f.BonusPlayerInfos.Count - 1; i >= 0; i--) AddDetail(f.BonusPlayerInfos[i]);

        if (Slider != null && _player != null)
        {
            // The float cast keeps the fraction that an integer division would drop: level 30 with
            // a MaxLv of 60 gives 0.5. The text is made from the slider's own value, so that bar
            // and text agree.
            Slider.Value = _player.Level / (float)Config.Get("MaxLv", 999);
            if (ProgressRate != null) ProgressRate.Value = HandBookView.ProgressText(Slider.Value);
        }
        // The picture is that of the table's last row, so the top unit has to stay last in
        // HeroTbl. An empty or absent table leaves the picture alone.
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
        // Measured down from the grid's top edge to the line's middle: the first line lies at -0.5
        // line heights, the third at -2.5. The fifth, at -4.5, ends exactly at the grid's lower
        // edge.
        line.Transform.LocalPosition = new Vector3(0, -BonusViewItem.LineHeight / 2 - DetailItems.Count * BonusViewItem.LineHeight, 0);
        line.SetActive(true);
        var item = line.GetComponent<BonusViewItem>();
        if (item == null) return;
        // Added only after the position is computed, since the count before adding is this line's
        // row index.
        DetailItems.Add(item);
        item.BindData(detail);
    }

    public static BonusView Build(GameObject parent)
    {
        var panel = Window(parent, WindowName, new Vector2(660, 1100), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 30, 0);
        // The component is added first so the widgets created below can be stored in it; the
        // figure labels start empty and wait for BindData.
        var view = root.AddComponent<BonusView>();
        Title(panel, UIText.Get("bouns_window_title", "每日分红"));
        view.BonusDetailBtn = Button(panel, "BonusDetailBtn", UIText.Get("bouns_detail_title", "分红说明"), new Vector2(170, 56), new Vector2(-225, 455), "ui_btn_blue");
        var grey = Colour.FromHex("#8A6A44");
        var red = Colour.FromHex("#D2402A");

        // yesterday: the whole pool and one participant's share
        var income = Child(panel, "IncomeCard", new Vector2(0, 345), new Vector2(620, 170));
        Skin(income.AddComponent<Image>(), "ui_panel_inner", "#FFE3A8", sliced: true);
        view.Bouns_title1 = At(Label(income, "Bouns_title1", "", 26, grey, new Vector2(280, 40)), -150, 42);
        view.LastIncome = At(Label(income, "LastIncome", "", 44, red, new Vector2(280, 60)), -150, -22);
        view.Bouns_title2 = At(Label(income, "Bouns_title2", "", 26, grey, new Vector2(280, 40)), 150, 42);
        view.LastIncomeAverage = At(Label(income, "LastIncomeAverage", "", 44, red, new Vector2(280, 60)), 150, -22);
        Picture(income, "Split", Vector2.Zero, new Vector2(3, 120), "ui_white", "#E0B878", preserveAspect: false).Colour = Colour.FromHex("#E0B878");

        // participants: all of them and today's new ones
        var count = Child(panel, "CountCard", new Vector2(0, 190), new Vector2(620, 110));
        Skin(count.AddComponent<Image>(), "ui_panel_inner", "#FBE9C6", sliced: true);
        view.Bouns_title3 = At(Label(count, "Bouns_title3", "", 26, grey, new Vector2(200, 40)), -205, 0);
        view.AllProduce = At(Label(count, "AllProduce", "", 36, Ink, new Vector2(160, 60)), -60, 0);
        At(Label(count, "TodayCaption", UIText.Get("bouns_today", "今日新增"), 26, grey, new Vector2(140, 40)), 95, 0);
        view.TodayProduce = At(Label(count, "TodayProduce", "", 36, Colour.FromHex("#3BA55C"), new Vector2(120, 60)), 220, 0);

        // today's first joiners, the latest on top
        var listCaption = At(Label(panel, "ListCaption", UIText.Get("bouns_list_title", "今日新增分红名单"), 28, Ink, new Vector2(600, 40)), 0, 105);
        listCaption.Alignment = TextAnchor.MiddleLeft;
        // Room for the five lines a record can list, plus a margin of 5 above and 5 below.
        var list = Child(panel, "List", new Vector2(0, -100), new Vector2(620, BonusData.MaxListed * BonusViewItem.LineHeight + 10));
        list.AddComponent<Image>().Colour = Colour.FromHex("#F3DDB0");
        var grid = Child(list, "Grid", new Vector2(0, list.Transform.SizeDelta.Y / 2 - 5), new Vector2(BonusViewItem.LineWidth, BonusData.MaxListed * BonusViewItem.LineHeight));
        // With the pivot on the top edge, child positions count down from there, as AddDetail
        // assumes. The grid's own position above is therefore that of its top edge, 5 below the
        // top of the list.
        grid.Transform.Pivot = new Vector2(0.5f, 1f);
        view.Grid = grid;

        // the player's way to the top unit, which earns a share every day
        var progress = Child(panel, "ProgressCard", new Vector2(0, -410), new Vector2(620, 190));
        Skin(progress.AddComponent<Image>(), "ui_panel_inner", "#FFE3A8", sliced: true);
        var circle = Picture(progress, "CircleBg", new Vector2(-230, 0), new Vector2(140, 140), "ui_circle", "#F6C86B");
        // Created without a sprite name; BindData sets the sprite from the hero table.
        view.CircleMonster = Picture(circle.GameObject, "CircleMonster", Vector2.Zero, new Vector2(118, 118), "", "#F6C86B");
        view.CircleMonster.Colour = Colour.White;
        view.Bouns_title4 = At(Label(progress, "Bouns_title4", "", 28, Ink, new Vector2(420, 40)), 70, 56);
        view.Bouns_title4.Alignment = TextAnchor.MiddleLeft;
        view.Slider = LevelUpRewardView.Bar(progress, "Slider", new Vector2(300, 30), new Vector3(10, 0, 0));
        view.ProgressRate = At(Label(progress, "ProgressRate", "", 28, Colour.FromHex("#B5432A"), new Vector2(120, 40)), 230, 0);
        view.Desc = At(Label(progress, "Desc", "", 22, grey, new Vector2(440, 34)), 80, -56);
        view.Desc.Alignment = TextAnchor.MiddleLeft;

        view.CloseButton = CloseButton(panel);
        BuildDetail(root, view);
        return view;
    }

    /// <summary>The explanation panel over the whole window: a title, three questions with their answers and a button that hides it.</summary>
    private static void BuildDetail(GameObject root, BonusView view)
    {
        var obj = Child(root, "BonusDetailObj", Vector2.Zero, new Vector2(720, 1280));
        var dim = obj.AddComponent<Image>();
        dim.Colour = Backdrop;
        // The backdrop takes the clicks, so the window's buttons behind it cannot be pressed while
        // the explanation is up.
        dim.RaycastTarget = true;
        var panel = Child(obj, "DetailPanel", Vector2.Zero, new Vector2(600, 800));
        Skin(panel.AddComponent<Image>(), "ui_panel", Panel, sliced: true);
        view.BonusDetailTexts[0] = Title(panel, "");
        for (int i = 0; i < 3; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Questions sit at 280, 100 and -80, each answer 85 lower. The last answer is centred
            // at -165 and 110 high, so it ends at -220, clear of the button whose top is at -280.
            float y = 280 - 180 * i;
            var q = At(Label(panel, "NoticeTitle" + n, "", 30, Colour.FromHex("#B5432A"), new Vector2(520, 44)), 0, y);
            q.Alignment = TextAnchor.MiddleLeft;
            var a = At(Label(panel, "NoticeDesc" + n, "", 24, Ink, new Vector2(520, 110)), 0, y - 85);
            a.Alignment = TextAnchor.UpperLeft;
            a.Wrap = true;
            // For i = 0 the pair fills slots 1 and 2, for i = 2 slots 5 and 6, which with the
            // title in slot 0 uses up the array of seven.
            view.BonusDetailTexts[1 + 2 * i] = q;
            view.BonusDetailTexts[2 + 2 * i] = a;
        }
        view.BonusDetailCloseBtn = Button(panel, "BonusDetailCloseBtn", UIText.Get("bouns_detail_ok", "知道了"), new Vector2(240, 80), new Vector2(0, -320));
        // Starts hidden, so that the first press of the close button closes the window instead of
        // only hiding this panel.
        obj.SetActive(false);
        view.BonusDetailObj = obj;
    }

    /// <summary>
    /// Moves a label within its parent and returns the same label, so that creating, placing and
    /// storing it fit in one expression.
    /// </summary>
    private static Text At(Text text, float x, float y)
    {
        text.Transform.LocalPosition = new Vector3(x, y, 0);
        return text;
    }
}
