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
/// "ui_levelupreward": the player's level and experience bar above one row per rewarding level of the
/// "LevelUp" table, highest level first. Rows the table cannot fill are hidden.
/// </summary>
public sealed class LevelUpRewardView : UIBase
{
    /// <summary>Rows the window lays out (the shipped table has this many rewarding levels).</summary>
    public const int RowCount = 19;

    public Text? Level1;
    public Text? Level2;
    public Slider? Exp;
    public List<LevelUpRewardItem> Items = new();
    public Button? CloseBtn;
    /// <summary>The scroll view that holds the rows.</summary>
    public ScrollRect? RowsView;

    private LocalizationManager? _lang;
    private PlayerData? _player;

    public override void Init() => CloseWith(CloseBtn, OnClickClose);

    private static void OnClickClose() => UIManager.Instance?.CloseUI();

    public override void OnEnter(object?[] obj)
    {
        _lang = LocalizationManager.Instance;
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;

        var rows = RewardRows();
        if (rows.Count < Items.Count)
            Loop.Log.Warning(string.Format(CultureInfo.InvariantCulture, "the LevelUp table has {0} reward rows for {1} row items; the rest are hidden", rows.Count, Items.Count));
        for (int i = 0; i < Items.Count; i++)
        {
            bool used = i < rows.Count;
            Items[i].GameObject.SetActive(used);
            if (used) Items[i].Init(rows[i], RewardFinish);
        }
        // a fresh opening starts at the top; coming back from the money dialog of a claimed row keeps the
        // rows where the player had scrolled them
        if (RowsView != null && UIManager.Instance?.Reopening != true)
        {
            RowsView.StopMovement();
            RowsView.NormalizedPosition = Vector2.Zero;
        }
        RewardFinish();
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>The rows of the "LevelUp" table that carry a reward, from the highest level to the lowest.</summary>
    public static List<LevelUpConfig> RewardRows()
    {
        var table = TableManager.GetTable<LevelUpTbl>();
        var rows = table?.GetConfigAll(r => r.LevelUpRewardType > 0) ?? new List<LevelUpConfig>();
        // OrderByDescending is stable: rows of the same level keep their table order
        return rows.OrderByDescending(r => r.Level).ToList();
    }

    /// <summary>Rebinds the header (level texts and experience bar); runs after every claim.</summary>
    private void RewardFinish()
    {
        var p = _player;
        if (p == null) return;
        if (Level1 != null) Level1.Value = _lang != null ? _lang.GetStringFormat("lv_prefix", p.PlayerLevel) : p.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (Level2 != null) Level2.Value = p.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (Exp != null) Exp.Value = p.GetExpRatio();
    }

    public static LevelUpRewardView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, "ui_levelupreward", new Vector2(660, 1100), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 30, 0);
        var view = root.AddComponent<LevelUpRewardView>();
        WindowChrome.Title(panel, UIText.Get("levelupreward_title", "等级奖励"));

        var header = new GameObject("Header", panel);
        header.Transform.LocalPosition = new Vector3(0, 390, 0);
        header.Transform.SizeDelta = new Vector2(600, 150);
        var badge = new GameObject("LevelBadge", header);
        badge.Transform.LocalPosition = new Vector3(-220, 0, 0);
        badge.Transform.SizeDelta = new Vector2(120, 120);
        var badgeImg = badge.AddComponent<Image>();
        WindowChrome.Skin(badgeImg, "ui_level_badge", WindowChrome.Primary);
        var level2 = WindowChrome.Label(badge, "Level2", "1", 54, Colour.White, new Vector2(120, 120));
        level2.OutlineWidth = 3;
        level2.OutlineColour = Colour.FromHex("#7A4A10");
        view.Level2 = level2;

        var level1 = WindowChrome.Label(header, "Level1", "", 36, WindowChrome.Ink, new Vector2(380, 50));
        level1.Alignment = TextAnchor.MiddleLeft;
        level1.Transform.Pivot = new Vector2(0, 0.5f);
        level1.Transform.LocalPosition = new Vector3(-140, 30, 0);
        view.Level1 = level1;
        view.Exp = Bar(header, "Exp", new Vector2(380, 30), new Vector3(50, -28, 0));

        view.RowsView = WindowChrome.ScrollList(panel, "RowsView", new Vector2(0, -90), new Vector2(612, 800),
            "Rows", new Vector2(612, RowCount * LevelUpRewardItem.RowHeight + 8), out var content);
        for (int i = 0; i < RowCount; i++)
        {
            var item = LevelUpRewardItem.Build(content, "Item" + i.ToString(CultureInfo.InvariantCulture), 592);
            item.Transform.LocalPosition = new Vector3(0, -8 - LevelUpRewardItem.RowHeight / 2 - i * LevelUpRewardItem.RowHeight, 0);
            view.Items.Add(item);
        }

        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }

    /// <summary>A read-only bar: a dark track with a yellow fill.</summary>
    internal static Slider Bar(GameObject parent, string name, Vector2 size, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.SizeDelta = size;
        var track = go.AddComponent<Image>();
        WindowChrome.Skin(track, "ui_progress_bg", "#8A5A2C", sliced: true);
        var fill = new GameObject("Fill", go).AddComponent<Image>();
        fill.Transform.SizeDelta = size - new Vector2(10, 10);
        WindowChrome.Skin(fill, "ui_progress_fill", WindowChrome.Primary);
        var slider = go.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Value = 0;
        return slider;
    }
}
