/*
 * Seeds a saved player at a chosen day of the seven-day goals, drives the real game window with an
 * input script, then judges the run by its log, its screenshots and, for collections, the save it
 * leaves. Each test writes the record before the process starts, because the game reads it from
 * the data folder. Run returns only after the process has ended, so the pictures and the save are
 * complete when they are examined. Tab positions are fixed pixel positions, so the checks depend
 * on the window's layout and size.
 */
using System.Globalization;
using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Game.SevenGoal;

namespace MergeDefense.Desktop.Tests;

/// <summary>The seven-day goals in the real window: a player on day 3, and one on day 6 who collects two goals.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class SevenGoalDesktopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own work and
    /// data folder.
    /// </summary>
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The start day counts as day 1, so day n needs DaysAgo(n - 1): 2 for day 3, 5 for day 6.
    /// </summary>
    private static string DaysAgo(int days) => DateTime.Now.AddDays(-days).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Lit-tab pixels (the warm yellow of the selected day) in the tab whose centre is at pixel x.</summary>
    private static int Lit(Png png, int x) => png.Count(x - 50, 400, 100, 80, c => c.R > 230 && c.G > 150 && c.B < 120);

    [DisplayFact]
    public void On_day_three_the_third_tab_is_lit_and_its_goals_are_shown()
    {
        // The edit runs last, just before the save, so it overrides what Save has set. The
        // trailing 3, 2, 1 are the unit levels in the first board slots.
        SavedPlayer.Save(_game.DataDir, gameLevel: 3, record: 12, dailyDone: true, p =>
        {
            p.SevenGoalDatas.StartTime = DaysAgo(2);
            p.SevenGoalDatas.GetByDayType(SevenGoalType.Ad, 1)!.Status = 2;
            p.SevenGoalDatas.GetByDayType(SevenGoalType.Ad, 1)!.CurrentProgress = 3;
            p.SevenGoalDatas.GetByDayType(SevenGoalType.DropRedPocket, 3)!.CurrentProgress = 7;
            p.SevenGoalDatas.GetByDayType(SevenGoalType.Roulette, 3)!.CurrentProgress = 2;
            p.SevenGoalDatas.CurrentProgress = 30;
        }, 3, 2, 1);
        string shot = _game.PathFor("sevengoal-day3.png");
        var run = _game.Run("--script", _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 150",
            "tap SevenGoalBtn",
            "wait 30",
            $"screenshot \"{shot}\"",
            "tap ui_sevengoal/Panel/DayStrip/DayTransform/5/Button",   // a day to come: only a toast
            "wait 10",
            "key Escape",
            "wait 5"));
        // Copied before the asserts so that a failing run keeps its picture too; Dispose deletes
        // the work folder. A missing file is skipped.
        _game.KeepShots(shot);

        Assert.True(run.ExitCode == 0, run.Output);
        // Host errors are a subset of Errors; checking them first shows a desktop-layer failure by
        // itself.
        Assert.Empty(run.HostErrors);
        Assert.Empty(run.Errors);
        var png = Png.Load(shot);
        Assert.True(png.DistinctColours() > 300, $"{png.DistinctColours()} colours in the goals window");
        // strip at its start: tab k is centred at pixel 50 + 64 + 128 (k - 1); day 3 is lit, days 2 and 4 are not
        Assert.True(Lit(png, 50 + 64 + 256) > 1500, $"day 3 lit: {Lit(png, 50 + 64 + 256)}");
        // Centres are 242, 370 and 498 for days 2 to 4. Samples are 100 wide and tabs 128 apart,
        // so they never overlap; each holds 8000 pixels.
        Assert.True(Lit(png, 50 + 64 + 128) < 300, $"day 2 plain: {Lit(png, 50 + 64 + 128)}");
        Assert.True(Lit(png, 50 + 64 + 384) < 300, $"day 4 plain: {Lit(png, 50 + 64 + 384)}");
    }

    [DisplayFact]
    public void On_day_six_two_collections_pay_their_points_and_the_strip_stays_where_it_was()
    {
        SavedPlayer.Save(_game.DataDir, gameLevel: 3, record: 12, dailyDone: true, p =>
        {
            var seven = p.SevenGoalDatas;
            seven.StartTime = DaysAgo(5);
            foreach (var g in seven.Goals.Where(g => g.Day <= 5 && g.Type != SevenGoalType.MaxLevel && g.Type != SevenGoalType.WinPhoneSign))
            {
                g.CurrentProgress = g.MaxProgress;
                g.Status = 2;
            }
            // Writing statuses into the record pays nothing, so the starting points are set here;
            // the final total is counted from this 60.
            seven.CurrentProgress = 60;
            var ad = seven.GetByDayType(SevenGoalType.Ad, 6)!;
            // Status 1 lets the goal be collected; collecting turns it to 2, as the save is
            // checked for below.
            ad.CurrentProgress = 10; ad.Status = 1;
            var pockets = seven.GetByDayType(SevenGoalType.DropRedPocket, 6)!;
            pockets.CurrentProgress = 12; pockets.Status = 1;
            seven.GetByDayType(SevenGoalType.Roulette, 6)!.CurrentProgress = 3;
        }, 3, 2, 1);
        string entry = _game.PathFor("sevengoal-day6-entry.png"), shot = _game.PathFor("sevengoal-day6.png");
        var run = _game.Run(TimeSpan.FromSeconds(120), "--script", _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 150",
            "tap SevenGoalBtn",
            "wait 30",
            $"screenshot \"{entry}\"",
            "tap ui_sevengoal/Panel/GoalList/ItemTransform/1/GetButton",
            "tap SmallGetBtn",
            "tap ui_reward/Panel/SureButton",
            "wait 20",
            "tap ui_sevengoal/Panel/GoalList/ItemTransform/5/GetButton",
            "tap SmallGetBtn",
            "tap ui_reward/Panel/SureButton",
            "wait 30",
            $"screenshot \"{shot}\"",
            "wait 2"));
        _game.KeepShots(shot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.HostErrors);
        Assert.Empty(run.Errors);
        var seven = SavedPlayer.Read(run.DataDir).SevenGoalDatas;
        Assert.Equal(100, seven.CurrentProgress);                           // 60 + 20 + 20
        Assert.Equal((2, 2), (seven.GetByDayType(SevenGoalType.Ad, 6)!.Status, seven.GetByDayType(SevenGoalType.DropRedPocket, 6)!.Status));
        Assert.Equal((1, 0), (seven.GetWithDrawInfo(10)!.Status, seven.GetWithDrawInfo(11)!.Status));

        var a = Png.Load(entry);
        var b = Png.Load(shot);
        // from day 5 the strip starts 270 left: day 6 is centred at pixel 50 - 270 + 64 + 640 = 484, and it is
        // still there after the money dialog handed back twice
        Assert.True(Lit(b, 484) > 1500, $"day 6 lit in place: {Lit(b, 484)}");
        // This rectangle encloses the tab sample, so zero changed pixels means the strip neither
        // scrolled nor was redrawn differently between the two shots.
        Assert.Equal(0, a.Changed(b, 50, 386, 620, 108));
        Assert.True(a.Changed(b, 50, 506, 620, 640) > 500, "the two collected rows wear their mark");
    }
}
