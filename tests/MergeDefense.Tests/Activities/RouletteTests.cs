/*
 * Plays the roulette window through a DailyFixture, tapping its buttons as a player would. A tap
 * on GO starts the wheel, SpinToTheEnd steps the clock until the window reports Stop, and
 * TakePrize closes the dialogs so that the next tap reaches the window again. Tables with one
 * drawable sector fix the outcome where a test needs it. Results are read both from the live
 * player and from the stored record, because when a spin is counted, paid and saved matters as
 * much as the amounts.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Tests.Activities;

/// <summary>The roulette: spins per period with their videos and resets, the wheel's turn and stop, the prizes, an interrupted spin.</summary>
public sealed class RouletteTests
{
    /// <summary>
    /// Two hours before noon, so a test can spin in one period and then move the clock into the
    /// next.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 2, 10, 0, 0);

    /// <summary>A prize table where only sector <paramref name="index"/> can be drawn (the others weigh nothing).</summary>
    private static Action<Tests.Data.SaveFixture> OnlyPrize(int index, int rewardType = 2, int count = 200) => _ =>
    {
        // Format needs doubled braces to write single ones. The sectors that cannot be drawn carry
        // a count of 1, so a wrong draw would also show in the amount paid.
        var rows = Enumerable.Range(0, 8).Select(i => string.Format(CultureInfo.InvariantCulture,
            """{{"index":{0},"rewardType":{1},"count":{2},"rewardName":"p{0}","icon":"ui_icon1","weight":{3}}}""",
            i, i == index ? rewardType : 2, i == index ? count : 1, i == index ? 10 : 0));
        TableManager.RefreshTbl("Roulette", "[" + string.Join(",", rows) + "]");
    };

    /// <summary>Runs frames until the wheel stops (at most 10 s); returns the seconds it turned.</summary>
    private static float SpinToTheEnd(DailyFixture f, RouletteView view, Action<float>? eachFrame = null)
    {
        float t = 0;
        // The limit ends the loop if the wheel does not stop; the time returned is then about 10
        // s, outside the 4 to 6 s that callers check.
        while (view.CurrentState != RouletteView.State.Stop && t < 10f)
        {
            f.Game.Seconds(1f / 60f);
            t += 1f / 60f;
            eachFrame?.Invoke(view.Speed);
        }
        return t;
    }

    /// <summary>Takes whatever the stopped wheel offered and comes back to the roulette.</summary>
    private static void TakePrize(DailyFixture f)
    {
        // A money prize shows the money dialog first and the reward dialog after it, while an
        // energy prize goes straight to the reward dialog.
        if (f.UI.CurrentUI is GetMoneyView) f.TakeMoney();
        f.CloseReward();
        Assert.IsType<RouletteView>(f.UI.CurrentUI);
    }

    [Fact]
    public void FivePerPeriodTheFourthByVideoThenTheNoonAndNextDayResets()
    {
        using var f = new DailyFixture(now: Morning);
        var host = f.Hub.Host;
        var view = f.Open<RouletteView>("ui_roulette");
        Assert.Equal("5", view.LeaveCount!.Value);
        for (int spin = 1; spin <= 5; spin++)
        {
            bool ad = spin == 4;
            Assert.Equal(ad, view.AdObj!.ActiveSelf);
            Assert.Equal(ad ? 18 : 3, view.GoText!.Transform.LocalPosition.X);
            // Taken before the tap, so the checks below compare against the videos already played
            // instead of a fixed total.
            int videos = host.Count("playVideoAd");
            f.Tap(view.Go!);
            if (ad)
            {
                Assert.Equal(RouletteView.State.Stop, view.CurrentState);     // nothing turns before the video is watched
                Assert.Equal(videos + 1, host.Count("playVideoAd"));
                Assert.Equal((int)AdType.Roulette, (int)host.Calls[^1].Args[0]);
                host.Send("PlayVideoCallBack", "");                          // closed early: no spin, and the button works again
                f.Game.Frames();
                Assert.Equal(RouletteView.State.Stop, view.CurrentState);
                // Still the three finished spins: the attempt that was broken off has not been
                // counted.
                Assert.Equal(3, f.Player.RouletteData.TodayCount);
                f.Tap(view.Go!);
                Assert.Equal(videos + 2, host.Count("playVideoAd"));
                host.Send("PlayVideoCallBack", "desktop");
                f.Game.Frames();
            }
            Assert.Equal(RouletteView.State.Start, view.CurrentState);
            Assert.Equal(spin, f.Stored().RouletteData.TodayCount);            // counted and saved as the wheel starts
            SpinToTheEnd(f, view);
            TakePrize(f);
        }
        Assert.Equal("0", view.LeaveCount.Value);
        Assert.Equal(ImageMaterial.Gray, view.Go!.GetComponent<Image>()!.Material);
        // The gray button still takes the tap; it answers with a tip instead of a spin.
        f.Tap(view.Go!);
        Assert.Equal(RouletteView.State.Stop, view.CurrentState);
        Assert.Equal("转盘次数用完了，请稍后再来", f.Tips.TipsText!.Value);
        Assert.Equal(3, f.Player.TaskData.GetTask("daily_roulette").Count);           // five spins, capped at its target

        f.UI.CloseUI();
        f.Game.Seconds(2 * 3600, dt: 60f);                                   // 12:00, a new period
        // The window is closed, so the reset has to come from the passing clock and not from
        // opening the roulette. The next line checks that it was saved too.
        Assert.Equal(5, f.Player.RouletteData.LeaveCount);
        Assert.Equal(0, f.Stored().RouletteData.TodayCount);

        f.Game.Seconds(3600, dt: 60f);                                       // 13:00: one spin
        view = f.Open<RouletteView>("ui_roulette");
        f.Tap(view.Go!);
        SpinToTheEnd(f, view);
        TakePrize(f);
        Assert.Equal(4, f.Player.RouletteData.LeaveCount);
        f.UI.CloseUI();
        // Moves 24 hours in ten-minute steps. The hour ends up the same, so the reset depends on
        // the day being compared as well.
        f.Game.Seconds(24 * 3600, dt: 600f);                                 // 13:00 the next day: the same period, another day
        Assert.Equal(5, f.Player.RouletteData.LeaveCount);
        Assert.Equal("2026-03-03", f.Player.RouletteData.LastResetDate);
    }

    [Fact]
    public void ASaveWithoutTheDayTakesTodayWithoutAReset()
    {
        using var f = new DailyFixture(now: new DateTime(2026, 3, 2, 13, 0, 0));
        var form = f.Hub.Save.Data.GetRijndaelCipher();
        // At 13:00 the current period is the one that began at 12, so the hour gives no reason for
        // a reset and the three spins must survive loading.
        f.Player.RouletteData.TodayCount = 3;
        f.Player.RouletteData.LastResetHour = 12;
        // the record as an older game wrote it, before the period's day was kept
        var json = System.Text.Encoding.UTF8.GetString(form.WriteJson(f.Player, StoredForm.PlayerInfo))
            .Replace(",\"LastResetDate\":\"2026-03-02\"", "", StringComparison.Ordinal);
        // Replace does nothing if the field is written in another form. This check stops the test
        // from passing on a record that still has the day.
        Assert.DoesNotContain("LastResetDate", json, StringComparison.Ordinal);
        f.Hub.Save.Settings.SetString(DataManager.PlayerKey, form.Cipher.EncryptText(json));
        f.Hub.Save.Data.LoadPlayerData();
        // Read from the data manager after the load, since the values set above belong to the
        // player as it was before.
        var loaded = f.Hub.Save.Data.PlayerData.RouletteData;
        Assert.Equal("2026-03-02", loaded.LastResetDate);
        // Five spins a period less the three already used.
        Assert.Equal(2, loaded.LeaveCount);
        Assert.Equal(3, loaded.TodayCount);
    }

    /// <summary>
    /// Covers a middle sector, the first and the last.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(7)]
    public void TheWheelStopsExactlyOnTheDrawnSectorAfterFourToSixSeconds(int index)
    {
        using var f = new DailyFixture(now: Morning, tables: OnlyPrize(index));
        var view = f.Open<RouletteView>("ui_roulette");
        Assert.True(view.MinSpeed > 0);
        for (int spin = 0; spin < 2; spin++)                                 // the second starts where the first stopped
        {
            f.Tap(spin == 0 ? view.Go! : view.Pointer!);                     // the GO knob on the hub spins too
            Assert.True(view.IsBusy);
            Assert.True(view.BigMask!.ActiveSelf);
            float slowest = float.MaxValue, fastest = 0, last = -1;
            // The callback also runs for the step in which the wheel stops, so last ends as the
            // speed at the moment of stopping.
            var seconds = SpinToTheEnd(f, view, s => { slowest = MathF.Min(slowest, s); fastest = MathF.Max(fastest, s); last = s; });
            Assert.InRange(seconds, 4f, 6f);
            Assert.True(slowest >= view.MinSpeed && fastest <= view.MaxSpeed, $"speed {slowest}..{fastest}");
            Assert.Equal(view.MinSpeed, last, 1);                             // it crawls into its place
            float angle = view.Table!.Transform.LocalRotation;
            // Eight cells take 45 degrees each, and 1800 is five full turns: sector 3 ends at 135
            // + 1800 = 1935. The second spin must end on the same number, so the angle does not
            // pile up from spin to spin.
            Assert.Equal(index * 45f + 1800f, angle);
            Assert.Equal(index * 45f, angle % 360f, 3);
            // the drawn cell is the one right below the hub, where the pointer points
            var hub = view.Table.Transform.TransformPoint(Vector2.Zero);
            var cell = view.Items[index].Transform.TransformPoint(Vector2.Zero);
            Assert.Equal(hub.X, cell.X, 1);
            Assert.True(cell.Y < hub.Y - 100);
            Assert.False(view.BigMask.ActiveSelf);
            var dialog = f.Current<GetMoneyView>();
            Assert.Equal((200, EGetMoneyType.Roulette), (dialog.Money, dialog.Type));
            TakePrize(f);
        }
    }

    [Fact]
    public void AnEnergyPrizeAddsItsCountAndShowsTheEnergyReward()
    {
        using var f = new DailyFixture(now: Morning, tables: OnlyPrize(2, rewardType: 1, count: 10));
        int energy = f.Player.Energy;
        // Adds up the progress of the first day's roulette goals, so the test need not know how
        // many there are.
        int Seven() => f.Player.SevenGoalDatas.Goals.Where(g => g.Type == SevenGoalType.Roulette && g.Day == 1).Sum(g => g.CurrentProgress);
        int seven = Seven();
        var view = f.Open<RouletteView>("ui_roulette");
        f.Tap(view.Go!);
        Assert.Contains(f.Hub.Audio.Players, p => p.IsPlaying && p.Clip?.Name == "turntable");
        // Checked while the wheel still turns: this goal counts at the start, not when the prize
        // is taken.
        Assert.Equal(seven + 1, Seven());                                    // the seven-day roulette goal counts the spin
        SpinToTheEnd(f, view);
        // The energy is added and saved by the time the wheel stops, before the reward dialog is
        // closed.
        Assert.Equal(energy + 10, f.Player.Energy);
        Assert.Equal(energy + 10, f.Stored().Energy);
        Assert.Equal((ERewardType.Energy, 10), f.CloseReward());
        Assert.Equal(1, f.Player.TaskData.GetTask("daily_roulette").Count);
    }

    [Fact]
    public void AShortPrizeTableIsLoggedItsEmptyCellsHiddenAndItsPrizesStillPaid()
    {
        using var f = new DailyFixture(now: Morning, tables: _ => TableManager.RefreshTbl("Roulette",
            """[{"index":0,"rewardType":2,"count":50,"rewardName":"50","icon":"ui_icon1","weight":1},{"index":9,"rewardType":2,"count":60,"rewardName":"60","icon":"ui_icon1","weight":1}]"""));
        var view = f.Open<RouletteView>("ui_roulette");
        Assert.Contains(f.Errors, e => e.Contains("Roulette table has 2 prizes for 8 cells", StringComparison.Ordinal));
        Assert.Equal(2, view.Items.Count(i => i.GameObject.ActiveSelf));
        for (int spin = 0; spin < 3; spin++)
        {
            // Both rows weigh the same, so either may be drawn. The amount paid then tells which
            // angle to expect: 50 is sector 0, and 60 is index 9, where 9 modulo 8 gives sector 1
            // at 45 degrees.
            f.Tap(view.Go!);
            Assert.InRange(SpinToTheEnd(f, view), 4f, 6f);
            int paid = f.TakeMoney();
            Assert.Contains(paid, new[] { 50, 60 });
            Assert.Equal(paid == 60 ? 45f : 0f, view.Table!.Transform.LocalRotation % 360f, 3);   // index 9 is read as sector 1
            f.CloseReward();
        }
    }

    [Fact]
    public void EscapeWaitsForTheWheelAndTheQuitDialogMidSpinStillPaysOnce()
    {
        using var f = new DailyFixture(now: Morning, tables: OnlyPrize(5, count: 300));
        long money = f.Player.Money;
        var view = f.Open<RouletteView>("ui_roulette");
        f.Tap(view.Go!);
        // A spin takes at least four seconds, so after one second the wheel is still turning.
        f.Game.Seconds(1f);
        f.Game.Loop.Input.Key("Escape");
        f.Game.Frames();
        Assert.Same(view, f.Current<RouletteView>());                       // a turning wheel is not left by Esc
        Assert.Equal(RouletteView.State.Start, view.CurrentState);

        f.Hub.Host.Send("GameQuit");                                         // the player closes the game window mid-spin
        f.Game.Frames();
        var quit = f.Current<GameQuitView>();
        Assert.Equal(money + 300, f.Player.Money);                            // paid as the window was hidden...
        Assert.Equal(money + 300, f.Stored().Money);                          // ...and saved, should the player quit now
        Assert.Equal(1, f.Player.TaskData.GetTask("daily_roulette").Count);

        quit.StayBtn!.Click();
        f.Game.Frames();
        // The dialog only reports the prize here; the money was added when the window was hidden,
        // and closing it must not add it again.
        Assert.Equal((ERewardType.Money, 300), f.CloseReward());             // shown on the way back
        Assert.Same(view, f.Current<RouletteView>());
        Assert.Equal(RouletteView.State.Stop, view.CurrentState);
        // The interrupted wheel does not turn on after the return; it already rests on sector 5,
        // at 225 degrees.
        Assert.Equal(5 * 45f, view.Table!.Transform.LocalRotation % 360f, 3);
        // Longer than a whole spin, so a wheel still running unseen would have stopped and paid a
        // second time by now.
        f.Game.Seconds(8f);
        Assert.Equal(money + 300, f.Player.Money);                            // once
        Assert.Equal(1, f.Player.RouletteData.TodayCount);
        Assert.Same(view, f.Current<RouletteView>());
        f.Game.Loop.Input.Key("Escape");                                     // at rest, Esc is its back button
        f.Game.Frames();
        Assert.Null(f.UI.CurrentUI);
    }
}
