/*
 * Checks the lottery's rules on the player's record and the table classes directly, with no window
 * open. The constructor fills the tables with the small set from LotteryTables and initialises the
 * save data; a test that needs other rows rewrites one table before reading it. Wins go into the
 * record through DoPlay and sign-ins through Sign, and the wheel then builds its pool and decides
 * on the round from what the record holds. The tables sit behind the static TableManager and the
 * clock belongs to the save fixture, so a test moves the date by setting the clock.
 */
using MergeDefense.Game;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.Data;
using static MergeDefense.Tests.PhoneLottery.LotteryTables;

namespace MergeDefense.Tests.PhoneLottery;

/// <summary>The phone lottery's rules: spins by level, chip caps, the weighted draw, rounds, the event window and the marquee lines.</summary>
public sealed class LotteryRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each one starts with its own
    /// record and with the clock at the same second.
    /// </summary>
    private readonly SaveFixture _f = new(new DateTime(2026, 6, 15, 10, 20, 30));

    public LotteryRulesTests()
    {
        // The tables go in before the record is initialised, so anything Init reads from them
        // already comes from the small set.
        All();
        _f.Data.Init();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on each use instead of being held in a field, so a test that rewrites a table
    /// halfway through asks for it again.
    /// </summary>
    private static WinPhoneTurntableRewardsTbl Wheel => TableManager.GetTable<WinPhoneTurntableRewardsTbl>()!;
    private static WinPhoneMiscTbl MiscTbl => TableManager.GetTable<WinPhoneMiscTbl>()!;
    private WinPhoneData Data => _f.Player.WinPhoneData;

    /// <summary>
    /// Builds a reward that need not be a row of the wheel table, for calls that take one directly.
    /// The limit of -1 means unlimited wins.
    /// </summary>
    private static WinPhoneTurntableRewardsConfig Reward(int type, int count, int index = 0)
        => new() { round = 1, rewardIndex = index, rewardType = type, count = count, weight = 1, maxDrawCount = -1 };

    [Fact]
    public void ANewRecordCanSignInAtOnceInRoundOne()
    {
        var fresh = new WinPhoneData();
        fresh.Init();
        Assert.Equal(1, fresh.CurrentRound);
        Assert.Empty(fresh.DrawCountList);
        // The last sign time starts exactly one day before the clock. That falls before today's
        // midnight, which is what leaves today's sign-in open.
        Assert.Equal(new DateTime(2026, 6, 14, 10, 20, 30), fresh.GetLastSignTime());
        Assert.True(fresh.GetLastSignTime() < _f.Clock.Now.Date);
    }

    /// <summary>
    /// Spins left are level - 5 + 1 - played, held at zero: level 7 has earned 3, so 3 played
    /// leaves 0, and 5 played gives 0 as well, not -2. Level 4 has earned none.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(5, 0, 1)]
    [InlineData(7, 0, 3)]
    [InlineData(7, 3, 0)]
    [InlineData(7, 5, 0)]
    [InlineData(1, 0, 0)]
    public void SpinsAreEarnedFromTheStartLevelOnAndNeverLost(int level, int played, int remain)
    {
        Data.PlayCount = played;
        Assert.Equal(remain, Data.GetRemainPlayCount(level));
    }

    [Fact]
    public void ChipTotalsStopAt99WhetherFromASignInOrASpin()
    {
        // 95 + 10 would be 105; the total stops at 99, yet the sign-in is still counted.
        Data.PhoneChipCount = 95;
        Data.Sign(10);
        Assert.Equal((99, 1), (Data.PhoneChipCount, Data.HasSignCount));
        Assert.Equal(_f.Clock.Now, Data.GetLastSignTime());

        Data.RMBChipCount = 95;
        Data.DoPlay(Reward(WinPhoneMiscTbl.RMB_CHIP, 10, index: 2), null);
        Data.DoPlay(Reward(WinPhoneMiscTbl.HUAWEI_CHIP, 10, index: 2), null);
        Data.DoPlay(Reward(WinPhoneMiscTbl.MONEY, 500, index: 5), null);
        // The phone chips were at 99 already, so the second spin adds none, but it counts as a
        // play like the other two.
        Assert.Equal((99, 99, 3), (Data.PhoneChipCount, Data.RMBChipCount, Data.PlayCount));
        // Wins are tallied by slot index and not by reward type: the cash and the phone reward
        // both carry index 2 and share one entry with count 2.
        Assert.Equal(new[] { (2, 2), (5, 1) }, Data.DrawCountList.Select(d => (d.Id, d.Count)));
    }

    [Fact]
    public void ChipIsFullLeavesOutSignInChipsForPhonesButNotForCash()
    {
        // 90 phone chips of which 30 came from sign-ins (12 + 10 + 8): 90 + 10 - 30 = 70 < 100
        Data.PhoneChipCount = 90;
        Data.HasSignCount = 3;
        Assert.Equal(30, MiscTbl.GetSignPhoneCount(3));
        Assert.False(WinPhoneTurntableRewardsTbl.ChipIsFull(Reward(WinPhoneMiscTbl.HUAWEI_CHIP, 10), Data));
        // Without sign-ins nothing is taken off: 90 + 10 = 100 reaches the maximum of 100, and
        // reaching it already counts as full.
        Data.HasSignCount = 0;
        Assert.True(WinPhoneTurntableRewardsTbl.ChipIsFull(Reward(WinPhoneMiscTbl.HUAWEI_CHIP, 10), Data));

        // 90 cash chips + 10 = 100: full
        Data.RMBChipCount = 90;
        Assert.True(WinPhoneTurntableRewardsTbl.ChipIsFull(Reward(WinPhoneMiscTbl.RMB_CHIP, 10), Data));
        Assert.False(WinPhoneTurntableRewardsTbl.ChipIsFull(Reward(WinPhoneMiscTbl.RMB_CHIP, 9), Data));
        Data.RMBChipCount = 99;
        // Money has no cap, so even 10000 on top of 99 cash chips is not full.
        Assert.False(WinPhoneTurntableRewardsTbl.ChipIsFull(Reward(WinPhoneMiscTbl.MONEY, 10000), Data));
    }

    [Fact]
    public void WeightsThreeAndTwoGiveTheFirstRewardFourChancesOfSix()
    {
        Rewards(new Slot(1, 0, 3, 100, 3, -1), new Slot(1, 1, 3, 200, 2, -1));
        var pool = Wheel.DrawPool(Data);
        // Pool keys are running sums of the weights: 3, then 3 + 2 = 5. Pick takes the first entry
        // whose key is not below the number, so 0 to 3 give slot 0 and 4 and 5 give slot 1.
        Assert.Equal(new[] { 3, 5 }, pool.Select(p => p.Key));
        var winners = Enumerable.Range(0, 6).Select(r => WinPhoneTurntableRewardsTbl.Pick(pool, r)!.rewardIndex);
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 1 }, winners);

        // the draw itself covers 0 to 5 and nothing beyond
        var seen = Enumerable.Range(0, 600).Select(_ => Wheel.RandomTurntableReward(Data)!.rewardIndex).ToList();
        int first = seen.Count(i => i == 0);
        Assert.InRange(first, 330, 470);           // 400 expected
        // The two counts must add up to all 600 draws. A number beyond the last key would find no
        // entry, and reading its index would throw.
        Assert.Equal(600, first + seen.Count(i => i == 1));
    }

    [Fact]
    public void AZeroWeightRewardStaysOutOfThePoolAndDisplacesNothing()
    {
        Rewards(new Slot(1, 0, 3, 100, 10, -1), new Slot(1, 1, 3, 200, 0, -1), new Slot(1, 2, 3, 300, 5, -1), new Slot(1, 3, 3, 400, -4, -1));
        var pool = Wheel.DrawPool(Data);
        // The zero and the negative weight add no entry and leave the running sum alone, so slot 2
        // ends at 10 + 5 = 15. The picks at 10 and 11 test both sides of the border.
        Assert.Equal(new[] { (10, 0), (15, 2) }, pool.Select(p => (p.Key, p.Reward.rewardIndex)));
        Assert.Equal(0, WinPhoneTurntableRewardsTbl.Pick(pool, 10)!.rewardIndex);
        Assert.Equal(2, WinPhoneTurntableRewardsTbl.Pick(pool, 11)!.rewardIndex);
    }

    [Fact]
    public void FullUsedUpAndNeverDrawnSlotsLeaveThePoolAndAnEmptyPoolFallsBackToTheFirstMoneyReward()
    {
        Rewards(new Slot(1, 0, 1, 10, 5, 2), new Slot(1, 1, 2, 10, 5, -1), new Slot(1, 2, 1, 1, 5, 0),
            new Slot(1, 3, 3, 300, 0, -1), new Slot(1, 4, 3, 500, 0, -1));
        // Slot 0 has one of its two wins left and slot 1 still has room. Slot 2 is limited to 0
        // wins, and slots 3 and 4 weigh nothing.
        Data.DrawCountList.Add(new WinPhoneDrawCount(0, 1));
        Assert.Equal(new[] { 0, 1 }, Wheel.DrawPool(Data).Select(p => p.Reward.rewardIndex));

        Data.DrawCountList[0].Count = 2;   // slot 0 used up
        Data.RMBChipCount = 90;            // slot 1 would fill the cash chips
        Assert.Empty(Wheel.DrawPool(Data));
        // The plain draw gives null on an empty pool, while SpinReward goes on to the round's
        // first money reward, slot 3, although its weight of 0 keeps it out of the pool.
        Assert.Null(Wheel.RandomTurntableReward(Data));
        Assert.Equal(3, Wheel.SpinReward(Data)!.rewardIndex);

        // With no money reward in the round the fallback finds nothing either, so callers of
        // SpinReward must expect null.
        Rewards(new Slot(1, 0, 1, 10, 5, 0));
        Assert.Null(Wheel.SpinReward(Data));
    }

    [Fact]
    public void DrawsComeFromTheGamesSeedableRandomSource()
    {
        // Reseeding inside the function makes both runs start from the same state. No win is
        // recorded between draws, so the pool is the same throughout.
        List<int> Draws()
        {
            Env.Random.Reseed(77);
            return Enumerable.Range(0, 40).Select(_ => Wheel.RandomTurntableReward(Data)!.rewardIndex).ToList();
        }
        var first = Draws();
        Assert.Equal(first, Draws());
        Assert.True(first.Distinct().Count() >= 4, "forty draws within one frame should not repeat one slot");
    }

    [Fact]
    public void ARoundAdvancesOnceItsSlotsAreUsedUpAndNeverPastTheLast()
    {
        Assert.Equal(3, WinPhoneMiscTbl.MAX_ROUND);
        Assert.False(Wheel.UpdateTurntableRewardPoolRound(Data));       // nothing won yet

        for (int i = 0; i < 8; i++) Data.DoPlay(Wheel.RoundRewards(1)[i], null);
        // Dropping the entry makes slot 5 look unwon while the other seven keep theirs, so one
        // missing slot is enough to hold the round.
        Data.DrawCountList.RemoveAll(d => d.Id == 5);
        Assert.False(Wheel.UpdateTurntableRewardPoolRound(Data));       // slot 5 not yet won
        Data.DoPlay(Wheel.RoundRewards(1)[5], null);
        Assert.True(Wheel.UpdateTurntableRewardPoolRound(Data));
        Assert.Equal(2, Data.CurrentRound);
        // Slot indexes repeat in each round, so the tally has to be emptied on the way up, or wins
        // of round 1 would count against round 2.
        Assert.Empty(Data.DrawCountList);
        Assert.All(Wheel.DrawPool(Data), p => Assert.Equal(2, p.Reward.round));

        Data.CurrentRound = 3;
        for (int i = 0; i < 8; i++) Data.DoPlay(Wheel.RoundRewards(3)[i], null);
        // The last round reports no change and keeps its tally of eight, so used-up slots stay
        // used up there.
        Assert.False(Wheel.UpdateTurntableRewardPoolRound(Data));
        Assert.Equal(3, Data.CurrentRound);
        Assert.Equal(8, Data.DrawCountList.Count);
    }

    [Fact]
    public void TheRoundCountFollowsTheTableAndAFullSlotDoesNotHoldTheRoundBack()
    {
        var slots = ThreeRounds().ToList();
        slots.Add(new Slot(4, 0, 3, 100, 10, -1));
        Rewards(slots.ToArray());
        // Called for its side effect: building the map sets the static MAX_ROUND from the rows.
        // The second call, after the three rounds are written back, returns it to 3 for whatever
        // runs next.
        Wheel.GetTurntableRewardsMap();
        Assert.Equal(4, WinPhoneMiscTbl.MAX_ROUND);
        Rewards(ThreeRounds());
        Wheel.GetTurntableRewardsMap();
        Assert.Equal(3, WinPhoneMiscTbl.MAX_ROUND);

        // every slot of round 1 won once except the cash slots, which the player's 99 cash chips keep out
        Data.RMBChipCount = 99;
        // One more cash chip would make 99 + 1 = 100, so slots 3, 5 and 7 count as full and the
        // round may end without them.
        foreach (var r in Wheel.RoundRewards(1).Where(r => r.rewardType != WinPhoneMiscTbl.RMB_CHIP)) Data.DoPlay(r, null);
        Assert.True(Wheel.UpdateTurntableRewardPoolRound(Data));
    }

    /// <summary>
    /// Both ends are exclusive: one second either side of now is open, while a start or an end
    /// equal to now is closed. The second row shows that the switch wins over the dates.
    /// </summary>
    public static TheoryData<bool, string, string, DateTime, bool> OpenCases => new()
    {
        { true, "2026-06-15 10:20:29", "2026-06-15 10:20:31", new DateTime(2026, 6, 15, 10, 20, 30), true },
        { false, "2026-01-01 00:00:00", "2026-12-31 23:59:59", new DateTime(2026, 6, 15, 10, 20, 30), false },
        { true, "2026-06-15 10:20:30", "2026-12-31 23:59:59", new DateTime(2026, 6, 15, 10, 20, 30), false },
        { true, "2026-01-01 00:00:00", "2026-06-15 10:20:30", new DateTime(2026, 6, 15, 10, 20, 30), false },
    };

    [Theory]
    [MemberData(nameof(OpenCases))]
    public void TheEventIsOpenOnlyWhenSwitchedOnAndStrictlyWithinItsTimes(bool on, string start, string end, DateTime now, bool open)
    {
        _f.Clock.Now = now;
        Misc(open: on, start: start, end: end);
        Assert.Equal(open, MiscTbl.IsOpen());
        // Being closed by the switch or the dates is ordinary and logs nothing, unlike the
        // unreadable times in the next test.
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void UnreadableTimesOrNoRobotsAreLoggedAndCloseTheEvent()
    {
        Misc(start: "2026/01/01", end: "2026-12-31 23:59:59");
        Assert.False(MiscTbl.IsOpen());
        Assert.Contains(_f.Log.Errors, e => e.Contains("2026/01/01", StringComparison.Ordinal));

        // Back to readable times and an open event first, so that the empty robot table is the one
        // cause of the closing below.
        Misc();
        Assert.True(MiscTbl.IsOpen());
        TableManager.RefreshTbl("WinPhoneRobotConfig", "[]");
        Assert.False(MiscTbl.IsOpen());
        Assert.Contains(_f.Log.Errors, e => e.Contains("WinPhoneRobotConfig", StringComparison.Ordinal));
        Assert.Empty(TableManager.GetTable<WinPhoneNoticeConfigTbl>()!.GetWinPhoneNotices());
    }

    /// <summary>
    /// Entries are trimmed, and one that is not a number is logged and skipped: " 5, x,7" gives 5 +
    /// 7 = 12. Asking for 9 sign-ins of a three-day list sums just those three, 30.
    /// </summary>
    [Theory]
    [InlineData("12,10,8", 2, 22, new[] { 12, 10, 8 })]
    [InlineData("12,10,8", 9, 30, new[] { 12, 10, 8 })]
    [InlineData(" 5, x,7", 2, 12, new[] { 5, 7 })]
    [InlineData("", 3, 0, new int[0])]
    public void TheSignChipListIsReadFromItsText(string text, int signs, int sum, int[] list)
    {
        Misc(signChips: text);
        Assert.Equal(list, MiscTbl.GetSignPhoneChipList());
        Assert.Equal(sum, MiscTbl.GetSignPhoneCount(signs));
        Assert.Equal(text.Contains('x'), _f.Log.Errors.Any());
    }

    [Fact]
    public void SeventeenNoticesStayTheSameWithinAMinuteWithNamesCutToSevenCharacters()
    {
        // weights 4 and 6 split the sample at one half, as the two usable robots do
        Notices(("A{0}", 4), ("B{0}", 6));
        Robots("九个字的名字九个字", "二号", "未选");
        var table = TableManager.GetTable<WinPhoneNoticeConfigTbl>()!;
        var lines = table.GetWinPhoneNotices();
        Assert.Equal(17, lines.Count);
        // The lines depend on the minute: 10:20:59 still shares it with 10:20:30, and one second
        // later a new set is due.
        _f.Clock.Now = new DateTime(2026, 6, 15, 10, 20, 59);
        Assert.Equal(lines, table.GetWinPhoneNotices());
        _f.Clock.Now = new DateTime(2026, 6, 15, 10, 21, 0);
        Assert.NotEqual(lines, table.GetWinPhoneNotices());

        // the notice and the robot of a line rise and fall together; the last robot is never picked; the long name is cut
        Assert.All(lines, l => Assert.Matches("^(A九个字的名字九|B二号)$", l));
        Assert.Contains("A九个字的名字九", lines);
        Assert.Contains("B二号", lines);
    }

    /// <summary>
    /// The weights 1, 3 and 6 sum to 1, 4 and 10, and the first sum not below the number wins: 2 to
    /// 4 give notice 2. Beyond the total, 11 falls back to the first notice.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(10, 3)]
    [InlineData(11, 1)]
    public void ANoticeIsPickedByTheRunningSumOfWeights(int pro, int id)
    {
        Notices(("a", 1), ("b", 3), ("c", 6));
        Assert.Equal(id, TableManager.GetTable<WinPhoneNoticeConfigTbl>()!.GetNoticeConfigByPro(pro)!.id);
    }

    [Fact]
    public void ANameIsCutByWholeCharacters()
    {
        Assert.Equal("abcdefg", WinPhoneNoticeConfigTbl.CutName("abcdefghi"));
        Assert.Equal("短名", WinPhoneNoticeConfigTbl.CutName("短名"));
        // Each of these characters takes two UTF-16 units, so a cut at seven units would split the
        // fourth one in half.
        Assert.Equal("😀😀😀😀😀😀😀", WinPhoneNoticeConfigTbl.CutName("😀😀😀😀😀😀😀😀"));
    }
}
