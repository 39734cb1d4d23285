/*
 * Drives the real lottery window through LotteryFixture: a test opens it, presses a button,
 * answers the host's advert and compares the window with the player's record and the stored copy.
 * The record and tables are prepared before opening, because the window reads them on entry. Where
 * a certain prize is needed the wheel is rewritten so that the draw has one outcome. Frames and
 * seconds of the game move the highlight, the scroll and the marquee, while dates come from the
 * fixture's clock, so the two are advanced separately.
 */
using MergeDefense.Game.Data;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;
using static MergeDefense.Tests.PhoneLottery.LotteryTables;

namespace MergeDefense.Tests.PhoneLottery;

/// <summary>The lottery window: what it shows, the sign-in and the spin behind their adverts, the highlight's timing, interruptions and refusals.</summary>
public sealed class WinPhoneViewTests
{
    /// <summary>A round 1 where only slot <paramref name="slot"/> can be drawn (the others are limited to 0 wins).</summary>
    private static void OnlySlot(int slot, int type, int count)
        => Rewards(Enumerable.Range(0, 8).Select(i => i == slot ? new Slot(1, i, type, count, 10, -1) : new Slot(1, i, 1, 1, 10, 0))
            .Concat(ThreeRounds().Where(s => s.Round > 1)).ToArray());

    /// <summary>
    /// Gives the index of the lit slot or -1 when none is lit, and fails if two are lit at once, so
    /// each caller checks that rule as well.
    /// </summary>
    private static int Lit(WinPhoneView v)
    {
        var on = Enumerable.Range(0, 8).Where(i => v.TurnOccludes[i]!.ActiveSelf).ToList();
        Assert.True(on.Count <= 1, "one slot at most is lit");
        return on.Count == 0 ? -1 : on[0];
    }

    [Fact]
    public void EnteringShowsTheChipsTheSignRowTheWheelAndTheMarquee()
    {
        using var f = new LotteryFixture();
        f.Data.PhoneChipCount = 99;
        f.Data.RMBChipCount = 37;
        // This sets the number of sign-ins but not the time of the last one, so two days show as
        // signed while the button stays enabled.
        f.Data.HasSignCount = 2;
        var v = f.Open();

        Assert.Equal(("99/100", 0.99f, "37/100", 0.37f), (v.PhoneChipCount!.Value, v.PhoneChipSlider!.Value, v.RMBChipCount!.Value, v.RMBChipSlider!.Value));
        Assert.Equal(("新款手机", "100元现金"), (v.PhoneName!.Value, v.RedPocketName!.Value));
        Assert.Equal(new[] { "×12", "×10", "×8", "×8", "×6", "×6", "×5" }, v.SignChips.Select(t => t!.Value));
        Assert.Equal(new[] { true, true, false, false, false, false, false }, v.SignedOccludes.Select(o => o!.ActiveSelf));
        Assert.True(v.signBtn!.Enabled);
        Assert.Equal("英雄达到5级后，每次创出新等级都能获得抽奖机会", v.TurntableTitle!.Value);
        // Level 7 with spins from level 5 on and none played: 7 - 5 + 1 = 3.
        Assert.Equal("剩余抽奖次数：3", v.TurnCount!.Value);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "r1s" + i), v.TurnAwardNames.Select(t => t!.Value));
        Assert.Equal("ui_icon_redpocket3", v.TurnAwardImages[1]!.Sprite?.Name);
        Assert.Equal("ui_phone", v.TurnAwardImages[0]!.Sprite?.Name);
        Assert.Equal("ui_icon_cashchip", v.TurnAwardImages[3]!.Sprite?.Name);
        Assert.Equal(-1, Lit(v));
        Assert.False(v.tips!.ActiveSelf);
        Assert.Equal(0, v.ScrollY);
        Assert.Equal(17, v.Notices.Count);
        // The first notice is repeated as an eighteenth line, so the view looks the same when the
        // marquee jumps back to its start.
        Assert.Equal(v.Notices.Append(v.Notices[0]), v.MarqueeLines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Value));
        Assert.Equal(1, f.Hub.Host.Count("showBannerAd"));

        v.tipsBtn!.Click();
        Assert.True(v.tips.ActiveSelf);
        Assert.StartsWith("活动规则\n1.", v.tipsDesc!.Value);
        f.Game.Loop.Input.Key("Escape");
        f.Game.Frames();
        Assert.False(v.tips.ActiveSelf);                       // Esc puts the rules away first
        Assert.Same(v, f.UI.CurrentUI);
        v.ExchangePhone!.Click();
        Assert.Equal("碎片还没有集齐，集齐后即可兑换", f.Toast);
        Assert.Empty(f.Hub.Errors);
    }

    [Fact]
    public void ASignInAfterTheAdvertPaysTheDaysChipsCountsTheSevenDayGoalAndIsSavedFirst()
    {
        using var f = new LotteryFixture();
        var v = f.Open();
        // Progress is compared with its value before the sign-in, so the test does not depend on
        // where the goal starts.
        int goalBefore = f.Player.SevenGoalDatas.GetTaskProgress(SevenGoalType.WinPhoneSign, 1);
        v.signBtn!.Click();
        // The second press comes while the first advert is unanswered and must not ask for
        // another.
        v.signBtn.Click();
        Assert.Equal(1, f.Adverts);
        f.AnswerAdvert();

        Assert.Equal((12, 1), (f.Data.PhoneChipCount, f.Data.HasSignCount));
        Assert.Equal(goalBefore + 1, f.Player.SevenGoalDatas.GetTaskProgress(SevenGoalType.WinPhoneSign, 1));
        // Read while the reward dialog is still open: the chips, the day and the goal must be in
        // the store before the player closes it.
        var stored = f.Stored();
        Assert.Equal((12, 1), (stored.WinPhoneData.PhoneChipCount, stored.WinPhoneData.HasSignCount));
        Assert.Equal(goalBefore + 1, stored.SevenGoalDatas.GetTaskProgress(SevenGoalType.WinPhoneSign, 1));
        var reward = f.Hub.Current<RewardView>();
        Assert.Equal((ERewardType.WinPhone_PhoneChip, 12), (reward.Type, reward.Amount));
        f.UI.CloseUI();
        f.Game.Frames();

        // back on the window: today is done
        Assert.Same(v, f.UI.CurrentUI);
        Assert.Equal("12/100", v.PhoneChipCount!.Value);
        Assert.True(v.SignedOccludes[0]!.ActiveSelf);
        Assert.False(v.signBtn.Enabled);
        // The disabled button cannot deliver a press, so the method is called directly to show
        // that it refuses by itself and plays no advert.
        v.Sign();
        Assert.Equal("今天已经签到过了，明天再来吧", f.Toast);
        Assert.Equal(1, f.Adverts);

        // the next day pays the second entry of the list
        f.Clock.Now = f.Clock.Now.AddDays(1);
        // The window is closed and opened again so that the sign-in state is worked out for the
        // new date.
        f.UI.CloseUI();
        v = f.Open();
        // Without this wait the advert watched for the first sign-in could still be cooling down
        // and hold up the second.
        f.CoolDown();
        v.signBtn!.Click();
        f.AnswerAdvert();
        // 12 from the first day plus 10 from the second entry of the list.
        Assert.Equal((22, 2), (f.Data.PhoneChipCount, f.Data.HasSignCount));
    }

    [Fact]
    public void WhenEverySignInDayIsUsedNoAdvertIsPlayedForASignInThatCannotPay()
    {
        using var f = new LotteryFixture(() => Misc(startLevel: 5, signChips: "12,10"));
        f.Data.HasSignCount = 2;
        var v = f.Open();
        // The last sign-in was not today; the button is off because both days of the two-day list
        // are used.
        Assert.False(v.signBtn!.Enabled);
        Assert.Equal(new[] { true, true }, v.SignedOccludes.Take(2).Select(o => o!.ActiveSelf));
        Assert.Equal(2, v.SignChips.Count(t => t!.Transform.Parent!.GameObject.ActiveSelf));   // the days beyond the list are not shown
        v.Sign();
        Assert.Equal("今天已经签到过了，明天再来吧", f.Toast);
        Assert.Equal(0, f.Adverts);
    }

    [Fact]
    public void AFailedAdvertLetsGoOfBothButtons()
    {
        using var f = new LotteryFixture();
        var v = f.Open();
        v.TurnBtn!.Click();
        Assert.True(v.ShowingAd);
        // An empty answer stands for a video that was not watched to the end: the window is
        // released and no spin is counted.
        f.AnswerAdvert(watched: false);
        Assert.False(v.ShowingAd);
        Assert.Equal(0, f.Data.PlayCount);
        v.signBtn!.Click();
        // No cool-down is waited for here, so a failed advert must let the next press through at
        // once. The count is of adverts asked for, not of those watched.
        Assert.Equal(2, f.Adverts);
        f.AnswerAdvert(watched: false);
        v.TurnBtn.Click();
        Assert.Equal(3, f.Adverts);
    }

    [Fact]
    public void TwoQuickSpinPressesAskForOneAdvertAndTheCoolDownIsToldBeforeAnother()
    {
        using var f = new LotteryFixture();
        var v = f.Open();
        v.ScrollY = 550;                     // the wheel is below the fold at first
        f.Game.Frames();
        // These are taps on the object through the game's input, unlike the direct Click calls
        // elsewhere, which is why the wheel had to be scrolled into view first.
        f.Game.Click(v.TurnBtn!.GameObject);
        f.Game.Click(v.TurnBtn.GameObject);
        Assert.Equal(1, f.Adverts);
        f.AnswerAdvert();
        f.Game.Seconds(3f);                  // the highlight (about 2.5 s) and the prize dialog
        f.UI.CloseUI();
        f.Game.Frames();
        Assert.Equal(1, f.Data.PlayCount);

        // Sets the cool-down by hand, so the press falls inside it however long the highlight and
        // the dialog took.
        f.Hub.Save.Data.ADCDTimes = 1.2f;
        v.TurnBtn.Click();
        Assert.Equal("视频冷却中，请3秒后再试", f.Toast);
        Assert.Equal(1, f.Adverts);
    }

    /// <summary>
    /// The light runs one lap of 0.1 s a slot and then goes on to the prize. On the second lap slot
    /// 0 keeps 0.1 s and each further step takes 0.025 s more: 0.125, 0.15, 0.175 up to slot 3. The
    /// prize slot is held for 0.8 s, so slot 4 takes 0.9 + 0.45 + 0.8 = 2.15 s in all.
    /// </summary>
    public static TheoryData<int, int, int, int[], double[]> Spins => new()
    {
        // slot, type, count, slots lit in turn, how long each stayed lit (the last one until the prize shows)
        { 0, WinPhoneMiscTbl.HUAWEI_CHIP, 5, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 0 }, new[] { .1, .1, .1, .1, .1, .1, .1, .1, .8 } },
        { 4, WinPhoneMiscTbl.MONEY, 400, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3, 4 }, new[] { .1, .1, .1, .1, .1, .1, .1, .1, .1, .125, .15, .175, .8 } },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void TheHighlightRunsALapThenSlowsToThePrizeAndHoldsItBeforeThePrizeShows(int slot, int type, int count, int[] slots, double[] times)
    {
        using var f = new LotteryFixture(() => OnlySlot(slot, type, count));
        var v = f.Open();
        v.TurnBtn!.Click();
        // Sent to the host directly, because AnswerAdvert would also run frames that the loop
        // below could not count.
        f.Hub.Host.Send("PlayVideoCallBack", "desktop");

        // At 5 ms a frame, 0.1 s is 20 frames, and the limit of 1200 frames is 6 s, well beyond
        // the longest run.
        const float dt = 0.005f;
        var seen = new List<(int Slot, int Frame)>();
        int frame = 0, shownAt = -1;
        for (; frame < 1200 && shownAt < 0; frame++)
        {
            f.Game.Frames(1, dt);
            // Another window on top means the prize is showing, which ends the hold of the last
            // slot.
            if (!ReferenceEquals(f.UI.CurrentUI, v)) { shownAt = frame; break; }
            int lit = Lit(v);
            // Notes a slot only when the light moves to it, with the frame in which it was first
            // seen.
            if (lit >= 0 && (seen.Count == 0 || seen[^1].Slot != lit)) seen.Add((lit, frame));
            if (frame == 2)
            {
                Assert.True(v.IsBusy);
                // Had Escape closed the window here, the loop would have ended early and the list
                // of slots would come out too short.
                f.Game.Loop.Input.Key("Escape");    // inert while the highlight runs
            }
        }
        Assert.Equal(slots, seen.Select(s => s.Slot));
        // A slot is held until the next one lights, and the last one until the prize shows. Being
        // seen once a frame, each time can be off by one frame, which the tolerance allows for.
        var held = seen.Select((s, i) => ((i + 1 < seen.Count ? seen[i + 1].Frame : shownAt) - s.Frame) * dt).ToList();
        for (int i = 0; i < times.Length; i++) Assert.True(Math.Abs(held[i] - times[i]) <= dt + 1e-4, $"step {i} on slot {slots[i]}: {held[i]:0.000} s, wanted {times[i]} s");

        Assert.Equal(1, f.Data.PlayCount);
        Assert.Contains(f.Hub.Log.Entries, e => e.Message == "ShowAwardView:awardType=" + type);
        // Money is announced by the money dialog, which the hub replaces with a probe recording
        // its arguments, while chips go to the real reward window.
        if (type == WinPhoneMiscTbl.MONEY)
        {
            Assert.Equal(new object?[] { count, EGetMoneyType.WinPhone }, f.MoneyDialog);
        }
        else
        {
            var reward = f.Hub.Current<RewardView>();
            Assert.Equal((ERewardType.WinPhone_PhoneChip, count), (reward.Type, reward.Amount));
            Assert.Equal(count, f.Data.PhoneChipCount);
        }
        Assert.Equal("剩余抽奖次数：2", v.TurnCount!.Value);
        Assert.Equal(1, f.Stored().WinPhoneData.PlayCount);
    }

    [Fact]
    public void TheQuitDialogMidSpinSettlesThePrizeAndItIsShownOnTheWayBack()
    {
        using var f = new LotteryFixture(() => OnlySlot(4, WinPhoneMiscTbl.MONEY, 400));
        var v = f.Open();
        long money = f.Player.Money;
        v.TurnBtn!.Click();
        f.AnswerAdvert();
        // Half a second into a run of about 2.15 s, so the light is still moving when the host
        // asks to quit.
        f.Game.Seconds(0.5f);
        Assert.True(v.Spinning);
        Assert.True(v.IsBusy);
        f.Hub.Host.Send("GameQuit");
        f.Game.Frames();

        Assert.Equal("ui_gamequit", f.UI.CurrentUI?.Name);
        Assert.False(v.Spinning);
        // The player may leave for good from this dialog, so the prize is paid and stored at once
        // instead of waiting for the light to stop.
        Assert.Equal(money + 400, f.Player.Money);
        Assert.Equal(money + 400, f.Stored().Money);
        Assert.Empty(f.Hub.Probes[GetMoneyView.WindowName].Entries);
        // Longer than the rest of the run would have taken, so a highlight that was still going
        // would have opened its prize by now.
        f.Game.Seconds(3f);                   // the stopped highlight opens nothing behind the dialog
        Assert.Equal("ui_gamequit", f.UI.CurrentUI?.Name);

        f.UI.CloseUI();                       // stay
        f.Game.Frames();
        var reward = f.Hub.Current<RewardView>();
        // A prize settled early is shown in the reward window and not in the money dialog a
        // finished spin uses.
        Assert.Equal((ERewardType.Money, 400), (reward.Type, reward.Amount));
        Assert.Equal(money + 400, f.Player.Money);   // shown, not paid again
        f.UI.CloseUI();
        f.Game.Frames();
        Assert.Same(v, f.UI.CurrentUI);
        Assert.Equal(1, f.Data.PlayCount);
    }

    [Fact]
    public void AnAdvertAnsweredAfterTheWindowWasLeftCountsTheSpinPaysItAndShowsItOnTheWayBack()
    {
        using var f = new LotteryFixture(() => OnlySlot(3, WinPhoneMiscTbl.MONEY, 500));
        var v = f.Open();
        long money = f.Player.Money;
        v.TurnBtn!.Click();
        // Leaves the window with the advert unanswered; the answer then arrives with no window on
        // screen and must still count and pay the spin.
        f.UI.CloseUI();
        f.AnswerAdvert();
        Assert.Null(f.UI.CurrentUI);
        Assert.Equal((1, money + 500), (f.Stored().WinPhoneData.PlayCount, f.Stored().Money));

        // Open is not used here because it expects the lottery window on top, while on this entry
        // the reward window covers it.
        f.UI.ShowUI(WinPhoneView.WindowName);
        f.Game.Frames();
        var reward = f.Hub.Current<RewardView>();
        Assert.Equal((ERewardType.Money, 500), (reward.Type, reward.Amount));
        Assert.Empty(f.Hub.Probes[GetMoneyView.WindowName].Entries);
        Assert.Equal(money + 500, f.Player.Money);
    }

    [Fact]
    public void AClosedEventOnAFirstEntryRefusesBothButtons()
    {
        using var f = new LotteryFixture(() => Misc(open: false));
        var v = f.Open();
        Assert.Equal("活动暂未开启", f.Toast);
        f.Game.Seconds(1.5f);
        v.TurnBtn!.Click();
        Assert.Equal("活动暂未开启", f.Toast);
        f.Game.Seconds(1.5f);
        v.signBtn!.Click();
        Assert.Equal("活动暂未开启", f.Toast);
        Assert.Equal(0, f.Adverts);
        // The window gets no BaseInfo when it is first entered with the event closed, so both
        // presses above were refused without it.
        Assert.Null(v.BaseInfo);
    }

    [Fact]
    public void TheEventClosingWhileTheAdvertPlaysCountsNothing()
    {
        using var f = new LotteryFixture();
        var v = f.Open();
        v.TurnBtn!.Click();
        // Past the end of the event, which the tables set at the last second of 2026. The spin was
        // allowed when the button was pressed, so the dates must be checked again once the advert
        // is answered.
        f.Clock.Now = new DateTime(2027, 1, 1);
        f.AnswerAdvert();
        Assert.Equal("活动暂未开启", f.Toast);
        Assert.Equal(0, f.Data.PlayCount);
        Assert.False(v.Spinning);
    }

    /// <summary>Rounds 1 and 2 as usual and a last round made of <paramref name="last"/>.</summary>
    private static void LastRound(params Slot[] last) => Rewards(ThreeRounds().Where(s => s.Round < 3).Concat(last).ToArray());

    [Fact]
    public void AnEmptyPoolPaysTheRoundsFirstMoneyRewardAndWithoutOneTheSpinIsRefused()
    {
        // in the last round (which never ends) both chip slots are used up and the money slots carry no weight
        using var f = new LotteryFixture(() => LastRound(new Slot(3, 0, 1, 5, 10, 1), new Slot(3, 1, 2, 5, 10, 1), new Slot(3, 2, 3, 300, 0, -1),
            new Slot(3, 3, 3, 500, 0, -1), new Slot(3, 4, 1, 5, 0, 2), new Slot(3, 5, 1, 5, 0, 2), new Slot(3, 6, 1, 5, 0, 2), new Slot(3, 7, 1, 5, 0, 2)));
        f.Data.CurrentRound = 3;
        // Both slots that carry weight have a limit of one win and are marked as won, which leaves
        // the pool empty.
        f.Data.DrawCountList.AddRange(new[] { new WinPhoneDrawCount(0, 1), new WinPhoneDrawCount(1, 1) });
        var v = f.Open();
        v.TurnBtn!.Click();
        f.AnswerAdvert();
        f.Game.Seconds(3f);
        // Slot 2 with 300 comes before slot 3 with 500, and the first in order is paid, not the
        // larger.
        Assert.Equal(new object?[] { 300, EGetMoneyType.WinPhone }, f.MoneyDialog);
        // A prize from the fallback is counted on its own slot like any drawn one.
        Assert.Equal(1, f.Data.DrawCountList.Single(d => d.Id == 2).Count);

        // a round with nothing drawable and no money: refused before the advert, nothing counted
        LastRound(new Slot(3, 0, 1, 5, 10, 1), new Slot(3, 1, 2, 5, 10, 1));
        // The table was rewritten after the window opened, so the next press has to look at the
        // wheel anew. One of three spins is used and the cool-down is waited out, which leaves the
        // empty round as the reason for the refusal.
        f.UI.CloseUI();
        f.Game.Frames();
        f.CoolDown();
        v.TurnBtn.Click();
        Assert.Equal("本轮奖品已经抽完了，请稍后再来", f.Toast);
        Assert.Equal(1, f.Adverts);
        Assert.Equal(1, f.Data.PlayCount);
    }

    [Fact]
    public void WithoutSpinsTheButtonSaysSoBeforeAnyAdvert()
    {
        // One level below the start level, so 4 - 5 + 1 = 0 spins have been earned.
        using var f = new LotteryFixture(level: 4);
        var v = f.Open();
        Assert.Equal("剩余抽奖次数：0", v.TurnCount!.Value);
        v.TurnBtn!.Click();
        Assert.Equal("抽奖次数不足，合成更高等级的英雄可获得抽奖次数", f.Toast);
        Assert.Equal(0, f.Adverts);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(4, false)]
    public void APlayerWhoSignedTodayIsScrolledDownToTheWheelWhenSpinsRemain(int level, bool scrolls)
    {
        using var f = new LotteryFixture(level: level);
        // One o'clock this morning: earlier than the clock but on the same date, so today's
        // sign-in counts as done.
        f.Data.SetLastSignTime(f.Clock.Now.Date.AddHours(1));
        var v = f.Open();
        var ys = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Game.Frames(1, 0.01f);
            // Keeps a position only when it differs from the last, so frames without movement do
            // not matter and a window that never scrolls leaves the single value 0.
            if (ys.Count == 0 || ys[^1] != v.ScrollY) ys.Add(v.ScrollY);
        }
        if (!scrolls)
        {
            Assert.Equal(new[] { 0f }, ys);
            return;
        }
        // The scroll starts with a jump to 50, moves by 25 up to 325 (11 steps, the last one from
        // 300) and then by 15 (15 steps), which lands exactly on 550.
        var expected = new List<float> { 0, 50 };
        while (expected[^1] < 550) expected.Add(expected[^1] + (expected[^1] <= 300 ? 25 : 15));
        Assert.Equal(expected, ys);
        Assert.Equal(550, v.ScrollY);
    }

    [Fact]
    public void TheMarqueeRisesSmoothlyAndLoopsAfterSeventeenLines()
    {
        using var f = new LotteryFixture();
        var v = f.Open();
        // Where the marquee would be with no offset. The later checks add the offset to it, so the
        // position must follow the offset before and after the loop.
        var start = v.Marquee!.Transform.LocalPosition.Y - v.MarqueeOffset;
        float speed = v.MarqueeeSpeed;
        f.Game.Seconds(10f, 0.05f);
        Assert.Equal(start + v.MarqueeOffset, v.Marquee.Transform.LocalPosition.Y, 3);
        Assert.InRange(v.MarqueeOffset, 10 * speed - 1, 10 * speed + 1);
        // One line is 30.5 high, so seventeen lines make 518.5, the distance after which the
        // offset starts over.
        float loop = 30.5f * 17;
        f.Game.Seconds(loop / speed - 10f + 0.5f, 0.05f);
        // Without the loop the offset would by now be above 518.5. Half a second past it the
        // offset is near 0.5 times the speed, and the bound leaves room for two more steps of 0.05
        // s.
        Assert.InRange(v.MarqueeOffset, 0, 0.6f * speed);   // about half a second past the loop
        Assert.Equal(start + v.MarqueeOffset, v.Marquee.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void ARoundUsedUpBeforeEnteringAdvancesOnEntryAndIsSaved()
    {
        using var f = new LotteryFixture();
        var wheel = TableManager.GetTable<WinPhoneTurntableRewardsTbl>()!;
        // Wins are recorded without asking for the next round, so the record still says round 1
        // with its slots used up when the window opens.
        foreach (var r in wheel.RoundRewards(1)) f.Data.DoPlay(r, null);
        var v = f.Open();
        Assert.Equal(2, f.Data.CurrentRound);
        // The stored copy already has the new round, so entering the window saves it without a
        // spin or a sign-in.
        Assert.Equal(2, f.Stored().WinPhoneData.CurrentRound);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "r2s" + i), v.TurnAwardNames.Select(t => t!.Value));
    }
}
