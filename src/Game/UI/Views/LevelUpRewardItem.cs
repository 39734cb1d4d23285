/*
 * Shows one level-up reward and carries out its claim. Build lays out the row with empty texts and
 * wires the button once; Init then binds a table entry and the current player record, and can run
 * again on the same row at a later opening. Refresh draws either the reward button or the claimed
 * mark, depending on whether the entry's level is in RewardRecords. A click goes to
 * OnClickGetAward, which changes the player record, saves it, redraws the row and calls back to
 * the owner.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;

namespace MergeDefense.Game.UI.Views;

/// <summary>
/// One row of the level-up rewards: the level it needs, the experience it grants and its reward button,
/// or the "claimed" mark once the player has taken it. A row is claimed once per player record.
/// </summary>
public sealed class LevelUpRewardItem : Behaviour
{
    /// <summary>
    /// Distance from one row to the next, not the height drawn: Build makes the row 12 shorter
    /// (116), which leaves a gap between neighbours.
    /// </summary>
    public const float RowHeight = 128f;

    public Text? Desc;
    public Button? RewardBtn;
    public Image? RewardBtnIcon;
    public Text? RewardCount;
    public Text? RewardExpCount;
    public GameObject? Finished;

    private LevelUpConfig? _config;
    private LocalizationManager? _lang;
    private PlayerData? _player;
    private LevelUpRewardData? _data;
    /// <summary>
    /// Replaced at each Init rather than added to, so a row bound many times still calls back once
    /// per claim.
    /// </summary>
    private Action? _rewardFinish;

    /// <summary>The row this item shows (null before the first Init).</summary>
    public LevelUpConfig? Config => _config;

    /// <summary>Binds the row to <paramref name="config"/>; <paramref name="rewardFinish"/> runs after each successful claim.</summary>
    public void Init(LevelUpConfig config, Action? rewardFinish)
    {
        _config = config;
        _rewardFinish = rewardFinish;
        _lang = LocalizationManager.Instance;
        var dm = DataManager.Instance;
        // PlayerData is read only when HasPlayerData is true. Without it _player and _data stay
        // null: the row still shows its texts, as unclaimed, and a click does nothing.
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        _data = _player?.LevelUpRewardData;
        Refresh();
    }

    private string Format(string key, object value)
        => _lang != null ? _lang.GetStringFormat(key, value) : key;

    private void Refresh()
    {
        var c = _config;
        if (c == null) return;
        if (Desc != null) Desc.Value = Format("levelupreward_desc", c.Level);
        if (RewardExpCount != null) RewardExpCount.Value = Format("levelupreward_exp", c.LevelUpAddExp);
        // Starts with the type 1 wording, which the switch below overwrites for type 2. A claimed
        // row returns before that, but its count is hidden along with the button.
        if (RewardCount != null) RewardCount.Value = Format("levelupreward_rewardtype1", c.LevelUpRewardCount);

        if (_data != null && _data.RewardRecords.Contains(c.Level))
        {
            Finished?.SetActive(true);
            RewardBtn?.GameObject.SetActive(false);
            return;
        }
        // Both objects are set on either path, because a reused row may still show the other state
        // from an earlier binding.
        Finished?.SetActive(false);
        RewardBtn?.GameObject.SetActive(true);
        var atlas = AtlasManager.Instance;
        switch (c.LevelUpRewardType)
        {
            case 1:
                if (RewardBtnIcon != null)
                {
                    RewardBtnIcon.Sprite = atlas?.GetSprite("ui_icon1");
                    RewardBtnIcon.SetNativeSize();
                    // Has to follow SetNativeSize, which would otherwise replace this fixed size.
                    RewardBtnIcon.Transform.SizeDelta = new Vector2(26, 34);
                }
                break;
            case 2:
                if (RewardCount != null) RewardCount.Value = Format("levelupreward_rewardtype2", c.LevelUpRewardCount);
                if (RewardBtnIcon != null)
                {
                    RewardBtnIcon.Sprite = atlas?.GetSprite("ui_icon2");
                    RewardBtnIcon.SetNativeSize();
                }
                break;
        }
    }

    /// <summary>The reward button: refused below the row's level or when already claimed; otherwise claims the row.</summary>
    public void OnClickGetAward()
    {
        var c = _config;
        var player = _player;
        if (c == null || player == null || _data == null) return;
        // A player at exactly the row's level may claim: for a row of level 10, level 9 gets the
        // toast and level 10 passes.
        if (player.PlayerLevel < c.Level)
        {
            Toast("levelupreward_cannotreward");
            return;
        }
        // Keeps a level from being recorded, and its experience granted, twice, even if a click
        // arrives for a row whose button should be hidden.
        if (_data.RewardRecords.Contains(c.Level))
        {
            Toast("levelupreward_rewarded");
            return;
        }
        if (c.LevelUpRewardType == 1)
            UIManager.Instance?.ShowUI("ui_getmoney", c.LevelUpRewardCount, EGetMoneyType.LevelUp);
        // the row counts as claimed once the dialog is open; the money itself is credited there
        _data.RewardRecords.Add(c.Level);
        // Experience is granted for every reward type. It is added after the level is recorded and
        // before the save, so one save covers both changes.
        player.AddExp(c.LevelUpAddExp);
        DataManager.Instance?.SavePlayerData();
        Refresh();
        // Runs last so that the owner reads the level and experience as they stand after AddExp;
        // LevelUpRewardView redraws its header from them.
        _rewardFinish?.Invoke();
    }

    private void Toast(string key)
    {
        var text = _lang != null ? _lang.GetString(key) : key;
        TipsView.Instance?.Show(text);
    }

    /// <summary>Builds a row named <paramref name="name"/> of the given width under <paramref name="parent"/>, its reward button wired.</summary>
    public static LevelUpRewardItem Build(GameObject parent, string name, float width)
    {
        var row = new GameObject(name, parent);
        row.Transform.SizeDelta = new Vector2(width, RowHeight - 12);
        var bg = row.AddComponent<Image>();
        WindowChrome.Skin(bg, "ui_panel_inner", "#FBE3B5", sliced: true);
        bg.RaycastTarget = true;

        // Children are placed from the row's centre: at a width of 592 the texts start at -268, 28
        // in from the left edge.
        float left = -width / 2 + 28;
        var item = row.AddComponent<LevelUpRewardItem>();
        var desc = WindowChrome.Label(row, "Desc", "", 32, WindowChrome.Ink, new Vector2(300, 44));
        desc.Alignment = TextAnchor.MiddleLeft;
        desc.Transform.Pivot = new Vector2(0, 0.5f);
        desc.Transform.LocalPosition = new Vector3(left, 20, 0);
        item.Desc = desc;
        var exp = WindowChrome.Label(row, "RewardExpCount", "", 26, Colour.FromHex("#3E8E3E"), new Vector2(300, 36));
        exp.Alignment = TextAnchor.MiddleLeft;
        exp.Transform.Pivot = new Vector2(0, 0.5f);
        exp.Transform.LocalPosition = new Vector3(left, -22, 0);
        item.RewardExpCount = exp;

        // At a width of 592 this is x = 166, so the 210 wide button ends at 271, 25 short of the
        // row's edge. The claimed mark takes the same position, since only one of the two is
        // shown.
        var btnPos = new Vector2(width / 2 - 130, 0);
        var btn = WindowChrome.Button(row, "RewardBtn", "", new Vector2(210, 84), btnPos);
        var icon = new GameObject("RewardBtnIcon", btn.GameObject).AddComponent<Image>();
        icon.Transform.SizeDelta = new Vector2(26, 34);
        icon.Transform.LocalPosition = new Vector3(-62, 0, 0);
        icon.Colour = Colour.White;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        item.RewardBtnIcon = icon;
        var count = WindowChrome.Label(btn.GameObject, "RewardCount", "", 28, WindowChrome.Ink, new Vector2(140, 60));
        count.Transform.LocalPosition = new Vector3(18, 0, 0);
        item.RewardCount = count;
        item.RewardBtn = btn;
        // Wired here and not in Init, which runs again for the same row and would add another
        // handler each time.
        item.Listen(btn.OnClick, item.OnClickGetAward);

        var finished = new GameObject("Finished", row);
        finished.Transform.LocalPosition = new Vector3(btnPos, 0);
        finished.Transform.SizeDelta = new Vector2(190, 70);
        var tick = new GameObject("FinishedIcon", finished).AddComponent<Image>();
        tick.Transform.LocalPosition = new Vector3(-62, 0, 0);
        tick.Transform.SizeDelta = new Vector2(48, 48);
        WindowChrome.Skin(tick, "gou", "#3BA55C");
        tick.RaycastTarget = false;
        var done = WindowChrome.Label(finished, "FinishedLabel", UIText.Get("levelupreward_finished", "已领取"), 30, Colour.FromHex("#3E8E3E"), new Vector2(130, 60));
        done.Transform.LocalPosition = new Vector3(26, 0, 0);
        finished.SetActive(false);
        item.Finished = finished;
        return item;
    }
}
