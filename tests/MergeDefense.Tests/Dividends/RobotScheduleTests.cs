/*
 * Plays the dividend schedule on a controlled clock and checks which days are settled, which
 * robots are drawn and when they join. Start loads the records, settles each noon missed since the
 * opening day and then waits for the next one; RunUntil moves frames and clock together so that
 * live noons and join times pass. Drawn robots wait in BonusRobotKeyList until their time, then
 * are marked as joined in RobotKeyList and counted in the figures. Restarts are played by
 * disposing one fixture before a second one starts on the same store. Some tests call Run or
 * ChangeBonusData directly to isolate one settlement or one join.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Data;
using MergeDefense.Game.Dividends;
using MergeDefense.Tests.Data;

namespace MergeDefense.Tests.Dividends;

/// <summary>
/// The dividend schedule over a moving clock: the catch-up of missed days at start, the live noon with its
/// joining times, restarts, the seeded draw and the figures each join changes.
/// </summary>
public sealed class RobotScheduleTests
{
    /// <summary>
    /// Stays in the month of the opening date, 1 March, so the day of the month is also the
    /// dividend day: At(2, 12) is the noon that settles day 2.
    /// </summary>
    private static DateTime At(int day, int hour, int minute = 0, int second = 0) => new(2026, 3, day, hour, minute, second);

    /// <summary>Counts the writes of the device-wide record.</summary>
    private sealed class CountingStore : MemorySettingsStore
    {
        public int PublicWrites;
        public override void SetString(string key, string value)
        {
            // Writes under other keys are passed on uncounted, so saves of other records don't
            // disturb the count.
            if (key == DataManager.PublicKey) PublicWrites++;
            base.SetString(key, value);
        }
    }

    [Fact]
    public void OnTheOpeningDayNothingRunsAndTheNextDayCatchesItUpBeforeWaitingForNoon()
    {
        var store = new MemorySettingsStore();
        using (var first = new DividendFixture(At(1, 10), store).Start())
        {
            Assert.Single(first.Save.Lines("未开始，开始时间为：2026-03-01"));
            // Runs past noon of the opening day to show that even a live noon settles nothing on
            // day 1.
            first.RunUntil(At(1, 14), dt: 30);
            Assert.Empty(first.Settlements());
            Assert.Empty(first.Public.TimerMap);
            Assert.Empty(first.Public.RobotKeyList);
            Assert.Null(first.Robots.NextNoon);
        }

        using var next = new DividendFixture(At(2, 9), store).Start();
        // The settlement carries the noon it belongs to, not the 09:00 at which it was caught up.
        Assert.Equal(new[] { "1,当前时间2026-03-01 12:00:00" }, next.Settlements());
        Assert.Equal(new[] { "2026-03-01" }, next.Public.TimerMap);
        Assert.Equal(At(2, 12), next.Robots.NextNoon);
        // From 09:00 to 12:00 is 3 × 3600 = 10800 seconds.
        Assert.Single(next.Save.Lines("未到12点，倒计时,秒：10800"));
        Assert.DoesNotContain(next.Save.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void TheFirstSettlementTakesTheFirstHundredRobotsInTableOrderAndPicksNobody()
    {
        using var f = new DividendFixture(At(2, 9), robots: 150).Start();
        Assert.Equal(new[] { "1,当前时间2026-03-01 12:00:00" }, f.Settlements());
        Assert.Equal(Enumerable.Range(1, 100).Select(i => "robot_" + i), f.Public.RobotKeyList.Select(r => r.Id));
        Assert.All(f.Public.RobotKeyList, r => Assert.Equal((RobotData.Waiting, ""), (r.Level, r.Parm)));
        // Index 6 is robot 7, whose photo number in the fixture's table is 7 % 10 + 1 = 8.
        Assert.Equal(("名字7", "icon_head_8"), (f.Public.RobotKeyList[6].NickName, f.Public.RobotKeyList[6].Photo));
        Assert.Empty(f.Public.BonusRobotKeyList);
        // Nobody is drawn on day 1, so the seed must not have moved.
        Assert.Equal(PublicData.InitialRandomSeed, f.Public.BonusRandomSeed);
        // day 1 keeps its figures and allows 100 participants
        Assert.Equal((0f, 0, 100), (f.Figures.YesterdayIncome, f.Figures.BonusBuildingNum, f.Figures.TodayCanAddBonusBuildingNum));
        Assert.Equal(At(2, 12), f.Robots.NextNoon);
    }

    [Fact]
    public void TheLiveNoonSpacesFourRobotsAtOneThreeSixAndTenMinutesAndEachJoinsAtItsTimeEvenAcrossARestart()
    {
        var store = new MemorySettingsStore();
        // The gaps grow by one minute each, 1, 2, 3 and 4, which puts the joins 1, 3, 6 and 10
        // minutes after noon.
        string[] times = { "2026-03-02 12:01:00", "2026-03-02 12:03:00", "2026-03-02 12:06:00", "2026-03-02 12:10:00" };
        using (var f = new DividendFixture(At(2, 11, 59), store).Start())
        {
            Assert.Equal(new[] { "1,当前时间2026-03-01 12:00:00" }, f.Settlements());
            // Stops 30 seconds after noon, before the first join time, so all four picks are still
            // waiting and can be compared.
            f.RunUntil(At(2, 12, 0, 30), dt: 0.5f);
            Assert.Equal("2,当前时间2026-03-02 12:00:00", f.Settlements()[^1]);
            Assert.Equal(times, f.Public.BonusRobotKeyList.Select(r => r.Parm));
            Assert.Equal(times, f.Save.Lines("新增待分红机器人到玩家数据PlayerData中,").Select(e => e.Message.Split(',')[1]));
            // day 2 takes its row: incomes of the row, today's list empty, 200 allowed
            Assert.Equal((200f, 2000f, 2f, 200, 0), (f.Figures.YesterdayIncome, f.Figures.HistoryIncome, f.Figures.OneBuildingYesterdayIncome,
                f.Figures.TodayCanAddBonusBuildingNum, f.Figures.BonusBuildingNum));

            f.RunUntil(At(2, 12, 1, 1));
            Assert.Equal(new[] { "12:01:00" }, f.Figures.BonusPlayerInfos.Select(b => b.TimeStr));
            f.RunUntil(At(2, 12, 4));
            Assert.Equal(2, f.Figures.BonusBuildingNum);
            Assert.Equal(2, f.Public.BonusRobotKeyList.Count);
        }

        // the game stopped at 12:04: the two still waiting join at the next start at their own times
        using var next = new DividendFixture(At(2, 12, 5), store).Start();
        // Noon of day 2 was recorded before the stop, so the restart must not settle it again or
        // draw new robots.
        Assert.Empty(next.Settlements());
        Assert.Equal(2, next.Save.Lines("------").Count());
        next.RunUntil(At(2, 12, 6, 1));
        Assert.Equal(3, next.Figures.BonusBuildingNum);
        next.RunUntil(At(2, 12, 10, 1));
        Assert.Empty(next.Public.BonusRobotKeyList);
        // Two joins from before the restart and two after it make four, leaving 200 - 4 = 196.
        Assert.Equal((4, 4, 196), (next.Figures.BonusBuildingNum, next.Figures.TodayNewAddBonusBuildingNum, next.Figures.TodayCanAddBonusBuildingNum));
        Assert.Equal(new[] { "12:01:00", "12:03:00", "12:06:00", "12:10:00" }, next.Figures.BonusPlayerInfos.Select(b => b.TimeStr));
        // the cast read back from the store is marked too, so nobody joins twice
        var joined = next.Public.RobotKeyList.Where(r => r.Level == RobotData.Joined).ToList();
        // The cast is in table order, not in order of joining, so the times are sorted first;
        // their format makes text order equal time order.
        Assert.Equal(times, joined.Select(r => r.Parm).Order());
        // This log belongs to the second run, so it shows only the two joins made after the
        // restart.
        Assert.Equal(2, next.Save.Lines("分红详情更新为:").Count());
    }

    [Fact]
    public void ThreeMissedDaysAreSettledInDateOrderWithOneSaveAndARestartSettlesNothing()
    {
        var store = new CountingStore();
        string stored;
        using (var f = new DividendFixture(At(4, 8), store).Start())
        {
            Assert.Equal(new[] { "1,当前时间2026-03-01 12:00:00", "2,当前时间2026-03-02 12:00:00", "3,当前时间2026-03-03 12:00:00" }, f.Settlements());
            Assert.Equal(new[] { "2026-03-01", "2026-03-02", "2026-03-03" }, f.Public.TimerMap);
            // the catch-up lets every pick join at once: four on day 2, four on day 3
            Assert.Empty(f.Public.BonusRobotKeyList);
            // Day 1 picks nobody, so the total is 4 + 4 = 8, while today's count covers day 3
            // alone. The allowance of 3 × 100 is reduced by the whole total.
            Assert.Equal((8, 4, 300 - 8), (f.Figures.BonusBuildingNum, f.Figures.TodayNewAddBonusBuildingNum, f.Figures.TodayCanAddBonusBuildingNum));
            Assert.Equal(8, f.Public.RobotKeyList.Count(r => r.Level == RobotData.Joined));
            // one write when the record is loaded, one for the whole catch-up
            Assert.Equal(2, store.PublicWrites);
            stored = store.GetString(DataManager.PublicKey);
            // Saving again must give the same text, which shows that the catch-up's single write
            // already held its final state.
            f.Save.Data.SavePublicData();
            Assert.Equal(stored, store.GetString(DataManager.PublicKey));
            Assert.Equal(At(4, 12), f.Robots.NextNoon);
        }

        using var next = new DividendFixture(At(4, 9), store).Start();
        Assert.Empty(next.Settlements());
        Assert.Equal(3, next.Public.TimerMap.Count);
        Assert.Equal(8, next.Figures.BonusBuildingNum);
        // The restart on the same day leaves the stored record unchanged.
        Assert.Equal(stored, store.GetString(DataManager.PublicKey));
    }

    [Fact]
    public void WithThreeCandidatesAndTenWantedAllThreeArePicked()
    {
        // Starting at 13:00 puts noon of day 2 in the past, so days 1 and 2 are both caught up.
        using var f = new DividendFixture(At(2, 13), robots: 3, newly: 10).Start();
        Assert.Equal(new[] { "2026-03-01", "2026-03-02" }, f.Public.TimerMap);
        Assert.All(f.Public.RobotKeyList, r => Assert.Equal(RobotData.Joined, r.Level));
        Assert.Equal(3, f.Figures.BonusBuildingNum);
        // Each pick needs at least one draw and each draw moves the seed on, so three picks add
        // three or more.
        Assert.True(f.Public.BonusRandomSeed >= PublicData.InitialRandomSeed + 3);

        // nobody is left: the next day's settlement only refreshes the figures
        int seed = f.Public.BonusRandomSeed;
        f.Robots.Run(At(3, 12), false);
        // With no candidates the seed stays put; the total of 3 is kept and only today's count
        // returns to 0.
        Assert.Equal((seed, 3, 0), (f.Public.BonusRandomSeed, f.Figures.BonusBuildingNum, f.Figures.TodayNewAddBonusBuildingNum));
    }

    [Fact]
    public void TheStoredSeedDecidesThePicksAndMovesOnByOneADraw()
    {
        // Start settles day 1, which fills the cast with the 20 candidates. The seed is set after
        // that and before the day 2 run, so it governs the whole draw. Passing true leaves the
        // picks in the waiting list, where their ids can be read.
        string[] Picks(int seed, out int after)
        {
            using var f = new DividendFixture(At(2, 9), robots: 20, newly: 5).Start();
            f.Public.BonusRandomSeed = seed;
            f.Robots.Run(At(2, 12), true);
            after = f.Public.BonusRandomSeed;
            return f.Public.BonusRobotKeyList.Select(r => r.Id).ToArray();
        }
        var a = Picks(2020, out int afterA);
        var b = Picks(2020, out int afterB);
        var c = Picks(31, out _);
        Assert.Equal(a, b);
        Assert.Equal(afterA, afterB);
        Assert.Equal(5, a.Distinct().Count());
        // Five picks take at least five draws, so the seed reaches 2020 + 5 = 2025 or more.
        Assert.True(afterA >= 2025);
        Assert.NotEqual(a, c);
    }

    [Theory]
    // allowance before, participants before -> participants after, listed after
    [InlineData(0, 7, 7, 0)]
    [InlineData(1, 7, 8, 1)]
    public void AJoiningRobotCountsOnlyWhileTheAllowanceLastsButIsAlwaysMarkedJoined(int allowance, int before, int after, int listed)
    {
        // Nothing is settled on the opening day, so both robot lists are empty and hold just the
        // entries added below.
        using var f = new DividendFixture(At(1, 10)).Start();
        f.Figures.TodayCanAddBonusBuildingNum = allowance;
        f.Figures.BonusBuildingNum = before;
        // as read back from the store: the waiting entry and the cast entry are separate objects
        var cast = new RobotData { Id = "robot_9", NickName = "名字9", Photo = "icon_head_10", Level = RobotData.Waiting, Parm = "2026-03-01 12:03:00" };
        var waiting = new RobotData { Id = "robot_9", NickName = "名字9", Photo = "icon_head_10", Level = RobotData.Waiting, Parm = "2026-03-01 12:03:00" };
        f.Public.RobotKeyList.Add(cast);
        f.Public.BonusRobotKeyList.Add(waiting);

        // Is handed the waiting entry alone, yet must also mark the cast entry with the same id
        // and take the robot off the waiting list.
        f.Joins.ChangeBonusData(waiting, f.Public.BonusRobotKeyList);

        Assert.Equal((after, listed), (f.Figures.BonusBuildingNum, f.Figures.BonusPlayerInfos.Count));
        Assert.Equal((RobotData.Joined, RobotData.Joined), (waiting.Level, cast.Level));
        Assert.Empty(f.Public.BonusRobotKeyList);
        // With allowance 1 the line reads total 8, today 1, left 0, listed 1. With allowance 0 it
        // reads 7, 0, 0, 0, so what is left never drops below zero.
        Assert.Single(f.Save.Lines($"分红详情更新为:全网总数:{after},今日产出:{listed},今日待产出:{Math.Max(0, allowance - 1)},名单人数:{listed}"));
    }

    [Fact]
    public void AtMostFiveJoinersAreListedAndTheNextSettlementEmptiesTheList()
    {
        using var f = new DividendFixture(At(2, 13), robots: 30, newly: 7).Start();
        // The sixth and seventh joiners still count towards today's figure but are not added to
        // the list.
        Assert.Equal((7, 5), (f.Figures.TodayNewAddBonusBuildingNum, f.Figures.BonusPlayerInfos.Count));
        // caught up at once, they still join in the order of their times: the list holds the earliest five
        Assert.Equal(new[] { "12:01:00", "12:03:00", "12:06:00", "12:10:00", "12:15:00" }, f.Figures.BonusPlayerInfos.Select(b => b.TimeStr));
        // Settled as a live noon, so the new picks are still waiting and cannot refill the list
        // before it is checked.
        f.Robots.Run(At(3, 12), true);
        Assert.Empty(f.Figures.BonusPlayerInfos);
        Assert.Equal(0, f.Figures.TodayNewAddBonusBuildingNum);
    }

    [Fact]
    public void AGameRunningAcrossNoonSettlesItOnceAndGoesOnToTheNextNoon()
    {
        using var f = new DividendFixture(At(2, 11, 59, 50)).Start();
        // The two-second steps cross noon ten seconds after the start, and the run goes on beyond
        // 12:10, the last of the four join times.
        f.RunUntil(At(2, 12, 30), dt: 2);
        Assert.Equal(new[] { "1,当前时间2026-03-01 12:00:00", "2,当前时间2026-03-02 12:00:00" }, f.Settlements());
        Assert.Equal(4, f.Figures.BonusBuildingNum);
        Assert.Equal(At(3, 12), f.Robots.NextNoon);

        // A full day passes in one run, so the schedule must arm itself for the next noon without
        // a restart.
        f.RunUntil(At(3, 13), dt: 30);
        Assert.Equal("3,当前时间2026-03-03 12:00:00", f.Settlements()[^1]);
        Assert.Equal(3, f.Settlements().Count);
        Assert.Equal(new[] { "2026-03-01", "2026-03-02", "2026-03-03" }, f.Public.TimerMap);
        Assert.Equal(8, f.Figures.BonusBuildingNum);
        Assert.Equal(At(4, 12), f.Robots.NextNoon);
    }

    [Fact]
    public void DaysPastTheDividendTableAreLoggedOnceSettledWithNobodyAndKeepTheFigures()
    {
        // The table ends at day 2 while five noons have passed, so days 3 to 5 are settled without
        // a row.
        using var f = new DividendFixture(At(5, 13), days: 2).Start();
        Assert.Equal(5, f.Settlements().Count);
        Assert.Equal(5, f.Public.TimerMap.Count);
        Assert.Single(f.Save.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no row for day 3", StringComparison.Ordinal));
        // the figures are still those of day 2
        Assert.Equal((200f, 4, 4, 196), (f.Figures.YesterdayIncome, f.Figures.BonusBuildingNum, f.Figures.TodayNewAddBonusBuildingNum, f.Figures.TodayCanAddBonusBuildingNum));
        Assert.Equal(4, f.Public.RobotKeyList.Count(r => r.Level == RobotData.Joined));
        Assert.True(f.Save.Data.HasPlayerData);
        // The missing rows don't stop the schedule; it still waits for noon of day 6.
        Assert.Equal(At(6, 12), f.Robots.NextNoon);
    }

    [Fact]
    public void AnUnreadableOpeningDateIsLoggedAndNothingIsScheduled()
    {
        // The date is a real one but written with slashes, and only the yyyy-MM-dd form is
        // accepted.
        using var f = new DividendFixture(At(5, 13), openTime: "2026/03/01").Start();
        Assert.True(f.Save.Log.Contains("\"2026/03/01\" is not a yyyy-MM-dd date", LogLevel.Error));
        Assert.Empty(f.Settlements());
        Assert.Null(f.Robots.NextNoon);
        // The public record is still loaded; the bad date stops the schedule alone.
        Assert.True(f.Save.Data.HasPublicData);
    }
}
