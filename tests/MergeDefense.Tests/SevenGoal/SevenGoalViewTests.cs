/*
 * Drives the seven-day goal window in a simulated hub and checks what it displays, where its
 * buttons lead and what reaches the saved player. A test builds a Seven for an event day, seeds
 * points or progress through its data, opens the window, then taps nodes by hierarchy path and
 * reads the widgets back. The window, the player data and the clock are shared through the hub, so
 * seeding comes before opening, and frames must run between an action and the check of its effect.
 * Saved results are read from the settings text rather than from the live player.
 */
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.SevenGoal;

/// <summary>
/// "ui_sevengoal" over the shipped goal and withdrawal tables and texts, for a player whose event began on
/// the fixture's first day (2 March, 10:00); the clock is moved to the day a test needs before the window
/// opens. The money dialog, the roulette and the phone lottery are probes that record how they were opened.
/// </summary>
public sealed class SevenGoalViewTests
{
    /// <summary>
    /// Owns the hub for one test; disposing it disposes the hub, hence the using declarations in
    /// the tests.
    /// </summary>
    private sealed class Seven : IDisposable
    {
        public HubFixture Hub { get; }

        /// <summary>
        /// The day counts from 1, so day 3 advances the clock by two days, to 4 March 10:00. Names
        /// in real are added to the goal window as windows built for real instead of probes.
        /// </summary>
        public Seven(int day = 1, IEnumerable<string>? real = null)
        {
            Hub = new HubFixture(real: new[] { SevenGoalView.WindowName }.Concat(real ?? Array.Empty<string>()), tables: save =>
            {
                HubFixture.ShippedTable(save, "SevenGoal");
                HubFixture.ShippedTable(save, "SevenGoalWithDrawItem");
                HubFixture.ShippedTable(save, "WithDraw");
            });
            // Runs after the hub is built because the instance is taken as non-null, and before
            // any window opens because the tests compare localized texts.
            LocalizationManager.Instance!.Init();
            Hub.Player.IsNewPlayer = false;
            Hub.Save.Clock.Advance(TimeSpan.FromDays(day - 1));
        }

        public PlayerData Player => Hub.Player;
        public SevenGoalData Data => Hub.Player.SevenGoalDatas;

        /// <summary>
        /// Frames run before the view is returned, so callers see rows and labels already built. A
        /// test that needs exact control of elapsed time calls ShowUI itself instead.
        /// </summary>
        public SevenGoalView Open()
        {
            Hub.UI.ShowUI(SevenGoalView.WindowName);
            Hub.Game.Frames();
            return Hub.Current<SevenGoalView>();
        }

        /// <summary>
        /// Throws with the path in the message, so a renamed or missing node fails by name and not
        /// as a null reference later on.
        /// </summary>
        public GameObject Find(SevenGoalView view, string path)
            => view.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

        /// <summary>Taps the control at <paramref name="path"/> through its hit area, as the pointer would.</summary>
        public void Tap(SevenGoalView view, string path)
        {
            // Frames before the click let earlier changes settle under the pointer; the ones after
            // it let the window react before the caller asserts.
            Hub.Game.Frames();
            Hub.Game.Click(Find(view, path));
            Hub.Game.Frames();
        }

        public string Text(SevenGoalView view, string path) => Find(view, path).GetComponent<Text>()!.Value;

        /// <summary>
        /// Decrypts the player text held in the settings under PlayerKey. A change made only in
        /// memory does not show here, which is what makes it proof of a save.
        /// </summary>
        public PlayerData Stored()
            => Hub.Save.Data.GetRijndaelCipher().Read(Hub.Save.Settings.GetString(DataManager.PlayerKey), StoredForm.PlayerInfo)!;

        public void Dispose() => Hub.Dispose();
    }

    /// <summary>
    /// Children are named by number: days from 1 to 7, goals by their type. Goal + "4/GetButton" is
    /// therefore the collect button of the roulette row, whichever day is selected.
    /// </summary>
    private const string Day = "Panel/DayStrip/DayTransform/";
    private const string Goal = "Panel/GoalList/ItemTransform/";

    [Fact]
    public void OnDayThreeTheFirstThreeTabsOpenTheirGoalsAndLaterTabsSayTheyAreNotOpenYet()
    {
        using var s = new Seven(day: 3);
        var view = s.Open();
        Assert.Equal(3, view.NowDay);
        Assert.Equal(Enumerable.Range(1, 7).Select(d => "第" + d + "天"), view.Days.Select(t => t.DayText1!.Value));
        // ClickObj marks the selected tab, so exactly one flag is true, at index 2 for day 3.
        Assert.Equal(new[] { false, false, true, false, false, false, false }, view.Days.Select(t => t.ClickObj!.ActiveSelf));
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, view.Items.Select(i => i.GameObject.Name));

        s.Tap(view, Day + "1/Button");
        Assert.Equal(1, view.NowDay);
        Assert.Equal("观看3次福利视频(0/3)", view.Items[0].ProgressText!.Value);    // day 1's advert goal
        Assert.True(view.Days[0].ClickObj!.ActiveSelf);
        Assert.False(view.Days[0].UnClickObj!.ActiveSelf);

        foreach (var future in new[] { 4, 5 })
        {
            // Cleared on each pass; otherwise the tip left by day 4 would satisfy the check for
            // day 5.
            s.Hub.Tips.TipsText!.Value = "";
            s.Tap(view, Day + future + "/Button");
            Assert.Equal("这一天的目标还没有开启", s.Hub.Tips.TipsText.Value);
            // A refused tap leaves the earlier selection in place, here day 1.
            Assert.Equal(1, view.NowDay);
        }
        s.Tap(view, Day + "2/Button");
        Assert.Equal(2, view.NowDay);
        Assert.Empty(s.Hub.Errors);
    }

    [Fact]
    public void ARowShowsItsGoalCappedAtTheTargetWithItsPictureScoreAndMoney()
    {
        using var s = new Seven(day: 3);
        // The second argument is an amount, not a day: seven calls bring day 3's advert goal to 7,
        // which the row shows as 5/5 with a full slider.
        for (int i = 0; i < 7; i++) s.Data.AddTaskProgress(SevenGoalType.Ad, 1);
        var view = s.Open();
        var ad = view.Items[0];
        Assert.Equal("观看5次福利视频(5/5)", ad.ProgressText!.Value);                // progress 7 of 5
        Assert.Equal(1f, ad.ProgressSlider!.Value);
        Assert.Equal("积分+15", ad.Desc!.Value);
        Assert.Equal("200红包币", ad.MoneyDesc!.Value);
        // The three flags are go, collect and collected, and one is on at a time. A reached but
        // uncollected goal offers collect; the untouched roulette goal below still offers go.
        Assert.Equal((false, true, false), (ad.GotoButton!.GameObject.ActiveSelf, ad.GetButton!.GameObject.ActiveSelf, ad.Got!.ActiveSelf));
        var roulette = view.Items[3];
        Assert.Equal((true, false, false), (roulette.GotoButton!.GameObject.ActiveSelf, roulette.GetButton!.GameObject.ActiveSelf, roulette.Got!.ActiveSelf));
        Assert.Equal(new[] { "ui_icon17", "ui_icon19", "ui_icon18", "ui_icon117", "ui_icon19" },
            view.Items.Select(i => i.ItemImage!.Sprite?.Name));
        // A type without a picture gives an empty name instead of throwing.
        Assert.Equal("", SevenGoalItem.SpriteOf(9));
    }

    [Fact]
    public void AnAdvertGoalCountsOnceTheAdvertIsWatchedAndTheRowShowsItWithoutReopening()
    {
        using var s = new Seven(day: 2);
        var host = s.Hub.Host;
        var view = s.Open();
        s.Tap(view, Goal + "1/GotoButton");
        // The last matching call is taken, and its first argument must carry the advert slot of
        // this window.
        Assert.Equal((int)AdType.Seven, (int)host.Calls.Last(c => c.Method == "playVideoAd").Args[0]);
        Assert.True(view.IsBusy);
        s.Hub.Game.Loop.Input.Key("Escape");                               // the advert is on: the window stays
        s.Hub.Game.Frames();
        Assert.Same(view, s.Hub.UI.CurrentUI);

        // The callback text decides the outcome: empty releases the window without progress, while
        // the non-empty text sent further down counts as watched.
        host.Send("PlayVideoCallBack", "");                                  // closed early: nothing counts
        s.Hub.Game.Frames();
        Assert.False(view.IsBusy);
        Assert.Equal(0, s.Data.GetTaskProgress(SevenGoalType.Ad, 2));

        s.Tap(view, Goal + "1/GotoButton");
        host.Send("PlayVideoCallBack", "desktop");
        s.Hub.Game.Frames();
        Assert.Equal("观看5次福利视频(1/5)", view.Items[0].ProgressText!.Value);
        // One advert on day 2 counts for the goals of days 1 and 2 alike, while day 3, not yet
        // open, stays at 0. Reading the stored copy shows the progress was saved as well.
        Assert.Equal((1, 1), (s.Stored().SevenGoalDatas.GetTaskProgress(SevenGoalType.Ad, 1), s.Stored().SevenGoalDatas.GetTaskProgress(SevenGoalType.Ad, 2)));
        Assert.Equal(0, s.Stored().SevenGoalDatas.GetTaskProgress(SevenGoalType.Ad, 3));
    }

    [Fact]
    public void CollectingADayOneGoalOnDayThreeSavesItsPointsBeforeTheMoneyDialogAndMarksTheWithdrawal()
    {
        using var s = new Seven(day: 3);
        // Ten points short of the first withdrawal. The day 1 roulette goal adds 10, so 90 becomes
        // exactly 100, which tests the threshold as inclusive.
        s.Data.CurrentProgress = 90;
        for (int i = 0; i < 3; i++) s.Data.AddTaskProgress(SevenGoalType.Roulette, 1);
        var view = s.Open();
        s.Tap(view, Day + "1/Button");
        s.Tap(view, Goal + "4/GetButton");

        var money = s.Hub.Probes["ui_getmoney"];
        Assert.Same(money, s.Hub.UI.CurrentUI);
        // A single opening, with 100 as the amount and the seven-goal source as the kind.
        Assert.Equal(new object?[] { 100, EGetMoneyType.Seven }, money.Entries.Single());
        var stored = s.Stored().SevenGoalDatas;                               // saved before the dialog pays
        Assert.Equal(100, stored.CurrentProgress);
        // Status 2 means collected. For the withdrawals below, 1 means reached: row 10 needs 100
        // points and has them, row 11 needs 500 and stays at 0.
        Assert.Equal(2, stored.GetByDayType(SevenGoalType.Roulette, 1)!.Status);
        Assert.Equal((1, 0), (stored.GetWithDrawInfo(10)!.Status, stored.GetWithDrawInfo(11)!.Status));

        s.Hub.UI.CloseUI();                                                  // the dialog hands back: rebuilt on today
        s.Hub.Game.Frames();
        Assert.Equal(3, view.NowDay);
        Assert.Equal("100/100", s.Text(view, "Panel/WithDraw1/ProgressText"));
        // The rebuild moved the selection from day 1 back to day 3, so day 1 has to be chosen
        // again before its row can be inspected.
        s.Tap(view, Day + "1/Button");
        var row = view.Items.Single(i => i.Type == SevenGoalType.Roulette);
        Assert.Equal((false, false, true), (row.GotoButton!.GameObject.ActiveSelf, row.GetButton!.GameObject.ActiveSelf, row.Got!.ActiveSelf));
        // Called directly because the collect button is now hidden and cannot be tapped. Without
        // the status check inside, each call would add another 10 points and open the dialog
        // again.
        row.Get();                                                           // collected already: nothing
        row.Get();
        Assert.Equal(100, s.Data.CurrentProgress);
        Assert.Single(money.Entries);
        Assert.Empty(s.Hub.Errors);
    }

    /// <summary>
    /// A null window means the goal is pursued on the main page, so the goal window closes and
    /// nothing is current. The flag tells whether the activity opens on top, returning here when
    /// closed, or replaces this window.
    /// </summary>
    [Theory]
    [InlineData(SevenGoalType.WinPhoneSign, "ui_winPhone", true)]
    [InlineData(SevenGoalType.Roulette, "ui_roulette", false)]
    [InlineData(SevenGoalType.MaxLevel, null, false)]
    [InlineData(SevenGoalType.DropRedPocket, null, false)]
    public void GoButtonsLeadToTheActivityOfTheirGoal(int type, string? window, bool overThisWindow)
    {
        // A fresh player on day 1 has no progress, which keeps the go buttons of the tested goals
        // visible.
        using var s = new Seven(day: 1);
        var view = s.Open();
        s.Tap(view, Goal + type + "/GotoButton");
        if (window == null)
        {
            Assert.Null(s.Hub.UI.CurrentUI);
            return;
        }
        Assert.Same(s.Hub.Probes[window], s.Hub.UI.CurrentUI);
        s.Hub.UI.CloseUI();
        if (overThisWindow) Assert.Same(view, s.Hub.UI.CurrentUI);
        else Assert.Null(s.Hub.UI.CurrentUI);
    }

    [Fact]
    public void TheWithdrawalBarsShowThePointsTowardsEachAndTheButtonOpensTheWithdrawalScreen()
    {
        // With ui_getmoney built for real, the final type check can meet an actual WithDrawView,
        // which a recording probe would not satisfy.
        using var s = new Seven(day: 2, real: new[] { "ui_getmoney" });
        s.Data.CurrentProgress = 250;
        var view = s.Open();
        // The fill is capped while the text is not: 250 of 100 fills the bar to 1 but still reads
        // 250/100. The second bar is 250 / 500 = 0.5.
        Assert.Equal(("1元", 1f, "250/100"), (view.Rmb1!.Value, view.Progress1!.FillAmount, view.ProgressText1!.Value));
        Assert.Equal(("10元", 0.5f, "250/500"), (view.Rmb2!.Value, view.Progress2!.FillAmount, view.ProgressText2!.Value));
        s.Tap(view, "Panel/DrawButton");
        Assert.IsType<WithDrawView>(s.Hub.UI.CurrentUI);
        Assert.Empty(s.Hub.Errors);
    }

    [Fact]
    public void WithThreeWithdrawalRowsTheBarsAreLeftAlone()
    {
        using var s = new Seven(day: 2);
        // Replaces the shipped two-row table. The window has two bars and fills them only for a
        // matching row count, so with three rows they keep their empty text and zero fill while
        // the goal list is still built.
        TableManager.RefreshTbl("SevenGoalWithDrawItem", """
            [{"id":10,"maxProgress":100,"amount":1,"actualAmount":1},{"id":11,"maxProgress":500,"amount":10,"actualAmount":10},
             {"id":12,"maxProgress":900,"amount":20,"actualAmount":20}]
            """);
        s.Data.CurrentProgress = 250;
        var view = s.Open();
        Assert.Equal(("", 0f, ""), (view.Rmb1!.Value, view.Progress1!.FillAmount, view.ProgressText1!.Value));
        Assert.Equal(5, view.Items.Count);
    }

    /// <summary>
    /// The strip starts at x = -310 up to day 4 and at -310 - 270 = -580 from day 5 on.
    /// </summary>
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 270f)]
    [InlineData(6, 270f)]
    public void FromDayFiveTheStripStartsFurtherLeftAndStaysThereWhenADialogHandsBack(int day, float shift)
    {
        using var s = new Seven(day: day);
        var view = s.Open();
        var strip = view.DayTransform!.Transform;
        var start = new System.Numerics.Vector2(-310, 0);
        Assert.Equal(start.X - shift, strip.LocalPosition2.X);
        // Each round trip rebuilds the window. A shift applied relative to the current position
        // would pile up, from -580 to -850 after the first return, so the offset must be set from
        // the fixed start.
        for (int i = 0; i < 3; i++)
        {
            s.Hub.UI.ShowUI("ui_getmoney", 100, EGetMoneyType.Seven);
            s.Hub.UI.CloseUI();
            s.Hub.Game.Frames();
        }
        Assert.Equal(start.X - shift, strip.LocalPosition2.X);
        // today's tab is in view and answers a tap
        s.Tap(view, Day + day + "/Button");
        Assert.Equal(day, view.NowDay);
    }

    [Fact]
    public void OnDaySixTheStripIsDraggedBackToTheFirstDaysWhoseGoalsCanStillBeCollected()
    {
        using var s = new Seven(day: 6);
        // Three adverts meet the day 1 target of 3, making that goal collectable although day 6 is
        // selected on opening.
        for (int i = 0; i < 3; i++) s.Data.AddTaskProgress(SevenGoalType.Ad, 1);
        var view = s.Open();
        var dayOne = view.Days[0].Button!.GameObject;
        s.Hub.Game.Click(dayOne);                                            // out of view: the tap lands on nothing
        s.Hub.Game.Frames();
        Assert.Equal(6, view.NowDay);

        // Drags 350 to the right. From -580 an unlimited move of that size would end at -230, past
        // the start at -310, so the limit is really exercised.
        s.Hub.Game.Drag(new System.Numerics.Vector2(-100, 200), new System.Numerics.Vector2(250, 200), frames: 8);
        // Gives the strip time to come to rest before its position is read.
        s.Hub.Game.Frames(30);
        Assert.Equal(-310f, view.DayTransform!.Transform.LocalPosition2.X);  // held at its start, no further
        s.Tap(view, Day + "1/Button");
        Assert.Equal(1, view.NowDay);
        s.Tap(view, Goal + "1/GetButton");
        Assert.Equal(2, s.Data.GetByDayType(SevenGoalType.Ad, 1)!.Status);
    }

    [Fact]
    public void TheCountDownShowsTheRemainingTimeRoundedToTheNearestSecond()
    {
        using var s = new Seven(day: 7);
        s.Hub.Save.Clock.Now = new DateTime(2026, 3, 8, 23, 0, 0);          // the event ends at 9 March 00:00: 3600 s
        // Opened without the helper, whose own frames would use up part of the second being
        // measured.
        s.Hub.UI.ShowUI(SevenGoalView.WindowName);
        var view = s.Hub.Current<SevenGoalView>();
        s.Hub.Game.Frames(1, 0.4f);                                          // 3599.6 s: rounds to a whole hour
        Assert.Equal("0天1小时", view.CountDownText!.Value);
        s.Hub.Game.Frames(1, 0.2f);                                          // 3599.4 s
        Assert.Equal("0天0小时", view.CountDownText.Value);

        s.Hub.UI.CloseUI();
        // From 6 March 10:00 to the end at 9 March 00:00 is 62 hours, hence 2 days and 14 hours.
        s.Hub.Save.Clock.Now = new DateTime(2026, 3, 6, 10, 0, 0);
        view = s.Open();
        Assert.Equal("2天14小时", view.CountDownText!.Value);
    }

    [Fact]
    public void OnceTheEventIsOverTheWindowShowsNoGoalsAndNoTabOpens()
    {
        using var s = new Seven(day: 3);
        s.Open();
        s.Hub.UI.CloseUI();
        // Day 3 plus six days is 10 March 10:00, past the end at 9 March 00:00. The earlier
        // opening means the window has already shown goals, which must be gone on the second one.
        s.Hub.Save.Clock.Advance(TimeSpan.FromDays(6));
        var view = s.Open();
        Assert.True(s.Data.IsEnd);
        Assert.Empty(view.Items);
        // Day 2 was open during the event; once it is over, even a past day is refused with the
        // same tip.
        s.Tap(view, Day + "2/Button");
        Assert.Equal("这一天的目标还没有开启", s.Hub.Tips.TipsText!.Value);
        Assert.Empty(view.Items);
        Assert.True(s.Stored().SevenGoalDatas.IsEnd);
    }
}
