using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.UI.Views;

/// <summary>
/// "ui_handbook": one card per unit level in a scrolling grid (wheel and drag), locked units greyed; the
/// progress of the record level towards the top level, and the dividend figure (hidden in audit mode).
/// The cards are made afresh each time the window opens.
/// </summary>
public sealed class HandBookView : UIBase
{
    public const int Columns = 3;
    public const float Spacing = 12f;

    /// <summary>The card list's bottom edge in the panel, and its top edge under the dividend box or, in audit mode, where that box would be.</summary>
    public const float ListBottom = -532f;
    public const float ListTop = 188f;
    public const float ListTopAudit = 302f;

    public Button? CloseBtn;
    public Prefab MainHandbook = HandBookItem.Template;
    public GameObject? Grid;
    public Image? CircleMonster;
    public ScrollRect? ScrollView;
    public Text? ProgressRate;
    public Slider? Slider;
    public Text? Desc;
    public Text? EveryDayMoney;
    public Text? Title;
    public GameObject? EveryDayObj;

    private PlayerData? _player;
    private readonly List<HandBookItem> _cards = new();

    /// <summary>The cards made at the last opening, in table order.</summary>
    public IReadOnlyList<HandBookItem> Cards => _cards;

    public override void Init() => CloseWith(CloseBtn, OnClickClose);

    private static void OnClickClose() => UIManager.Instance?.CloseUI();

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        if (Grid == null || dm == null || !dm.HasPlayerData) return;
        for (int i = 0; i < Grid.Transform.ChildCount; i++) GameObject.Destroy(Grid.Transform.GetChild(i).GameObject);
        _cards.Clear();
        _player = dm.PlayerData;
        FitList(SDKManager.InAudit);

        var heroes = TableManager.GetTable<HeroTbl>()?.list ?? new List<HeroConfig>();
        for (int i = 0; i < heroes.Count; i++)
        {
            var row = heroes[i];
            var card = MainHandbook.Instantiate(Grid);
            card.Name = row.Level.ToString(CultureInfo.InvariantCulture) + "_" + row.Name;
            card.Transform.LocalPosition = CardPosition(i);
            var item = card.GetComponent<HandBookItem>();
            if (item == null) continue;
            item.BindValue(row, _player);
            _cards.Add(item);
        }
        int rowsOfCards = (heroes.Count + Columns - 1) / Columns;
        var size = Grid.Transform.SizeDelta;
        Grid.Transform.SizeDelta = new Vector2(size.X, Spacing + rowsOfCards * (HandBookItem.CardSize.Y + Spacing));
        if (ScrollView != null)
        {
            ScrollView.StopMovement();
            ScrollView.NormalizedPosition = Vector2.Zero;
        }
        if (CircleMonster != null && heroes.Count > 0)
            CircleMonster.Sprite = AtlasManager.Instance?.GetRoleSprite(heroes[^1].ImageName);

        if (Slider != null)
        {
            Slider.Value = _player.Level / (float)Config.Get("MaxLv", 999);
            if (ProgressRate != null) ProgressRate.Value = ProgressText(Slider.Value);
        }
        var lang = LocalizationManager.Instance;
        if (EveryDayMoney != null && dm.HasPublicData)
            EveryDayMoney.Value = dm.PublicData.BonusData.OneBuildingYesterdayIncome.ToString(CultureInfo.InvariantCulture) + "元";
        if (lang != null)
        {
            if (Desc != null) Desc.Value = lang.GetString("bouns_get1");
            if (Title != null) Title.Value = lang.GetString("bouns_title4");
        }
        EveryDayObj?.SetActive(!SDKManager.InAudit);
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>The list takes the dividend box's place when that box is hidden (audit mode); the grid starts at the list's top.</summary>
    private void FitList(bool audit)
    {
        var viewport = ScrollView?.Transform ?? Grid?.Transform.Parent;
        if (viewport == null || Grid == null) return;
        float top = audit ? ListTopAudit : ListTop;
        float height = top - ListBottom;
        viewport.LocalPosition = new Vector3(0, (top + ListBottom) / 2, 0);
        viewport.SizeDelta = new Vector2(viewport.SizeDelta.X, height);
        Grid.Transform.LocalPosition = new Vector3(Grid.Transform.LocalPosition.X, height / 2, 0);
    }

    /// <summary>The progress caption of a 0..1 fraction: a percentage rounded to two decimals (998 of 999 gives "99.9%").</summary>
    public static string ProgressText(float fraction)
        => Common.Utils.GetString(MathF.Round(fraction * 100f, 2)) + "%";

    /// <summary>Where card <paramref name="index"/> sits in the grid (the grid's origin is its top edge).</summary>
    public static Vector3 CardPosition(int index)
    {
        int col = index % Columns, row = index / Columns;
        float step = HandBookItem.CardSize.X + Spacing;
        float x = (col - (Columns - 1) / 2f) * step;
        float y = -Spacing - HandBookItem.CardSize.Y / 2 - row * (HandBookItem.CardSize.Y + Spacing);
        return new Vector3(x, y, 0);
    }

    public static HandBookView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, "ui_handbook", new Vector2(680, 1100), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 30, 0);
        var view = root.AddComponent<HandBookView>();
        var ribbon = WindowChrome.Title(panel, UIText.Get("handbook_title", "英雄图鉴"));
        // the window's field Title is the dividend caption; the ribbon keeps a name of its own
        ribbon.Transform.Parent!.GameObject.Name = "TitleRibbon";

        var top = new GameObject("Progress", panel);
        top.Transform.LocalPosition = new Vector3(0, 390, 0);
        top.Transform.SizeDelta = new Vector2(620, 150);
        var circle = new GameObject("CircleBg", top);
        circle.Transform.LocalPosition = new Vector3(-230, 0, 0);
        circle.Transform.SizeDelta = new Vector2(140, 140);
        var circleImg = circle.AddComponent<Image>();
        WindowChrome.Skin(circleImg, "ui_panel_inner", "#F6C86B");
        var monster = new GameObject("CircleMonster", circle).AddComponent<Image>();
        monster.Transform.SizeDelta = new Vector2(120, 120);
        monster.PreserveAspect = true;
        monster.RaycastTarget = false;
        view.CircleMonster = monster;
        var caption = WindowChrome.Label(top, "ProgressCaption", UIText.Get("handbook_progress", "最高英雄进度"), 30, WindowChrome.Ink, new Vector2(420, 44));
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Transform.Pivot = new Vector2(0, 0.5f);
        caption.Transform.LocalPosition = new Vector3(-140, 38, 0);
        view.Slider = LevelUpRewardView.Bar(top, "Slider", new Vector2(300, 30), new Vector3(10, -20, 0));
        var rate = WindowChrome.Label(top, "ProgressRate", "", 30, Colour.FromHex("#B5432A"), new Vector2(120, 44));
        rate.Transform.LocalPosition = new Vector3(230, -20, 0);
        view.ProgressRate = rate;

        var every = new GameObject("EveryDayObj", panel);
        every.Transform.LocalPosition = new Vector3(0, 252, 0);
        every.Transform.SizeDelta = new Vector2(620, 110);
        var everyBg = every.AddComponent<Image>();
        WindowChrome.Skin(everyBg, "ui_panel_inner", "#FFE3A8", sliced: true);
        var title = WindowChrome.Label(every, "Title", "", 28, WindowChrome.Ink, new Vector2(300, 40));
        title.Alignment = TextAnchor.MiddleLeft;
        title.Transform.Pivot = new Vector2(0, 0.5f);
        title.Transform.LocalPosition = new Vector3(-290, 24, 0);
        view.Title = title;
        var money = WindowChrome.Label(every, "EveryDayMoney", "", 34, Colour.FromHex("#D2402A"), new Vector2(260, 44));
        money.Alignment = TextAnchor.MiddleRight;
        money.Transform.Pivot = new Vector2(1, 0.5f);
        money.Transform.LocalPosition = new Vector3(290, 24, 0);
        view.EveryDayMoney = money;
        var desc = WindowChrome.Label(every, "Desc", "", 22, Colour.FromHex("#8A6A44"), new Vector2(580, 34));
        desc.Alignment = TextAnchor.MiddleLeft;
        desc.Transform.Pivot = new Vector2(0, 0.5f);
        desc.Transform.LocalPosition = new Vector3(-290, -26, 0);
        view.Desc = desc;
        view.EveryDayObj = every;

        var listSize = new Vector2(630, ListTop - ListBottom);
        view.ScrollView = WindowChrome.ScrollList(panel, "ScrollView", new Vector2(0, (ListTop + ListBottom) / 2), listSize, "Grid", listSize, out var grid);
        view.Grid = grid;

        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }
}
