/*
 * Exercises the sign-in window from the outside: a test moves the game clock, opens `ui_sign`,
 * taps a button, and then checks the view, the live player data and the stored copy. xUnit builds
 * a new `SignTests`, and with it a new fixture, for each test case, so clock and player data start
 * afresh. A paid claim runs in a fixed order: the tap opens the money dialog, `TakeMoney` accepts
 * it and returns the amount, and `CloseReward` leads back to the window. The short-table test
 * makes its own fixture with replaced tables and uses the extension at the end to place the player
 * in mid-cycle.
 */
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Tests.Activities;

/// <summary>The sign-in window: the seven-day cycle, the four online steps and their bar, on a moving clock.</summary>
public sealed class SignTests : IDisposable
{
    /// <summary>
    /// A real Monday at 09:00, so whole-day steps keep the hour and never land on midnight.
    /// Expected dates count from here: two days on is 2026-03-04, seven days on is 2026-03-09.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 3, 2, 9, 0, 0);
    private readonly DailyFixture _f = new(now: Monday);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// `day` counts from 1 as on the window, while the list counts from 0: day 3 is item 2.
    /// </summary>
    private SignDayItem Day(SignView view, int day) => view.SignDayItemList[day - 1];

    /// <summary>
    /// The day number follows the calendar, not the number of signatures: with one date signed and
    /// one missed, Wednesday is still day 3 and pays that row's 500.
    /// </summary>
    [Fact]
    public void DayThreeWithDaysOneAndThreeSignedAfterTakingTheMoney()
    {
        var sign = _f.Player.SignData;
        sign.SignTimeList.Add("2026-03-02");              // day 1 signed, day 2 missed
        _f.Game.Seconds(2 * 24 * 3600, dt: 3600);         // Wednesday: day 3
        var view = _f.Open<SignView>("ui_sign");
        Assert.Equal(3, sign.GetCurDayNum());
        Assert.True(Day(view, 1).Gou!.ActiveSelf);
        Assert.Equal(ImageMaterial.Gray, Day(view, 1).Bg!.Material);
        Assert.False(Day(view, 2).Gou!.ActiveSelf);
        Assert.True(Day(view, 3).SelectBg!.ActiveSelf);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7" }, view.SignDayItemList.Select(d => d.DayNum!.Value));
        Assert.Equal("500", Day(view, 3).DayReward!.Value);

        long money = _f.Player.Money;
        int level = _f.Player.PlayerLevel, exp = _f.Player.Exp;
        // The tap only opens the dialog. The date joins `SignTimeList` once the money is taken, so
        // a change that signs on the tap breaks the check before `TakeMoney`.
        _f.Tap(view.SignButton!);
        var dialog = _f.Current<GetMoneyView>();
        Assert.Equal((500, EGetMoneyType.Sign), (dialog.Money, dialog.Type));
        Assert.DoesNotContain("2026-03-04", sign.SignTimeList);   // nothing counts before the money is taken
        _f.TakeMoney();
        Assert.Equal(ERewardType.Money, _f.CloseReward().Type);

        Assert.Same(view, _f.Current<SignView>());
        Assert.Equal(new[] { "2026-03-02", "2026-03-04" }, sign.SignTimeList);
        // The stored copy must hold the same dates as the live one, so the signature has been
        // saved by the time the reward is closed.
        Assert.Equal(new[] { "2026-03-02", "2026-03-04" }, _f.Stored().SignData.SignTimeList);
        Assert.Equal(money + 500, _f.Player.Money);
        // A level-up may leave `Exp` lower than before, so a rise in either value counts as
        // experience gained.
        Assert.True(_f.Player.PlayerLevel > level || _f.Player.Exp > exp);
        Assert.Equal(1, _f.Player.TaskData.GetTask("daily_sign").Count);
        Assert.True(Day(view, 3).Gou!.ActiveSelf);
        Assert.False(Day(view, 2).Gou!.ActiveSelf);
        Assert.Equal(ImageMaterial.Default, Day(view, 2).Bg!.Material);
        // Day 3 was the selected item. Once it is signed no item stays selected, not even the
        // missed day 2.
        Assert.DoesNotContain(view.SignDayItemList, d => d.SelectBg!.ActiveSelf);

        // signed today: the button looks grey but still answers, with the reason
        Assert.Equal(ImageMaterial.Gray, view.SignButton!.GetComponent<Image>()!.Material);
        _f.Tap(view.SignButton!);
        Assert.Same(view, _f.Current<SignView>());
        Assert.Equal("今天已经签到过了，明天再来吧", _f.Tips.TipsText!.Value);
        Assert.Equal(2, sign.SignTimeList.Count);
    }

    /// <summary>
    /// Signs 2 to 8 March, then moves to 9 March. Opening the window is enough to restart the
    /// cycle: the start date moves and the list empties before any tap, so the next signature is
    /// day 1 and pays 300.
    /// </summary>
    [Fact]
    public void TheEighthDayStartsANewCycleBeforeSigning()
    {
        var sign = _f.Player.SignData;
        for (int d = 0; d < 7; d++) sign.SignTimeList.Add(DataTime.FormatDate(Monday.AddDays(d)));
        _f.Game.Seconds(7 * 24 * 3600, dt: 3600);
        var view = _f.Open<SignView>("ui_sign");
        Assert.Equal("2026-03-09", sign.StartTime);
        Assert.Empty(sign.SignTimeList);
        Assert.Equal(1, sign.GetCurDayNum());
        Assert.True(Day(view, 1).SelectBg!.ActiveSelf);
        Assert.DoesNotContain(view.SignDayItemList, d => d.Gou!.ActiveSelf);
        _f.Tap(view.SignButton!);
        Assert.Equal(300, _f.TakeMoney());
        Assert.Equal(new[] { "2026-03-09" }, sign.SignTimeList);
    }

    [Fact]
    public void TwelveMinutesOnlinePayTheFiveAndTenMinuteStepsInOneDialog()
    {
        _f.Game.Seconds(3 * 60, dt: 1f);                  // played through the record's own clock
        var view = _f.Open<SignView>("ui_sign");
        var bar = view.GetComponent<OnlineProcessItem>()!;
        // Below the first step the bar fills in proportion: 3 of 5 minutes gives 0.6 of the first
        // mark at 0.185, which is 0.111.
        Assert.Equal(3f / 5f * 0.185f, bar.OnlineProcess!.FillAmount, 4);
        Assert.Equal(ImageMaterial.Gray, view.OnlineButton!.GetComponent<Image>()!.Material);
        _f.Tap(view.OnlineButton!);
        Assert.Equal("在线时间还不够，再玩一会儿吧", _f.Tips.TipsText!.Value);

        _f.UI.CloseUI();
        _f.Game.Seconds(9 * 60, dt: 1f);
        view = _f.Open<SignView>("ui_sign");
        Assert.Equal(12, _f.Player.SignData.OnlineMinute);
        // `bar` was fetched at the first opening, so this also relies on the window reusing its
        // objects when opened again. For the number, 12 minutes is a fifth of the way from step 10
        // (0.456) to step 20 (0.73): 0.456 + 0.2 * 0.274 = 0.5108.
        Assert.Equal(0.5108f, bar.OnlineProcess.FillAmount, 4);
        Assert.Equal(new[] { "5分钟", "10分钟", "20分钟", "30分钟" }, new[] { bar.Process1, bar.Process2, bar.Process3, bar.Process4 }.Select(t => t!.Value));
        Assert.Equal("200", bar.Process1!.Transform.Find("num")!.GameObject.GetComponent<Text>()!.Value);

        _f.Tap(view.OnlineButton!);
        // `OnlineRewardGet` holds the minute of the highest step claimed. Unlike the day
        // signature, it is set and stored by the tap itself, before the money is taken.
        Assert.Equal(10, _f.Player.SignData.OnlineRewardGet);
        Assert.Equal(10, _f.Stored().SignData.OnlineRewardGet);
        // One dialog pays both reached steps: 200 for 5 minutes and 300 for 10.
        Assert.Equal(500, _f.TakeMoney());
        _f.CloseReward();
        Assert.True(bar.OnlineIcon2!.Transform.Find("gou")!.GameObject.ActiveSelf);
        Assert.False(bar.OnlineIcon3!.Transform.Find("gou")!.GameObject.ActiveSelf);

        _f.UI.CloseUI();
        // 12 + 18 = 30 minutes. With 10 already claimed, only steps 20 and 30 are left, and they
        // pay 900 together.
        _f.Game.Seconds(18 * 60, dt: 1f);                 // 30 minutes: the last two steps
        view = _f.Open<SignView>("ui_sign");
        Assert.Equal(1f, bar.OnlineProcess.FillAmount);
        _f.Tap(view.OnlineButton!);
        Assert.Equal(900, _f.TakeMoney());
        _f.CloseReward();
        _f.Tap(view.OnlineButton!);
        Assert.Equal("今天的在线奖励已经全部领完了", _f.Tips.TipsText!.Value);
        Assert.Equal(30, _f.Player.SignData.OnlineRewardGet);
    }

    /// <summary>
    /// The inner marks are 0.185, 0.456 and 0.73, with a straight line between neighbours; reaching
    /// the table's last step gives 1. So 25 minutes is (0.73 + 1) / 2 = 0.865, and in the two-step
    /// table 7 minutes is 0.185 + 0.4 * 0.271 = 0.2934.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 10, 20, 30 }, 0, 0f)]
    [InlineData(new[] { 5, 10, 20, 30 }, 3, 0.111f)]
    [InlineData(new[] { 5, 10, 20, 30 }, 12, 0.5108f)]
    [InlineData(new[] { 5, 10, 20, 30 }, 25, 0.865f)]
    [InlineData(new[] { 5, 10, 20, 30 }, 31, 1f)]
    [InlineData(new[] { 0, 10, 20, 30 }, 0, 0.185f)]     // a first step of 0 minutes divides by nothing
    [InlineData(new[] { 5, 5, 20, 30 }, 5, 0.456f)]      // two steps at the same minute
    [InlineData(new[] { 5, 10 }, 7, 0.2934f)]            // a short table fills towards its own last step
    [InlineData(new[] { 5, 10 }, 10, 1f)]
    public void BarFill(int[] mins, long minutes, float fill)
    {
        var steps = mins.Select(m => new SignOnlineRewardConfig { min = m, rewardType = 1, rewardCount = 1 }).ToList();
        Assert.Equal(fill, OnlineProcessItem.Fill(steps, minutes), 4);
    }
}

/// <summary>Tables shorter than the window expects: logged, and the window goes on.</summary>
public sealed class SignShortTableTests
{
    /// <summary>
    /// Both tables have two rows, fewer than the seven days and four online steps on the window.
    /// Items without a row are hidden, and the missing day is logged instead of stopping the
    /// window.
    /// </summary>
    [Fact]
    public void ShortTablesAreLoggedAndTheWindowKeepsWorking()
    {
        using var f = new DailyFixture(now: new DateTime(2026, 3, 2, 9, 0, 0), tables: save =>
        {
            TableManager.RefreshTbl("Sign", """[{"day":1,"rewardType":1,"rewardCount":300,"rewardIcon":""},{"day":2,"rewardType":1,"rewardCount":400,"rewardIcon":""}]""");
            TableManager.RefreshTbl("SignOnlineReward", """[{"min":0,"rewardType":1,"rewardCount":50,"rewardIcon":""},{"min":1,"rewardType":1,"rewardCount":60,"rewardIcon":""}]""");
        });
        // Today counts as day 1, so a start four days ago makes this day 5, beyond the two rows.
        f.Player.Player_SignStartDaysAgo(4);
        var view = f.Open<SignView>("ui_sign");
        Assert.Contains(f.Errors, e => e.Contains("Sign table has 2 rows for 7 days", StringComparison.Ordinal));
        Assert.True(view.SignDayItemList[1].GameObject.ActiveSelf);
        Assert.False(view.SignDayItemList[2].GameObject.ActiveSelf);
        var bar = view.GetComponent<OnlineProcessItem>()!;
        Assert.False(bar.OnlineIcon3!.GameObject.ActiveSelf);
        // No minute has been played, yet the 0-minute step is already reached, so the bar stands
        // at the first mark.
        Assert.Equal(0.185f, bar.OnlineProcess!.FillAmount, 4);

        f.Tap(view.SignButton!);                          // day 5 has no row: signed, nothing paid
        Assert.Same(view, f.Current<SignView>());
        Assert.True(f.Errors.Any(e => e.Contains("no row for day 5", StringComparison.Ordinal)), string.Join("\n", f.Errors));
        Assert.True(f.Player.SignData.Signed);

        f.Game.Seconds(60, dt: 1f);
        f.Tap(view.OnlineButton!);                        // the 1-minute step (the 0-minute one counts as claimed)
        // Pays 60 and not 110: `OnlineRewardGet` starts at 0, so a step at minute 0 is not above
        // it and its 50 is left out.
        Assert.Equal(60, f.TakeMoney());
        Assert.Equal(1, f.Player.SignData.OnlineRewardGet);
    }
}

/// <summary>
/// Sets up a cycle already under way. The time of day is dropped before counting back, so the start
/// is a whole date and the current day number becomes `days` + 1.
/// </summary>
internal static class SignTestExtensions
{
    /// <summary>Moves the start of the player's cycle back by <paramref name="days"/> days.</summary>
    public static void Player_SignStartDaysAgo(this PlayerData p, int days)
        => p.SignData.SetStartTime(DataTime.Now.Date.AddDays(-days));
}
