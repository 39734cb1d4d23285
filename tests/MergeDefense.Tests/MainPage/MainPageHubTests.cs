/*
 * Runs the main page on a HubFixture with a small online-reward table and a known configuration.
 * Fixture prepares the tables, then the player record, then builds the page, whose first frame has
 * already run when a test starts. Tests then change the record or click, run frames and read
 * captions, the current window or the parameters that probe windows recorded. Most players are set
 * up with Quiet, because a sign-in or roulette window opening by itself would get in the way. Time
 * moves only with the frames, 60 to a second.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using HubPage = MergeDefense.Game.Hub.MainPage;

namespace MergeDefense.Tests.MainPage;

/// <summary>The hub of the main page: captions, the online-reward count-down, the automatic windows, its buttons and audit mode.</summary>
public sealed class MainPageHubTests
{
    /// <summary>
    /// Two rows are enough for a chain: claiming 1 leads to 2, and after 2 nothing is left.
    /// </summary>
    private const string Online = """
        [{"id":1,"seconds":30,"rewardType":1,"rewardCount":100},
         {"id":2,"seconds":90,"rewardType":1,"rewardCount":120}]
        """;

    /// <summary>
    /// The player callback must run before BuildPage, since the page's first frame already reads
    /// the record and may open a window. Passing null as the recommendation leaves that setting
    /// without a value.
    /// </summary>
    private static HubFixture Fixture(bool audit = false, Action<PlayerData>? player = null, string? recommendation = "8")
    {
        var f = new HubFixture(audit: audit, tables: s =>
        {
            TableManager.RefreshTbl("OnlineReward", Online);
            // Works on a copy, so the changes below don't leak into the default configuration that
            // other tests share.
            var cfg = Data.SaveFixture.DefaultConfig.ToDictionary(kv => kv.Key, kv => (string?)kv.Value);
            cfg["RecommendationLimitLevel"] = recommendation;
            // Must agree with the TodayCount that Quiet sets: 5 spins allowed and 5 used leaves
            // none.
            cfg["RouletteCount"] = "5";
            s.SetConfig(cfg);
        });
        player?.Invoke(f.Player);
        f.BuildPage();
        return f;
    }

    /// <summary>A player who has played before and finished the tutorial.</summary>
    private static void Returning(PlayerData p)
    {
        // Both flags matter: a new player gets no automatic windows, and neither does one who is
        // still in the tutorial. With both off, the sign-in window opens in the page's first
        // frame.
        p.IsNewPlayer = false;
        p.InGuide = false;
    }

    /// <summary>A player who has played before, has signed in today and has no roulette spins left: nothing opens by itself.</summary>
    private static void Quiet(PlayerData p)
    {
        Returning(p);
        // Today's date in the list counts as signed in, which keeps the sign-in window closed.
        p.SignData.SignTimeList.Add(DataTime.FormatDate(DataTime.Now));
        p.RouletteData.TodayCount = 5;
    }

    /// <summary>
    /// The rows sit on both sides of the chapter boundaries: level 5 is the last stage of chapter
    /// 1, and level 6 the first of chapter 2.
    /// </summary>
    [Theory]
    [InlineData(1, "第1章 第1关")]
    [InlineData(5, "第1章 第5关")]
    [InlineData(6, "第2章 第1关")]
    [InlineData(10, "第2章 第5关")]
    [InlineData(11, "第3章 第1关")]
    public void TheStageCaptionCountsFiveStagesAChapter(int level, string expected)
    {
        using var f = Fixture(player: p => { Quiet(p); p.GameLevel = level; });
        Assert.Equal(expected, f.Page.Stage!.Value);
        // Five levels on is one chapter further at the same stage, whatever the starting level.
        f.Player.GameLevel = level + 5;
        f.Page.SetStageText();                       // the battle calls it when a level changes
        Assert.Equal(HubPage.ChapterAndStage(level).Chapter + 1, HubPage.ChapterAndStage(level + 5).Chapter);
        Assert.StartsWith("第" + (HubPage.ChapterAndStage(level).Chapter + 1) + "章", f.Page.Stage.Value);
    }

    [Fact]
    public void CaptionsFollowTheRecordAndStayUntouchedWhileNothingChanges()
    {
        using var f = Fixture(player: p => { Quiet(p); p.Money = 1234; p.PlayerLevel = 3; p.Energy = 40; });
        var page = f.Page;
        f.Save.Data.PublicData.BonusData.OneBuildingYesterdayIncome = 8.5f;
        f.Game.Frames();
        // Four captions from different sources: money, player level and energy come from the
        // player record, and yesterday's income from the public bonus data.
        Assert.Equal(("1234", "Lv.3", "8.5", "40/100"), (page.Money!.Value, page.Level!.Value, page.RMB!.Value, page.LeaveCount!.Value));
        // The page logs in with the host once, passing the player's GUID as the first argument.
        Assert.Equal(1, f.Host.Count("SDKLogin"));
        Assert.Equal(f.Player.GUID, f.Host.Calls.Single(c => c.Method == "SDKLogin").Args[0]);

        var texts = (page.Money.Value, page.Level.Value, page.RMB.Value, page.LeaveCount.Value, page.LeaveTime!.Value, page.Stage!.Value);
        // A second and a half, long enough for the energy refresh to come round twice. Assert.Same
        // compares string objects, so a caption rebuilt with equal text would fail too. The
        // count-down (Item5) is left out because it does change.
        f.Game.Frames(90);
        Assert.Same(texts.Item1, page.Money.Value);
        Assert.Same(texts.Item2, page.Level.Value);
        Assert.Same(texts.Item3, page.RMB.Value);
        Assert.Same(texts.Item4, page.LeaveCount.Value);
        Assert.Same(texts.Item6, page.Stage.Value);

        // money and level follow in the same frame
        f.Player.Money += 66;
        f.Player.PlayerLevel = 4;
        f.Game.Frames();
        Assert.Equal(("1300", "Lv.4"), (page.Money.Value, page.Level.Value));
    }

    [Fact]
    public void TheEnergyCaptionIsRefreshedEverySixTenthsOfASecond()
    {
        using var f = Fixture(player: p => { Quiet(p); p.Energy = 40; });
        var caption = f.Page.LeaveCount!;
        // Runs past one whole refresh period, so the measurement below does not depend on how the
        // page started.
        f.Game.Seconds(0.7f);                        // get in step with the refresh
        f.Player.Energy = 39;
        int frames = 0;
        while (caption.Value != "39/100" && frames < 100) { f.Game.Frames(); frames++; }
        // The upper limit is the 36 frames of a period plus one for rounding.
        Assert.InRange(frames, 1, 37);               // at most 0.6 s (36 frames) behind
        f.Player.Energy = 38;
        // The loop above stopped in the frame of a refresh, so the count starts there: 30 frames
        // fall short of the 36, and 7 more make 37 and pass it.
        f.Game.Frames(30);                           // half a second: not yet
        Assert.Equal("39/100", caption.Value);
        f.Game.Frames(7);
        Assert.Equal("38/100", caption.Value);
    }

    [Fact]
    public void TheOnlineRewardCountsDownRefusesAnEarlyTapAndPaysAtZero()
    {
        using var f = Fixture(player: Quiet);
        var page = f.Page;
        var online = f.Player.OnlineRewardData;
        Assert.Equal("00:29", page.LeaveTime!.Value);     // a frame has passed: 29.98 s left, cut to whole seconds
        Assert.False(page.CanRewardOnline!.ActiveSelf);

        // With the first frame that makes about 28.92 s of the 30, so 1.08 s are left and shown as
        // one whole second.
        f.Game.Seconds(28.9f);
        Assert.Equal("00:01", page.LeaveTime.Value);
        page.OnlineRewardBtn!.Click();               // one second early: nothing happens
        Assert.Empty(f.Probes["ui_getmoney"].Entries);
        // The early tap must neither reset the clock nor mark the reward as claimed.
        Assert.InRange(online.OnlineTime, 28.85f, 29f);
        Assert.Equal(0, online.RewardedId);

        // Brings the total to about 30.1 s, just past the reward's 30.
        f.Game.Seconds(1.2f);
        Assert.Equal("", page.LeaveTime.Value);
        Assert.True(page.CanRewardOnline.ActiveSelf);
        Assert.True(page.OnlineAnimator!.Enabled);
        // Lets the animation leave its rest pose, so the click below has to hit a button that is
        // turned and scaled.
        f.Game.Seconds(0.2f);
        Assert.NotEqual(0f, page.OnlineAnimator.Transform.LocalRotation);   // the button wobbles
        Assert.NotEqual(Vector3.One, page.OnlineAnimator.Transform.LocalScale);  // and swells: the tap comes mid-pulse

        f.Game.Click(page.OnlineRewardBtn.GameObject);
        // The window gets the amount, then the kind of reward, then its callbacks, which here are
        // plain Actions.
        var entry = Assert.Single(f.Probes["ui_getmoney"].Entries);
        Assert.Equal(100, entry[0]);
        Assert.Equal(EGetMoneyType.OnlineReward, entry[1]);
        Assert.All(entry.Skip(2), cb => Assert.IsType<Action>(cb));
        // The claim counts from the tap, before the dialog has ended, so closing the game in
        // between can't pay it twice.
        Assert.Equal(1, online.RewardedId);
        Assert.InRange(online.OnlineTime, 0f, 0.02f);       // reset at the tap; the click's frame has run since
        // Reads the record back from the settings and checks it through f.Save.Player instead of
        // the object held since the start.
        f.Save.Data.LoadPlayerData();                // the claim was saved
        Assert.Equal(1, f.Save.Player.OnlineRewardData.RewardedId);
        // The count-down display rests while the dialog is open and resumes only when a callback
        // comes.
        Assert.False(page.IsRefreshingOnlineReward);

        // whichever way the dialog ends it calls back, and the display moves on to the next reward
        ((Action)entry[3]!)();
        // The second reward takes 90 s, so the display starts again at a little under a minute and
        // a half.
        f.Game.Frames();
        Assert.Equal(2, page.NextOnlineReward!.id);
        Assert.StartsWith("01:", page.LeaveTime.Value);
        Assert.False(page.CanRewardOnline.ActiveSelf);
        Assert.False(page.OnlineAnimator.Enabled);
        // Turning the animation off must also put the button back in its rest pose, or it would
        // stay frozen in the middle of a wobble.
        Assert.Equal(0f, page.OnlineAnimator.Transform.LocalRotation);
        Assert.Equal(Vector3.One, page.OnlineAnimator.Transform.LocalScale);     // not left swollen by the wobble
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, null)]       // the last row: today's chain is done
    [InlineData(7, null)]       // no row has that id
    public void TheNextOnlineRewardFollowsTheOneClaimedLast(int rewardedId, int? next)
    {
        // The fixture is there to load the two-row table; 0 stands for nothing claimed yet and
        // gives the first row.
        using var f = Fixture(player: Quiet);
        Assert.Equal(next, OnlineRewardTbl.NextReward(rewardedId)?.id);
    }

    [Fact]
    public void AfterTheLastOnlineRewardTheButtonIsHidden()
    {
        using var f = Fixture(player: p => { Quiet(p); p.OnlineRewardData.RewardedId = 2; });
        Assert.Null(f.Page.NextOnlineReward);
        Assert.False(f.Page.OnlineRewardBtn!.GameObject.ActiveSelf);
        // Calls the handler directly, which a hidden button would not do, to show that it also
        // refuses when no reward is left.
        f.Page.ClickOnlineReward();
        Assert.Empty(f.Probes["ui_getmoney"].Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoAutomaticWindowOpensOverTheTutorialAndANewPlayerNeverGetsThem(bool newPlayer)
    {
        // a record still in the tutorial: in its first run, or loaded again after a restart in the middle of it
        using var f = Fixture(player: p => p.IsNewPlayer = newPlayer);
        // The setup touches only IsNewPlayer, so this checks that a fresh record starts inside the
        // tutorial, on which the rest of the test depends.
        Assert.True(f.Player.InGuide);
        f.Game.Frames(120);
        Assert.Empty(f.Probes["ui_sign"].Entries);
        Assert.Empty(f.Probes["ui_roulette"].Entries);
        Assert.False(f.UI.ShowingUI);

        // Ending the tutorial while the page runs is enough for a returning player's sign-in
        // window to open; a new player still gets none.
        f.Player.InGuide = false;
        f.Game.Frames(5);
        Assert.Equal(newPlayer ? null : "ui_sign", f.UI.CurrentUI?.Name);
    }

    [Fact]
    public void SignInOpensFirstAndTheRouletteAfterItIsClosedEachOncePerRun()
    {
        using var f = Fixture(player: Returning);
        // Already open after the page's first frame, as Returning has neither signed in nor used a
        // spin.
        Assert.Equal("ui_sign", f.UI.CurrentUI?.Name);
        f.Game.Frames(30);
        Assert.Empty(f.Probes["ui_roulette"].Entries);      // nothing opens over an open window

        f.UI.CloseUI();
        f.Game.Frames();
        Assert.Equal("ui_roulette", f.UI.CurrentUI?.Name);
        f.UI.CloseUI();
        // The probes change nothing in the record, so sign-in and spins are still outstanding.
        // That both stay closed for two seconds shows that each opens once per run and not once
        // per need.
        f.Game.Frames(120);
        Assert.False(f.UI.ShowingUI);
        Assert.Single(f.Probes["ui_sign"].Entries);
        Assert.Single(f.Probes["ui_roulette"].Entries);
    }

    [Fact]
    public void WithSignInDoneAndNoSpinsNothingOpensUntilASpinIsGained()
    {
        using var f = Fixture(player: Quiet);
        f.Game.Frames(60);
        Assert.False(f.UI.ShowingUI);

        // a spin comes back while a window is open: the roulette waits for it to close
        f.UI.ShowUI("ui_task");
        // TodayCount counts used spins, so 4 of 5 means that one is available.
        f.Player.RouletteData.TodayCount = 4;
        f.Game.Frames(10);
        Assert.Empty(f.Probes["ui_roulette"].Entries);
        f.UI.CloseUI();
        f.Game.Frames();
        Assert.Equal("ui_roulette", f.UI.CurrentUI?.Name);
        f.UI.CloseUI();
        // The spin is still unused, yet the roulette must not open a second time.
        f.Game.Frames(60);
        Assert.Single(f.Probes["ui_roulette"].Entries);
        Assert.Empty(f.Probes["ui_sign"].Entries);
    }

    /// <summary>
    /// Buttons are found by object name, so renaming one in the layout breaks its row here.
    /// </summary>
    [Theory]
    [InlineData("TaskBtn", "ui_task")]
    [InlineData("LevelUpRewardBtn", "ui_levelupreward")]
    [InlineData("RouletteBtn", "ui_roulette")]
    [InlineData("SignBtn", "ui_sign")]
    [InlineData("SevenGoalBtn", "ui_sevengoal")]
    [InlineData("WithdrawBtn", "ui_withdraw")]
    [InlineData("HandBookBtn", "ui_handbook")]
    [InlineData("WinPhoneBtn", "ui_winPhone")]
    [InlineData("BonusBtn", "ui_bonus")]
    [InlineData("HeadBtn", "ui_usercenter")]
    [InlineData("EveryDayWithDrawBtn", "ui_withDrawVideo")]
    public void EachButtonOpensItsWindowWithoutParameters(string button, string window)
    {
        using var f = Fixture(player: Quiet);
        var btn = f.Page.GameObject.GetComponentsInChildren<MergeDefense.Engine.UI.Button>().Single(b => b.Name == button);
        f.Game.Click(btn.GameObject);
        Assert.Equal(window, f.UI.CurrentUI?.Name);
        // Only windows replaced by a probe record their parameters; for the real ones, such as
        // ui_withdraw, the name check above has to do. A probe must have been opened exactly once,
        // with an empty parameter list.
        if (f.Probes.TryGetValue(window, out var probe)) Assert.Empty(Assert.Single(probe.Entries));
    }

    [Fact]
    public void TheSevenDayButtonShowsAToastOnceTheEventIsOver()
    {
        // Seven days back is the first start date that counts as over, with today as the eighth
        // day.
        using var f = Fixture(player: p => { Quiet(p); p.SevenGoalDatas.StartTime = DataTime.FormatDate(DataTime.Now.AddDays(-7)); });
        // The stored text is taken before the click, so a difference afterwards shows that the
        // click wrote the record.
        string stored = f.Save.Settings.GetString(DataManager.PlayerKey);
        f.Page.SevenGoalBtn!.Click();
        Assert.Null(f.UI.CurrentUI);
        Assert.Equal("活动已结束", f.Tips.TipsText!.Value);
        Assert.NotEqual(stored, f.Save.Settings.GetString(DataManager.PlayerKey));   // saved
    }

    /// <summary>
    /// The limit is the 8 that Fixture sets by default, and it is inclusive. It is compared with
    /// Level, a different field from GameLevel in the stage caption and PlayerLevel in the "Lv."
    /// caption.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void TheBoxButtonAppearsFromTheRecommendationLevelAndAsksTheHost(int level, bool shown)
    {
        using var f = Fixture(player: p => { Quiet(p); p.Level = level; });
        Assert.Equal(shown, f.Page.BoxBtn!.GameObject.ActiveSelf);
        // Raising the level while the page runs must show the button in the next frame, without
        // building the page again.
        f.Player.Level = 9;
        f.Game.Frames();
        Assert.True(f.Page.BoxBtn.GameObject.ActiveSelf);
        f.Game.Click(f.Page.BoxBtn.GameObject);
        Assert.Equal(1, f.Host.Count("showRecommendationList"));
    }

    [Fact]
    public void WithoutTheRecommendationSettingTheBoxStaysHiddenAndTheHubRunsOn()
    {
        // Level 50 would pass a limit of 8, so only the missing setting can keep the box hidden.
        using var f = Fixture(player: p => { Quiet(p); p.Level = 50; }, recommendation: null);
        f.Game.Frames(5);
        Assert.False(f.Page.BoxBtn!.GameObject.ActiveSelf);
        // Several frames have run, but the missing setting is logged once and does not flood the
        // log.
        Assert.Equal(1, f.Log.Count("RecommendationLimitLevel"));
        // The caption was still written, so the missing setting did not stop the page's update. It
        // reads 1 although Level is 50, because it shows PlayerLevel.
        Assert.Equal("Lv.1", f.Page.Level!.Value);
    }

    [Fact]
    public void AuditModeHidesTheMoneyButtonsAndSkipsTheMoneyAnimations()
    {
        using var f = Fixture(audit: true, player: Quiet);
        var page = f.Page;
        Assert.All(new[] { page.LevelUpRewardBtn!.GameObject, page.OnlineRewardBtn!.GameObject, page.SevenGoalBtn!.GameObject,
            page.WinPhoneBtn!.GameObject, page.BonusBtn!.GameObject, page.EveryDayWithDrawBtn!.GameObject, page.WithDrawObj!, page.SignAni!, page.HandbookAni! },
            go => Assert.False(go.ActiveSelf));
        Assert.True(page.TaskBtn!.GameObject.ActiveSelf && page.SignBtn!.GameObject.ActiveSelf && page.HandBookBtn!.GameObject.ActiveSelf);
        Assert.False(page.IsRefreshingOnlineReward);

        // the withdraw and head buttons do nothing
        page.WithdrawBtn!.Click();
        // Click is called directly on both buttons, so it is their handlers that must refuse and
        // not the pointer that misses them.
        page.HeadBtn!.Click();
        Assert.False(f.UI.ShowingUI);

        // the texts are the audit set, and the balance shows the diamond
        Assert.Equal(MergeDefense.Game.UI.LocalizationManager.Instance!.GetString("levelupreward_rewardtype1"),
            new MergeDefense.Engine.Assets.TextAsset("a", File.ReadAllText(Path.Combine(f.Game.Loop.Assets.Root, "Config", "zhhans_audit.txt"))).Text
                .Split('\n').First(l => l.StartsWith("levelupreward_rewardtype1=", StringComparison.Ordinal))["levelupreward_rewardtype1=".Length..].TrimEnd('\r'));
        // the captions the hub keeps in audit mode speak of the audit build too
        Assert.Equal("兑换", page.WithdrawBtn.Transform.Find("Label")!.GameObject.GetComponent<MergeDefense.Engine.UI.Text>()!.Value);
        var icon = page.Transform.Find("TopArea/MoneyObj/MoneyIcon")!.GameObject.GetComponent<MergeDefense.Engine.UI.Image>()!;
        Assert.Equal("ui_icon1_zuanshi", icon.Sprite?.Name);

        // money animations: the red pocket pays at once, the jumping label does nothing
        int paid = 0;
        // No frame runs between the call and the check, so the callback has to come within the
        // call itself, and no flying object may be left behind.
        page.GenerateFlyRed(Vector3.Zero, () => paid++);
        Assert.Equal(1, paid);
        Assert.Empty(page.FlyReds);
        long money = f.Player.Money;
        page.ShowJumpMoney(50, EGetMoneyType.Board, true);
        // Two seconds give a label that did start the time to pay or to be seen playing; neither
        // may happen.
        f.Game.Seconds(2f);
        Assert.Equal(money, f.Player.Money);
        Assert.False(page.JumpMoney!.IsPlaying);
    }
}
