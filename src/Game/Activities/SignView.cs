using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Activities;

/// <summary>
/// "ui_sign": the seven-day sign-in cycle and today's four online-time steps. Signing pays the day's
/// money through "ui_getmoney" and counts only once the player takes it; the online steps reached are
/// claimed together in one dialog. The two buttons look grey while they have nothing to give but still
/// take taps, so a tap explains why (a toast).
/// </summary>
public sealed class SignView : UIBase
{
    public const string WindowName = "ui_sign";
    public const int DayCount = 7;

    public GameObject? OnlineProcess;
    public Button? SignButton;
    public Button? OnlineButton;
    public Button? CloseBtn;
    public List<SignDayItem> SignDayItemList = new();

    private PlayerData? _player;
    private OnlineProcessItem? _onlineProcessItem;
    private bool _shortTableLogged;

    public override void Init()
    {
        CloseWith(CloseBtn, ClickClose);
        Listen(SignButton?.OnClick, ClickSign);
        Listen(OnlineButton?.OnClick, ClickOnlineButton);
    }

    public override void OnEnter(object?[] obj)
    {
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        if (_player == null)
        {
            Loop.Log.Error("ui_sign opened without a player record");
            return;
        }
        _player.SignData.Check();
        _onlineProcessItem = GetComponent<OnlineProcessItem>();
        BindValue();
        SDKManager.Instance?.PlayBannerAd();
    }

    private static List<SignConfig> Days() => TableManager.GetTable<SignTbl>()?.list ?? new List<SignConfig>();

    public void BindValue()
    {
        if (_player == null) return;
        var days = Days();
        if (days.Count < SignDayItemList.Count && !_shortTableLogged)
        {
            _shortTableLogged = true;
            Loop.Log.Error("Sign table has " + days.Count.ToString(CultureInfo.InvariantCulture) + " rows for " + SignDayItemList.Count.ToString(CultureInfo.InvariantCulture) + " days; the days without a row are hidden");
        }
        for (int day = 1; day <= SignDayItemList.Count; day++)
        {
            var item = SignDayItemList[day - 1];
            bool has = day <= days.Count && days[day - 1] != null;
            item.GameObject.SetActive(has);
            if (has) item.BindValue(days[day - 1], _player, day);
        }
        _onlineProcessItem?.BindValue(_player);
        var atlas = AtlasManager.Instance;
        atlas?.SetButtonLook(SignButton, IsCanSign(false, DataTime.Now));
        atlas?.SetButtonLook(OnlineButton, IsCanOnline(false));
    }

    /// <summary>Today is not signed yet; otherwise, when asked, the toast "sign_haveSignToday".</summary>
    public bool IsCanSign(bool showTip, DateTime now)
    {
        if (_player == null) return false;
        bool can = !_player.SignData.SignTimeList.Contains(DataTime.FormatDate(now));
        if (!can && showTip) Toast("sign_haveSignToday");
        return can;
    }

    /// <summary>Some online step is reached and not yet claimed today; otherwise, when asked, a toast saying why not.</summary>
    public bool IsCanOnline(bool showTip)
    {
        if (_player == null) return false;
        var steps = OnlineProcessItem.Steps();
        var sign = _player.SignData;
        long minutes = sign.OnlineMinute;
        int got = sign.OnlineRewardGet;
        if (steps.Count == 0)
        {
            Loop.Log.Error("SignOnlineReward table has no rows");
            if (showTip) Toast("online_timeNotEnough");
            return false;
        }
        if (got >= steps[^1].min)
        {
            if (showTip) Toast("online_getMax");
            return false;
        }
        foreach (var row in steps)
            if (row.min <= minutes && got < row.min) return true;
        if (showTip) Toast("online_timeNotEnough");
        return false;
    }

    /// <summary>Offers today's reward; the day counts as signed once the player takes the money.</summary>
    public void ClickSign()
    {
        if (_player == null || !IsCanSign(true, DataTime.Now)) return;
        var days = Days();
        int day = _player.SignData.GetCurDayNum();
        var row = day <= days.Count ? days[day - 1] : null;
        if (row == null)
        {
            Loop.Log.Error("Sign table has no row for day " + day.ToString(CultureInfo.InvariantCulture) + "; signed without a reward");
            ClickSignBack();
            return;
        }
        if (row.rewardType != SignTbl.RewardType_Money)
        {
            ClickSignBack();
            return;
        }
        Action done = ClickSignBack;
        UIManager.Instance?.ShowUI("ui_getmoney", row.rewardCount, (int)EGetMoneyType.Sign, null, done, done);
    }

    /// <summary>Finishes the sign-in: experience, the sign task, today's date in the cycle, then saved and shown.</summary>
    public void ClickSignBack()
    {
        var p = _player;
        if (p == null) return;
        var today = DataTime.FormatDate(DataTime.Now);
        // the money dialog may answer twice (a take and a late advert answer): sign only once
        if (p.SignData.SignTimeList.Contains(today)) return;
        p.AddExp(ELevelUpExpType.Sign);
        p.TaskData.AddTaskCount(ETaskType.Sign, 1);
        p.SignData.SignTimeList.Add(today);
        DataManager.Instance?.SavePlayerData();
        BindValue();
    }

    /// <summary>Claims every online step reached and not yet claimed, paying their money in one dialog.</summary>
    public void ClickOnlineButton()
    {
        var p = _player;
        if (p == null || !IsCanOnline(true)) return;
        var sign = p.SignData;
        long minutes = sign.OnlineMinute;
        int total = 0;
        foreach (var row in OnlineProcessItem.Steps())
        {
            if (row.min > minutes || sign.OnlineRewardGet >= row.min) continue;
            sign.OnlineRewardGet = row.min;
            if (row.rewardType == SignOnlineRewardTbl.RewardType_Money) total += row.rewardCount;
        }
        DataManager.Instance?.SavePlayerData();
        if (total > 0) UIManager.Instance?.ShowUI("ui_getmoney", total, (int)EGetMoneyType.Sign);
        BindValue();
    }

    public void ClickClose() => UIManager.Instance?.CloseUI();

    private static void Toast(string key) => TipsView.Instance?.Show(UIText.Get(key, key));

    /// <summary>Builds the window under the window manager's object.</summary>
    public static SignView Build(GameObject parent)
    {
        var panel = WindowChrome.Window(parent, WindowName, new Vector2(660, 1020), out var root);
        var view = root.AddComponent<SignView>();
        WindowChrome.Title(panel, UIText.Get("sign_title", "每日签到"));

        var intro = WindowChrome.Label(panel, "Intro", UIText.Get("sign_intro", "连续签到七天，天天领红包"), 26, WindowChrome.Ink, new Vector2(560, 40));
        intro.Transform.LocalPosition = new Vector3(0, 410, 0);

        var cell = new Vector2(138, 172);
        float[] rowX = { -228, -76, 76, 228 };
        for (int day = 1; day <= DayCount; day++)
        {
            Vector2 pos, size = cell;
            if (day <= 4) pos = new Vector2(rowX[day - 1], 290);
            else if (day < DayCount) pos = new Vector2(rowX[day - 5], 100);
            else { pos = new Vector2((rowX[2] + rowX[3]) / 2, 100); size = new Vector2(cell.X * 2 + 14, cell.Y); }
            view.SignDayItemList.Add(SignDayItem.Build(panel, day, pos, size));
        }
        view.SignButton = WindowChrome.Button(panel, "SignButton", UIText.Get("sign_button", "立即签到"), new Vector2(300, 96), new Vector2(0, -40));

        var caption = WindowChrome.Label(panel, "OnlineCaption", UIText.Get("online_title", "今日在线奖励"), 30, WindowChrome.Ink, new Vector2(560, 44));
        caption.Transform.LocalPosition = new Vector3(0, -140, 0);
        var online = new GameObject("OnlineProcess", panel);
        online.Transform.LocalPosition = new Vector3(0, -270, 0);
        online.Transform.SizeDelta = new Vector2(560, 200);
        view.OnlineProcess = online;
        OnlineProcessItem.Build(root, online, 520);
        view.OnlineButton = WindowChrome.Button(panel, "OnlineButton", UIText.Get("online_button", "领取在线奖励"), new Vector2(300, 90), new Vector2(0, -420), "ui_btn_green");
        view.CloseBtn = WindowChrome.CloseButton(panel);
        return view;
    }
}
