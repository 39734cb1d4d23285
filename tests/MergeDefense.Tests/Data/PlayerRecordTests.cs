/*
 * Exercises the player record inside a headless game with small fixed tables. Most tests take a
 * fixture whose data service has been initialised, set fields on f.Player directly, call one
 * operation and then read back the balance, the ledger, the task counts and the log. No host is
 * passed in, so SDKManager writes its calls to the log, and the "host call" lines stand for what
 * the host would have been told. The table registry is shared by the whole class, so each fixture
 * is held in a using and cleared when its test ends.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MergeDefense.Engine.Core;
using MergeDefense.Game;
using MergeDefense.Game.Activities;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Data;

/// <summary>The player record's own operations: a new record, experience, money, energy, adverts, clocks.</summary>
public sealed partial class PlayerRecordTests
{
    /// <summary>
    /// The fixture leaves the data service uninitialised, so Init has to run before f.Player is
    /// read. The caller owns the result and disposes it. A test that must act before Init builds
    /// the fixture itself.
    /// </summary>
    private static SaveFixture Loaded(int[]? levelNeeds = null, IDictionary<string, string?>? config = null)
    {
        var f = new SaveFixture(levelNeeds: levelNeeds, config: config);
        f.Data.Init();
        return f;
    }

    /// <summary>
    /// Gives the reported levels in the order they were logged. A line that passes the text filter
    /// but has no plain number leaves the group empty, so int.Parse throws and the test fails
    /// instead of losing a report.
    /// </summary>
    private static int[] HostLevelReports(SaveFixture f)
        => f.Lines("host call levelUp(").Select(e => int.Parse(LevelReport().Match(e.Message).Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();

    [GeneratedRegex(@"levelUp\((\d+)\)")]
    private static partial Regex LevelReport();

    [Fact]
    public void NewRecordHasTheStartingValuesAndIsRegisteredWithTheHost()
    {
        // 33 and 7 differ from the fixture's own 40 and 50, so the energy check below shows that
        // the values are read from the table.
        using var f = new SaveFixture(config: new Dictionary<string, string?> { ["NewPlayerEnergy"] = "33", ["EnergyDailyCount"] = "7" });
        // The three draws come in the order NickName, Id, HeadName from the loop's seeded source.
        var expected = new GameRandom(1234);
        // Declarators run from left to right, so their order here is the order of the draws.
        // Swapping them, or adding a draw while the record is created, shifts the expected values.
        int nick = expected.Range(10000, 99999), id = expected.Range(100000000, 999999999), head = expected.Range(1, 16);

        f.Data.Init();
        var p = f.Player;

        Assert.True(p.IsNewPlayer);
        Assert.Equal((1, 1, 1, 0, 0L), (p.PlayerLevel, p.Level, p.GameLevel, p.Exp, p.Money));
        Assert.Equal("游客" + nick, p.NickName);
        Assert.Equal(id.ToString(CultureInfo.InvariantCulture), p.Id);
        Assert.Equal("icon_head_" + head, p.HeadName);
        Assert.Equal((33, 7), (p.Energy, p.TodayEnergyCount));
        Assert.Equal("2026-03-02 10:00:00", p.LoginDateTime);
        Assert.True(p.InGuide);
        Assert.Equal(1, p.GuideStep);
        Assert.False(p.BindWeChat);
        Assert.Null(p.OpenId);
        Assert.Null(p.UserId);
        Assert.Matches("^[0-9a-f]{32}$", p.GUID);
        Assert.Empty(p.ItemDatas);
        Assert.Empty(p.WithDrawVideoDataList);
        Assert.Empty(p.LevelUpRewardData.RewardRecords);
        Assert.Equal((0f, 0), (p.OnlineRewardData.OnlineTime, p.OnlineRewardData.RewardedId));
        // Sub-records that initialise themselves: sign-in cycle, seven-day goals, cash-out and lottery.
        Assert.Equal("2026-03-02", p.SignData.StartTime);
        Assert.Equal("2026-03-02", p.SevenGoalDatas.StartTime);
        // The fixture's goal table has seven days of five types each, 7 * 5 = 35.
        Assert.Equal(35, p.SevenGoalDatas.Goals.Count);
        Assert.Equal(new[] { 10, 11 }, p.SevenGoalDatas.WithDraws.Select(w => w.Id));
        // The cash-out record starts at the smallest DateTime, while the lottery starts exactly
        // one day before the fixture's clock.
        Assert.Equal("0001-01-01 00:00:00", p.WithDrawData.WithDrawLastSignTime);
        Assert.Equal("2026-03-01 10:00:00", p.WinPhoneData.LastSignTime);
        Assert.Equal(1, p.WinPhoneData.CurrentRound);
        Assert.Single(f.Lines("host call SDKRegister(" + p.GUID + ")"));
    }

    [Fact]
    public void TwoNewRecordsHaveDifferentInstallationIdentities()
    {
        // The clock is not moved between the two records, so an identity built from the game's
        // time alone would repeat and fail here.
        using var f = Loaded();
        var other = PlayerData.CreatePlayerData();
        Assert.NotEqual(f.Player.GUID, other.GUID);
        Assert.Matches("^[0-9a-f]{32}$", other.GUID);
    }

    [Fact]
    public void TheBridgeReportsTheRecordItFollowsAndStopsWithTheOneBefore()
    {
        using var f = Loaded();
        var before = f.Player;
        var next = PlayerData.CreatePlayerData();
        f.Sdk.Follow(next);
        // On the fixture's needs, 500 experience would raise this record to level 3 (100, then
        // 200, with 200 left), so the missing levelUp lines show that the bridge no longer listens
        // to it.
        before.AddMoney(111, EGetMoneyType.Board);
        before.AddExp(500);
        Assert.Empty(f.Lines("host call getRedPocket(111)"));
        Assert.Empty(f.Lines("host call levelUp("));

        next.AddMoney(222, EGetMoneyType.Board);
        next.AddExp(100);                       // the fixture's level 1 needs 100
        Assert.Single(f.Lines("host call getRedPocket(222)"));
        Assert.Single(f.Lines("host call levelUp(2)"));
        Assert.Empty(f.Lines("host call SDKRegister(" + next.GUID + ")"));   // a record made outside the data service is not registered
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ExperienceOfZeroOrLessChangesNothing(int exp)
    {
        // 42 is neither zero nor a level's need, so both a reset and an unwanted addition would
        // show. AddExp returns the experience held after the call.
        using var f = Loaded();
        f.Player.Exp = 42;
        Assert.Equal(42, f.Player.AddExp(exp));
        Assert.Equal((1, 42), (f.Player.PlayerLevel, f.Player.Exp));
        Assert.Empty(HostLevelReports(f));
    }

    [Theory]
    // Three rows (100, 200, 300): 90 + 250 pays for level 2 (100) and level 3 (200), 40 left over.
    [InlineData(new[] { 100, 200, 300 }, 3, 40, new[] { 2, 3 })]
    // Two rows: level 2 is the top, so the rest keeps adding up there.
    [InlineData(new[] { 100, 200 }, 2, 240, new[] { 2 })]
    public void OneGrantCanRaiseSeveralLevelsUpToTheTop(int[] needs, int level, int exp, int[] reported)
    {
        // 90 + 250 = 340. With three rows 340 - 100 = 240 at level 2, then 240 - 200 = 40 at level
        // 3. With two rows the loop stops at level 2 and keeps the 240. The need in the last row
        // is never spent.
        using var f = Loaded(needs);
        f.Player.Exp = 90;
        Assert.Equal(exp, f.Player.AddExp(250));
        Assert.Equal((level, exp), (f.Player.PlayerLevel, f.Player.Exp));
        // Each level passed is reported once and in rising order, not just the level finally
        // reached.
        Assert.Equal(reported, HostLevelReports(f));
    }

    [Fact]
    public void AtTheTopLevelExperienceGrowsPastTheNeedWithoutALevelUp()
    {
        using var f = Loaded();
        // Setting the field skips AddExp, so nothing is reported and the log is still free of
        // level lines for the check below.
        f.Player.PlayerLevel = 3;
        f.Player.AddExp(250);
        f.Player.AddExp(250);
        Assert.Equal((3, 500), (f.Player.PlayerLevel, f.Player.Exp));
        Assert.Empty(HostLevelReports(f));
        // The ratio is not cut off at 1: 500 held against the top row's 300 gives about 1.67.
        Assert.Equal(500f / 300f, f.Player.GetExpRatio());
    }

    [Theory]
    [InlineData(ELevelUpExpType.PlayAd, 11)]
    [InlineData(ELevelUpExpType.Merge, 13)]
    [InlineData(ELevelUpExpType.Sign, 17)]
    public void FixedGrantsComeFromTheirSetting(ELevelUpExpType type, int amount)
    {
        // The record starts with no experience and the grants are below the first need of 100, so
        // the returned total is the grant itself. The fixture gives each LevelUpExp row its own
        // number, which tells which row was read.
        using var f = Loaded();
        Assert.Equal(amount, f.Player.AddExp(type));
    }

    [Fact]
    public void AFixedGrantWithoutItsSettingFails()
    {
        using var f = Loaded();
        // SetConfig replaces the whole table, so only LevelUpExp_1 is left. The lookup for Merge
        // logs the missing key and throws before any experience is added.
        f.SetConfig(new Dictionary<string, string?> { ["LevelUpExp_1"] = "11" });
        Assert.Throws<KeyNotFoundException>(() => f.Player.AddExp(ELevelUpExpType.Merge));
        Assert.Equal(0, f.Player.Exp);
        Assert.True(f.Log.Contains("不存在的配置,key:LevelUpExp_3", LogLevel.Error));
    }

    [Fact]
    public void ExperienceRatioIsTheShareOfTheLevelsNeed()
    {
        using var f = Loaded();
        f.Player.PlayerLevel = 2;
        f.Player.Exp = 50;
        // 50 of the 200 that level 2 needs. The needs are counted per level, not summed from level
        // 1.
        Assert.Equal(0.25f, f.Player.GetExpRatio());
    }

    /// <summary>
    /// Zero is still booked and reported, unlike a negative amount. The last row has all of its low
    /// 32 bits set: a plain cast to int would make it -1, whereas the 5,000,000,000 row would wrap
    /// to 705,032,704 and still reach the task's target.
    /// </summary>
    [Theory]
    [InlineData(EGetMoneyType.Sign, 0L)]
    [InlineData(EGetMoneyType.Merge, 1234L)]
    [InlineData(EGetMoneyType.Task, 5_000_000_000L)]
    [InlineData(EGetMoneyType.Task, 4_294_967_295L)]
    public void IncomeIsCreditedWrittenToTheLedgerCountedAndReported(EGetMoneyType type, long amount)
    {
        using var f = Loaded();
        f.Player.Money = 100;
        int ledger = f.Player.WithDrawData.RedPocketRecordList.Count;

        Assert.Equal(100 + amount, f.Player.AddMoney(amount, type));

        var line = f.Player.WithDrawData.RedPocketRecordList[^1];
        Assert.Equal(ledger + 1, f.Player.WithDrawData.RedPocketRecordList.Count);
        // The ledger holds amounts as float, which cannot keep every large whole number exactly,
        // so the expected amount goes through the same cast.
        Assert.Equal(("2026-03-02 10:00:00", (float)amount, (int)type), (line.Time, line.Rmb, line.RedPocketType));
        // The money task counts the amount (an amount beyond its 32 bits counts as their top), capped at its target.
        Assert.Equal(Math.Min(amount, 1_000_000), f.Player.TaskData.GetTask("d_money").Count);
        Assert.Single(f.Lines("host call getRedPocket(" + ((float)amount).ToString(CultureInfo.InvariantCulture) + ")"));
    }

    [Fact]
    public void EnemyMoneySkipsTheLedgerButCountsForTheTaskAndTheHost()
    {
        using var f = Loaded();
        int ledger = f.Player.WithDrawData.RedPocketRecordList.Count;
        Assert.Equal(300, f.Player.AddMoney(300, EGetMoneyType.Enemy));
        Assert.Equal(ledger, f.Player.WithDrawData.RedPocketRecordList.Count);
        Assert.Equal(300, f.Player.TaskData.GetTask("d_money").Count);
        Assert.Single(f.Lines("host call getRedPocket(300)"));
        // Enemy income also leaves the DropRedPocket goals of all seven days untouched.
        Assert.All(f.Player.SevenGoalDatas.Goals.Where(g => g.Type == SevenGoalType.DropRedPocket), g => Assert.Equal(0, g.CurrentProgress));
    }

    [Fact]
    public void BoardMoneyAlsoCountsForTodaysRedPocketGoal()
    {
        using var f = Loaded();
        f.Player.AddMoney(50, EGetMoneyType.Board);
        // The goal table has one DropRedPocket row a day, so the day can serve as key; a second
        // one would make ToDictionary throw.
        var goals = f.Player.SevenGoalDatas.Goals.Where(g => g.Type == SevenGoalType.DropRedPocket).ToDictionary(g => g.Day, g => g.CurrentProgress);
        // The goal counts the income as one event, whatever its size: 50 gives a progress of 1.
        // The record was created today, so day 1 is the running day.
        Assert.Equal(1, goals[1]);
        Assert.All(goals.Where(kv => kv.Key > 1), kv => Assert.Equal(0, kv.Value));
    }

    [Fact]
    public void NegativeIncomeIsIgnored()
    {
        using var f = Loaded();
        f.Player.Money = 100;
        int ledger = f.Player.WithDrawData.RedPocketRecordList.Count;
        // The unchanged balance comes back, and neither the ledger nor the host hears of the call.
        Assert.Equal(100, f.Player.AddMoney(-1, EGetMoneyType.Sign));
        Assert.Equal(ledger, f.Player.WithDrawData.RedPocketRecordList.Count);
        Assert.Empty(f.Lines("host call getRedPocket"));
    }

    [Fact]
    public void SpendingIsWrittenAsANegativeLineWithoutABalanceCheck()
    {
        using var f = Loaded();
        f.Player.Money = 3000;
        // 3000 - 5000 = -2000: UseMoney does not refuse, so the question of whether the player can
        // pay has to be settled before it is called.
        Assert.Equal(-2000, f.Player.UseMoney(5000, EGetMoneyType.WithDraw));
        var line = f.Player.WithDrawData.RedPocketRecordList[^1];
        Assert.Equal((-5000f, (int)EGetMoneyType.WithDraw), (line.Rmb, line.RedPocketType));
    }

    [Fact]
    public void ALongSessionKeepsTheNewestLedgerLinesAndTheStoredRecordStopsGrowing()
    {
        using var f = Loaded();
        int StoredLength() { f.Data.SavePlayerDataNow(); return f.Settings.GetString(DataManager.PlayerKey).Length; }
        // Fills the ledger to its limit with four-digit amounts like those used later, so the two
        // stored lengths can be compared.
        for (int i = 1; i <= WithDrawData.MaxLedgerLines; i++) f.Player.AddMoney(1000 + i, EGetMoneyType.Merge);
        int full = StoredLength();

        // hours of play without a restart: thousands of incomes and some spending, no load in between
        for (int i = 1; i <= 3000; i++)
        {
            f.Player.AddMoney(1000 + i, EGetMoneyType.Merge);
            if (i % 100 == 0) f.Player.UseMoney(1000 + i, EGetMoneyType.WithDraw);
        }

        var ledger = f.Player.WithDrawData.RedPocketRecordList;
        Assert.Equal(WithDrawData.MaxLedgerLines, ledger.Count);
        Assert.Equal((-4000f, (int)EGetMoneyType.WithDraw), (ledger[^1].Rmb, ledger[^1].RedPocketType));
        // The last pass adds 4000 and then spends 4000, so the ledger ends with 3952 to 4000
        // followed by -4000: 49 + 1 lines. The spending at pass 2900 has already dropped out.
        Assert.Equal(Enumerable.Range(3952, 49).Select(i => (float)i), ledger.Take(49).Select(r => r.Rmb));
        // The balance grows from five digits to seven and the money task's count also gets longer,
        // so the length may move a little although the number of lines stays the same.
        Assert.InRange(StoredLength(), full - 64, full + 64);
    }

    [Theory]
    [InlineData(3, 5, -2)]
    [InlineData(3, 0, 3)]
    [InlineData(3, -4, 3)]
    public void SpendingEnergyHasNoLowerLimitAndIgnoresAmountsBelowOne(int energy, int use, int left)
    {
        // 3 - 5 = -2 is kept as it is. A negative use is ignored, so it cannot serve as a way to
        // gain energy.
        using var f = Loaded();
        f.Player.Energy = energy;
        Assert.Equal(left, f.Player.UseEnergy(use));
    }

    [Theory]
    [InlineData(99, 5, 104)]
    [InlineData(99, 0, 99)]
    [InlineData(99, -4, 99)]
    public void GainingEnergyHasNoUpperLimitAndIgnoresAmountsBelowOne(int energy, int add, int total)
    {
        // 104 is above the fixture's MaxEnergy of 100, so AddEnergy does not apply that setting.
        using var f = Loaded();
        f.Player.Energy = energy;
        Assert.Equal(total, f.Player.AddEnergy(add));
    }

    [Fact]
    public void ACompletedAdvertCountsForTheRecordAndTheAdvertTasksAndIsSaved()
    {
        using var f = Loaded();
        string before = f.Settings.GetString(DataManager.PlayerKey);
        f.Clock.Advance(TimeSpan.FromSeconds(5));
        f.Player.AddAdCount();
        f.Player.AddAdCount();
        Assert.Equal(2, f.Player.TotalADCount);
        // d_ad and a_ad sit on different tabs but share one task type, so a single advert counts
        // in both.
        Assert.Equal((2, 2), (f.Player.TaskData.GetTask("d_ad").Count, f.Player.TaskData.GetTask("a_ad").Count));
        // The test never asks for a save, so the changed text shows that AddAdCount stores the
        // record itself.
        Assert.NotEqual(before, f.Settings.GetString(DataManager.PlayerKey));
    }

    [Fact]
    public void EveryFrameAdvancesTheFourOnlineClocks()
    {
        using var f = Loaded();
        // 30 frames of 0.5 seconds make 15 seconds, and the clocks of a new record start at zero.
        f.Game.Frames(30, 0.5f);
        var p = f.Player;
        Assert.Equal(15f, p.TodayOnlineTime, 3);
        Assert.Equal(15f, p.TotalOnlineTime, 3);
        Assert.Equal(15f, p.OnlineRewardData.OnlineTime, 3);
        Assert.Equal(15f, p.SignData.OnlineTime, 3);
    }

    [Fact]
    public void OnlineRewardChainClaimsAndResets()
    {
        var chain = new OnlineRewardData();
        chain.UpdateTime(12.5f);
        Assert.Equal(12.5f, chain.OnlineTime);
        // Claiming stores the id and restarts the clock; Reset below clears the id as well.
        chain.Reward(3);
        Assert.Equal((0f, 3), (chain.OnlineTime, chain.RewardedId));
        chain.UpdateTime(4f);
        chain.Reset();
        Assert.Equal((0f, 0), (chain.OnlineTime, chain.RewardedId));
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 4, true)]
    [InlineData(5, 6, false)]
    public void UnitsUpToTheRecordLevelAreUnlocked(int record, int unit, bool unlocked)
    {
        using var f = Loaded();
        // Level is set while PlayerLevel stays 1, so the unlocked rows show that the unit is
        // compared with Level. Equality is enough.
        f.Player.Level = record;
        Assert.Equal(unlocked, f.Player.IsUnLockHero(new HeroConfig { Level = unit }));
    }

    [Fact]
    public void LoginMomentIsWrittenAndReadInItsPattern()
    {
        using var f = Loaded();
        // Month 12, day 31 and hour 23 would expose a swapped day and month or a 12-hour pattern.
        // The pattern ends at seconds, so the moment has no fraction to lose.
        f.Player.setLoginDataTime(new DateTime(2026, 12, 31, 23, 59, 58));
        Assert.Equal("2026-12-31 23:59:58", f.Player.LoginDateTime);
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 58), f.Player.getLoginDataTime());
    }

    /// <summary>Money, energy, experience and the advert count stop at the top of their numbers instead of wrapping negative.</summary>
    [Fact]
    public void CountsAtTheTopOfTheirRangeStayThere()
    {
        using var f = Loaded();
        var p = f.Player;
        p.Money = long.MaxValue;
        Assert.Equal(long.MaxValue, p.AddMoney(1, EGetMoneyType.Enemy));
        // Plain addition of these two would wrap to -2.
        Assert.Equal(long.MaxValue, p.AddMoney(long.MaxValue, EGetMoneyType.Sign));
        p.Money = long.MinValue + 1;
        // The same stop holds at the bottom, where wrapping would turn a debt into a huge balance.
        Assert.Equal(long.MinValue, p.UseMoney(5, EGetMoneyType.WithDraw));

        p.Energy = int.MaxValue - 1;
        Assert.Equal(int.MaxValue, p.AddEnergy(10));
        p.Energy = int.MinValue + 1;
        Assert.Equal(int.MinValue, p.UseEnergy(10));

        // With a single row, level 1 is the top. On the fixture's three rows the experience would
        // be spent on level-ups and never reach the limit.
        f.SetLevels(new[] { 100 });   // the top level: experience adds up
        p.PlayerLevel = 1;
        p.Exp = int.MaxValue - 3;
        Assert.Equal(int.MaxValue, p.AddExp(50));

        p.TotalADCount = int.MaxValue;
        p.AddAdCount();
        Assert.Equal(int.MaxValue, p.TotalADCount);
    }
}
