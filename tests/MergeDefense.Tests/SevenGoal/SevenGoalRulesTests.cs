/*
 * Checks the rules of the seven-day event: which day it is, when it ends, which goals a unit of
 * progress counts for, and how collecting and table changes alter the record. A test loads a save
 * at a chosen clock time, which becomes the start of the event, then moves the clock or replaces a
 * table and calls the record directly. Goals and withdrawals carry a status of 0 for not reached,
 * 1 for reached and 2 for collected or paid. Order matters: tables must be replaced before the
 * CheckTask or Init call that is meant to read them.
 */
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.Data;

namespace MergeDefense.Tests.SevenGoal;

/// <summary>
/// The seven-day event over the save fixture's goal table (seven days of five goal kinds, targets 3 and 5
/// for level goals, score 10) and its two withdrawals (10 needs 100 points, 11 needs 300), with the
/// game clock moved between the calls.
/// </summary>
public sealed class SevenGoalRulesTests
{
    private static readonly DateTime LateEvening = new(2026, 3, 2, 23, 59, 0);

    /// <summary>
    /// Init has to run with the clock already set, because the new record takes its start date from
    /// it. The caller owns the fixture and disposes it.
    /// </summary>
    private static SaveFixture Loaded(DateTime? now = null)
    {
        var f = new SaveFixture(now: now);
        f.Data.Init();
        return f;
    }

    /// <summary>
    /// Needs at most one goal per day for the type, as ToDictionary throws on a duplicate day.
    /// </summary>
    private static Dictionary<int, int> ProgressByDay(SevenGoalData seven, int type)
        => seven.Goals.Where(g => g.Type == type).ToDictionary(g => g.Day, g => g.CurrentProgress);

    [Fact]
    public void ARecordMadeAtOneMinuteToMidnightIsOnDayTwoAMinuteLaterAndEndsSixDaysAndAMinuteAfterItsCreation()
    {
        using var f = Loaded(LateEvening);
        var seven = f.Player.SevenGoalDatas;
        Assert.Equal("2026-03-02", seven.StartTime);
        Assert.Equal(1, seven.NowDay());
        // Days are calendar days and the start date is day 1, so the event ends at midnight after
        // March 8. From 23:59 on March 2 that is six days and one minute, or 518,460 seconds.
        Assert.Equal((long)new TimeSpan(6, 0, 1, 0).TotalSeconds, seven.CountDownTime());

        // The clock now reads 00:00 on March 3: one minute of play was enough to use up day 1.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(2, seven.NowDay());
        Assert.Equal(2, seven.LastDay);

        // Half a second before the end it is still day 7, although the countdown has been cut down
        // to whole seconds and shows 0.
        f.Clock.Now = LateEvening + new TimeSpan(6, 0, 1, 0) - TimeSpan.FromSeconds(0.5);
        Assert.Equal(7, seven.NowDay());
        Assert.Equal(0, seven.CountDownTime());            // half a second left counts as none, not as one
        Assert.False(seven.IsEnd);

        // The end instant itself is outside the event. NowDay turns to -1 while LastDay keeps 7,
        // so the two must not be used for each other.
        f.Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-1, seven.NowDay());
        Assert.True(seven.IsEnd);
        Assert.Equal(7, seven.LastDay);
        Assert.True(seven.CountDownTime() <= 0);
    }

    [Theory]
    [InlineData(SevenGoalType.Ad)]
    [InlineData(SevenGoalType.WinPhoneSign)]
    [InlineData(SevenGoalType.Roulette)]
    [InlineData(SevenGoalType.DropRedPocket)]
    public void OnDayThreeProgressCountsForDaysOneToThreeOnly(int type)
    {
        using var f = Loaded();
        f.Clock.Advance(TimeSpan.FromDays(2));
        var seven = f.Player.SevenGoalDatas;
        seven.AddTaskProgress(type, 1);
        seven.AddTaskProgress(type, 1);
        var progress = ProgressByDay(seven, type);
        // Each call adds to the goals of every day begun so far, so two calls of 1 give 2 on days
        // 1 to 3 and leave the later days at 0.
        Assert.Equal(new[] { 2, 2, 2, 0, 0, 0, 0 }, Enumerable.Range(1, 7).Select(d => progress[d]));
        // target 3: not yet reached; one more reaches days 1 to 3 and keeps counting past the target
        seven.AddTaskProgress(type, 2);
        Assert.Equal(new[] { 1, 1, 1, 0, 0, 0, 0 }, Enumerable.Range(1, 7).Select(d => seven.GetByDayType(type, d)!.Status));
        Assert.Equal(4, seven.GetTaskProgress(type, 1));
    }

    [Fact]
    public void ALevelUpCountsOnEveryDayOfTheEventAlsoTheDaysToCome()
    {
        using var f = Loaded();
        var seven = f.Player.SevenGoalDatas;
        // a new record: set to level 1 by the table check, then one rise for the first unit
        Assert.All(ProgressByDay(seven, SevenGoalType.MaxLevel).Values, p => Assert.Equal(2, p));
        f.Clock.Advance(TimeSpan.FromDays(3));
        // Level goals stand at 2 already, so three more units bring them to 5, which is their
        // target. Day 4 is running, yet days 5 to 7 must show the same.
        for (int i = 0; i < 3; i++) seven.AddTaskProgress(SevenGoalType.MaxLevel, 1);
        Assert.All(seven.Goals.Where(g => g.Type == SevenGoalType.MaxLevel), g => Assert.Equal((5, 1), (g.CurrentProgress, g.Status)));
    }

    [Theory]
    [InlineData(SevenGoalType.MaxLevel)]
    [InlineData(SevenGoalType.Ad)]
    [InlineData(SevenGoalType.Roulette)]
    public void FromTheEighthDayNothingChangesEvenBeforeAnyoneAskedForTheDay(int type)
    {
        using var f = Loaded();
        var seven = f.Player.SevenGoalDatas;
        f.Clock.Advance(TimeSpan.FromDays(7));
        // Copies the values into tuples at once; holding the goal objects would compare them with
        // themselves later.
        var before = seven.Goals.Select(g => (g.Day, g.Type, g.CurrentProgress, g.Status)).ToList();

        // Neither NowDay nor IsEnd has been read since the clock moved, so AddTaskProgress must
        // find out for itself that the event is over.
        seven.AddTaskProgress(type, 1);                      // the first thing to happen on day 8
        Assert.True(seven.IsEnd);
        // This table would drop all goals but one if CheckTask still applied it, so an unchanged
        // list shows that an ended event ignores table changes.
        TableManager.RefreshTbl("SevenGoal", """[{"day":1,"type":1,"desc":"x","maxProgress":1,"score":10,"money":100}]""");
        seven.CheckTask(9);
        seven.AddTaskProgress(type, 1);
        Assert.Equal(before, seven.Goals.Select(g => (g.Day, g.Type, g.CurrentProgress, g.Status)).ToList());
    }

    [Fact]
    public void CollectingAddsTheScoreOnceAndMarksTheWithdrawalsItReaches()
    {
        using var f = Loaded();
        var seven = f.Player.SevenGoalDatas;
        f.Clock.Advance(TimeSpan.FromDays(2));
        // Ten points short of the first withdrawal: one goal of score 10 brings the total to
        // exactly 100, which must count as reached.
        seven.CurrentProgress = 90;
        Assert.Null(seven.Collect(1, SevenGoalType.Ad));                 // 0 of 3: nothing happens
        for (int i = 0; i < 3; i++) seven.AddTaskProgress(SevenGoalType.Ad, 1);

        var row = seven.Collect(1, SevenGoalType.Ad);                      // a goal of day 1 on day 3
        Assert.Equal(100, row!.money);
        Assert.Equal(100, seven.CurrentProgress);
        Assert.Equal(2, seven.GetByDayType(SevenGoalType.Ad, 1)!.Status);
        // At 100 points withdrawal 10 becomes available, while 11 still lacks 200.
        Assert.Equal((1, 0), (seven.GetWithDrawInfo(10)!.Status, seven.GetWithDrawInfo(11)!.Status));

        Assert.Null(seven.Collect(1, SevenGoalType.Ad));                 // already collected
        Assert.Equal(100, seven.CurrentProgress);
        Assert.Null(seven.Collect(4, SevenGoalType.Ad));                 // a day to come never counted
    }

    [Fact]
    public void ATableChangeMovesTargetsAndStatusesAddsNewGoalsAndDropsRemovedOnes()
    {
        using var f = Loaded();
        var seven = f.Player.SevenGoalDatas;
        var reached = seven.GetByDayType(SevenGoalType.Ad, 1)!;
        // Three states are prepared: reached at 4, collected at 3, and a third goal left one short
        // of its target of 3.
        reached.CurrentProgress = 4; reached.Status = 1;
        var collected = seven.GetByDayType(SevenGoalType.Roulette, 1)!;
        collected.CurrentProgress = 3; collected.Status = 2;
        var short1 = seven.GetByDayType(SevenGoalType.DropRedPocket, 1)!;
        short1.CurrentProgress = 2;

        TableManager.RefreshTbl("SevenGoal", """
            [{"day":1,"type":1,"desc":"x","maxProgress":6,"score":10,"money":100},
             {"day":1,"type":4,"desc":"x","maxProgress":9,"score":10,"money":100},
             {"day":1,"type":5,"desc":"x","maxProgress":2,"score":10,"money":100},
             {"day":1,"type":6,"desc":"x","maxProgress":2,"score":10,"money":100},
             {"day":2,"type":2,"desc":"x","maxProgress":8,"score":10,"money":100},
             {"day":3,"type":2,"desc":"x","maxProgress":30,"score":10,"money":100}]
            """);
        // Taken out of the record but kept in the new table, so CheckTask has to create it again.
        seven.Goals.RemoveAll(g => g.Day == 3 && g.Type == SevenGoalType.MaxLevel);   // a level goal new to the record
        // The argument is the player's level, which a newly created level goal takes as its
        // progress.
        seven.CheckTask(12);

        Assert.Equal((6, 4, 0), (reached.MaxProgress, reached.CurrentProgress, reached.Status));     // target raised past it
        // The raised target of 6 takes the reached status back, since 4 is now too little. A
        // collected goal keeps status 2 and has its progress lifted from 3 to the new target of 9.
        Assert.Equal((9, 9, 2), (collected.MaxProgress, collected.CurrentProgress, collected.Status)); // stays collected
        Assert.Equal((2, 2, 1), (short1.MaxProgress, short1.CurrentProgress, short1.Status));        // target lowered to it
        // A new goal of another kind starts from 0, not from the level passed in.
        Assert.Equal((0, 0), (seven.GetByDayType(6, 1)!.CurrentProgress, seven.GetByDayType(6, 1)!.Status));
        // The level goal starts at 12, below its target of 30, so it is not reached.
        Assert.Equal((12, 0), (seven.GetByDayType(SevenGoalType.MaxLevel, 3)!.CurrentProgress, seven.GetByDayType(SevenGoalType.MaxLevel, 3)!.Status));
        // Surviving goals keep their places; the new ones follow at the end in table order, so (1,
        // 6) and (3, 2) come last.
        Assert.Equal(new[] { (1, 1), (1, 4), (1, 5), (2, 2), (1, 6), (3, 2) },
            seven.Goals.Select(g => (g.Day, g.Type)));
    }

    [Fact]
    public void AWithdrawalRowAddedByAContentUpdateGetsItsStateWhenTheRecordLoads()
    {
        // Shared by both fixtures, so the second one loads what the first one saved, as after a
        // restart.
        var store = new MergeDefense.Engine.Storage.MemorySettingsStore();
        using (var first = new SaveFixture(settings: store))
        {
            first.Data.Init();
            first.Player.SevenGoalDatas.GetWithDrawInfo(10)!.Status = 2;
            first.Data.SavePlayerData();
        }
        using var next = new SaveFixture(settings: store, now: SaveFixture.DefaultNow.AddDays(10));
        // Replaced before Init, so that loading the saved record is what meets the unknown row 12.
        TableManager.RefreshTbl("SevenGoalWithDrawItem", """
            [{"id":10,"maxProgress":100,"amount":1,"actualAmount":1},{"id":11,"maxProgress":300,"amount":5,"actualAmount":5},
             {"id":12,"maxProgress":600,"amount":9,"actualAmount":9}]
            """);
        next.Data.Init();
        var seven = next.Player.SevenGoalDatas;
        Assert.True(seven.IsEnd);                             // also after the event: the rows stay payable
        // The saved status 2 of row 10 survives the load, and the added row gets an entry with
        // status 0.
        Assert.Equal(new[] { (10, 2), (11, 0), (12, 0) }, seven.WithDraws.Select(w => (w.Id, w.Status)));
    }
}
