/*
 * Checks task progress from the counters up to the window. Most tests load the small `Tasks`
 * table, raise counts through `TaskData`, open `ui_task`, claim or follow a row, and compare the
 * rows, the live data and the stored copy; the scrolling test uses the shipped table instead. A
 * claim that pays goes through the money dialog and the reward window before the task window is
 * current again, while one that pays nothing stays on it. Each test disposes of its own fixture,
 * so no counts carry over.
 */
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Tests.Activities;

/// <summary>Task counting, the daily reset, claims, and the task window with its tabs, rows and go buttons.</summary>
public sealed class TaskTests
{
    /// <summary>
    /// The hour matters to the daily reset test: 10:00 plus 14 hours is exactly 00:00 on the next
    /// day.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 2, 10, 0, 0);

    /// <summary>A small task table: two merge tasks, a level task, a daily-claims task, an achievement, a bonus task, one that pays nothing.</summary>
    private const string Tasks = """
        [{"taskId":"m5","tabType":1,"taskType":4,"needCount":5,"desc":"合成5次","rewardType":1,"rewardCount":100,"rewardIcon":"ui_icon1","rewardName":"100红包币","window":"","sort":3},
         {"taskId":"m10","tabType":1,"taskType":4,"needCount":10,"desc":"合成10次","rewardType":1,"rewardCount":200,"rewardIcon":"ui_icon1","rewardName":"200红包币","window":"ui_roulette","sort":2},
         {"taskId":"all","tabType":1,"taskType":9,"needCount":2,"desc":"完成2个每日任务","rewardType":1,"rewardCount":300,"rewardIcon":"ui_icon1","rewardName":"300红包币","window":"ui_nowhere","sort":1},
         {"taskId":"free","tabType":1,"taskType":5,"needCount":1,"desc":"签到","rewardType":2,"rewardCount":0,"rewardIcon":"ui_icon1","rewardName":"","window":"ui_sign","sort":4},
         {"taskId":"lv10","tabType":2,"taskType":7,"needCount":10,"desc":"英雄10级","rewardType":1,"rewardCount":400,"rewardIcon":"ui_icon1","rewardName":"400红包币","window":"","sort":1},
         {"taskId":"ad3","tabType":3,"taskType":2,"needCount":3,"desc":"看3次视频","rewardType":1,"rewardCount":500,"rewardIcon":"ui_icon1","rewardName":"500红包币","window":"","sort":1}]
        """;

    /// <summary>
    /// Swaps only the `Task` table; the other tables stay as the fixture loads them. The table is
    /// passed to the fixture, not set afterwards, so the player's tasks are built from these six
    /// rows.
    /// </summary>
    private static DailyFixture Fixture(bool audit = false)
        => new(now: Morning, audit: audit, tables: _ => TableManager.RefreshTbl("Task", Tasks));

    /// <summary>
    /// Rows carry their task id as object name, so this gives the ids in display order.
    /// </summary>
    private static string[] RowNames(TaskView view) => view.Rows.Select(r => r.GameObject.Name).ToArray();

    /// <summary>
    /// Adds one at a time, as single merges would, so a task passes through its target step by
    /// step. Both `m5` and `m10` listen to this type and move together.
    /// </summary>
    private static void Merge(PlayerData p, int times)
    {
        for (int i = 0; i < times; i++) p.TaskData.AddTaskCount(ETaskType.Merge, 1);
    }

    /// <summary>
    /// Counts are cut at `needCount`: seven merges leave `m5` at 5 and `m10` at 7.
    /// </summary>
    [Fact]
    public void CountsStopAtTheTargetAndFinishedTasksKeepTheirCount()
    {
        using var f = Fixture();
        var tasks = f.Player.TaskData;
        Merge(f.Player, 7);
        Assert.Equal((5, 7), (tasks.GetTask("m5").Count, tasks.GetTask("m10").Count));
        Assert.Equal(7, f.Stored().TaskData.Tasks.Single(t => t.TaskId == "m10").Count);
        // This sets a level instead of adding to it: 12 is cut to the target of 10, which finishes
        // the task.
        tasks.SetTaskCount(ETaskType.TowerMaxLevel, 12);
        Assert.Equal(10, tasks.GetTask("lv10").Count);
        tasks.SetTaskCount(ETaskType.TowerMaxLevel, 3);                      // finished: left alone
        Assert.Equal(10, tasks.GetTask("lv10").Count);
        // `m10` stands at 7, so a plain int addition would wrap to a negative number; the count
        // must end at 10.
        tasks.AddTaskCount(ETaskType.Merge, int.MaxValue);                   // no overflow past the target
        Assert.Equal(10, tasks.GetTask("m10").Count);
    }

    /// <summary>
    /// Follows one claim through: `m5` is finished and sorted first, its claim raises `all` by one
    /// and pays 100, and the row then drops to the end.
    /// </summary>
    [Fact]
    public void RowsAreSortedNamedByTaskIdAndClaimingADailyTaskAdvancesTheDailyClaimsTask()
    {
        using var f = Fixture();
        Merge(f.Player, 5);                                                    // m5 finished, m10 at 5
        var view = f.Open<TaskView>("ui_task");
        Assert.Equal(ETaskTabType.DailyTask, view.TabType);
        Assert.Equal(new[] { "m5", "all", "m10", "free" }, RowNames(view));  // finished first, then by sort
        // Row 1 is `all`, whose window name has no window behind it; the task window must stay
        // open.
        view.Rows[1].OnClickGoto();
        Assert.Contains("ui not exist : ui_nowhere", f.Errors);                // a window not built yet: logged
        Assert.Same(view, f.Current<TaskView>());
        var grid = view.Grid!;
        var get = grid.Transform.Find("m5/GetBtn")!.GameObject;
        Assert.True(get.ActiveInHierarchy);
        Assert.False(grid.Transform.Find("m5/GotoBtn")!.GameObject.ActiveSelf);
        Assert.Equal("5/10", grid.Transform.Find("m10/ProgressNum")!.GameObject.GetComponent<MergeDefense.Engine.UI.Text>()!.Value);
        Assert.Equal(0.5f, view.Rows[2].Progress!.Value);
        Assert.True(view.Tabs[0].CanRewardObj!.ActiveSelf);
        Assert.False(view.Tabs[1].CanRewardObj!.ActiveSelf);

        long money = f.Player.Money;
        // Folds level and experience into one number, so a level-up that lowers `Exp` still shows
        // as a rise as long as the drop is under 1000.
        int exp = f.Player.Exp + f.Player.PlayerLevel * 1000;
        f.Game.Click(get);
        // The daily-claims task moves on with the click, before the money dialog is answered.
        Assert.Equal(1, f.Player.TaskData.GetTask("all").Count);
        Assert.Equal((100, EGetMoneyType.Task), (f.Current<GetMoneyView>().Money, f.Current<GetMoneyView>().Type));
        f.TakeMoney();
        f.CloseReward();
        Assert.True(f.Stored().TaskData.Tasks.Single(t => t.TaskId == "m5").Rewarded);
        Assert.Equal(money + 100, f.Player.Money);
        Assert.True(f.Player.Exp + f.Player.PlayerLevel * 1000 > exp);

        view = f.Current<TaskView>();                                           // back on the window, re-sorted
        // Claimed rows go last whatever their sort value. The rest are unfinished and keep sort
        // order: `all` 1, `m10` 2, `free` 4.
        Assert.Equal(new[] { "all", "m10", "free", "m5" }, RowNames(view));
        Assert.True(grid.Transform.Find("m5/Rewarded")!.GameObject.ActiveSelf);
        Assert.False(view.Tabs[0].CanRewardObj!.ActiveSelf);
        // Row 3 is the claimed `m5` and row 1 the unfinished `m10`. Each refusal has its own tip,
        // and neither opens a dialog.
        view.Rows[3].OnClickGetAward();
        Assert.Equal("奖励已经领取过了", f.Tips.TipsText!.Value);
        view.Rows[1].OnClickGetAward();
        Assert.Equal("任务还没有完成哦", f.Tips.TipsText!.Value);
        Assert.Same(view, f.Current<TaskView>());
    }

    /// <summary>
    /// `free` has a reward count of 0, so there is no `TakeMoney` step that could trigger a save.
    /// The claim must store both the `Rewarded` flag and the progress of `all` by itself.
    /// </summary>
    [Fact]
    public void AClaimWithoutAMoneyDialogIsSavedAtOnce()
    {
        using var f = Fixture();
        f.Player.TaskData.AddTaskCount(ETaskType.Sign, 1);
        var view = f.Open<TaskView>("ui_task");
        f.Game.Click(view.Grid!.Transform.Find("free/GetBtn")!.GameObject);
        Assert.Same(view, f.Current<TaskView>());                             // nothing to pay: no dialog
        var stored = f.Stored().TaskData.Tasks;
        Assert.True(stored.Single(t => t.TaskId == "free").Rewarded);
        Assert.Equal(1, stored.Single(t => t.TaskId == "all").Count);
    }

    /// <summary>
    /// Leaves something to reset in each daily row checked: `m10` is at 10 and claimed, and that
    /// claim puts `all` at 1. The achievement `lv10` is finished and claimed too, and must come
    /// through unchanged.
    /// </summary>
    [Fact]
    public void ANewDayResetsTheDailyTasksAndKeepsTheAchievements()
    {
        using var f = Fixture();
        var tasks = f.Player.TaskData;
        Merge(f.Player, 10);
        tasks.SetTaskCount(ETaskType.TowerMaxLevel, 10);
        var view = f.Open<TaskView>("ui_task");
        view.Rows.Single(r => r.GameObject.Name == "m10").OnClickGetAward();
        f.TakeMoney(); f.CloseReward();
        view.ClickArchivement();
        Assert.Equal(new[] { "lv10" }, RowNames(view));
        view.Rows[0].OnClickGetAward();
        f.TakeMoney(); f.CloseReward();
        f.UI.CloseUI();

        f.Game.Seconds(14 * 3600, dt: 600f);                                   // past midnight
        f.Hub.Save.Data.LoadPlayerData();                                      // the next start's load runs the daily refresh
        // Fetched again through the hub, so the checks read the data just loaded and not the
        // object held from before.
        tasks = f.Hub.Save.Data.PlayerData.TaskData;
        Assert.Equal((0, false), (tasks.GetTask("m10").Count, tasks.GetTask("m10").Rewarded));
        Assert.Equal((0, false), (tasks.GetTask("all").Count, tasks.GetTask("all").Rewarded));
        Assert.Equal((10, true), (tasks.GetTask("lv10").Count, tasks.GetTask("lv10").Rewarded));
    }

    /// <summary>
    /// Uses the shipped table because the list must be long enough to scroll. Renaming or
    /// reordering its bonus rows, or changing the number of achievements, means changing the
    /// expected values here.
    /// </summary>
    [Fact]
    public void TabsScrollingAndGoButtons()
    {
        using var f = new DailyFixture(now: Morning);                          // the shipped table: 20 achievements
        var view = f.Open<TaskView>("ui_task");
        f.Game.Click(view.Tabs[1].GameObject);
        Assert.Equal(ETaskTabType.Archivement, view.TabType);
        Assert.True(view.Tabs[1].SelectedObj!.ActiveSelf);
        Assert.False(view.Tabs[0].SelectedObj!.ActiveSelf);
        Assert.Equal(20, view.Rows.Count);
        // `Rows` already holds the new tab's rows, but the grid's children are counted only after
        // a frame has run, when the old rows are gone from it.
        f.Game.Frames();
        Assert.Equal(20, view.Grid!.Transform.ChildCount);                     // the daily rows are gone

        var content = view.Grid.Transform;
        float top = content.LocalPosition.Y;
        f.Game.Loop.Input.Scroll(new Vector2(0, -60), -3);
        f.Game.Frames(10);
        Assert.True(content.LocalPosition.Y > top + 100, "the wheel scrolls the list");
        // The drag is measured from here, so the distance the wheel covered cannot make it pass.
        float afterWheel = content.LocalPosition.Y;
        f.Game.Drag(new Vector2(0, -300), new Vector2(0, 0));
        f.Game.Frames(30);
        Assert.True(content.LocalPosition.Y > afterWheel + 100, "a drag scrolls the list");

        f.Game.Click(view.Tabs[2].GameObject);
        Assert.Equal(new[] { "bonus_ad_10", "bonus_ad_30", "bonus_ad_60", "bonus_energy_10", "bonus_money_10000", "bonus_money_50000" }, RowNames(view));
        // The achievements were scrolled away from their start; that offset must not carry over to
        // the new tab.
        Assert.Equal(0f, view.Scroll!.NormalizedPosition.Y);

        view.Rows.Single(r => r.GameObject.Name == "bonus_money_10000").OnClickGoto();
        Assert.Equal("ui_withdraw", f.UI.CurrentUI?.Name);                     // the window the row names
        // Closing the withdraw window brings the task window back, so its rows can be used again.
        f.UI.CloseUI();
        view.Rows.Single(r => r.GameObject.Name == "bonus_ad_10").OnClickGoto();
        Assert.Null(f.UI.CurrentUI);                                           // no window: back to the main page
        Assert.False(f.UI.ShowingUI);

        view = f.Open<TaskView>("ui_task");
        Assert.Equal(ETaskTabType.DailyTask, view.TabType);                    // opened afresh on the daily tab
        view.Rows.Single(r => r.GameObject.Name == "daily_roulette").OnClickGoto();
        Assert.IsType<RouletteView>(f.UI.CurrentUI);
        // Going back from the roulette returns to the same task window instance, not a new one.
        f.Current<RouletteView>().OnClickBack();
        Assert.Same(view, f.Current<TaskView>());
    }

    /// <summary>
    /// `ad3` is the only bonus task in the small table. In audit mode its tab is hidden and it must
    /// not light the main page dot, although `ShowRedPoint` still reports it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyABonusTaskToClaimLightsTheMainPageDotOutsideAuditMode(bool audit, bool dot)
    {
        using var f = Fixture(audit);
        var page = f.Hub.BuildPage();
        Assert.False(page.TaskRedPoint!.ActiveSelf);
        // Three counts meet the target of `ad3`. The dot is read after `Frames`, since the page
        // has to run before it shows the change.
        f.Player.TaskData.AddTaskCount(ETaskType.TotalAdCount, 3);
        f.Game.Frames();
        Assert.True(f.Player.TaskData.ShowRedPoint());                         // it still counts
        Assert.Equal(dot, page.TaskRedPoint.ActiveSelf);
        var view = f.Open<TaskView>("ui_task");
        Assert.Equal(!audit, view.Tabs[2].GameObject.ActiveSelf);

        f.Player.TaskData.AddTaskCount(ETaskType.Sign, 1);                     // a daily task lights it in both modes
        f.UI.CloseUI();
        f.Game.Frames();
        Assert.True(page.TaskRedPoint.ActiveSelf);
        // Claiming `free` opens no dialog and leaves `all` at 1 of 2, so no daily task is
        // claimable. The dot then depends on `ad3` alone and differs by mode again.
        f.Open<TaskView>("ui_task").Rows.Single(r => r.GameObject.Name == "free").OnClickGetAward();
        f.Game.Frames();
        Assert.Equal(dot, page.TaskRedPoint.ActiveSelf);
    }
}
