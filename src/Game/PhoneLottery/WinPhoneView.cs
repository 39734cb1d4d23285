using System.Collections;
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.PhoneLottery;

/// <summary>
/// "ui_winPhone", the phone lottery: the two chip totals, the daily sign-in row, the eight-slot wheel
/// with its spins left, the winner marquee and the rules panel. A sign-in and a spin each cost a rewarded
/// video; a spin is counted and saved before the highlight runs round the slots to the prize, and the
/// prize dialog opens when it stops. While the highlight runs Esc does nothing; if the window is hidden
/// mid-spin (the quit dialog) the prize is settled into the record at once and shown when it comes back.
/// </summary>
public sealed partial class WinPhoneView : UIBase
{
    public const string WindowName = "ui_winPhone";
    public const int SlotCount = 8;
    /// <summary>Height of one marquee line; the marquee loops after rising this much per notice.</summary>
    public const float EachNoticeHeight = 30.5f;
    /// <summary>The highlight's first step; the second pass slows from it towards twice as long.</summary>
    public const float FirstStep = 0.1f;
    /// <summary>How long the prize slot stays lit before the prize dialog opens.</summary>
    public const float StopHold = 0.8f;
    /// <summary>Delay after entering before a player who has signed today is scrolled down to the wheel.</summary>
    public const float AutoScrollDelay = 0.3f;
    public const float AutoScrollEnd = 550f;

    public sealed class WinPhoneBaseInfo
    {
        public int remainPlayCount;
        public int huaWeiChipCount;
        public int RMBChipCount;

        public WinPhoneBaseInfo(int remainPlayCount, int huaWeiChipCount, int rmbChipCount)
        {
            this.remainPlayCount = remainPlayCount;
            this.huaWeiChipCount = huaWeiChipCount;
            RMBChipCount = rmbChipCount;
        }
    }

    public sealed class TurntableRewardInfo
    {
        public string rewardName;
        public int rewardType;
        public int count;

        public TurntableRewardInfo(int rewardType, string rewardName, int count)
        {
            this.rewardType = rewardType;
            this.rewardName = rewardName;
            this.count = count;
        }
    }

    public Button? Close;
    public Button? ExchangePhone;
    public Button? Address;
    public Button? ExchangeRMB;
    public Button? signBtn;
    public Button? TurnBtn;
    public Text? TurntableTitle;
    public Text? TurnCount;
    /// <summary>The slot picture per reward type (index = type - 1) and the scale it is drawn at.</summary>
    public string[] TurntableRewardSprites = { "ui_phone", "ui_icon_cashchip", "ui_icon_redpocket3" };
    public float[] TurntableRewardScales = { 0.72f, 0.9f, 0.8f };
    public Text? PhoneChipCount;
    public Text? RMBChipCount;
    public Text?[] SignChips = Array.Empty<Text?>();
    public Text?[] TurnAwardNames = new Text?[SlotCount];
    public Text? PhoneName;
    public Text? RedPocketName;
    public Slider? PhoneChipSlider;
    public Slider? RMBChipSlider;
    public Image?[] TurnAwardImages = new Image?[SlotCount];
    public GameObject?[] SignedOccludes = Array.Empty<GameObject?>();
    public GameObject?[] TurnOccludes = new GameObject?[SlotCount];
    public Button? tipsBtn;
    public Button? tipsCloseBtn;
    public GameObject? tips;
    public Text? tipsDesc;
    /// <summary>The scrolled content; its vertical position 0 is the top.</summary>
    public Transform? ScrollView;
    /// <summary>The marquee's lines, one text each, <see cref="EachNoticeHeight"/> apart, moved together.</summary>
    public GameObject? Marquee;
    public readonly List<Text> MarqueeLines = new();
    /// <summary>Marquee speed in units per second.</summary>
    public float MarqueeeSpeed = 24f;
    /// <summary>Takes every tap while the highlight runs.</summary>
    public GameObject? BigMask;

    private PlayerData? _player;
    private WinPhoneBaseInfo? _winPhoneBaseInfo;
    private int _addTurnCountStartLevel;
    private bool _canSign;
    private int _hasSignCount;
    private List<int> _signChipList = new();
    private List<TurntableRewardInfo> _rewardInfos = new();
    private float _addTime;
    private readonly Common.Timer _timer = new();
    private bool _showingAd;
    private List<string> _notices = new();
    private float _moveY;
    private Vector3 _marqueeInitPosition;
    private float _currentDis;
    private float _scrollTop;
    private bool _eventOpen;
    private Routine? _spin;
    private Routine? _scroll;
    // the prize of the spin under way, and what an interrupted spin paid (shown on the way back)
    private (WinPhoneTurntableRewardsConfig Reward, float Money)? _spinning;
    private readonly HeldReward _paidWhileHidden = new();

    public bool ShowingAd => _showingAd;
    public bool Spinning => _spinning != null;
    public WinPhoneBaseInfo? BaseInfo => _winPhoneBaseInfo;
    public IReadOnlyList<string> Notices => _notices;
    public float MarqueeOffset => _currentDis;

    /// <summary>The content's vertical scroll position (0 at the top, growing as the content moves up).</summary>
    public float ScrollY
    {
        get => ScrollView != null ? ScrollView.LocalPosition.Y - _scrollTop : 0;
        set
        {
            if (ScrollView == null) return;
            var p = ScrollView.LocalPosition;
            ScrollView.LocalPosition = new Vector3(p.X, _scrollTop + value, p.Z);
        }
    }

    /// <summary>The highlight runs or its blocker is up: the window cannot be left.</summary>
    public override bool IsBusy => _spinning != null || (BigMask != null && BigMask.ActiveSelf);

    public override void Init()
    {
        if (Marquee != null) _marqueeInitPosition = Marquee.Transform.LocalPosition;
        if (ScrollView != null) _scrollTop = ScrollView.LocalPosition.Y;
        _currentDis = 0;
        BigMask?.SetActive(false);
        CloseWith(Close, OnClickBack);
        Listen(ExchangePhone?.OnClick, ExchangeTips);
        Listen(Address?.OnClick, ExchangeTips);
        Listen(ExchangeRMB?.OnClick, ExchangeTips);
        Listen(signBtn?.OnClick, Sign);
        Listen(TurnBtn?.OnClick, Turn);
        Listen(tipsBtn?.OnClick, ShowTips);
        Listen(tipsCloseBtn?.OnClick, HideTips);
    }

    private static WinPhoneMiscTbl? MiscTbl => TableManager.GetTable<WinPhoneMiscTbl>();
    private static WinPhoneTurntableRewardsTbl? Wheel => TableManager.GetTable<WinPhoneTurntableRewardsTbl>();
    private static bool IsOpen() => MiscTbl?.IsOpen() == true;

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        _timer.Reset();
        if (_scroll != null) { StopRoutine(_scroll); _scroll = null; }
        if (PhoneName != null) PhoneName.Value = UIText.Get("win_phone_phone_name");
        if (RedPocketName != null) RedPocketName.Value = UIText.Get("win_phone_redpocket_name");

        _eventOpen = _player != null && IsOpen();
        if (!_eventOpen)
        {
            // nothing below may be used: both buttons refuse until the event is open on an entry
            _winPhoneBaseInfo = null;
            Toast("win_phoneNotOpen");
        }
        else
        {
            var data = _player!.WinPhoneData;
            _addTurnCountStartLevel = MiscTbl?.Row?.addTurnCountStartLevel ?? 0;
            _canSign = TimeUtils.IsDailyFirst(data.GetLastSignTime().Ticks);
            _signChipList = MiscTbl?.GetSignPhoneChipList() ?? new();
            _hasSignCount = data.HasSignCount;
            _winPhoneBaseInfo = new WinPhoneBaseInfo(data.GetRemainPlayCount(_player.Level), data.PhoneChipCount, data.RMBChipCount);
            Wheel?.UpdateTurntableRewardPoolRound(data);
            _rewardInfos = transTurntableRewards(data.CurrentRound);
            _notices = TableManager.GetTable<WinPhoneNoticeConfigTbl>()?.GetWinPhoneNotices() ?? new();
            DataManager.Instance?.SavePlayerData();
            RefreshChips();
            RefreshSignRow();
            RefreshTurntable();
            ResetScroll();
            RefreshMarquee();
        }
        foreach (var slot in TurnOccludes) slot?.SetActive(false);
        tips?.SetActive(false);
        BigMask?.SetActive(false);
        _showingAd = false;
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>A prize settled while the window was away is shown now that it is back.</summary>
    public override void OnAfterShow()
    {
        _paidWhileHidden.Show();
    }

    /// <summary>The reward rows of <paramref name="currentRound"/> as the wheel shows them, in slot order.</summary>
    public static List<TurntableRewardInfo> transTurntableRewards(int currentRound)
    {
        var infos = new List<TurntableRewardInfo>();
        var wheel = Wheel;
        if (wheel == null) return infos;
        foreach (var row in wheel.RoundRewards(currentRound)) infos.Add(new TurntableRewardInfo(row.rewardType, row.rewardName, row.count));
        return infos;
    }

    private static void Toast(string key) => TipsView.Instance?.Show(UIText.Get(key));

    /// <summary>A chip total out of 100 (totals stop at 99).</summary>
    public static string ChipText(int count) => count.ToString(CultureInfo.InvariantCulture) + "/100";

    private void RefreshChips()
    {
        var info = _winPhoneBaseInfo;
        if (info == null) return;
        if (PhoneChipCount != null) PhoneChipCount.Value = ChipText(info.huaWeiChipCount);
        if (PhoneChipSlider != null) PhoneChipSlider.Value = info.huaWeiChipCount / 100f;
        if (RMBChipCount != null) RMBChipCount.Value = ChipText(info.RMBChipCount);
        if (RMBChipSlider != null) RMBChipSlider.Value = info.RMBChipCount / 100f;
    }

    private void RefreshSignRow()
    {
        AtlasManager.Instance?.SetButtonEnable(signBtn, _canSign && _hasSignCount < _signChipList.Count);
        if (_signChipList.Count > SignChips.Length)
            Loop.Log.Error("the phone lottery sign-in row shows " + SignChips.Length.ToString(CultureInfo.InvariantCulture) + " days of " + _signChipList.Count.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < SignChips.Length; i++)
        {
            bool has = i < _signChipList.Count;
            SignChips[i]?.Transform.Parent?.GameObject.SetActive(has);
            if (!has) continue;
            if (i < SignedOccludes.Length) SignedOccludes[i]?.SetActive(_hasSignCount >= i + 1);
            if (SignChips[i] is { } text) text.Value = UIText.Format("chip_count", _signChipList[i]);
        }
    }

    private void RefreshTurntable()
    {
        if (TurntableTitle != null) TurntableTitle.Value = UIText.Format("win_phone_turntable_title", _addTurnCountStartLevel);
        RefreshTurnCount();
        for (int i = 0; i < SlotCount; i++)
        {
            var info = i < _rewardInfos.Count ? _rewardInfos[i] : null;
            if (TurnAwardNames[i] is { } name) name.Value = info?.rewardName ?? "";
            if (TurnAwardImages[i] is not { } image) continue;
            int kind = (info?.rewardType ?? 0) - 1;
            bool known = kind >= 0 && kind < TurntableRewardSprites.Length;
            image.Sprite = known ? UIText.Sprite(TurntableRewardSprites[kind]) : null;
            image.GameObject.SetActive(image.Sprite != null);
            if (image.Sprite == null) continue;
            image.SetNativeSize();
            float scale = kind < TurntableRewardScales.Length ? TurntableRewardScales[kind] : 1f;
            image.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    private void RefreshTurnCount()
    {
        if (TurnCount != null && _winPhoneBaseInfo != null) TurnCount.Value = UIText.Format("win_phone_left_times", _winPhoneBaseInfo.remainPlayCount);
    }

    /// <summary>Back to the top; a player who has signed today is taken down to the wheel shortly after, when spins remain.</summary>
    private void ResetScroll()
    {
        ScrollY = 0;
        if (_canSign) return;
        _timer.Start(AutoScrollDelay, () =>
        {
            if (_winPhoneBaseInfo is { remainPlayCount: > 0 } && GameObject.ActiveInHierarchy) _scroll = StartRoutine(ChangeScrollY());
        });
    }

    /// <summary>The automatic scroll: 50 on the first frame, then 25 a frame up to 300 and 15 a frame up to 550.</summary>
    public IEnumerator ChangeScrollY()
    {
        float y = 0;
        ScrollY = y;
        yield return null;
        y = 50;
        ScrollY = y;
        while (y < AutoScrollEnd)
        {
            yield return null;
            y += y <= 300 ? 25 : 15;
            ScrollY = y;
        }
        _scroll = null;
    }

    private void RefreshMarquee()
    {
        _currentDis = 0;
        if (Marquee == null) return;
        Marquee.Transform.LocalPosition = _marqueeInitPosition;
        // the first notice again after the last, so the jump back to the start shows the same line
        int lines = _notices.Count == 0 ? 0 : _notices.Count + 1;
        while (MarqueeLines.Count < lines)
        {
            var line = WindowChrome.Label(Marquee, "Line" + MarqueeLines.Count.ToString(CultureInfo.InvariantCulture), "", 22, Colour.FromHex("#FFF2C0"), new Vector2(560, EachNoticeHeight));
            line.Alignment = TextAnchor.MiddleLeft;
            line.Transform.LocalPosition = new Vector3(0, -EachNoticeHeight / 2 - MarqueeLines.Count * EachNoticeHeight, 0);
            MarqueeLines.Add(line);
        }
        for (int i = 0; i < MarqueeLines.Count; i++)
        {
            bool used = i < lines;
            MarqueeLines[i].GameObject.SetActive(used);
            if (used) MarqueeLines[i].Value = _notices[i % _notices.Count];
        }
    }

    protected override void Update()
    {
        _timer.Update(Loop.Time.DeltaTime);
        if (_notices.Count == 0 || Marquee == null) return;
        _moveY = EachNoticeHeight * _notices.Count;
        _currentDis += Loop.Time.DeltaTime * MarqueeeSpeed;
        if (_currentDis < _moveY)
        {
            Marquee.Transform.LocalPosition = _marqueeInitPosition + new Vector3(0, _currentDis, 0);
        }
        else
        {
            Marquee.Transform.LocalPosition = _marqueeInitPosition;
            _currentDis = 0;
        }
    }

    /// <summary>The close button (and Esc): puts the rules panel away when it is up, else closes the window.</summary>
    public void OnClickBack()
    {
        if (tips != null && tips.ActiveSelf) HideTips();
        else UIManager.Instance?.CloseUI();
    }

    public void ExchangeTips() => Toast("exchange_alltips");

    public void ShowTips()
    {
        tips?.SetActive(true);
        if (tipsDesc != null) tipsDesc.Value = UIText.Get("win_phone_tips_desc");
    }

    public void HideTips() => tips?.SetActive(false);

    /// <summary>True (with the toast) while the advert cool-down runs.</summary>
    private static bool AdvertCoolingDown()
    {
        var dm = DataManager.Instance;
        if (dm == null || dm.ADCDTimes <= 0) return false;
        TipsView.Instance?.Show(UIText.Format("adcdtiming", Math.Ceiling((double)Config.Get("ADCD", 3))));
        return true;
    }

    /// <summary>The sign button: after a rewarded video, today's sign-in pays the next day's phone chips.</summary>
    public void Sign()
    {
        if (_showingAd) return;
        if (!_eventOpen)
        {
            Toast("win_phoneNotOpen");
            return;
        }
        // signed today, or every day of the list used: no advert for a sign-in that cannot pay
        if (!_canSign || _hasSignCount >= _signChipList.Count)
        {
            Toast("winPhoneSigned");
            return;
        }
        if (AdvertCoolingDown()) return;
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        _showingAd = true;
        sdk.PlayVideoAd(AdType.WinPhone, SignCompleted, () => _showingAd = false);
    }

    private void SignCompleted()
    {
        _showingAd = false;
        var p = _player;
        if (p == null || !IsOpen())
        {
            Toast("win_phoneNotOpen");
            return;
        }
        var data = p.WinPhoneData;
        var chips = MiscTbl?.GetSignPhoneChipList() ?? new();
        if (!TimeUtils.IsDailyFirst(data.GetLastSignTime().Ticks) || data.HasSignCount >= chips.Count)
        {
            Toast("winPhoneSigned");
            return;
        }
        int chip = chips[data.HasSignCount];
        data.Sign(chip);
        p.SevenGoalDatas.AddTaskProgress(SevenGoalType.WinPhoneSign, 1);
        DataManager.Instance?.SavePlayerData();
        if (_winPhoneBaseInfo != null) _winPhoneBaseInfo.huaWeiChipCount = data.PhoneChipCount;
        _canSign = false;
        _hasSignCount += 1;
        RefreshChips();
        RefreshSignRow();
        if (GameObject.ActiveInHierarchy) UIManager.Instance?.ShowUI(RewardView.WindowName, ERewardType.WinPhone_PhoneChip, chip);
        else _paidWhileHidden.Hold(ERewardType.WinPhone_PhoneChip, chip);
    }

    /// <summary>The spin button: after a rewarded video, one spin is drawn, counted and animated.</summary>
    public void Turn()
    {
        if (_showingAd || _spinning != null) return;
        var info = _winPhoneBaseInfo;
        if (!_eventOpen || info == null || _player == null)
        {
            Toast("win_phoneNotOpen");
            return;
        }
        if (info.remainPlayCount < 1)
        {
            Toast("win_phone_no_drawtimes");
            return;
        }
        if (Wheel?.CanSpin(_player.WinPhoneData) != true)
        {
            RefuseEmptyPool();
            return;
        }
        if (AdvertCoolingDown()) return;
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        _showingAd = true;
        sdk.PlayVideoAd(AdType.WinPhone, TurnCompleted, () => _showingAd = false);
    }

    private void RefuseEmptyPool()
    {
        Loop.Log.Warning("the phone lottery wheel has nothing to draw in round " + (_player?.WinPhoneData.CurrentRound ?? 0).ToString(CultureInfo.InvariantCulture) + " and no money prize; the spin is refused");
        Toast("win_phone_poolEmpty");
    }

    private void TurnCompleted()
    {
        _showingAd = false;
        foreach (var slot in TurnOccludes) slot?.SetActive(false);
        var p = _player;
        if (p == null || !IsOpen())
        {
            Toast("win_phoneNotOpen");
            return;
        }
        var data = p.WinPhoneData;
        if (data.GetRemainPlayCount(p.Level) == 0)
        {
            Toast("win_phone_noCount");
            return;
        }
        var wheel = Wheel;
        var reward = wheel?.SpinReward(data);
        if (wheel == null || reward == null)
        {
            RefuseEmptyPool();
            return;
        }
        data.DoPlay(reward, p);
        _winPhoneBaseInfo = new WinPhoneBaseInfo(data.GetRemainPlayCount(p.Level), data.PhoneChipCount, data.RMBChipCount);
        // the slots on screen keep showing the round that was spun
        wheel.UpdateTurntableRewardPoolRound(data);
        float money = reward.rewardType == WinPhoneMiscTbl.MONEY ? reward.count : 0f;
        DataManager.Instance?.SavePlayerData();
        _spinning = (reward, money);
        if (!GameObject.ActiveInHierarchy)
        {
            // the answer came while the window was away: the spin it paid for is settled at once
            Settle();
            return;
        }
        BigMask?.SetActive(true);
        AudioManager.Instance?.Roulette();
        _spin = StartRoutine(MoveTurnTable(reward.rewardIndex, money));
    }

    /// <summary>
    /// The highlight: one lap over the eight slots at <see cref="FirstStep"/> a step, then from slot 0 on,
    /// each step a little slower, until it reaches the prize slot, which stays lit for <see cref="StopHold"/>;
    /// then the prize is shown.
    /// </summary>
    public IEnumerator MoveTurnTable(int endIndex, float money)
    {
        int end = ((endIndex % SlotCount) + SlotCount) % SlotCount;
        _addTime = FirstStep;
        for (int k = 0; k < SlotCount; k++)
        {
            Lit(k, true);
            yield return Wait.Seconds(_addTime);
            Lit(k, false);
        }
        for (int index = 0; ; index++)
        {
            int slot = index % SlotCount;
            Lit(slot, true);
            if (slot == end)
            {
                yield return Wait.Seconds(StopHold);
                break;
            }
            yield return Wait.Seconds(_addTime);
            _addTime += FirstStep / end;
            Lit(slot, false);
        }
        _spin = null;
        ShowAward();
    }

    private void Lit(int slot, bool on)
    {
        if (slot >= 0 && slot < TurnOccludes.Length) TurnOccludes[slot]?.SetActive(on);
    }

    /// <summary>The highlight has stopped: the figures are brought up to date and the prize's dialog opens.</summary>
    private void ShowAward()
    {
        if (_spinning is not { } spun) return;
        _spinning = null;
        BigMask?.SetActive(false);
        DataManager.Instance?.SavePlayerData();
        RefreshChips();
        RefreshTurnCount();
        var reward = spun.Reward;
        Loop.Log.Info("ShowAwardView:awardType=" + reward.rewardType.ToString(CultureInfo.InvariantCulture));
        var ui = UIManager.Instance;
        if (spun.Money > 0) ui?.ShowUI(GetMoneyView.WindowName, (int)spun.Money, EGetMoneyType.WinPhone);
        else if (reward.rewardType == WinPhoneMiscTbl.HUAWEI_CHIP) ui?.ShowUI(RewardView.WindowName, ERewardType.WinPhone_PhoneChip, reward.count);
        else if (reward.rewardType == WinPhoneMiscTbl.RMB_CHIP) ui?.ShowUI(RewardView.WindowName, ERewardType.WinPhone_MoneyChip, reward.count);
    }

    /// <summary>The window was hidden while the highlight ran: the spin ends on its prize now.</summary>
    public override void OnHide()
    {
        if (_spinning != null) Settle();
    }

    /// <summary>
    /// Ends a spin at once and settles its prize into the record (money as a plain take, as the money
    /// dialog would; chips were counted with the spin) and saves; the prize is shown on the way back.
    /// </summary>
    private void Settle()
    {
        if (_spin != null) { StopRoutine(_spin); _spin = null; }
        if (_spinning is not { } spun) return;
        _spinning = null;
        BigMask?.SetActive(false);
        var p = _player;
        var reward = spun.Reward;
        if (p == null) return;
        if (spun.Money > 0)
        {
            p.TakeMoney((int)spun.Money, EGetMoneyType.WinPhone);
            _paidWhileHidden.Hold(ERewardType.Money, (int)spun.Money);
        }
        else if (reward.rewardType == WinPhoneMiscTbl.HUAWEI_CHIP) _paidWhileHidden.Hold(ERewardType.WinPhone_PhoneChip, reward.count);
        else if (reward.rewardType == WinPhoneMiscTbl.RMB_CHIP) _paidWhileHidden.Hold(ERewardType.WinPhone_MoneyChip, reward.count);
        DataManager.Instance?.SavePlayerData();
        Loop.Log.Info("phone lottery spin interrupted; its prize was settled");
    }
}
