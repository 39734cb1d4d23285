using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Game.Data;

namespace MergeDefense.Desktop.Tests;

/// <summary>The withdrawal screen and the daily benefits in the real window, for a player whose two merges have paid into the ledger.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class CashOutDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void The_withdrawal_screen_shows_the_selected_amounts_task_and_the_ledger_and_the_daily_benefits_their_items()
    {
        string task = _game.PathFor("withdraw.png"), ledger = _game.PathFor("withdraw-ledger.png"), daily = _game.PathFor("withdraw-daily.png");
        // a player past the tutorial at the first level, whose two merges have paid 18 and 19 into the
        // ledger: saved rather than played, so no offer that a merge may bring (free energy, a money
        // dialog) can cover the withdrawal button on a busy machine
        SavedPlayer.Save(_game.DataDir, gameLevel: 1, record: 2, dailyDone: true, edit: p =>
        {
            p.Money = 37;
            var now = DateTime.Now;
            p.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord(DataTime.Format(now.AddMinutes(-2)), 18, (int)EGetMoneyType.Merge));
            p.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord(DataTime.Format(now.AddMinutes(-1)), 19, (int)EGetMoneyType.Merge));
        }, 2);
        var script = _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 240",
            "tap WithdrawBtn",
            "wait 30",
            "tap Content/2/Button",
            "wait 20",
            $"screenshot \"{task}\"",
            "tap GoToMoneyRecordButton",
            "wait 10",
            $"screenshot \"{ledger}\"",
            "key Escape",
            "wait 5",
            "key Escape",
            "wait 10",
            "tap EveryDayWithDrawBtn",
            "wait 30",
            $"screenshot \"{daily}\"");
        var run = _game.Run("--ads", "auto", "--script", script);
        _game.KeepShots(task, ledger, daily);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("click reached Canvas/UIManager/ui_withdraw/Panel/Content/2/Button"), run.Output);
        Assert.True(run.Logged("click reached Canvas/UIManager/ui_withdraw/Panel/GoToMoneyRecordButton"), run.Output);
        Assert.True(run.Logged("click reached Canvas/MainPage/RightArea/EveryDayWithDrawBtn") || run.Logged("EveryDayWithDrawBtn"), run.Output);

        var a = Png.Load(task);
        // the selected 0.5 card is gold, its neighbours cream
        Assert.True(a.Count(270, 550, 180, 110, p => p.R > 230 && p.G > 140 && p.G < 210 && p.B < 90) > 6000, "the selected card");
        Assert.True(a.Count(62, 550, 180, 110, p => p.R > 230 && p.G > 140 && p.G < 210 && p.B < 90) < 500, "an unselected card");
        // the task panel under the grid with its green level-up button
        Assert.True(a.Count(505, 940, 150, 65, p => p.G > 170 && p.R < 150 && p.B < 120) > 2000, "the task panel's button");

        // the ledger: two merge lines with their red amounts
        var b = Png.Load(ledger);
        Assert.True(b.Count(520, 250, 120, 100, p => p.R > 170 && p.G < 110 && p.B < 100) > 150, "the ledger amounts");
        Assert.True(b.Count(70, 420, 580, 400, p => p.R > 170 && p.G < 110 && p.B < 100) < 20, "only two lines");

        // the daily benefits: five items, each with its greyed cash-out button
        var c = Png.Load(daily);
        for (int i = 0; i < 5; i++)
            Assert.True(c.Count(525, 515 + 128 * i, 110, 45, p => Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 12 && p.R > 120 && p.R < 235) > 1500, "grey button of item " + i);
    }
}
