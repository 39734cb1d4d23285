using System.Diagnostics;
using System.Globalization;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Data;

namespace MergeDefense.Tests.Data;

/// <summary>
/// A save that has returned survives the process being killed: a child process saves the player record
/// into a real SQLite store in a loop and is killed at a random moment, many times over; after each kill
/// the record is loaded again and must hold at least the last balance the child reported as saved.
/// MERGEDEFENSE_KILL_ROUNDS sets the number of kills (default 12).
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Rounds
        => int.TryParse(Environment.GetEnvironmentVariable("MERGEDEFENSE_KILL_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 12;

    private static Process StartChild(string db)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveChild).Assembly.Location);
        start.ArgumentList.Add(SaveChild.Command);
        start.ArgumentList.Add(db);
        return Process.Start(start) ?? throw new InvalidOperationException("the save child did not start");
    }

    [Fact]
    public async Task ARecordSavedBeforeAKillIsThereAfterIt()
    {
        string db = Path.Combine(_dir, SqliteSettingsStore.FileName);
        var pick = new Random(20260302);
        long acked = 0;
        int rounds = Rounds, savesSeen = 0;
        for (int round = 1; round <= rounds; round++)
        {
            int killAfter = pick.Next(1, 60);
            string? line = null;
            var child = StartChild(db);
            try
            {
                child.ErrorDataReceived += (_, _) => { };
                child.BeginErrorReadLine();
                for (int seen = 0; seen < killAfter; seen++)
                {
                    line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    if (line == null) break;
                    acked = long.Parse(line, CultureInfo.InvariantCulture);
                    savesSeen++;
                }
            }
            finally
            {
                // Killed in the middle of its next save (the loop never pauses).
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            Assert.True(line != null, "round " + round + ": the child stopped by itself with exit code " + child.ExitCode);
            child.Dispose();

            using var store = new SqliteSettingsStore(db);
            using var f = new SaveFixture(SaveFixture.DefaultNow.AddHours(round), store);
            f.Data.Init();
            Assert.Empty(f.Lines("get error while load"));
            Assert.DoesNotContain(store.Keys(), k => k.Contains(".damaged.", StringComparison.Ordinal));
            Assert.False(f.Player.IsNewPlayer);
            Assert.True(f.Player.Money >= acked, $"round {round}: loaded balance {f.Player.Money}, last saved {acked}");
            Assert.Equal(40, f.Player.TaskData.Tasks.Count);
            acked = f.Player.Money;
        }
        Assert.True(savesSeen >= rounds);
    }
}
