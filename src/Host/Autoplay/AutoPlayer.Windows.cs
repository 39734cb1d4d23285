using System.Globalization;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Common;
using MergeDefense.Game.Data;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Host.Autoplay;

/// <summary>
/// The windows of the money loop that want more than their take button: the withdrawal screen (the first
/// amount the rules would pay, else today's sign-in towards the next one), the roulette (its spins left),
/// the phone lottery (its sign-in and its spins, each a rewarded video, so only with adverts on) and the seven-day goals (their draw
/// button leads to the withdrawal screen once a seven-day amount is reached). The player reads what the
/// window shows (the amounts, their conditions, the spins left) from the record the window shows it from.
/// </summary>
public sealed partial class AutoPlayer
{
    public const string WithdrawButton = "WithdrawBtn";

    /// <summary>The withdraw button is pressed at most this often in one visit of the withdrawal screen.</summary>
    public const int WithdrawTapsPerVisit = 3;

    /// <summary>Looks at a busy window (0.25 s each) before the player stops waiting for it.</summary>
    private const int BusyLooks = 240;

    // the window of the last look, and what has been done in it since it came up
    private UIBase? _window;
    private int _withdrawTaps, _extraTaps, _busyLooks;

    /// <summary>The line for the window on top: null when it has no rules of its own, "" to wait.</summary>
    private string? Window()
    {
        var ui = UIManager.Instance?.CurrentUI;
        if (!ReferenceEquals(ui, _window))
        {
            _window = ui;
            _withdrawTaps = _extraTaps = _busyLooks = 0;
        }
        if (ui == null) return null;
        if (ui.IsBusy && ++_busyLooks < BusyLooks) return "";
        var p = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        if (p == null) return null;
        return ui switch
        {
            WithDrawView w => Withdraw(w, p),
            WinPhoneView v => Lottery(v),
            RouletteView r => Roulette(r, p),
            SevenGoalView s => Payable() is { Seven: true } ? TapOn(s.DrawButton) : null,
            _ => null,
        };
    }

    /// <summary>
    /// The withdrawal screen: a reached seven-day amount, else the first ordinary amount the rules would pay
    /// (select its card, then the withdraw button; a first withdrawal asks for the WeChat login, and the
    /// button is pressed again once bound), else the sign-in of the next amount's task panel, then away.
    /// </summary>
    private string Withdraw(WithDrawView view, PlayerData p)
    {
        string close = TapOn(view.CloseButton) ?? "key Escape";
        if (_withdrawTaps < WithdrawTapsPerVisit && Payable() is { } pay)
        {
            Behaviour? card = pay.Seven ? view.GetSevenToggle(pay.Id) : view.WithDrawToggles.FirstOrDefault(t => t.GetId() == pay.Id);
            bool selected = card is WithDrawSevenToggle { IsOn: true } or WithDrawToggle { IsOn: true };
            var cardButton = (card as WithDrawSevenToggle)?.Button ?? (card as WithDrawToggle)?.Button;
            if (!selected) return TapOn(cardButton) ?? close;
            _withdrawTaps++;
            return TapOn(view.GetMoneyBtn) ?? close;
        }
        // the next amount's task panel: its sign-in once a day (or its video, with adverts on)
        int next = NextOrdinary(p);
        if (next > 0 && _extraTaps == 0 && _withdrawTaps == 0 && NextTask(next, p) is int type
            && ((type == WithDrawTbl.CONDITION_SIGN && SignInWanted()) || (type == WithDrawTbl.CONDITION_ADCOUNT && _ads)))
        {
            if (view.ExtraId != next || TapOn(view.ExtraBtn) is not { } extra)
                return TapOn(view.WithDrawToggles.FirstOrDefault(t => t.GetId() == next)?.Button) ?? close;
            _extraTaps++;
            return extra;
        }
        return close;
    }

    /// <summary>The phone lottery: today's sign-in, then the spins left; both cost a video, so only with adverts on.</summary>
    private string Lottery(WinPhoneView view)
    {
        string close = TapOn(view.Close) ?? "key Escape";
        if (view.ShowingAd) return "";
        if (!_ads) return close;
        // a video just watched starts a cool-down in which a tap only says to wait
        if (DataManager.Instance is { ADCDTimes: > 0 }) return "";
        if (view.signBtn is { Enabled: true } && TapOn(view.signBtn) is { } sign) return sign;
        if (view.BaseInfo is { remainPlayCount: > 0 } && TapOn(view.TurnBtn) is { } turn) return turn;
        return close;
    }

    /// <summary>The roulette: its spins left (a video one only with adverts on), then away.</summary>
    private string Roulette(RouletteView view, PlayerData p)
    {
        string close = TapOn(view.BackBtn) ?? "key Escape";
        var d = p.RouletteData;
        if (d.LeaveCount <= 0 || (d.IsAdRoulette && !_ads)) return close;
        if (DataManager.Instance is { ADCDTimes: > 0 }) return "";
        return TapOn(view.Go) ?? close;
    }

    /// <summary>"tap" and the path of a button that is active and drawn, else null.</summary>
    private string? TapOn(Button? button)
    {
        if (button == null || button.GameObject.IsDestroyed) return null;
        string path = button.GameObject.Transform.Path;
        return Visible(path) ? "tap " + path : null;
    }

    /// <summary>A withdrawal the rules would pay now: a reached seven-day amount first, else the next ordinary one.</summary>
    private static (bool Seven, int Id)? Payable()
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData) return null;
        var p = dm.PlayerData;
        var sevenTable = TableManager.GetTable<SevenGoalWithDrawItemTbl>();
        foreach (var info in p.SevenGoalDatas.WithDraws)
        {
            var row = sevenTable?.GetWithDrawItem(info.Id);
            if (row != null && info.Status != 2 && p.SevenGoalDatas.CurrentProgress >= row.maxProgress) return (true, info.Id);
        }
        int next = NextOrdinary(p);
        var table = TableManager.GetTable<WithDrawTbl>();
        var config = table?.GetDrawItemById(next);
        if (config == null || !WithDrawData.IsCovered(config.amount, p.Money) || NextTask(next, p) != null) return null;
        // every earlier amount with conditions is paid before this one
        var withConditions = table!.GetRecommendedIds();
        int position = withConditions.IndexOf(next);
        for (int i = 0; i < position; i++)
            if (!p.WithDrawData.WithDrawList.Contains(withConditions[i])) return null;
        return (false, next);
    }

    /// <summary>The next ordinary amount waits for a sign-in streak and today's withdrawal sign-in is not made yet.</summary>
    private static bool SignInWanted()
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData) return false;
        var p = dm.PlayerData;
        int next = NextOrdinary(p);
        return next > 0 && NextTask(next, p) == WithDrawTbl.CONDITION_SIGN && TimeUtils.IsDailyFirst(p.WithDrawData.getWithDrawLastSignTime().Ticks);
    }

    /// <summary>The first ordinary amount not paid yet, in table order; 0 when all are.</summary>
    private static int NextOrdinary(PlayerData p)
    {
        var table = TableManager.GetTable<WithDrawTbl>();
        if (table == null) return 0;
        foreach (var row in table.list)
            if (!p.WithDrawData.WithDrawList.Contains(row.id)) return row.id;
        return 0;
    }

    /// <summary>The first unmet condition type of an ordinary amount, null when all are met (read without noting anything).</summary>
    private static int? NextTask(int id, PlayerData p)
    {
        var conditions = TableManager.GetTable<WithDrawTbl>()?.GetTaskConfById(id);
        if (conditions == null) return null;
        foreach (var (type, required) in conditions)
        {
            bool met = type switch
            {
                WithDrawTbl.CONDITION_SIGN => p.WithDrawData.WithDrawSignList.Any(streak => streak >= required),
                WithDrawTbl.CONDITION_LEVEL => Math.Min(p.Level, Config.Get("MaxLv", 73)) >= required,
                WithDrawTbl.CONDITION_ADCOUNT => p.TotalADCount >= required,
                _ => true,
            };
            if (!met) return type;
        }
        return null;
    }
}
