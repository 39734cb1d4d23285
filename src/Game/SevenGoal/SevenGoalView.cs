using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.Common;
using MergeDefense.Game.UI.Views;
using static MergeDefense.Game.UI.WindowChrome;

namespace MergeDefense.Game.SevenGoal;

/// <summary>
/// "ui_sevengoal": the seven-day event. A strip of seven day tabs (today's is lit; days to come do not
/// open), the goals of the shown day with a go or collect button each, the two seven-day withdrawals with
/// the goal points gathered towards them, a button to the withdrawal screen and the time left. Entering
/// shows today; from day 5 the strip starts 270 units further left so the last days are in view (always
/// from its own start, so coming back from the money dialog does not move it again).
/// </summary>
public sealed class SevenGoalView : UIBase
{
    public const string WindowName = "ui_sevengoal";
    /// <summary>How far the strip starts to the left from day 5 on.</summary>
    public const float LateDaysShift = 270f;
    public const float DaySpacing = 128f;

    public Text? Rmb1;
    public Image? Progress1;
    public Text? ProgressText1;
    public Text? Rmb2;
    public Image? Progress2;
    public Text? ProgressText2;
    public GameObject? DayTransform;
    public GameObject? ItemTransform;
    public Button? CloseButton;
    public Button? DrawButton;
    public Text? CountDownText;
    public Prefab SevenGoalItem = SevenGoal.SevenGoalItem.Template;
    public Prefab DayItem = SevenGoal.DayItem.Template;
    /// <summary>The strip's scroller (the strip can be dragged to the first days).</summary>
    public ScrollRect? DayScroll;

    private PlayerData? _player;
    private readonly List<SevenGoalItem> _sevenGoalItems = new();
    private readonly List<DayItem> _dayItems = new();
    private int _nowDay;
    // seconds left; a double so that a frame's fraction still counts against six days of seconds
    private double _countDownTime;
    private Vector2 _stripStart;
    private bool _waitingAd;

    public int NowDay => _nowDay;
    public PlayerData? Player => _player;
    public IReadOnlyList<SevenGoalItem> Items => _sevenGoalItems;
    public IReadOnlyList<DayItem> Days => _dayItems;

    /// <summary>An advert for a goal is on screen: Esc leaves the window alone until it answers.</summary>
    public override bool IsBusy => _waitingAd;

    public override void Init()
    {
        CloseWith(CloseButton, () => UIManager.Instance?.CloseUI());
        Listen(DrawButton?.OnClick, () => UIManager.Instance?.ShowUI(WithDrawView.WindowName));
        if (DayTransform != null) _stripStart = DayTransform.Transform.LocalPosition2;
    }

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        ClearRows();
        if (_dayItems.Count == 0 && DayTransform != null)
        {
            for (int day = 1; day <= 7; day++)
            {
                var go = DayItem.Instantiate(DayTransform);
                go.Name = day.ToString(CultureInfo.InvariantCulture);
                go.Transform.LocalPosition = new Vector3(DaySpacing / 2 + (day - 1) * DaySpacing, 0, 0);
                var tab = go.GetComponent<DayItem>()!;
                tab.BindData(day, this);
                _dayItems.Add(tab);
            }
        }
        var seven = _player?.SevenGoalDatas;
        int today = seven?.NowDay() ?? -1;
        if (seven == null || today == -1)
        {
            _countDownTime = 0;
            if (CountDownText != null) CountDownText.Value = TimeUtils.GetDayCountDownTime(0);
            foreach (var tab in _dayItems) tab.SetClick(false);
        }
        else
        {
            _countDownTime = seven.CountDownTime();
            _nowDay = today;
            PlaceStrip(today);
            ShowWithDraws(seven);
            ShowTaskByDay(today);
        }
        dm?.SavePlayerData();
    }

    /// <summary>The strip at its start, or 270 units left of it from day 5 on; never relative to where it is.</summary>
    private void PlaceStrip(int day)
    {
        if (DayTransform == null) return;
        DayScroll?.StopMovement();
        DayTransform.Transform.LocalPosition2 = _stripStart - new Vector2(day >= 5 ? LateDaysShift : 0, 0);
    }

    /// <summary>The two withdrawals' amounts, bars and points (left alone unless the table has exactly two rows).</summary>
    private void ShowWithDraws(SevenGoalData seven)
    {
        var rows = TableManager.GetTable<SevenGoalWithDrawItemTbl>()?.list;
        if (rows == null || rows.Count != 2) return;
        ShowWithDraw(seven, rows[0], Rmb1, Progress1, ProgressText1);
        ShowWithDraw(seven, rows[1], Rmb2, Progress2, ProgressText2);
    }

    private void ShowWithDraw(SevenGoalData seven, SevenGoalWithDrawItemConfig row, Text? rmb, Image? bar, Text? points)
    {
        var info = seven.GetWithDrawInfo(row.id);
        if (info == null)
        {
            Loop.Log.Error("seven-day withdrawal " + row.id.ToString(CultureInfo.InvariantCulture) + " has no state in the player record");
            return;
        }
        var draw = new SevenDraw(seven.CurrentProgress, info.Status, row);
        if (rmb != null) rmb.Value = Format("money_rule", draw.Rmb);
        if (bar != null) bar.FillAmount = draw.maxProgress > 0 ? draw.currentProgress / (float)draw.maxProgress : 1f;
        if (points != null) points.Value = Format("qrmb_1", draw.currentProgress, draw.maxProgress);
    }

    /// <summary>Shows the goals of <paramref name="day"/>, one row per goal row of the table, named after the goal kind.</summary>
    public void ShowTaskByDay(int day)
    {
        _nowDay = day;
        ClearRows();
        var seven = _player?.SevenGoalDatas;
        var rows = TableManager.GetTable<SevenGoalTbl>()?.GetSevenGoalItemByDay(day);
        if (seven != null && rows != null && ItemTransform != null)
        {
            foreach (var row in rows)
            {
                var goal = seven.GetByDayType(row.type, _nowDay);
                if (goal == null)
                {
                    Loop.Log.Error("the seven-day record has no goal for day " + day.ToString(CultureInfo.InvariantCulture) + " kind " + row.type.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                var go = SevenGoalItem.Instantiate(ItemTransform);
                go.Name = row.type.ToString(CultureInfo.InvariantCulture);
                go.Transform.LocalPosition = new Vector3(0, -SevenGoal.SevenGoalItem.Height / 2 - _sevenGoalItems.Count * SevenGoal.SevenGoalItem.Height, 0);
                var item = go.GetComponent<SevenGoalItem>()!;
                item.BindData(new SevenGoalItemContent(goal, row), this);
                _sevenGoalItems.Add(item);
            }
            var size = ItemTransform.Transform.SizeDelta;
            ItemTransform.Transform.SizeDelta = new Vector2(size.X, Math.Max(1, _sevenGoalItems.Count) * SevenGoal.SevenGoalItem.Height);
        }
        foreach (var tab in _dayItems) tab.SetClick(tab.Day == _nowDay);
    }

    private void ClearRows()
    {
        foreach (var row in _sevenGoalItems)
        {
            // hidden and renamed at once: the copy goes at the end of the frame, and a new row takes its name now
            row.GameObject.SetActive(false);
            row.GameObject.Name = "";
            GameObject.Destroy(row.GameObject);
        }
        _sevenGoalItems.Clear();
    }

    protected override void Update()
    {
        if (_countDownTime <= 0) return;
        _countDownTime -= Loop.Time.DeltaTime;
        if (_countDownTime > 0 && CountDownText != null)
            CountDownText.Value = TimeUtils.GetDayCountDownTime((int)Math.Round(_countDownTime, MidpointRounding.ToEven));
    }

    /// <summary>Pursues a goal: an advert for an advert goal, the phone lottery over this window, the roulette, or back to the board.</summary>
    public void Goto(int type)
    {
        var ui = UIManager.Instance;
        switch (type)
        {
            case SevenGoalType.Ad:
                PlayAdvert();
                break;
            case SevenGoalType.WinPhoneSign:
                ui?.ShowUI(WinPhoneView.WindowName);
                break;
            case SevenGoalType.Roulette:
                ui?.CloseUI();
                ui?.ShowUI(RouletteView.WindowName);
                break;
            case SevenGoalType.MaxLevel:
            case SevenGoalType.DropRedPocket:
            case 6:
                ui?.CloseUI();
                break;
        }
    }

    private void PlayAdvert()
    {
        var sdk = SDKManager.Instance;
        if (sdk == null || _waitingAd) return;
        _waitingAd = true;
        sdk.PlayVideoAd(AdType.Seven, () =>
        {
            _waitingAd = false;
            var p = _player;
            if (p == null) return;
            p.SevenGoalDatas.AddTaskProgress(SevenGoalType.Ad, 1);
            DataManager.Instance?.SavePlayerData();
            RefreshRow(SevenGoalType.Ad);
        }, () => _waitingAd = false);
    }

    /// <summary>Shows the current progress of the shown day's goal of that kind in its row, without rebuilding the list.</summary>
    private void RefreshRow(int type)
    {
        var row = TableManager.GetTable<SevenGoalTbl>()?.GetSevenGoalItemByDayType(_nowDay, type);
        var goal = _player?.SevenGoalDatas.GetByDayType(type, _nowDay);
        var item = _sevenGoalItems.Find(i => i.Type == type);
        if (row != null && goal != null && item != null) item.Refresh(new SevenGoalItemContent(goal, row));
    }

    /// <summary>
    /// Collects a reached goal: its points and the collected mark are saved first, then the money dialog
    /// pays its money; this window is rebuilt when the dialog hands back. Anything else does nothing.
    /// </summary>
    public void Collect(int day, int type)
    {
        var p = _player;
        if (p == null) return;
        var row = p.SevenGoalDatas.Collect(day, type);
        if (row == null) return;
        DataManager.Instance?.SavePlayerData();
        UIManager.Instance?.ShowUI(GetMoneyView.WindowName, row.money, EGetMoneyType.Seven);
    }

    /// <summary>The text of <paramref name="key"/> filled with <paramref name="args"/> (the key itself without the texts).</summary>
    internal static string Format(string key, params object?[] args)
    {
        var lang = LocalizationManager.Instance;
        return lang == null ? key : args.Length == 0 ? lang.GetString(key) : lang.GetStringFormat(key, args);
    }

    /// <summary>Builds the window under the window manager's object.</summary>
    public static SevenGoalView Build(GameObject parent)
    {
        var panel = Window(parent, WindowName, new Vector2(680, 1160), out var root);
        var view = root.AddComponent<SevenGoalView>();
        Title(panel, UIText.Get("main_seven", "七日目标"));

        var countCaption = Label(panel, "CountDownCaption", UIText.Get("seven_countdown", "活动剩余时间："), 26, Ink, new Vector2(260, 40));
        countCaption.Alignment = TextAnchor.MiddleRight;
        countCaption.Transform.LocalPosition = new Vector3(-70, 488, 0);
        var countDown = Label(panel, "CountDownText", "", 28, Colour.FromHex("#C8321E"), new Vector2(220, 40));
        countDown.Alignment = TextAnchor.MiddleLeft;
        countDown.Transform.Pivot = new Vector2(0, 0.5f);
        countDown.Transform.LocalPosition = new Vector3(60, 488, 0);
        view.CountDownText = countDown;

        (view.Rmb1, view.Progress1, view.ProgressText1) = WithDrawCard(panel, "WithDraw1", new Vector2(-212, 360));
        (view.Rmb2, view.Progress2, view.ProgressText2) = WithDrawCard(panel, "WithDraw2", new Vector2(2, 360));
        view.DrawButton = Button(panel, "DrawButton", UIText.Get("seven_draw", "去提现"), new Vector2(180, 96), new Vector2(214, 360), "ui_btn_red");

        var strip = ScrollList(panel, "DayStrip", new Vector2(0, 200), new Vector2(620, 108), "DayTransform", new Vector2(7 * DaySpacing, 108), out var days, Colour.FromHex("#F6DDB0"));
        strip.Vertical = false;
        strip.Horizontal = true;
        days.Transform.Pivot = new Vector2(0, 0.5f);
        days.Transform.LocalPosition = new Vector3(-310, 0, 0);
        view.DayTransform = days;
        view.DayScroll = strip;

        ScrollList(panel, "GoalList", new Vector2(0, -186), new Vector2(620, 640), "ItemTransform", new Vector2(620, 640), out var items);
        view.ItemTransform = items;

        var close = CloseButton(panel);
        close.GameObject.Name = "CloseButton";
        view.CloseButton = close;
        return view;
    }

    private static (Text Rmb, Image Bar, Text Points) WithDrawCard(GameObject panel, string name, Vector2 position)
    {
        var card = Picture(panel, name, position, new Vector2(200, 150), "ui_panel_inner", "#FBE9C6", preserveAspect: false);
        card.Type = card.Sprite != null && card.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        var rmb = Outlined(Label(card.GameObject, "Rmb", "", 40, Colour.FromHex("#E8503A"), new Vector2(190, 56)), 2, Colour.White);
        rmb.Transform.LocalPosition = new Vector3(0, 36, 0);
        var barBg = Picture(card.GameObject, "ProgressBg", new Vector2(0, -14), new Vector2(170, 22), "ui_progress_bg", "#C9A46A", preserveAspect: false);
        var bar = Picture(barBg.GameObject, "Progress", Vector2.Zero, new Vector2(162, 14), "ui_progress_fill", "#FFC53D", preserveAspect: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var points = Label(card.GameObject, "ProgressText", "", 24, Colour.FromHex("#8A6A44"), new Vector2(190, 32));
        points.Transform.LocalPosition = new Vector3(0, -50, 0);
        return (rmb, bar, points);
    }
}
