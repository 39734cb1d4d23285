/*
 * Drives the withdrawal window from the outside: each test builds its own CashOutWindows, prepares
 * the player record, opens the window by name, clicks nodes by path and reads back the view's
 * fields, the toast and the saved record. A granted withdrawal goes through the selection and the
 * checks into the saved record together with a payout request, and a transfer call then settles
 * that request. Several tests therefore look at the state both before and after RunUntil lets the
 * outbox empty. Logins and adverts are finished by the tests themselves, which send the host's
 * callback message and then run a frame.
 */
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.CashOut;

/// <summary>The withdrawal screen: what it shows, the order of the withdraw checks, the task panel, the WeChat binding and the ledger.</summary>
public sealed class WithDrawViewTests
{
    private static WithDrawView Open(CashOutWindows w) => w.Open<WithDrawView>(WithDrawView.WindowName);

    /// <summary>
    /// Ten thousand coins stand for one yuan, shown with at most two decimals here: 12345 / 10000 =
    /// 1.2345 gives 1.23, and 20000 gives a plain 2.
    /// </summary>
    [Fact]
    public void OpeningShowsTheBalanceTheUnpaidSevenDayAmountsAndEveryOrdinaryAmountWithNothingSelected()
    {
        using var w = new CashOutWindows();
        w.Player.Money = 12_345;
        // Status 2 means paid. A paid seven-day amount leaves the list, while a paid ordinary row
        // stays with its stamp, so of 10 and 11 only 10 is left below.
        w.Player.SevenGoalDatas.WithDraws.Find(i => i.Id == 11)!.Status = 2;
        w.Player.SevenGoalDatas.WithDraws.Add(new WithDrawInfo(12, 0));       // a row no longer in the table
        w.Player.WithDrawData.WithDrawList.Add(1);
        var view = Open(w);

        Assert.Equal(("12345", "约1.23元"), (view.CurrentMoney!.Value, view.CurrentMoney1!.Value));
        Assert.Equal(new[] { 10 }, view.SevenToggles.Select(t => t.GetId()));
        // The row without a table entry is logged and skipped; it must not stop the window from
        // opening.
        Assert.Contains(w.Hub.Errors, e => e.StartsWith("seven-day withdrawal 12 has no row", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(1, 9), view.WithDrawToggles.Select(t => t.GetId()));
        Assert.NotNull(w.Find(view, "SevenContent/10/Button"));
        Assert.True(w.Find(view, "Content/1/Done")!.ActiveSelf);              // paid rows stay, stamped
        Assert.False(w.Find(view, "Content/2/Done")!.ActiveSelf);
        Assert.DoesNotContain(view.WithDrawToggles, t => t.IsOn);
        Assert.False(view.ExtraObj!.ActiveSelf);
        Assert.False(view.Record!.ActiveSelf);
        Assert.Equal(1, w.Hub.Host.Count("showBannerAd"));

        // The balance changes behind the open window, and one frame has to be enough for both
        // labels to follow.
        w.Player.Money = 20_000;
        w.Game.Frames();
        Assert.Equal(("20000", "约2元"), (view.CurrentMoney.Value, view.CurrentMoney1.Value));
    }

    /// <summary>
    /// Each case holds a label, a change to the player, the row to click (0 for none) and the text
    /// key of the expected toast. A null key stands for the one case that starts a login instead of
    /// showing a refusal. Row 1 costs 3000, so 2999 is one coin short, and the cases with 10,000
    /// have enough for the rows they click.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>, int, string?> OrdinaryCases => new()
    {
        { "nothing selected", _ => { }, 0, "choose_money" },
        { "predecessor unpaid, whatever the balance", p => p.Money = 10_000_000, 3, "withDraw_tips3" },
        { "short of money", p => p.Money = 2999, 1, "not_sufficient_funds" },
        { "unbound: the login starts, nothing else", p => { p.Money = 10_000; p.BindWeChat = false; }, 1, null },
        { "already paid, after the funds and WeChat checks", p => { p.Money = 10_000; p.WithDrawData.WithDrawList.AddRange(new[] { 1, 2 }); }, 2, "withdraw_haveDone" },
        { "conditions unmet", p => { p.Money = 10_000; p.WithDrawData.WithDrawList.Add(1); p.Level = 3; }, 2, "withdraw_deposit_tips" },
    };

    [Theory]
    [MemberData(nameof(OrdinaryCases))]
    public void TheWithdrawButtonRefusesInOrderAndChangesNothing(string name, Action<PlayerData> setUp, int select, string? key)
    {
        using var w = new CashOutWindows();
        // Binding comes before setUp, because the login case has to be able to switch BindWeChat
        // off again.
        w.Bind();
        setUp(w.Player);
        var view = Open(w);
        if (select != 0) w.Click(view, "Content/" + select + "/Button");
        // Both values are read after setUp, so the comparison below sees only what the click on
        // the button did.
        long money = w.Player.Money;
        int paid = w.Player.WithDrawData.WithDrawList.Count;

        w.Click(view, "GetMoneyBtn");
        if (key != null) Assert.Equal(CashOutWindows.Text(key), w.Toast);
        else Assert.Equal(1, w.Hub.Host.Count("wLogin"));
        Assert.Equal(money, w.Player.Money);
        Assert.Equal(paid, w.Player.WithDrawData.WithDrawList.Count);
        // A refusal must leave no payout request behind, since a request left in the outbox could
        // still be sent later.
        Assert.Empty(w.Player.PayoutOutbox);
        Assert.Equal(0, w.Server.Count(CashOutWindows.TransferPath));
        // The name only labels the case in the test results; no behaviour depends on it.
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// Follows one payment through its two stages. Row 1 takes 3000 coins, so 10,000 becomes 7000,
    /// and the request carries "30", which is 0.3 yuan in hundredths.
    /// </summary>
    [Fact]
    public void AGrantedOrdinaryWithdrawalIsTakenSavedWithItsRequestAndPaid()
    {
        using var w = new CashOutWindows();
        w.Bind();
        w.Player.Money = 10_000;
        var view = Open(w);
        w.Click(view, "Content/1/Button");
        Assert.True(view.WithDrawToggles[0].IsOn);
        Assert.False(view.ExtraObj!.ActiveSelf);                               // row 1 has no conditions
        w.Click(view, "GetMoneyBtn");

        Assert.Equal(CashOutWindows.Text("withdraw_success"), w.Toast);
        // Read before any further frames run: the lower balance, the paid row and the request are
        // already stored together. Were one saved without the others, a stop at this moment could
        // lose the money or pay it twice.
        var stored = w.Stored();
        Assert.Equal(7000, stored.Money);
        Assert.Equal(new[] { 1 }, stored.WithDrawData.WithDrawList);
        Assert.Equal("30", Assert.Single(stored.PayoutOutbox).Amount);
        Assert.DoesNotContain(view.WithDrawToggles, t => t.IsOn);              // rebuilt
        Assert.True(w.Find(view, "Content/1/Done")!.ActiveSelf);
        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0));
        // One transfer call and an unchanged 7000 show that settling the request neither sends it
        // again nor takes the coins a second time.
        Assert.Equal(1, w.Server.Count(CashOutWindows.TransferPath));
        Assert.Equal(7000, w.Stored().Money);
    }

    /// <summary>
    /// The player starts unbound with 120 points, so row 11 (300) is refused for its points and row
    /// 10 (100) gets as far as the login.
    /// </summary>
    [Fact]
    public void SevenDayAmountsCheckTheirPointsFirstAndArePaidWithoutTouchingTheBalance()
    {
        using var w = new CashOutWindows();
        w.Player.Money = 5000;
        w.Player.SevenGoalDatas.CurrentProgress = 120;       // 10 needs 100, 11 needs 300
        var view = Open(w);
        w.Click(view, "SevenContent/11/Button");
        Assert.True(w.Find(view, "SevenContent/11/Extra")!.ActiveSelf);        // short: the hint to the goals
        Assert.False(view.ExtraObj!.ActiveSelf);                               // never the task panel
        w.Click(view, "GetMoneyBtn");
        Assert.Equal(CashOutWindows.Text("qrmb_8"), w.Toast);

        w.Click(view, "SevenContent/10/Button");
        Assert.False(w.Find(view, "SevenContent/11/Extra")!.ActiveSelf);
        Assert.False(w.Find(view, "SevenContent/10/Extra")!.ActiveSelf);       // reached: no hint
        w.Click(view, "GetMoneyBtn");                                          // unbound: the login first
        // A count of one after two presses shows that the refusal for missing points did not start
        // a login of its own.
        Assert.Equal(1, w.Hub.Host.Count("wLogin"));
        // Starting the login must not mark the amount as paid; it is still open for the try after
        // binding.
        Assert.Equal(0, w.Player.SevenGoalDatas.GetWithDrawInfo(10)!.Status);

        w.Bind();
        w.Click(view, "SevenContent/10/Button");
        w.Click(view, "GetMoneyBtn");
        Assert.Equal(CashOutWindows.Text("withdraw_success"), w.Toast);
        Assert.Equal(2, w.Stored().SevenGoalDatas.GetWithDrawInfo(10)!.Status);
        Assert.Equal(5000, w.Stored().Money);
        Assert.Equal(new[] { 11 }, view.SevenToggles.Select(t => t.GetId()));  // the paid amount is gone
        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0));
        // The trailing & belongs to the check: without it an amount of 1000 would match as well.
        // Both earlier presses were refused without a request, so the first one on the server is
        // this payout.
        Assert.Contains("amount=100&", w.Server.Requests[0].Body);
    }

    /// <summary>
    /// A new player is short of the 100 points of row 10, so selecting it shows the hint whose
    /// button is clicked here.
    /// </summary>
    [Fact]
    public void TheSevenDayHintLeadsToTheGoalsWhileTheEventRuns()
    {
        using var w = new CashOutWindows();
        var view = Open(w);
        w.Click(view, "SevenContent/10/Button");
        w.Click(view, "SevenContent/10/Extra/ExtraButton");
        Assert.Equal("ui_sevengoal", w.Hub.UI.CurrentUI!.Name);
        w.Hub.UI.CloseUI();
        w.Game.Frames();

        // A start eight days back puts the seven-day event in the past, so the same button now
        // gives a toast and leaves the window where it is.
        w.Player.SevenGoalDatas.StartTime = DataTime.FormatDate(DataTime.Now.AddDays(-8));
        // The view is fetched again after the goals window was closed, so the clicks go to the one
        // that is current now.
        view = w.Hub.Current<WithDrawView>();
        w.Click(view, "SevenContent/10/Button");
        w.Click(view, "SevenContent/10/Extra/ExtraButton");
        Assert.Equal(CashOutWindows.Text("seven_end"), w.Toast);
        Assert.Same(view, w.Hub.UI.CurrentUI);
    }

    [Fact]
    public void TheTaskPanelNamesWhatIsMissingAndItsButtonAdvancesIt()
    {
        // With SignAdPro at "0" a sign needs no advert, which lets the sign count at once.
        using var w = new CashOutWindows(new Dictionary<string, string?> { ["SignAdPro"] = "0" });
        // Rows 1 and 2 are marked paid because a row is refused while its predecessor is unpaid;
        // level 30 covers the level 12 of row 3 and leaves only the signs missing.
        w.Player.WithDrawData.WithDrawList.AddRange(new[] { 1, 2 });
        w.Player.Level = 30;
        var view = Open(w);

        // row 3 wants 2 signs and level 12: the sign is missing, and no advert is asked for
        w.Click(view, "Content/3/Button");
        Assert.True(view.ExtraObj!.ActiveSelf);
        Assert.Equal(("提现1元还需完成以下任务", "连续签到2天（0/2）", "签 到"), (view.ExtraTitle!.Value, view.ExtraDes!.Value, view.ExtraBtnImage!.Value));
        w.Click(view, "ExtraObj/ExtraBtn");
        Assert.False(view.ExtraObj.ActiveSelf);
        Assert.Equal(CashOutWindows.Text("withdraw_signsuccess"), w.Toast);
        Assert.Equal(new[] { 1 }, w.Stored().WithDrawData.WithDrawSignList);
        Assert.Equal(0, w.Hub.Host.Count("playVideoAd"));

        // a second sign the same day changes nothing
        w.Click(view, "Content/3/Button");
        Assert.Equal("连续签到2天（1/2）", view.ExtraDes.Value);
        // Called directly instead of through the button. The day has not changed, so the count
        // stays at 1 and the toast says that today's sign is done.
        view.DoWithDrawTask();
        Assert.Equal(CashOutWindows.Text("withdraw_signed"), w.Toast);
        Assert.Equal(new[] { 1 }, w.Player.WithDrawData.WithDrawSignList);

        // row 4 after a second day's sign: the adverts are missing; watching one counts
        w.Game.Clock.Advance(TimeSpan.FromDays(1));
        w.Click(view, "Content/3/Button");
        w.Click(view, "ExtraObj/ExtraBtn");
        // Entry 0 is the count that the panel shows as signs. Setting it to 3 covers the 2 that
        // row 3 wants, and row 4 then names its adverts, so the signs are no longer what is
        // missing there either.
        w.Player.WithDrawData.WithDrawSignList[0] = 3;
        w.Click(view, "Content/3/Button");
        Assert.False(view.ExtraObj.ActiveSelf);                                // all met: no panel
        w.Click(view, "Content/4/Button");
        Assert.Equal(("提现5元还需完成以下任务", "观看30次福利视频（0/30）"), (view.ExtraTitle.Value, view.ExtraDes.Value));
        Assert.Equal("观 看", view.ExtraBtnImage.Value);
        w.Click(view, "ExtraObj/ExtraBtn");
        Assert.Equal(1, w.Hub.Host.Count("playVideoAd"));
        // The advert counts only once the host reports back; the frame after it lets the game
        // handle the message.
        w.Hub.Host.Send("PlayVideoCallBack", "channel");
        w.Game.Frames();
        Assert.Equal(1, w.Player.TotalADCount);

        // a level condition sends the player back to the board
        w.Player.Level = 5;
        w.Click(view, "Content/4/Button");
        Assert.Equal("升 级", view.ExtraBtnImage.Value);
        w.Click(view, "ExtraObj/ExtraBtn");
        Assert.Null(w.Hub.UI.CurrentUI);
    }

    /// <summary>
    /// A share of "0" signs at once, and "1" asks for an advert every time, so both results are
    /// certain and no random draw can upset the test.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void TheFirstSignOfTheDayNeedsAnAdvertWithTheSignAdvertShare(string share, bool advert)
    {
        using var w = new CashOutWindows(new Dictionary<string, string?> { ["SignAdPro"] = share });
        w.Player.WithDrawData.WithDrawList.AddRange(new[] { 1, 2 });
        w.Player.Level = 30;
        var view = Open(w);
        w.Click(view, "Content/3/Button");
        w.Click(view, "ExtraObj/ExtraBtn");
        Assert.Equal(advert ? 1 : 0, w.Hub.Host.Count("playVideoAd"));
        // With an advert the sign list stays empty until the callback arrives; closing or failing
        // the advert must not earn a sign.
        Assert.Equal(advert ? 0 : 1, w.Player.WithDrawData.WithDrawSignList.Count);
        if (!advert) return;
        w.Hub.Host.Send("PlayVideoCallBack", "channel");
        w.Game.Frames();
        Assert.Equal(new[] { 1 }, w.Stored().WithDrawData.WithDrawSignList);
    }

    /// <summary>
    /// The code has to be exactly two non-empty parts around one colon. The characters &amp; and =
    /// are refused too; they are the separators in a transfer body such as "amount=100&amp;".
    /// </summary>
    [Theory]
    [InlineData("oPay:u1", true)]
    [InlineData("", false)]
    [InlineData("no-colon", false)]
    [InlineData("a:b:c", false)]
    [InlineData(":u1", false)]
    [InlineData("oPay:", false)]
    [InlineData("o&x:u1", false)]
    [InlineData("oPay:u=1", false)]
    public void TheWeChatLoginCodeMustBeTwoPlainParts(string code, bool bound)
    {
        using var w = new CashOutWindows();
        w.Player.Money = 10_000;
        var view = Open(w);
        w.Click(view, "Content/1/Button");
        // The player is unbound, so this press only starts the login, and the code sent next is
        // its answer.
        w.Click(view, "GetMoneyBtn");
        w.Hub.Host.Send("WLoginCallBack", code);
        w.Game.Frames();

        // The stored record is checked, not the one in memory, so a good code must also have been
        // saved.
        Assert.Equal(bound, w.Stored().BindWeChat);
        if (bound) Assert.Equal(("oPay", "u1"), (w.Stored().OpenId, w.Stored().UserId));
        else Assert.Equal(CashOutWindows.Text("withdraw_noWeChat"), w.Toast);
        Assert.Equal(10_000, w.Player.Money);                                  // the withdrawal does not resume by itself
    }

    [Fact]
    public void TheLedgerPanelListsPendingPayoutsFirstThenTheNewestLines()
    {
        using var w = new CashOutWindows();
        // The transfer never gets an answer, which keeps the payout in the outbox and its pending
        // line on top for the whole test.
        w.Server.Hang(CashOutWindows.TransferPath);
        w.Bind();
        w.Player.AddMoney(20_000, EGetMoneyType.LevelUp);
        var view = Open(w);
        w.Click(view, "Content/1/Button");
        w.Click(view, "GetMoneyBtn");
        w.Click(view, "GoToMoneyRecordButton");

        Assert.True(view.Record!.ActiveSelf);
        // The order is the pending payout, then the ledger from new to old: the 3000 just taken,
        // then the 20,000 earned before it. The pending line is in yuan (3000 / 10000 = 0.3), the
        // others in coins with their sign.
        Assert.Equal(new[] { "提现处理中", "提现", "升级奖励" }, view.Records.Select(r => r.Type!.Value));
        Assert.Equal(new[] { "0.3元", "-3000红包币", "+20000红包币" }, view.Records.Select(r => r.Money!.Value));
        w.Click(view, "Record/Sheet/RecordCloseBtn");
        Assert.False(view.Record.ActiveSelf);

        // the user centre shows it as pending too
        var centre = w.Open<Game.UI.Views.UserCenterView>("ui_usercenter");
        Assert.Equal("提现处理中", centre.Records[0].Type!.Value);
    }

    [Fact]
    public void AnOpenWindowFollowsAPayoutSettledWhileItIsShown()
    {
        using var w = new CashOutWindows();
        // The HTTP call succeeds, but code 9 in the body turns the payout down. That settles the
        // request: the coins go back and row 1 opens again.
        w.Server.Answer(CashOutWindows.TransferPath, 200, """{"code":9,"msg":"closed"}""");
        w.Bind();
        w.Player.Money = 10_000;
        var view = Open(w);
        w.Click(view, "Content/1/Button");
        w.Click(view, "GetMoneyBtn");
        w.Click(view, "GoToMoneyRecordButton");
        Assert.True(w.Find(view, "Content/1/Done")!.ActiveSelf);
        Assert.Equal("提现处理中", view.Records[0].Type!.Value);

        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0));
        // This frame lets the open window pick up the refund: 10,000 less 3000 was 7000 and is
        // 10,000 again, without reopening anything.
        w.Game.Frames();
        Assert.Equal("10000", view.CurrentMoney!.Value);
        Assert.False(w.Find(view, "Content/1/Done")!.ActiveSelf);             // payable again
        Assert.True(view.Record!.ActiveSelf);                                   // the ledger stays open
        // The refund is a line of its own above the withdrawal, which stays, so the ledger still
        // adds up to the balance.
        Assert.Equal(new[] { "提现退回", "提现" }, view.Records.Select(r => r.Type!.Value));
        Assert.Equal(new[] { "+3000红包币", "-3000红包币" }, view.Records.Select(r => r.Money!.Value));
    }

    /// <summary>
    /// Checks both ways to put a panel away, its own close button and Escape. The numbered rules
    /// each start on a new line, hence the "\n2. " in the second text.
    /// </summary>
    [Fact]
    public void TheRulesPanelShowsTheRuleTextsAndEscPutsAwayAPanelBeforeTheWindow()
    {
        using var w = new CashOutWindows();
        var view = Open(w);
        w.Click(view, "GoToNoticeButton");
        Assert.True(view.ExplainViewObj!.ActiveSelf);
        Assert.Equal(CashOutWindows.Text("withdraw_subtitle_1"), view.SubTitle1!.Value);
        Assert.StartsWith("1. ", view.Content1!.Value);
        Assert.Contains("\n2. ", view.Content2!.Value);
        w.Click(view, "ExplainViewObj/Sheet/ExplainCloseBtn");
        Assert.False(view.ExplainViewObj.ActiveSelf);

        w.Click(view, "GoToMoneyRecordButton");
        w.Game.Loop.Input.Key("Escape");
        // A key press takes effect in the next frame, so each Escape gets its own: the first
        // closes only the ledger, the second the window.
        w.Game.Frames();
        Assert.False(view.Record!.ActiveSelf);
        Assert.Same(view, w.Hub.UI.CurrentUI);
        w.Game.Loop.Input.Key("Escape");
        w.Game.Frames();
        Assert.Null(w.Hub.UI.CurrentUI);
    }
}
