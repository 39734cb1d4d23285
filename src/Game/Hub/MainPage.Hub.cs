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
/// windows that open by themselves once per run for a returning player once the tutorial is over. Captions are rewritten only when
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
    /// <summary>The fixed captions with their text keys (the layout fills it): rewritten once the audit texts are in.</summary>
    internal readonly List<(Text Label, string Key)> Captions = new();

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

    /// <summary>Subscribes every hub button (when the page wakes); the subscriptions end with the page.</summary>
    private void AttachHubHandlers()
    {
        Listen(TaskBtn?.OnClick, ClickTask);
        Listen(OnlineRewardBtn?.OnClick, ClickOnlineReward);
        Listen(LevelUpRewardBtn?.OnClick, ClickLevelUpReward);
        Listen(RouletteBtn?.OnClick, ClickRoulette);
        Listen(SignBtn?.OnClick, ClickSign);
        Listen(SevenGoalBtn?.OnClick, ClickSevenGoal);
        Listen(WithdrawBtn?.OnClick, ClickWithDraw);
        Listen(HandBookBtn?.OnClick, ClickHandBook);
        Listen(WinPhoneBtn?.OnClick, ClickWinPhone);
        Listen(BonusBtn?.OnClick, ClickBonus);
        Listen(HeadBtn?.OnClick, ClickHead);
        Listen(BoxBtn?.OnClick, ClickBox);
        Listen(EveryDayWithDrawBtn?.OnClick, EveryDayWithDrawBtnClickBtn);
    }

    protected override void Start() => Init();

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
                foreach (var (label, key) in Captions) label.Value = _lang.GetString(key);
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
        // nothing opens by itself over the tutorial, also when a restart resumes it
        if (!p.IsNewPlayer && !Board.GuideManager.Holds(p) && ui != null && ui.Inited && !ui.ShowingUI)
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
}
