/*
 * Checks that values reached through static members belong to the attached game and not to the
 * process. One test ends a game and looks at what its successor sees; the other runs two games at
 * once and compares what each thread sees.
 */
using MergeDefense.Game;
using MergeDefense.Game.Board;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Common;

/// <summary>The class-wide values belong to the game's attachment: a detached game leaves none, and two games on two threads keep their own.</summary>
public sealed class AttachmentTests
{
    [Fact]
    public void DetachingDropsTheServicesTheTablesAndTheBoardModel()
    {
        // Kept outside the first game's scope so that it can be compared with the second game's
        // board after the first is gone.
        PackageItemContainer board;
        using (var g = new TestGame())
        {
            TableManager.RefreshTbl("Config", """[{"key":"MaxEnergy","value":"7"}]""");
            g.Create("Services").AddComponent<SDKManager>().SetAudit(true);
            board = PackageItemContainer.Instance;
            Assert.True(SDKManager.InAudit);
            Assert.Single(TableManager.allDics);
        }
        Assert.False(Env.IsAttached);
        using var next = new TestGame();
        // No SDKManager has been added to the second game, so anything but null here would be left
        // over from the first.
        Assert.Null(SDKManager.Instance);
        Assert.False(SDKManager.InAudit);
        Assert.Empty(TableManager.allDics);
        Assert.NotSame(board, PackageItemContainer.Instance);
        // With no tables loaded, MAX_ROUND still has to give 3.
        Assert.Equal(3, WinPhoneMiscTbl.MAX_ROUND);
    }

    [Fact]
    public void TwoGamesOnTwoThreadsDoNotSeeEachOther()
    {
        // Both threads meet here twice. The first meeting holds the checks back until both games
        // are filled; the second keeps either game from being disposed while the other thread is
        // still checking.
        using var ready = new Barrier(2);
        SDKManager? Run(bool audit, string table)
        {
            using var g = new TestGame();
            var sdk = g.Create("Services").AddComponent<SDKManager>();
            sdk.SetAudit(audit);
            TableManager.RefreshTbl(table, "[]");
            ready.SignalAndWait();                   // both are attached and filled now
            Assert.Same(sdk, SDKManager.Instance);
            Assert.Equal(audit, SDKManager.InAudit);
            Assert.Equal(new[] { table + "Tbl" }, TableManager.allDics.Keys);
            ready.SignalAndWait();
            return SDKManager.Instance;
        }
        var a = Task.Run(() => Run(true, "Hero"));
        var b = Task.Run(() => Run(false, "Enemy"));
        // The time limit ends the wait if one thread fails a check and leaves the other at the
        // barrier.
        Assert.True(Task.WaitAll(new Task[] { a, b }, TimeSpan.FromSeconds(20)));
        Assert.NotSame(a.Result, b.Result);
    }
}
