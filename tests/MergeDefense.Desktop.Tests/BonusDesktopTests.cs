using System.Globalization;
using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>The dividend screen in the real window, over a pool opened three days ago and caught up at start.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class BonusDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void The_dividend_screen_lists_todays_joiners_and_its_explanation_panel_goes_with_Esc_before_the_window()
    {
        string opened = DateTime.Today.AddDays(-3).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(_game.DataDir, "host.json"), "{ \"bonusOpenTime\": \"" + opened + "\" }");
        string bonus = _game.PathFor("bonus.png"), detail = _game.PathFor("bonus-detail.png"), back = _game.PathFor("bonus-back.png");
        // a new record: the tutorial first, then the dividend screen
        var script = _game.Script(new[] { "wait 5", "tap StartBtn", "wait 150" }.Concat(Tutorial.PlayThrough).Concat(new[]
        {
            "tap BonusBtn",
            "wait 30",
            $"screenshot \"{bonus}\"",
            "tap BonusDetailBtn",
            "wait 10",
            $"screenshot \"{detail}\"",
            "key Escape",
            "wait 10",
            $"screenshot \"{back}\"",
            "key Escape",
            "wait 10",
            "tap BonusBtn",
            "wait 10",
        }).ToArray());
        var run = _game.Run("--script", script);
        _game.KeepShots(bonus, detail);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("机器人任务开始执行，当前天数：1,当前时间" + opened + " 12:00:00"), run.Output);
        Assert.True(run.Logged("click reached Canvas/MainPage/RightArea/BonusBtn"), run.Output);
        Assert.True(run.Logged("click reached Canvas/UIManager/ui_bonus/Panel/BonusDetailBtn"), run.Output);

        var a = Png.Load(bonus);
        // yesterday's income and one participant's share in red in the top card
        Assert.True(a.Count(60, 240, 600, 90, p => p.R > 180 && p.G < 110 && p.B < 100) > 300, "the red figures");
        // five joiner lines, each with its head picture, in the list
        for (int i = 0; i < 5; i++)
            Assert.True(a.Count(75, 540 + 72 * i, 55, 55, p => p.R + p.G + p.B < 600) > 200, "head picture of line " + i);

        // the explanation panel covers the list; Esc hides it and the window is as it was
        var b = Png.Load(detail);
        var c = Png.Load(back);
        Assert.True(a.Changed(b, 60, 300, 600, 600) > 100000, "the explanation panel shows");
        Assert.Equal(0, a.Changed(c, 60, 180, 600, 700));
    }
}
