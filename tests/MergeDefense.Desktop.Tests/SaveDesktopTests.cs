using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Game.Board;
using MergeDefense.Host;

namespace MergeDefense.Desktop.Tests;

/// <summary>The save of the real game in its window: a kill just after a merge, and a second copy on the same data folder.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class SaveDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Two level-3 units merged by a scripted drag; the process is killed (no quit, no clean-up) a moment
    /// after the drop, before the 0.3 s rise: the save holds one unit of level 4. The killed game leaves
    /// the data folder free for the next start.
    /// </summary>
    [DisplayTheory]
    [InlineData(50)]
    [InlineData(120)]
    [InlineData(200)]
    public void A_game_killed_just_after_a_merge_has_the_merged_unit_saved(int killAfterMs)
    {
        SavedPlayer.Save(_game.DataDir, gameLevel: 1, record: 5, 3, 3);
        var script = _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 200",
            "dragto Board/0 Board/1 8",
            "wait 3000");
        using (var running = _game.Start("--script", script))
        {
            // the line of the next command is written in the frame the drag lets go
            Assert.True(running.WaitForOutput("script: line 5: wait 3000", Boot), running.Output);
            Thread.Sleep(killAfterMs);
            Assert.False(running.HasExited, running.Output);
        }   // killed

        var player = SavedPlayer.Read(_game.DataDir);
        var units = player.ItemDatas.Where(e => e.itemData?.ItemType == ItemType.Item).Select(e => (e.index, e.itemData!.Level)).ToList();
        Assert.Equal(new[] { (1, 4) }, units);

        var next = _game.Run(Boot, "--headless", "--frames", "5");
        Assert.True(next.ExitCode == 0, next.Output);
        Assert.False(next.Logged("already running"), next.Output);
    }

    /// <summary>
    /// While one game runs, a second one started on its data folder says so in one line and in its window
    /// for a few seconds, exits with 1 and leaves the first game's save alone.
    /// </summary>
    [DisplayFact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_is_running_and_exits()
    {
        SavedPlayer.Save(_game.DataDir, gameLevel: 3, record: 4, 4, 2);
        var notice = _game.PathFor("already-running.png");
        var script = _game.Script("wait 5", "tap StartBtn", "wait 3000");
        using var first = _game.Start("--script", script);
        Assert.True(first.WaitForOutput("scene main loaded", Boot), first.Output);

        var started = DateTime.UtcNow;
        var second = _game.Run(Boot, "--screenshot", notice);
        var took = DateTime.UtcNow - started;

        Assert.Equal(1, second.ExitCode);
        string line = HostContext.AlreadyRunningMessage(Path.GetFullPath(_game.DataDir));
        Assert.Single(second.Lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.False(second.Logged("scene start loaded"), second.Output);
        Assert.True(took < TimeSpan.FromSeconds(30), $"the second copy took {took.TotalSeconds:0.0} s to go");
        Assert.True(Png.Load(notice).DistinctColours() > 10);   // its window showed the message
        _game.KeepShots(notice);

        Assert.False(first.HasExited, first.Output);
        Assert.Equal(4, SavedPlayer.Read(_game.DataDir).Level);
    }
}
