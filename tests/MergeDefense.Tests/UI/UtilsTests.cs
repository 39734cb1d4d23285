/*
 * Covers the small helpers that the screens share: number and time texts, the countdown timer,
 * weighted and plain random choice, rounding, sorting by several keys and a panel that sizes
 * itself from its parent. Cases that need a clock, a log, random numbers or scene objects create a
 * TestGame and dispose it at the end of the test; the others call the helper directly. Random
 * helpers are checked through repeated draws, with counts large enough that a correct helper
 * practically never fails.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Game.UI;
using MergeDefense.Tests.TestSupport;
using Timer = MergeDefense.Game.Common.Timer;

namespace MergeDefense.Tests.UI;

public class UtilsTests
{
    /// <summary>
    /// A minimal weighted item. Its class name matters, because the error for all-zero weights ends
    /// with it.
    /// </summary>
    private sealed class Weighted : IRandomWeight
    {
        public Weighted(string name, int weight) { Name = name; W = weight; }
        public string Name { get; }
        public int W { get; }
        public int Weight() => W;
    }

    /// <summary>
    /// Values below 1000 are printed without a suffix; from there each factor of 1000 moves one
    /// suffix on, with one decimal. For example, 1234 / 1000 = 1.234 becomes 1.2K.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-5f, "-5")]
    [InlineData(999.9f, "999.9")]
    [InlineData(1000f, "1.0K")]
    [InlineData(1234f, "1.2K")]
    [InlineData(999999f, "1000.0K")]   // the range is chosen before rounding
    [InlineData(2500000f, "2.5M")]
    [InlineData(3e9f, "3.0B")]
    [InlineData(4.5e12f, "4.5T")]
    [InlineData(1e15f, "1.0P")]
    [InlineData(2e18f, "2.0G")]
    public void CompactNumberText(float value, string expected) => Assert.Equal(expected, Utils.GetString(value));

    /// <summary>
    /// Whole days and whole hours are counted and the rest is dropped: 86400 + 3600 + 61 is 1 day,
    /// 1 hour and 61 seconds, shown as 1天1小时.
    /// </summary>
    [Theory]
    [InlineData(86400, "1天0小时")]
    [InlineData(3599, "0天0小时")]
    [InlineData(86400 + 3600 + 61, "1天1小时")]
    [InlineData(6 * 86400 + 23 * 3600 + 3599, "6天23小时")]
    public void DayCountDownUsesTheShippedFormat(int seconds, string expected)
    {
        using var game = new TestGame();
        // The countdown's wording comes from the localised texts, so the manager is created before
        // the call.
        game.Create("Texts").AddComponent<LocalizationManager>();
        Assert.Equal(expected, TimeUtils.GetDayCountDownTime(seconds));
    }

    /// <summary>
    /// Calendar days are compared, not 24-hour spans: 23:59 yesterday is only some ten hours before
    /// the clock's 10:00, yet it counts as an earlier day.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]          // 23:59 yesterday
    [InlineData(0, false)]          // midnight today
    [InlineData(10 * 60, false)]    // now
    public void DailyFirstIsTrueOnlyForAnEarlierDay(int minutesAfterMidnight, bool expected)
    {
        using var game = new TestGame(now: new DateTime(2026, 3, 2, 10, 0, 0));
        var moment = new DateTime(2026, 3, 2).AddMinutes(minutesAfterMidnight);
        Assert.Equal(expected, TimeUtils.IsDailyFirst(moment.Ticks));
    }

    [Fact]
    public void TimerFiresOnceAndResetKeepsItsHandler()
    {
        var timer = new Timer();
        int fired = 0;
        Assert.Equal(Timer.State.Init, timer.CurrentState);
        timer.Start(0.5f, () => fired++);
        timer.Update(0.2f);
        Assert.Equal((0, Timer.State.Update), (fired, timer.CurrentState));
        // The first of these passes the 0.3 seconds left and fires; the second must not fire again
        // or push TimeLeft below zero.
        timer.Update(1f);
        timer.Update(1f);
        Assert.Equal((1, Timer.State.Over, 0f), (fired, timer.CurrentState, timer.TimeLeft));

        timer.Reset();
        // After a reset the timer is idle, so an update of any length leaves the count and the
        // state alone.
        timer.Update(1f);
        Assert.Equal((1, Timer.State.Init), (fired, timer.CurrentState));
        timer.Start(0.1f, () => fired += 10);
        timer.Update(0.1f);
        // 1 + 10: only the handler given to the second Start ran. Had the first one run as well,
        // the count would be 12. An update exactly as long as the timer is enough to fire it.
        Assert.Equal(11, fired);
    }

    /// <summary>
    /// The weights 0, 3 and 1 split the numbers 0 to 3 in list order: "a" gets none, "b" gets 0 to
    /// 2 and "c" gets 3.
    /// </summary>
    [Theory]
    [InlineData(0, "b")]
    [InlineData(1, "b")]
    [InlineData(2, "b")]
    [InlineData(3, "c")]
    public void WeightedChoiceWalksTheListInOrder(int r, string expected)
    {
        using var game = new TestGame();
        var chooser = new RandomByWeight<Weighted>(new List<Weighted> { new("a", 0), new("b", 3), new("c", 1) });
        Assert.Equal(4, chooser.TotalWeight);
        Assert.Equal(expected, chooser.Pick(r).Name);
    }

    [Fact]
    public void WeightedChoiceNeverPicksAZeroWeightAndReportsAllZeroWeights()
    {
        using var game = new TestGame();
        var items = new List<Weighted> { new("a", 0), new("b", 3), new("c", 1) };
        var chooser = new RandomByWeight<Weighted>(items);
        items.Clear(); // the chooser keeps its own copy
        // "c" has a chance of 1 in 4 per draw, so missing it in 400 draws is practically
        // impossible.
        var picks = Enumerable.Range(0, 400).Select(_ => chooser.Random().Name).ToList();
        Assert.DoesNotContain("a", picks);
        Assert.Contains("b", picks);
        Assert.Contains("c", picks);

        var zero = new RandomByWeight<Weighted>(new List<Weighted> { new("x", 0), new("y", 0) });
        // With a total of zero there is no weight to go by: the first item is returned, and an
        // error names the item type.
        Assert.Equal("x", zero.Pick(0).Name);
        Assert.Contains(game.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == "权重随机配置有问题，请检查:Weighted");
    }

    [Fact]
    public void RandomHelpersKeepTheirBounds()
    {
        using var game = new TestGame();
        // Both ends are included, unlike the usual .NET convention where the upper bound is left
        // out.
        var range = Enumerable.Range(0, 300).Select(_ => Utils.RandomRange(3, 5)).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, range);
        // The int overload takes a percentage from 0 to 100, while the float overload takes a
        // fraction, so 1f is certain.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.False(Utils.RandomResult(0)));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(Utils.RandomResult(100)));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(Utils.RandomResult(1f)));
        int half = Enumerable.Range(0, 1000).Count(_ => Utils.RandomResult(50));
        // About 500 hits are expected with a standard deviation near 16, so the margin of 100 is
        // over six deviations wide.
        Assert.InRange(half, 400, 600);
    }

    [Theory]
    [InlineData("一二三四五六七八", "一二三四五六七")]
    [InlineData("一二三四五六七", "一二三四五六七")]
    [InlineData("abc", "abc")]
    [InlineData(null, "")]
    public void NickNamesAreCutToSevenCharacters(string? name, string expected) => Assert.Equal(expected, Utils.SubNickName(name));

    /// <summary>
    /// Rounding goes towards positive infinity: -2.1 gives -2, where rounding away from zero would
    /// give -3.
    /// </summary>
    [Theory]
    [InlineData(2.1, 3)]
    [InlineData(-2.1, -2)]
    [InlineData(4.0, 4)]
    public void CeilToLongRoundsUp(double value, long expected) => Assert.Equal(expected, MyMath.CeilToLong(value));

    [Fact]
    public void TimeArithmetic()
    {
        var now = new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);
        Assert.Equal(new DateTimeOffset(now).ToUnixTimeMilliseconds(), Utils.GetTimeStamp(now));
        // The result is the first time minus the second, cut towards zero: -1.5 becomes -1, not
        // -2.
        Assert.Equal(-1L, Utils.DateDiffSecond(now, now.AddSeconds(1.5)));
        Assert.Equal(1L, Utils.DateDiffSecond(now.AddSeconds(1.9), now));
        // Days keep their fraction, unlike the seconds above: 36 / 24 = 1.5.
        Assert.Equal(1.5, Utils.DateDiffDay(now.AddHours(36), now), 6);
        Assert.Equal(7L, MyMath.Max(7, -3));
    }

    [Fact]
    public void MultiKeySortUsesTheFirstComparisonThatDecides()
    {
        var rows = new List<(int Tab, string Name)> { (2, "b"), (1, "z"), (2, "a"), (1, "c") };
        rows.Sort(Sort<(int Tab, string Name)>.By((x, y) => x.Tab.CompareTo(y.Tab), (x, y) => string.CompareOrdinal(x.Name, y.Name)));
        Assert.Equal(new[] { (1, "c"), (1, "z"), (2, "a"), (2, "b") }, rows);
        // Without any comparison nothing decides, so all values count as equal.
        Assert.Equal(0, Sort<int>.By().Compare(1, 2));
    }

    [Fact]
    public void PanelHeightFollowsHalfItsParentPlusTheExtra()
    {
        using var game = new TestGame();
        var parent = game.Create("Parent");
        parent.Transform.SizeDelta = new Vector2(720, 1280);
        var panel = new MergeDefense.Engine.Scenes.GameObject("Panel", parent);
        panel.Transform.SizeDelta = new Vector2(300, 10);
        panel.AddComponent<UIResize>().ExtraHeight = 40;
        game.Frames();
        // 1280 / 2 + 40 = 680. The panel's own height of 10 is overwritten and its width of 300 is
        // kept.
        Assert.Equal(new Vector2(300, 680), panel.Transform.SizeDelta);
        parent.Transform.SizeDelta = new Vector2(720, 1000);
        game.Frames();
        // The height follows a later change of the parent as well: 1000 / 2 + 40 = 540.
        Assert.Equal(new Vector2(300, 540), panel.Transform.SizeDelta);
    }
}
