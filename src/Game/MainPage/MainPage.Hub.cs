using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Hub;

/// <summary>
/// The hub part of the main page: the captions (head, level, balance, dividend figure, stage, energy),
/// the online-reward count-down and its claim, one button per side window, and the sign-in and roulette
/// windows that open by themselves once per run for a returning player. Captions are rewritten only when
/// their value changes, so a quiet frame makes no new text. In audit mode the money buttons are hidden.
/// </summary>
public sealed partial class MainPage
{
    public Image? Head;
    public Text? Level;
    public Text? Money;
    public Text? RMB;
    public Text? Stage;
    public Button? WithdrawBtn;
    public Button? BonusBtn;
    public Button? SevenGoalBtn;
    public Button? WinPhoneBtn;
    public Button? EveryDayWithDrawBtn;
    public Button? LevelUpRewardBtn;
    public Button? OnlineRewardBtn;
    public Button? HeadBtn;
    public Button? BoxBtn;
    public Text? LeaveTime;
    public Animator? OnlineAnimator;
    public GameObject? CanRewardOnline;
    public Button? TaskBtn;
    public Button? SignBtn;
    public Button? HandBookBtn;
    public Button? RouletteBtn;
    public Image? ItemIcon;
    public Text? ItemLevel;
    public Text? LeaveCount;
    public GameObject? WithDrawObj;
    public GameObject? SignAni;
    public GameObject? HandbookAni;
    /// <summary>The task button's red dot: some task can be claimed.</summary>
    public GameObject? TaskRedPoint;

    /// <summary>Seconds between two refreshes of the energy caption.</summary>
    public const float EnergyRefreshSeconds = 0.6f;
    /// <summary>The wobble of the online-reward button while its reward is ready.</summary>
    public const string OnlineState = "fx_ui_online";

    private PlayerData? _player;
    private LocalizationManager? _lang;
    private int _maxEnergy;
    private float _energyTime;
    private bool _refreshOnlineReward;
    private OnlineRewardConfig? _nextOnlineRewardConfig;
    private bool _showSign = true;
    private bool _showRoulette = true;
    private int _recommendationLevel;
    private bool _handlersAttached;
    // the fixed captions with their text keys: rewritten once the audit texts are in
    private readonly List<(Text Label, string Key)> _captions = new();

    // what the captions show now; a caption is rewritten only when its value moves
    private long _shownMoney = long.MinValue;
    private int _shownLevel = int.MinValue;
    private int _shownEnergy = int.MinValue;
    private float _shownRmb = float.NaN;
    private int _shownSeconds = int.MinValue;
    private int _shownItemLevel = int.MinValue;

    /// <summary>The next online reward the count-down runs to (null when today's chain is done).</summary>
    public OnlineRewardConfig? NextOnlineReward => _nextOnlineRewardConfig;

    /// <summary>True while the online-reward display follows the clock.</summary>
    public bool IsRefreshingOnlineReward => _refreshOnlineReward;

    /// <summary>Attaches every button handler; called when the page is created.</summary>
    private void AttachHubHandlers()
    {
        if (_handlersAttached) return;
        _handlersAttached = true;
        TaskBtn?.OnClick.AddListener(ClickTask);
        OnlineRewardBtn?.OnClick.AddListener(ClickOnlineReward);
        LevelUpRewardBtn?.OnClick.AddListener(ClickLevelUpReward);
        RouletteBtn?.OnClick.AddListener(ClickRoulette);
        SignBtn?.OnClick.AddListener(ClickSign);
        SevenGoalBtn?.OnClick.AddListener(ClickSevenGoal);
        WithdrawBtn?.OnClick.AddListener(ClickWithDraw);
        HandBookBtn?.OnClick.AddListener(ClickHandBook);
        WinPhoneBtn?.OnClick.AddListener(ClickWinPhone);
        BonusBtn?.OnClick.AddListener(ClickBonus);
        HeadBtn?.OnClick.AddListener(ClickHead);
        BoxBtn?.OnClick.AddListener(ClickBox);
        EveryDayWithDrawBtn?.OnClick.AddListener(EveryDayWithDrawBtnClickBtn);
    }

    private void DetachHubHandlers()
    {
        if (!_handlersAttached) return;
        _handlersAttached = false;
        TaskBtn?.OnClick.RemoveListener(ClickTask);
        OnlineRewardBtn?.OnClick.RemoveListener(ClickOnlineReward);
        LevelUpRewardBtn?.OnClick.RemoveListener(ClickLevelUpReward);
        RouletteBtn?.OnClick.RemoveListener(ClickRoulette);
        SignBtn?.OnClick.RemoveListener(ClickSign);
        SevenGoalBtn?.OnClick.RemoveListener(ClickSevenGoal);
        WithdrawBtn?.OnClick.RemoveListener(ClickWithDraw);
        HandBookBtn?.OnClick.RemoveListener(ClickHandBook);
        WinPhoneBtn?.OnClick.RemoveListener(ClickWinPhone);
        BonusBtn?.OnClick.RemoveListener(ClickBonus);
        HeadBtn?.OnClick.RemoveListener(ClickHead);
        BoxBtn?.OnClick.RemoveListener(ClickBox);
        EveryDayWithDrawBtn?.OnClick.RemoveListener(EveryDayWithDrawBtnClickBtn);
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        DetachHubHandlers();
        base.OnDestroy();
    }

    /// <summary>
    /// Takes the player record and the texts, reads the energy cap, writes the stage caption, starts the
    /// online-reward display and reports the player to the host; in audit mode switches to the audit texts
    /// and hides the money buttons. Runs at start.
    /// </summary>
    public void Init()
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        _lang = LocalizationManager.Instance;
        // both settings have no default: a table without them is logged once and the hub runs on
        _maxEnergy = Setting("MaxEnergy", 0);
        _recommendationLevel = Setting("RecommendationLimitLevel", int.MaxValue);
        if (_player == null)
        {
            Loop.Log.Error("the main page started without a player record");
            return;
        }
        SetStageText();
        RefreshOnlineReward();
        SDKManager.Instance?.SDKLogin(_player.GUID);
        if (Head != null)
        {
            var sprite = AtlasManager.Instance?.GetSprite(_player.HeadName);
            if (sprite != null) { Head.Sprite = sprite; Head.Colour = Colour.White; }
        }
        if (SDKManager.InAudit)
        {
            _lang?.SwitchAudit();
            if (_lang != null)
                foreach (var (label, key) in _captions) label.Value = _lang.GetString(key);
            Audit();
        }
        // the first energy caption does not wait for the first refresh
        WriteEnergy();
    }

    private static int Setting(string key, int fallback)
    {
        try { return Config.Get<int>(key); }
        catch (Exception ex) when (ex is KeyNotFoundException or FormatException) { return fallback; }
    }

    /// <summary>The stage caption: five stages a chapter; level 1 is 1-1, 5 is 1-5, 6 is 2-1.</summary>
    public void SetStageText()
    {
        if (_player == null || Stage == null) return;
        var (chapter, stage) = ChapterAndStage(_player.GameLevel);
        Stage.Value = _lang != null ? _lang.GetStringFormat("game_level", chapter, stage) : chapter + "-" + stage;
    }

    /// <summary>(chapter, stage) of battle level <paramref name="gameLevel"/>.</summary>
    public static (int Chapter, int Stage) ChapterAndStage(int gameLevel)
    {
        int chapter = gameLevel / 5, stage = gameLevel % 5;
        if (stage == 0) stage = 5;
        else chapter += 1;
        return (chapter, stage);
    }

    /// <summary>The online-reward display follows the clock again, towards the reward after the last one claimed.</summary>
    public void RefreshOnlineReward()
    {
        _refreshOnlineReward = true;
        _shownSeconds = int.MinValue;
        _nextOnlineRewardConfig = _player != null ? OnlineRewardTbl.NextReward(_player.OnlineRewardData.RewardedId) : null;
    }

    /// <summary>Audit mode: hides the money buttons and decorations and stops the online-reward display.</summary>
    public void Audit()
    {
        LevelUpRewardBtn?.GameObject.SetActive(false);
        OnlineRewardBtn?.GameObject.SetActive(false);
        SevenGoalBtn?.GameObject.SetActive(false);
        WinPhoneBtn?.GameObject.SetActive(false);
        BonusBtn?.GameObject.SetActive(false);
        WithDrawObj?.SetActive(false);
        SignAni?.SetActive(false);
        HandbookAni?.SetActive(false);
        EveryDayWithDrawBtn?.GameObject.SetActive(false);
        _refreshOnlineReward = false;
    }

    protected override void Update()
    {
        var p = _player;
        if (BoxBtn != null && p != null && p.Level >= _recommendationLevel && !BoxBtn.GameObject.ActiveSelf)
            BoxBtn.GameObject.SetActive(true);
        if (p == null) return;

        var ui = UIManager.Instance;
        if (!p.IsNewPlayer && ui != null && ui.Inited && !ui.ShowingUI)
        {
            if (_showSign && !SignedToday(p))
            {
                _showSign = false;
                ui.ShowUI("ui_sign");
            }
            else if (_showRoulette && p.RouletteData.LeaveCount >= 1)
            {
                _showRoulette = false;
                ui.ShowUI("ui_roulette");
            }
        }

        UpdateEnergy();
        UpdateTaskRedPoint(p);
        if (Money != null && p.Money != _shownMoney)
        {
            _shownMoney = p.Money;
            Money.Value = p.Money.ToString(CultureInfo.InvariantCulture);
        }
        if (Level != null && p.PlayerLevel != _shownLevel)
        {
            _shownLevel = p.PlayerLevel;
            Level.Value = _lang != null ? _lang.GetStringFormat("lv_prefix", p.PlayerLevel) : p.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        }
        if (_refreshOnlineReward) UpdateOnlineReward(p);
        var dm = DataManager.Instance;
        if (RMB != null && dm != null && dm.HasPublicData)
        {
            float rmb = dm.PublicData.BonusData.OneBuildingYesterdayIncome;
            if (!rmb.Equals(_shownRmb))
            {
                _shownRmb = rmb;
                RMB.Value = rmb.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (ItemLevel != null && p.Level != _shownItemLevel)
        {
            _shownItemLevel = p.Level;
            ItemLevel.Value = _lang != null ? _lang.GetStringFormat("lv_prefix", p.Level) : p.Level.ToString(CultureInfo.InvariantCulture);
            if (ItemIcon != null)
            {
                int level = p.Level;
                var hero = TableManager.GetConfig<HeroTbl, HeroConfig>(h => h.Level == level);
                ItemIcon.Sprite = hero != null ? AtlasManager.Instance?.GetRoleSprite(hero.ImageName) : null;
            }
        }
    }

    private DateTime _today;
    private string _todayText = "";

    /// <summary>
    /// Whether today's sign-in is done, as SignData.Signed tells, with today's date text made once a day
    /// rather than every frame.
    /// </summary>
    private bool SignedToday(PlayerData p)
    {
        var today = DataTime.Now.Date;
        if (today != _today || _todayText.Length == 0)
        {
            _today = today;
            _todayText = DataTime.FormatDate(today);
        }
        return p.SignData.SignTimeList.Contains(_todayText);
    }

    /// <summary>
    /// The task button's red dot follows TaskData.ShowRedPoint; in audit mode the hidden bonus tab's tasks
    /// are left out, since the player could not find what the dot points to.
    /// </summary>
    private void UpdateTaskRedPoint(PlayerData p)
    {
        if (TaskRedPoint == null) return;
        bool show = SDKManager.InAudit ? p.TaskData.ShowRedPoint(ETaskTabType.Bonus) : p.TaskData.ShowRedPoint();
        if (show != TaskRedPoint.ActiveSelf) TaskRedPoint.SetActive(show);
    }

    /// <summary>The energy caption, refreshed every <see cref="EnergyRefreshSeconds"/>: it lags the true value by at most that long.</summary>
    private void UpdateEnergy()
    {
        _energyTime += Loop.Time.DeltaTime;
        if (_energyTime < EnergyRefreshSeconds) return;
        _energyTime = 0;
        WriteEnergy();
    }

    private void WriteEnergy()
    {
        if (_player == null || LeaveCount == null || _player.Energy == _shownEnergy) return;
        _shownEnergy = _player.Energy;
        LeaveCount.Value = _lang != null
            ? _lang.GetStringFormat("buy_energy", _player.Energy, _maxEnergy)
            : _player.Energy.ToString(CultureInfo.InvariantCulture) + "/" + _maxEnergy.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateOnlineReward(PlayerData p)
    {
        var next = _nextOnlineRewardConfig;
        if (next == null)
        {
            if (OnlineRewardBtn != null && OnlineRewardBtn.GameObject.ActiveSelf) OnlineRewardBtn.GameObject.SetActive(false);
            return;
        }
        if (OnlineRewardBtn != null && !OnlineRewardBtn.GameObject.ActiveSelf) OnlineRewardBtn.GameObject.SetActive(true);
        float remaining = next.seconds - p.OnlineRewardData.OnlineTime;
        if (remaining <= 0)
        {
            if (_shownSeconds != 0 || (LeaveTime != null && LeaveTime.Value.Length > 0))
            {
                _shownSeconds = 0;
                if (LeaveTime != null) LeaveTime.Value = "";
            }
            if (CanRewardOnline != null && !CanRewardOnline.ActiveSelf) CanRewardOnline.SetActive(true);
            if (OnlineAnimator != null && !OnlineAnimator.Enabled)
            {
                OnlineAnimator.Enabled = true;
                if (OnlineAnimator.HasState(OnlineState)) OnlineAnimator.Play(OnlineState);
            }
            return;
        }
        int minutes = (int)(remaining / 60), seconds = (int)(remaining % 60);
        int whole = minutes * 60 + seconds + 1;      // +1 keeps it apart from the "ready" mark 0
        if (whole != _shownSeconds)
        {
            _shownSeconds = whole;
            if (LeaveTime != null)
                LeaveTime.Value = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes.ToString("00", CultureInfo.InvariantCulture), seconds.ToString("00", CultureInfo.InvariantCulture));
        }
        if (CanRewardOnline != null && CanRewardOnline.ActiveSelf) CanRewardOnline.SetActive(false);
        if (OnlineAnimator != null && OnlineAnimator.Enabled)
        {
            OnlineAnimator.Enabled = false;
            OnlineAnimator.Transform.LocalRotation = 0;
            // the wobble also pulses the size: a claim mid-pulse must not leave the icon swollen
            OnlineAnimator.Transform.LocalScale = Vector3.One;
        }
    }

    // ---- buttons -----------------------------------------------------------------------------------

    private static void Show(string name) => UIManager.Instance?.ShowUI(name);

    public void ClickTask() => Show("ui_task");
    public void ClickLevelUpReward() => Show("ui_levelupreward");
    public void ClickRoulette() => Show("ui_roulette");
    public void ClickSign() => Show("ui_sign");
    public void ClickHandBook() => Show("ui_handbook");
    public void ClickWinPhone() => Show("ui_winPhone");
    public void ClickBonus() => Show("ui_bonus");
    public void EveryDayWithDrawBtnClickBtn() => Show("ui_withDrawVideo");
    public void ClickBox() => SDKManager.Instance?.ShowRecommendationList();

    public void ClickWithDraw()
    {
        if (!SDKManager.InAudit) Show("ui_withdraw");
    }

    public void ClickHead()
    {
        if (!SDKManager.InAudit) Show("ui_usercenter");
    }

    /// <summary>The seven-day goals, or a toast once the seven days are over.</summary>
    public void ClickSevenGoal()
    {
        var p = _player;
        if (p != null && p.SevenGoalDatas.NowDay() == -1)
        {
            DataManager.Instance?.SavePlayerData();
            TipsView.Instance?.Show(_lang != null ? _lang.GetString("seven_end") : "seven_end");
            return;
        }
        Show("ui_sevengoal");
    }

    /// <summary>Claims the online reward when its time has come: resets the chain's clock, saves and offers the money; an early tap does nothing.</summary>
    public void ClickOnlineReward()
    {
        var p = _player;
        var next = _nextOnlineRewardConfig;
        if (p == null || next == null || next.seconds > p.OnlineRewardData.OnlineTime) return;
        p.OnlineRewardData.Reward(next.id);
        DataManager.Instance?.SavePlayerData();
        _refreshOnlineReward = false;
        Action refresh = RefreshOnlineReward;
        UIManager.Instance?.ShowUI("ui_getmoney", next.rewardCount, EGetMoneyType.OnlineReward, refresh, refresh, refresh);
    }

    // ---- layout ------------------------------------------------------------------------------------

    /// <summary>
    /// Fills the main page's areas (made by the page layout under <paramref name="canvas"/>) with the hub:
    /// the caption strip at the top, the two button columns beside the battlefield and the strip at the
    /// bottom. The energy caption is the board bar's "LeaveCount". Call it after the board and the page.
    /// </summary>
    public static void BuildHub(GameObject canvas)
    {
        var root = canvas.Find("MainPage");
        var page = root?.GetComponent<MainPage>();
        if (root == null || page == null)
        {
            canvas.Loop.Log.Error("the hub needs the main page object under " + canvas.Name);
            return;
        }
        EnsureClips(canvas.Loop);
        var top = root.Find("TopArea") ?? root;
        var left = root.Find("LeftArea") ?? root;
        var right = root.Find("RightArea") ?? root;
        var bottom = root.Find("BottomArea") ?? root;

        // top strip: head and level, balance, dividend figure, stage
        var strip = top.AddComponent<Image>();
        strip.Colour = new Colour(0.16f, 0.1f, 0.05f, 0.45f);
        strip.RaycastTarget = false;
        page.HeadBtn = IconButton(top, "HeadBtn", new Vector2(-318, 0), 68, "icon_head_1", "#F6C86B", out var head);
        page.Head = head;
        page.Level = Caption(top, "Level", new Vector2(-258, -22), new Vector2(64, 30), 22, TextAnchor.MiddleCenter);

        var moneyPill = Pill(top, "MoneyObj", new Vector2(-132, 0), new Vector2(176, 54));
        var moneyIcon = new GameObject("MoneyIcon", moneyPill).AddComponent<Image>();
        moneyIcon.Transform.LocalPosition = new Vector3(-70, 0, 0);
        moneyIcon.Transform.SizeDelta = new Vector2(40, 46);
        moneyIcon.PreserveAspect = true;
        moneyIcon.RaycastTarget = false;
        moneyIcon.Colour = Colour.White;
        moneyIcon.GameObject.AddComponent<AuditImage>().Image = moneyIcon;
        page.Money = Caption(moneyPill, "Money", new Vector2(14, 0), new Vector2(128, 44), 28, TextAnchor.MiddleLeft);

        var rmbPill = Pill(top, "RMBObj", new Vector2(62, 0), new Vector2(170, 54));
        Icon(rmbPill, "RMBIcon", new Vector2(-64, 0), 40, "ui_icon_bonus", "#FFC53D");
        page.RMB = Caption(rmbPill, "RMB", new Vector2(16, 0), new Vector2(120, 44), 26, TextAnchor.MiddleLeft);

        var stagePlate = Pill(top, "StageObj", new Vector2(252, 0), new Vector2(196, 54));
        page.Stage = Caption(stagePlate, "Stage", Vector2.Zero, new Vector2(190, 44), 28, TextAnchor.MiddleCenter);

        // left column: the daily activities and the collection
        float[] slots = { 200, 120, 40, -40, -120, -200 };
        page.SignBtn = ColumnButton(page, left, "SignBtn", slots[0], "ui_icon_sign", "#5CC85C", UIText.Get("main_sign", "签到"), "main_sign", out _);
        page.SignAni = Dot(page.SignBtn.GameObject, "SignAni");
        page.RouletteBtn = ColumnButton(page, left, "RouletteBtn", slots[1], "ui_icon117", "#F29D38", UIText.Get("main_roulette", "转盘"), "main_roulette", out _);
        page.TaskBtn = ColumnButton(page, left, "TaskBtn", slots[2], "ui_icon_task", "#4FA3E0", UIText.Get("main_task", "任务"), "main_task", out _);
        page.TaskRedPoint = Dot(page.TaskBtn.GameObject, "TaskRedPoint");
        page.TaskRedPoint.SetActive(false);
        page.LevelUpRewardBtn = ColumnButton(page, left, "LevelUpRewardBtn", slots[3], "ui_icon19", "#B277E0", UIText.Get("main_levelup", "等级奖励"), "main_levelup", out _);
        page.HandBookBtn = ColumnButton(page, left, "HandBookBtn", slots[4], "ui_icon_handbook", "#D9A441", UIText.Get("main_handbook", "图鉴"), "main_handbook", out _);
        page.HandbookAni = Dot(page.HandBookBtn.GameObject, "HandbookAni");
        page.BoxBtn = ColumnButton(page, left, "BoxBtn", slots[5], "ui_icon_gift", "#E86A8A", UIText.Get("main_box", "推荐"), "main_box", out _);
        page.BoxBtn.GameObject.SetActive(false);

        // right column: the money side
        page.OnlineRewardBtn = ColumnButton(page, right, "OnlineRewardBtn", slots[0], "ui_icon_online", "#E8503A", "", "", out var onlineIcon);
        page.LeaveTime = Caption(page.OnlineRewardBtn.GameObject, "LeaveTime", new Vector2(0, -30), new Vector2(84, 24), 19, TextAnchor.MiddleCenter);
        page.CanRewardOnline = Dot(page.OnlineRewardBtn.GameObject, "CanRewardOnline");
        page.CanRewardOnline.SetActive(false);
        var wobble = onlineIcon.AddComponent<Animator>();
        wobble.AddState(OnlineState, OnlineState);
        wobble.Enabled = false;
        page.OnlineAnimator = wobble;
        page.WithdrawBtn = ColumnButton(page, right, "WithdrawBtn", slots[1], "ui_icon_withdraw", "#E8503A", UIText.Get("main_withdraw", "提现"), "main_withdraw", out _);
        page.EveryDayWithDrawBtn = ColumnButton(page, right, "EveryDayWithDrawBtn", slots[2], "ui_icon17", "#F29D38", UIText.Get("main_everyday", "每日提现"), "main_everyday", out _);
        page.SevenGoalBtn = ColumnButton(page, right, "SevenGoalBtn", slots[3], "ui_icon_seven", "#5CC85C", UIText.Get("main_seven", "七日目标"), "main_seven", out _);
        page.WinPhoneBtn = ColumnButton(page, right, "WinPhoneBtn", slots[4], "ui_phone", "#4FA3E0", UIText.Get("main_winphone", "抽手机"), "main_winphone", out _);
        page.BonusBtn = ColumnButton(page, right, "BonusBtn", slots[5], "ui_icon_bonus", "#D9A441", UIText.Get("main_bonus", "分红"), "main_bonus", out _);

        // bottom strip: the best unit so far, and the cash-out hint
        var best = Pill(bottom, "BestObj", new Vector2(-220, 0), new Vector2(240, 84));
        var itemIcon = Icon(best, "ItemIcon", new Vector2(-80, 0), 72, "", "#C9A46A");
        page.ItemIcon = itemIcon;
        var bestCaption = Caption(best, "BestCaption", new Vector2(36, 16), new Vector2(150, 30), 20, TextAnchor.MiddleLeft);
        bestCaption.Value = UIText.Get("main_best", "最高英雄");
        page._captions.Add((bestCaption, "main_best"));
        page.ItemLevel = Caption(best, "ItemLevel", new Vector2(36, -16), new Vector2(150, 34), 28, TextAnchor.MiddleLeft);
        var hint = Pill(bottom, "WithDrawObj", new Vector2(150, 0), new Vector2(400, 84));
        Icon(hint, "WithDrawIcon", new Vector2(-165, 0), 56, "ui_icon_redpocket3", "#E8503A");
        var hintText = Caption(hint, "WithDrawHint", new Vector2(28, 0), new Vector2(330, 70), 24, TextAnchor.MiddleLeft);
        hintText.Value = UIText.Get("main_withdraw_hint", "攒够红包币就能提现到微信");
        page._captions.Add((hintText, "main_withdraw_hint"));
        hintText.Wrap = true;
        page.WithDrawObj = hint;

        // head pictures from the network, for the screens that show other players
        if (HeadIcon.Instance == null) root.AddComponent<HeadIcon>();

        page.LeaveCount = canvas.Find("BoardBar/EnergyArea/LeaveCount")?.GetComponent<Text>();
        if (page.LeaveCount == null) canvas.Loop.Log.Error("the hub found no energy caption BoardBar/EnergyArea/LeaveCount");
    }

    /// <summary>The wobble of the ready online reward, unless a clip document gives one.</summary>
    public static AnimationClip OnlineWobble() => AnimationClip.Create(OnlineState, 1.2f)
        .Rotation("", 0f, 0).Rotation("", 0.1f, 14).Rotation("", 0.3f, -14).Rotation("", 0.45f, 8).Rotation("", 0.55f, 0).Rotation("", 1.2f, 0)
        .Scale("", 0f, 1f).Scale("", 0.2f, 1.12f).Scale("", 0.55f, 1f)
        .Loop()
        .Build();

    private static void EnsureClips(Engine.Core.EngineLoop loop)
    {
        var library = AnimationLibrary.For(loop);
        if (!library.Contains(OnlineState)) library.Add(OnlineWobble());
    }

    private static Text Caption(GameObject parent, string name, Vector2 pos, Vector2 box, float size, TextAnchor anchor)
    {
        var t = WindowChrome.Label(parent, name, "", size, Colour.White, box);
        t.Transform.LocalPosition = new Vector3(pos, 0);
        t.Alignment = anchor;
        t.OutlineWidth = 2;
        t.OutlineColour = Colour.FromHex("#4A2A10");
        return t;
    }

    private static GameObject Pill(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        go.Transform.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Sprite = Env.Assets.GetSprite("ui_panel_inner");
        img.Type = img.Sprite != null && img.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        // a dark plate, so the white captions read well over the grass and the sky
        img.Colour = img.Sprite != null ? new Colour(0.42f, 0.27f, 0.14f, 0.82f) : new Colour(0.2f, 0.12f, 0.06f, 0.6f);
        img.RaycastTarget = false;
        return go;
    }

    private static Image Icon(GameObject parent, string name, Vector2 pos, float size, string sprite, string fallbackHex)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.Transform.LocalPosition = new Vector3(pos, 0);
        img.Transform.SizeDelta = new Vector2(size, size);
        WindowChrome.Skin(img, sprite, fallbackHex);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A round picture button; <paramref name="picture"/> is its image (the head, for the head button).</summary>
    private static Button IconButton(GameObject parent, string name, Vector2 pos, float size, string sprite, string fallbackHex, out Image picture)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        go.Transform.SizeDelta = new Vector2(size, size);
        picture = go.AddComponent<Image>();
        WindowChrome.Skin(picture, sprite, fallbackHex);
        picture.PreserveAspect = true;
        return go.AddComponent<Button>();
    }

    /// <summary>A button of a side column: an icon with its caption below; <paramref name="icon"/> is the icon's object.</summary>
    private static Button ColumnButton(MainPage page, GameObject column, string name, float y, string sprite, string fallbackHex, string caption, string key, out GameObject icon)
    {
        var go = new GameObject(name, column);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        go.Transform.SizeDelta = new Vector2(72, 78);
        var hit = go.AddComponent<Image>();
        hit.Colour = Colour.Clear;
        var img = Icon(go, "Icon", new Vector2(0, 8), 60, sprite, fallbackHex);
        icon = img.GameObject;
        var btn = go.AddComponent<Button>();
        btn.TargetGraphic = img;
        if (caption.Length > 0)
        {
            var label = Caption(go, "Label", new Vector2(0, -30), new Vector2(84, 24), 17, TextAnchor.MiddleCenter);
            label.Value = caption;
            page._captions.Add((label, key));
        }
        return btn;
    }

    /// <summary>The red notice dot at a button's top-right corner.</summary>
    private static GameObject Dot(GameObject button, string name)
    {
        var dot = Icon(button, name, new Vector2(24, 32), 20, "ui_red_dot", "#FF3B30");
        return dot.GameObject;
    }
}
