using MergeDefense.Game.CashOut;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.CashOut;

/// <summary>The withdrawal table's condition map, the progress of a row's conditions, the sign-in streaks and the final rule check.</summary>
public sealed class WithDrawRulesTests
{
    private const string Rows = """
        [{"id":1,"type":1,"amount":0.3,"actualAmount":0.3,"limitType":"0","limitCount":"0","isRecommended":true},
         {"id":2,"type":1,"amount":0.5,"actualAmount":0.5,"limitType":"2,3","limitCount":"20,15","isRecommended":false},
         {"id":3,"type":1,"amount":1.0,"actualAmount":1.0,"limitType":"1,2","limitCount":"2,12","isRecommended":false},
         {"id":4,"type":1,"amount":2.0,"actualAmount":2.0,"limitType":"3,1,3","limitCount":"4,5,9","isRecommended":false},
         {"id":5,"type":1,"amount":3.0,"actualAmount":3.0,"limitType":"2,x","limitCount":"1,2","isRecommended":false},
         {"id":6,"type":1,"amount":4.0,"actualAmount":4.0,"limitType":"1,2","limitCount":"3","isRecommended":false},
         {"id":7,"type":1,"amount":5.0,"actualAmount":5.0,"limitType":"","limitCount":"","isRecommended":false},
         {"id":8,"type":1,"amount":6.0,"actualAmount":6.0,"limitType":"2,9","limitCount":"80,1","isRecommended":false}]
        """;

    private static CashOutFixture Fixture(DateTime? now = null) => new(null, now: now, withDrawTable: Rows);

    [Fact]
    public void TheConditionMapKeepsTableAndColumnOrderAndSkipsMalformedRowsWithALogLine()
    {
        using var f = Fixture();
        var table = TableManager.GetTable<WithDrawTbl>()!;
        var map = table.GetWithDrawTaskMap();

        Assert.Equal(new[] { 2, 3, 4, 8 }, map.Keys);
        Assert.Equal(new[] { (2, 20), (3, 15) }, map[2].Select(kv => (kv.Key, kv.Value)));
        // a type listed twice keeps its later count at its first position
        Assert.Equal(new[] { (3, 9), (1, 5) }, table.GetTaskConfById(4)!.Select(kv => (kv.Key, kv.Value)));
        Assert.Null(table.GetTaskConfById(1));
        Assert.Null(table.GetTaskConfById(5));                   // "x" is not a number
        Assert.Null(table.GetTaskConfById(6));                   // one count for two types
        Assert.Equal(2, f.Log.Errors.Count(e => e.StartsWith("WithDraw row ", StringComparison.Ordinal)));
        Assert.Equal(new[] { 2, 3, 4, 8 }, table.GetRecommendedIds());
        Assert.NotSame(table.GetRecommendedIds(), table.GetRecommendedIds());
        Assert.Same(map, table.GetWithDrawTaskMap());            // built once
        Assert.Equal(5.0f, table.GetDrawItemById(7)!.amount);
        Assert.Null(table.GetDrawItemById(99));
    }

    [Theory]
    [InlineData(2, 25, 10, 3, 10)]      // level met, adverts short
    [InlineData(2, 12, 99, 2, 12)]      // level short: the advert count is not looked at
    [InlineData(2, 20, 15, -1, -1)]     // both exactly met
    [InlineData(1, 1, 0, -1, -1)]       // no conditions
    [InlineData(8, 90, 0, 2, 73)]       // level 80 can never be met: the level counts up to "MaxLv" (73 by default)
    [InlineData(3, 50, 0, 1, 0)]        // sign streak missing, never signed
    public void TaskRecordReportsTheFirstUnmetCondition(int id, int level, int ads, int type, int value)
    {
        using var f = Fixture();
        f.Player.Level = level;
        f.Player.TotalADCount = ads;
        Assert.Equal((type, value), f.Player.WithDrawData.WithDrawTaskRecord(id, f.Player));
    }

    [Fact]
    public void StreaksFollowTheCalendarAcrossGapsAndNewYear()
    {
        using var f = Fixture(new DateTime(2026, 12, 28, 9, 0, 0));
        var d = f.Player.WithDrawData;
        Assert.Empty(d.WithDrawSignList);
        Assert.Equal("0001-01-01 00:00:00", d.WithDrawLastSignTime);

        void SignOn(DateTime day) { f.Save.Clock.Now = day; d.AddWithDrawTaskSchedule(3, WithDrawTbl.CONDITION_SIGN); }

        SignOn(new DateTime(2026, 12, 28, 9, 0, 0));
        Assert.Equal(new[] { 1 }, d.WithDrawSignList);
        SignOn(new DateTime(2026, 12, 29, 23, 59, 0));
        SignOn(new DateTime(2026, 12, 30, 0, 1, 0));              // two minutes later, but the next day
        Assert.Equal(new[] { 3 }, d.WithDrawSignList);
        Assert.Equal("2026-12-30 00:01:00", d.WithDrawLastSignTime);

        // two days later, asking for the progress (no sign) notes the broken streak once
        f.Save.Clock.Now = new DateTime(2027, 1, 1, 8, 0, 0);
        Assert.Equal((3, 0), d.WithDrawTaskRecord(4, f.Player));  // row 4 looks at its advert count first
        Assert.Equal(new[] { 3 }, d.WithDrawSignList);
        f.Player.TotalADCount = 9;
        Assert.Equal((1, 0), d.WithDrawTaskRecord(4, f.Player));  // then at 5 signs
        Assert.Equal((1, 0), d.WithDrawTaskRecord(4, f.Player));
        Assert.Equal(new[] { 3, 0 }, d.WithDrawSignList);
        f.Player.Level = 12;
        Assert.Equal(-1, d.WithDrawTaskRecord(3, f.Player).Type); // 2 signs: the longest streak (3) still counts
        SignOn(new DateTime(2027, 1, 1, 9, 0, 0));
        Assert.Equal(new[] { 3, 1 }, d.WithDrawSignList);

        // 31 December to 2 January is a gap of a day, whatever the day numbers of the year say
        SignOn(new DateTime(2027, 12, 31, 9, 0, 0));
        Assert.Equal(new[] { 3, 1, 1 }, d.WithDrawSignList);
        SignOn(new DateTime(2028, 1, 2, 9, 0, 0));
        Assert.Equal(new[] { 3, 1, 1, 1 }, d.WithDrawSignList);
        // and the same day of the next year is no continuation either
        SignOn(new DateTime(2029, 1, 3, 9, 0, 0));
        Assert.Equal(new[] { 3, 1, 1, 1, 1 }, d.WithDrawSignList);
    }

    [Fact]
    public void AnOlderSavesSignCountSeedsTheListOnce()
    {
        using var f = Fixture();
        var d = f.Player.WithDrawData;
        d.WithDrawSignCount = 4;
        d.AddWithDrawTaskSchedule(3, WithDrawTbl.CONDITION_SIGN);
        Assert.Equal(new[] { 4, 1 }, d.WithDrawSignList);
        d.AddWithDrawTaskSchedule(3, WithDrawTbl.CONDITION_LEVEL);   // other types record nothing
        Assert.Equal(new[] { 4, 1 }, d.WithDrawSignList);
    }

    public static TheoryData<string, int[], long, int, int[], string?> ValidityCases => new()
    {
        // name, paid, money, level, streaks, refusal key (null = allowed)
        { "paid comes first, even when broke", new[] { 1 }, 0, 1, Array.Empty<int>(), "withdraw_haveDone" },
        { "one unit short", Array.Empty<int>(), 2999, 1, Array.Empty<int>(), "not_sufficient_funds" },
        { "exactly the amount", Array.Empty<int>(), 3000, 1, Array.Empty<int>(), null },
        { "conditions unmet", Array.Empty<int>(), 1_000_000, 5, Array.Empty<int>(), "withdraw_deposit_tips" },
        { "conditions met, earlier row with conditions unpaid", Array.Empty<int>(), 1_000_000, 20, new[] { 2 }, "withdraw_needPrior" },
    };

    [Theory]
    [MemberData(nameof(ValidityCases))]
    public void TheRuleCheckRefusesInItsOrderWithAToast(string name, int[] paid, long money, int level, int[] streaks, string? key)
    {
        using var f = Fixture();
        int id = name.Contains("conditions") ? 3 : 1;
        f.Player.WithDrawData.WithDrawList.AddRange(paid);
        f.Player.WithDrawData.WithDrawSignList.AddRange(streaks);
        f.Player.WithDrawData.WithDrawLastSignTime = "2026-03-02 08:00:00";
        f.Player.Money = money;
        f.Player.Level = level;
        f.Player.TotalADCount = 20;

        Assert.Equal(key == null, f.Player.WithDrawData.CheckWithDrawIsValid(id, f.Player));
        Assert.Equal(key == null ? "" : CashOutFixture.Text(key), f.Toast);
        Assert.Equal(money, f.Player.Money);
        Assert.Equal(paid, f.Player.WithDrawData.WithDrawList);

        if (name.StartsWith("conditions met", StringComparison.Ordinal))
        {
            f.Player.WithDrawData.WithDrawList.Add(2);
            Assert.True(f.Player.WithDrawData.CheckWithDrawIsValid(id, f.Player));
        }
    }
}
