/*
 * Shows the player's profile, the sound switches and the money ledger in one window, and leads on
 * to three other windows. Build makes the widget tree and hands each widget to the view, Init ties
 * the handlers to them, and OnEnter reads the player data and fills everything in. After that
 * Update keeps only level, balance and experience current, through RefreshCaptions; name, id, head
 * and ledger stay as they were at the opening. The player taken in OnEnter is the state these
 * steps share, and while it is null the refresh does nothing.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;

namespace MergeDefense.Game.UI.Views;

/// <summary>
/// "ui_usercenter": the player's name, id, level, balance and experience; the music and effect switches
/// (they act at once and are kept in the settings store by AudioManager); buttons to the level rewards,
/// the cash-out screen and the handbook; and the latest lines of the money ledger.
/// </summary>
public sealed class UserCenterView : UIBase
{
    /// <summary>Ledger lines shown, newest first.</summary>
    public const int MaxRecords = 50;

    /// <summary>
    /// The widgets are nullable and are tested before use, so the view also works with only some of
    /// them set. Build sets them after adding the component.
    /// </summary>
    public Button? CloseBtn;
    public Button? LevelUpGetMoneyBtn;
    public Button? WithDrawBtn;
    public Button? HandBookBtn;
    public Image? ExpImage;
    /// <summary>
    /// Hides an inherited member of the same name: access through a base-typed reference reaches
    /// that one, not this caption.
    /// </summary>
    public new Text? Name;
    public Text? Lv;
    public Text? Id;
    public Text? Money;
    public Toggle? MusicToggle;
    public Toggle? EffectToggle;
    /// <summary>
    /// The grey track lying over the switch: active while the sound is off, hidden while it is on.
    /// It is set by hand wherever the switch state changes.
    /// </summary>
    public Image? MusicToggleBg;
    public Image? EffectToggleleBg;
    public Image? HeadImage;
    public GameObject? RecordContent;
    public ScrollRect? RecordView;
    public Prefab RecordItem = RedRecordItem.Template;
    /// <summary>Shown instead of the ledger while it has no line.</summary>
    public GameObject? EmptyRecord;

    /// <summary>
    /// Taken anew at each opening and null when there is no player data, which also stops the work
    /// done in Update.
    /// </summary>
    private PlayerData? _player;
    // the captions are only rewritten when their value changes
    private int _shownLevel = int.MinValue;
    /// <summary>
    /// The minimum value stands for "nothing written yet", so the first real value differs from it
    /// and gets written.
    /// </summary>
    private long _shownMoney = long.MinValue;
    private int _shownExpLevel = int.MinValue, _shownExp = int.MinValue;
    private readonly List<RedRecordItem> _records = new();

    /// <summary>The ledger lines made at the last opening, newest first.</summary>
    public IReadOnlyList<RedRecordItem> Records => _records;

    public override void Init()
    {
        CloseWith(CloseBtn, OnClickClose);
        Listen(LevelUpGetMoneyBtn?.OnClick, OnClickLevelUp);
        Listen(WithDrawBtn?.OnClick, OnClickWithDraw);
        Listen(HandBookBtn?.OnClick, OnClickHandBook);
        Listen(MusicToggle?.OnValueChanged, OnMusicChanged);
        Listen(EffectToggle?.OnValueChanged, OnEffectChanged);
    }

    /// <summary>
    /// These handlers do nothing when there is no window manager. The three that open a window do
    /// not close this one themselves.
    /// </summary>
    private static void OnClickClose() => UIManager.Instance?.CloseUI();
    private static void OnClickLevelUp() => UIManager.Instance?.ShowUI("ui_levelupreward");
    private static void OnClickWithDraw() => UIManager.Instance?.ShowUI("ui_withdraw");
    private static void OnClickHandBook() => UIManager.Instance?.ShowUI("ui_handbook");
    /// <summary>
    /// The switch event carries only the new state, so these two add the number that tells
    /// OnToggleClick which sound is meant.
    /// </summary>
    private void OnMusicChanged(bool isOn) => OnToggleClick(1, isOn);
    private void OnEffectChanged(bool isOn) => OnToggleClick(2, isOn);

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        // Without player data the opening ends here: the widgets keep what they showed before, the
        // ledger is not rebuilt and no banner is requested.
        if (_player == null) return;
        if (Name != null) Name.Value = _player.NickName;
        if (Id != null) Id.Value = _player.Id;
        if (HeadImage != null)
        {
            HeadImage.Sprite = AtlasManager.Instance?.GetSprite(_player.HeadName);
            // White leaves the picture's own colours untouched; without a sprite the image is a
            // plain plate and needs a colour of its own.
            HeadImage.Colour = HeadImage.Sprite != null ? Colour.White : Colour.FromHex("#F6C86B");
        }
        var audio = AudioManager.Instance;
        // A stored 0 means the sound is on and any other value means off. With no audio manager
        // both switches show as on.
        bool musicOn = audio == null || audio.GetSoundInfo() == 0;
        bool effectOn = audio == null || audio.GetSoundEffectInfo() == 0;
        // Set without notifying, because this only displays the stored state: a notification would
        // run OnToggleClick, which logs a click and changes the sound state again. The grey track
        // therefore has to be set separately on the next line.
        MusicToggle?.SetIsOnWithoutNotify(musicOn);
        MusicToggleBg?.GameObject.SetActive(!musicOn);
        EffectToggle?.SetIsOnWithoutNotify(effectOn);
        EffectToggleleBg?.GameObject.SetActive(!effectOn);
        // Forgetting the shown values makes the refresh below rewrite every caption, even when the
        // numbers equal those of the last opening.
        _shownLevel = int.MinValue;
        _shownMoney = long.MinValue;
        _shownExpLevel = _shownExp = int.MinValue;
        // Called here and not left to the next Update, so the captions are right as soon as the
        // window has been entered.
        RefreshCaptions();
        BindRecords(_player);
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>
    /// Runs each frame so that a level, balance or experience change shows while the window is
    /// open; the comparisons inside keep an unchanged frame from building new strings.
    /// </summary>
    protected override void Update() => RefreshCaptions();

    private void RefreshCaptions()
    {
        var p = _player;
        if (p == null) return;
        if (Lv != null && p.PlayerLevel != _shownLevel)
        {
            _shownLevel = p.PlayerLevel;
            Lv.Value = p.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        }
        if (Money != null && p.Money != _shownMoney)
        {
            _shownMoney = p.Money;
            Money.Value = p.Money.ToString(CultureInfo.InvariantCulture);
        }
        // Level and experience are compared as a pair, since the bar can need redrawing when only
        // one differs: going from level 3 with 0 experience to level 4 with 0 leaves the
        // experience equal.
        if (ExpImage != null && (p.PlayerLevel != _shownExpLevel || p.Exp != _shownExp))
        {
            _shownExpLevel = p.PlayerLevel;
            _shownExp = p.Exp;
            // The clamp keeps the bar within its track: a ratio of 1.2 fills it completely, and a
            // negative one leaves it empty.
            ExpImage.FillAmount = Math.Clamp(p.GetExpRatio(), 0f, 1f);
        }
    }

    /// <summary>A switch was flipped: 1 = music, 2 = effects; the change is heard at once and stored. Other types do nothing.</summary>
    public void OnToggleClick(int type, bool isOn)
    {
        var audio = AudioManager.Instance;
        switch (type)
        {
            case 1:
                Loop.Log.Info("点击了音乐按钮" + isOn);
                audio?.ChangeSoundStates(isOn);
                MusicToggleBg?.GameObject.SetActive(!isOn);
                break;
            case 2:
                Loop.Log.Info("点击了音效按钮" + isOn);
                audio?.ChangeSoundEffectStates(isOn);
                EffectToggleleBg?.GameObject.SetActive(!isOn);
                break;
        }
    }

    private void BindRecords(PlayerData player)
    {
        if (RecordContent == null) return;
        // The rising index relies on Destroy leaving the child list unchanged during the loop. If
        // children went at once, the rest would move down and every second one would be skipped.
        for (int i = 0; i < RecordContent.Transform.ChildCount; i++) GameObject.Destroy(RecordContent.Transform.GetChild(i).GameObject);
        _records.Clear();
        // Serves as both the position of the next line and the number of lines made. It grows only
        // after a line is bound, so a skipped record leaves no gap.
        int shown = 0;
        // payouts still under way come first, marked as pending
        for (int i = player.PayoutOutbox.Count - 1; i >= 0; i--)
        {
            // This loop has no limit of its own, but its lines count towards MaxRecords: 3 pending
            // payouts leave room for 47 ledger lines, and 50 or more leave none.
            var item = NewLine(shown);
            if (item == null) continue;
            item.BindPending(player.PayoutOutbox[i]);
            shown++;
        }
        var list = player.WithDrawData.RedPocketRecordList;
        // Walks back from the end, where the newest record stands. With 80 valid records and
        // nothing pending it shows indexes 79 down to 30. Null entries are passed over without
        // using up a place.
        for (int i = list.Count - 1; i >= 0 && shown < MaxRecords; i--)
        {
            if (list[i] == null) continue;
            var item = NewLine(shown);
            if (item == null) continue;
            item.BindValue(list[i]);
            shown++;
        }
        EmptyRecord?.SetActive(shown == 0);
        var size = RecordContent.Transform.SizeDelta;
        // The content must be as tall as its lines for the list to scroll over them all: 12 lines
        // give 12 line heights. An empty ledger keeps the height of one line, and the width is
        // left alone.
        RecordContent.Transform.SizeDelta = new Vector2(size.X, Math.Max(1, shown) * RedRecordItem.LineHeight);
        // a fresh opening starts at the newest lines; coming back from a window opened here keeps the
        // list where the player had scrolled it
        if (RecordView != null && UIManager.Instance?.Reopening != true)
        {
            // Stopped first, so that movement left from an earlier drag does not carry the list
            // away from its starting position. A missing window manager counts as a fresh opening.
            RecordView.StopMovement();
            RecordView.NormalizedPosition = Vector2.Zero;
        }
    }

    private RedRecordItem? NewLine(int index)
    {
        // RecordContent is not null here because BindRecords, the only caller, returns early
        // without it. A line that could not be made is not recorded, and the caller skips it.
        var item = RedRecordItem.NewLine(RecordItem, RecordContent!, index);
        if (item != null) _records.Add(item);
        return item;
    }

    public static UserCenterView Build(GameObject parent)
    {
        // Window returns the panel and leaves the root inactive. The panel is 1100 high and
        // centred at 30, so it ends at -520 while the root reaches down to -640, which leaves 120
        // for the banner.
        var panel = WindowChrome.Window(parent, "ui_usercenter", new Vector2(660, 1100), out var root);
        // the banner advert takes the bottom strip of the screen: the panel sits above it
        panel.Transform.LocalPosition = new Vector3(0, 30, 0);
        var view = root.AddComponent<UserCenterView>();
        WindowChrome.Title(panel, UIText.Get("usercenter_title", "个人中心"));

        // profile: head, name, id, level badge, balance and the experience bar
        var profile = new GameObject("Profile", panel);
        profile.Transform.LocalPosition = new Vector3(0, 370, 0);
        profile.Transform.SizeDelta = new Vector2(600, 200);
        var head = new GameObject("HeadImage", profile).AddComponent<Image>();
        head.Transform.LocalPosition = new Vector3(-220, 10, 0);
        head.Transform.SizeDelta = new Vector2(140, 140);
        head.PreserveAspect = true;
        view.HeadImage = head;
        var name = WindowChrome.Label(profile, "Name", "", 36, WindowChrome.Ink, new Vector2(300, 48));
        name.Alignment = TextAnchor.MiddleLeft;
        // With the pivot on the left edge the position marks where the text begins, so names of
        // any length start at -120, 30 to the right of the head picture's edge at -150.
        name.Transform.Pivot = new Vector2(0, 0.5f);
        name.Transform.LocalPosition = new Vector3(-120, 60, 0);
        view.Name = name;
        var idCaption = WindowChrome.Label(profile, "IdCaption", UIText.Get("usercenter_id", "ID:"), 24, Colour.FromHex("#8A6A44"), new Vector2(60, 36));
        idCaption.Alignment = TextAnchor.MiddleLeft;
        idCaption.Transform.Pivot = new Vector2(0, 0.5f);
        idCaption.Transform.LocalPosition = new Vector3(-120, 16, 0);
        var id = WindowChrome.Label(profile, "Id", "", 24, Colour.FromHex("#8A6A44"), new Vector2(240, 36));
        id.Alignment = TextAnchor.MiddleLeft;
        id.Transform.Pivot = new Vector2(0, 0.5f);
        id.Transform.LocalPosition = new Vector3(-70, 16, 0);
        view.Id = id;

        var badge = new GameObject("LvBadge", profile);
        badge.Transform.LocalPosition = new Vector3(230, 50, 0);
        badge.Transform.SizeDelta = new Vector2(96, 96);
        var badgeImg = badge.AddComponent<Image>();
        WindowChrome.Skin(badgeImg, "ui_level_badge", WindowChrome.Primary);
        var lv = WindowChrome.Label(badge, "Lv", "", 44, Colour.White, new Vector2(96, 96));
        lv.OutlineWidth = 3;
        lv.OutlineColour = Colour.FromHex("#7A4A10");
        view.Lv = lv;

        var moneyIcon = new GameObject("MoneyIcon", profile).AddComponent<Image>();
        moneyIcon.Transform.LocalPosition = new Vector3(-100, -32, 0);
        moneyIcon.Transform.SizeDelta = new Vector2(36, 40);
        // The icon is chosen once, while the window is being built; a later change of InAudit does
        // not alter it.
        WindowChrome.Skin(moneyIcon, SDKManager.InAudit ? "ui_icon1_zuanshi" : "ui_icon1", "#E8503A");
        moneyIcon.PreserveAspect = true;
        var money = WindowChrome.Label(profile, "Money", "", 32, Colour.FromHex("#D2402A"), new Vector2(300, 44));
        money.Alignment = TextAnchor.MiddleLeft;
        money.Transform.Pivot = new Vector2(0, 0.5f);
        money.Transform.LocalPosition = new Vector3(-70, -32, 0);
        view.Money = money;

        var expBg = new GameObject("ExpBg", profile);
        expBg.Transform.LocalPosition = new Vector3(60, -82, 0);
        expBg.Transform.SizeDelta = new Vector2(420, 26);
        var expTrack = expBg.AddComponent<Image>();
        WindowChrome.Skin(expTrack, "ui_progress_bg", "#8A5A2C", sliced: true);
        var exp = new GameObject("ExpImage", expBg).AddComponent<Image>();
        // The fill is 8 smaller than its 420 by 26 track in both directions, which leaves a rim of
        // 4 on each side.
        exp.Transform.SizeDelta = new Vector2(412, 18);
        WindowChrome.Skin(exp, "ui_progress_fill", WindowChrome.Secondary);
        // Must follow Skin, which sets the image type itself and would undo the filled type.
        // FillAmount has an effect only on a filled image.
        exp.Type = ImageType.Filled;
        exp.FillMethod = FillMethod.Horizontal;
        exp.FillAmount = 0;
        view.ExpImage = exp;

        // the three side windows
        float by = 190;
        // Three buttons of 190 at a spacing of 205 leave gaps of 15 and together span -300 to 300,
        // the same 600 as the profile and the switch rows.
        view.LevelUpGetMoneyBtn = WindowChrome.Button(panel, "LevelUpGetMoneyBtn", UIText.Get("usercenter_levelup", "等级奖励"), new Vector2(190, 88), new Vector2(-205, by));
        view.WithDrawBtn = WindowChrome.Button(panel, "WithDrawBtn", UIText.Get("usercenter_withdraw", "提现"), new Vector2(190, 88), new Vector2(0, by), "ui_btn_green");
        view.HandBookBtn = WindowChrome.Button(panel, "HandBookBtn", UIText.Get("usercenter_handbook", "图鉴"), new Vector2(190, 88), new Vector2(205, by));

        // the two switches
        view.MusicToggle = Switch(panel, "MusicToggle", UIText.Get("usercenter_music", "音乐"), 80, out var musicBg);
        view.MusicToggleBg = musicBg;
        view.EffectToggle = Switch(panel, "EffectToggle", UIText.Get("usercenter_effect", "音效"), -20, out var effectBg);
        view.EffectToggleleBg = effectBg;

        // the ledger
        var recordsCaption = WindowChrome.Label(panel, "RecordCaption", UIText.Get("usercenter_records", "收支记录"), 30, WindowChrome.Ink, new Vector2(600, 44));
        recordsCaption.Alignment = TextAnchor.MiddleLeft;
        recordsCaption.Transform.LocalPosition = new Vector3(0, -100, 0);
        // The list spans -130 to -510, between its caption above and the version text below. The
        // content starts one line high, and BindRecords sets its real height.
        view.RecordView = WindowChrome.ScrollList(panel, "RecordView", new Vector2(0, -320), new Vector2(RedRecordItem.LineWidth + 20, 380),
            "RecordContent", new Vector2(RedRecordItem.LineWidth, RedRecordItem.LineHeight), out var content, Colour.FromHex("#F3DDB0"));
        view.RecordContent = content;
        // Hangs on the viewport and not on the content, because BindRecords destroys every child
        // of the content at each opening.
        var empty = WindowChrome.Label(view.RecordView.GameObject, "EmptyRecord", UIText.Get("usercenter_norecord", "还没有记录，快去合成英雄赚红包币吧"), 26, Colour.FromHex("#8A6A44"), new Vector2(560, 60));
        view.EmptyRecord = empty.GameObject;

        // the installed package's version, small under the ledger, for players reporting a problem
        var version = WindowChrome.Label(panel, "VersionText", UIText.Get("usercenter_version", "版本") + " " + PackageVersion.Text,
            20, Colour.FromHex("#A08A6A"), new Vector2(600, 28));
        version.Transform.LocalPosition = new Vector3(0, -528, 0);

        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }

    /// <summary>A labelled on/off switch; <paramref name="offBg"/> is the grey track the view shows while the switch is off.</summary>
    private static Toggle Switch(GameObject panel, string name, string caption, float y, out Image offBg)
    {
        var row = new GameObject(name + "Row", panel);
        row.Transform.LocalPosition = new Vector3(0, y, 0);
        row.Transform.SizeDelta = new Vector2(600, 86);
        var rowBg = row.AddComponent<Image>();
        rowBg.Colour = Colour.FromHex("#FBE9C6");
        var label = WindowChrome.Label(row, "Caption", caption, 32, WindowChrome.Ink, new Vector2(300, 50));
        label.Alignment = TextAnchor.MiddleLeft;
        label.Transform.Pivot = new Vector2(0, 0.5f);
        label.Transform.LocalPosition = new Vector3(-270, 0, 0);

        var sw = new GameObject(name, row);
        sw.Transform.LocalPosition = new Vector3(210, 0, 0);
        sw.Transform.SizeDelta = new Vector2(112, 60);
        var onTrack = sw.AddComponent<Image>();
        WindowChrome.Skin(onTrack, "ui_toggle_on", WindowChrome.Secondary);
        // The on track takes the taps for the whole switch. The grey track and the knobs lie over
        // it and let taps through, so they do not block it.
        onTrack.RaycastTarget = true;
        var bg = new GameObject(name + "Bg", sw).AddComponent<Image>();
        bg.Transform.SizeDelta = sw.Transform.SizeDelta;
        WindowChrome.Skin(bg, "ui_toggle_off", "#A89C8C");
        bg.RaycastTarget = false;
        offBg = bg;
        // the switch pictures carry their knob; without them a plain knob sits right while on, left while off
        GameObject? knobOn = null, knobOff = null;
        // With the sprite present both knobs stay null, and the toggle then has no graphics to
        // swap; only the grey track shows the state.
        if (onTrack.Sprite == null)
        {
            knobOn = Knob(sw, "KnobOn", 32);
            knobOff = Knob(sw, "KnobOff", -32);
        }
        var toggle = sw.AddComponent<Toggle>();
        toggle.Graphic = knobOn;
        toggle.OffGraphic = knobOff;
        // The switch starts as on with its grey track hidden to match; OnEnter puts the stored
        // state in place.
        toggle.SetIsOnWithoutNotify(true);
        bg.GameObject.SetActive(false);
        return toggle;
    }

    private static GameObject Knob(GameObject sw, string name, float x)
    {
        var knob = new GameObject(name, sw).AddComponent<Image>();
        knob.Transform.LocalPosition = new Vector3(x, 0, 0);
        knob.Transform.SizeDelta = new Vector2(52, 52);
        knob.Colour = Colour.White;
        knob.RaycastTarget = false;
        return knob.GameObject;
    }
}
