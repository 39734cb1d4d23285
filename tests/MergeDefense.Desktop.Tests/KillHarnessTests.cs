using System.Globalization;
using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Data;
using MergeDefense.Host.Autoplay;
using Xunit.Abstractions;

namespace MergeDefense.Desktop.Tests;

/// <summary>
/// The kill harness: the autoplay player in a child process, killed (SIGKILL) at a random moment, again
/// and again on the same data folder. After each kill the record must read as it is stored (no damaged
/// copy set aside, now or at the next start) and its progress (record level and player level; the
/// battle level goes down when a level is lost) must be at least what the run's timeline had shown before its last row, and never below what the
/// previous kill left. The runs withdraw against one payout server (the repository's, on a free port),
/// which now and then spoils an answer or loses a request; after each kill, and at the end, its ledger
/// must agree with the record: no payout lost or paid twice. MERGEDEFENSE_KILLS sets how many kills
/// (tools/proof/kill-harness --kills N); CI runs the short default.
/// </summary>
public sealed class KillHarnessTests : IDisposable
{
    public const int DefaultKills = 12;

    // what the payout server does with the next request of a run: mostly its job, sometimes not
    private static readonly string[] Faults = { "none", "none", "none", "none", "500", "drop:after", "hang:after", "empty", "500:after" };

    private readonly GameProcess _game = new();
    private readonly ITestOutputHelper _out;

    public KillHarnessTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _game.Dispose();

    private static int Kills()
    {
        var text = Environment.GetEnvironmentVariable("MERGEDEFENSE_KILLS");
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultKills;
    }

    private sealed record Progress(int Record, int Battle, int Player)
    {
        // the battle level is shown but not compared: a lost level is replayed one lower, so it may go down
        public bool AtLeast(Progress o) => Record >= o.Record && Player >= o.Player;
        public static Progress Max(Progress a, Progress b) => new(Math.Max(a.Record, b.Record), Math.Max(a.Battle, b.Battle), Math.Max(a.Player, b.Player));
    }

    [Fact]
    public void A_game_killed_at_random_moments_keeps_its_record_and_its_progress()
    {
        int kills = Kills();
        int seed = int.TryParse(Environment.GetEnvironmentVariable("MERGEDEFENSE_KILL_SEED"), out var s) ? s : 20261225;
        var random = new Random(seed);
        // a player past the guide with money for the first withdrawals; the runs' clock starts at the
        // save's, and so does the payout server's
        var start = DateTime.Now;
        SavedPlayer.Save(_game.DataDir, gameLevel: 1, record: 2, dailyDone: false, edit: p => p.Money = 60_000, 2);
        File.WriteAllText(Path.Combine(_game.DataDir, AutoplayRun.ClockFile), start.Ticks.ToString(CultureInfo.InvariantCulture));
        var serverDir = Directory.CreateDirectory(_game.PathFor("payout")).FullName;
        using var ledger = new PayoutLedger(serverDir, start);
        var floor = new Progress(0, 0, 0);
        var log = new List<string>();
        int compared = 0;
        for (int k = 1; k <= kills; k++)
        {
            var timeline = _game.PathFor($"timeline-{k}.csv");
            int wait = random.Next(150, 3000);
            // a spoilt answer may come again at the resends (a minute of play apart), so a payout can stay
            // pending for the rest of the run and the kill falls while it is
            string fault = Faults[random.Next(Faults.Length)];
            int times = random.Next(1, 4);
            ledger.Fault(fault, times);
            // the server's clock follows the game's, which the runs move on day by day
            ledger.SetClock(GameClock());
            string output;
            // one-minute days, so the runs' clock crosses days: sign-in streaks grow and later amounts are withdrawn
            using (var running = _game.Start("--autoplay", "--days", "365", "--day-minutes", "1", "--flush", "--seed", k.ToString(CultureInfo.InvariantCulture),
                       "--timeline", timeline, "--actions", _game.PathFor($"actions-{k}.log"), "--payout-url", ledger.BaseUrl))
            {
                Assert.True(running.WaitForOutput("autoplay: 365 day(s)", TimeSpan.FromSeconds(60)), running.Output);
                Thread.Sleep(wait);
                Assert.False(running.HasExited, "the autoplay run ended by itself before its kill:\n" + running.Output);
                output = running.Output;
            } // Dispose kills the process (SIGKILL) and waits for it
            Assert.DoesNotContain("[EXCEPTION]", output, StringComparison.Ordinal);

            var keys = StoreKeys();
            Assert.DoesNotContain(keys, key => key.Contains(".damaged.", StringComparison.Ordinal));
            Assert.Contains(DataManager.PlayerKey, keys);
            var p = SavedPlayer.Read(_game.DataDir);      // reads the stored text as it is, or fails
            var saved = new Progress(p.Level, p.GameLevel, p.PlayerLevel);
            var shown = Shown(timeline);
            var differs = PayoutLedger.Compare(p, ledger.Orders(), out var tally);
            compared += tally.Paid;
            log.Add($"kill {k} after {wait} ms (server: {fault} x{times}): saved {saved}, shown before the last row {shown}; payouts {tally}");
            Assert.True(saved.AtLeast(floor), $"kill {k}: progress went back from {floor} to {saved}\n" + string.Join("\n", log));
            Assert.True(saved.AtLeast(shown), $"kill {k}: the timeline had shown {shown} but the record holds {saved}\n" + string.Join("\n", log));
            Assert.True(differs == null, $"kill {k}: the payout server's ledger and the record differ: {differs}\n" + string.Join("\n", log));
            floor = Progress.Max(floor, saved);
        }
        log.Add($"{kills} kills survived; progress at the end {floor}");
        Assert.True(floor.Record > 2, "the runs made no progress at all:\n" + string.Join("\n", log));

        // then a run that is not killed, which withdraws at its first visit of the withdrawal screen, and a
        // last start in real time that reads the record without setting anything aside and sends what is pending
        ledger.Fault("none");
        ledger.SetClock(GameClock());
        var whole = _game.Run("--autoplay", "--days", "1", "--day-minutes", "1.5", "--seed", "1", "--payout-url", ledger.BaseUrl);
        Assert.True(whole.ExitCode == 0, whole.Output);
        var last = _game.Run("--headless", "--realtime", "--frames", "300", "--payout-url", ledger.BaseUrl,
            "--clock-offset", (GameClock() - DateTime.Now).ToString("c", CultureInfo.InvariantCulture), "--script", _game.Script("tap StartBtn", "wait 120"));
        Assert.True(last.ExitCode == 0, last.Output);
        Assert.DoesNotContain(StoreKeys(), key => key.Contains(".damaged.", StringComparison.Ordinal));
        var end = SavedPlayer.Read(_game.DataDir);
        Assert.True(new Progress(end.Level, end.GameLevel, end.PlayerLevel).AtLeast(floor));
        var endDiffers = PayoutLedger.Compare(end, ledger.Orders(), out var endTally);
        log.Add($"at the end: payouts {endTally}; {compared} paid orders compared over the kills");
        foreach (var line in log) _out.WriteLine(line);
        var report = Environment.GetEnvironmentVariable("MERGEDEFENSE_KILL_LOG");
        if (!string.IsNullOrEmpty(report)) File.WriteAllLines(report, log);
        Assert.True(endDiffers == null, "at the end the payout server's ledger and the record differ: " + endDiffers);
        Assert.Empty(end.PayoutOutbox);
        Assert.True(endTally.Paid >= 1, "no withdrawal was paid at all:\n" + whole.Output);
    }

    /// <summary>Where the runs' clock stands (the autoplay keeps it in its clock file).</summary>
    private DateTime GameClock()
        => new(long.Parse(File.ReadAllText(Path.Combine(_game.DataDir, AutoplayRun.ClockFile)), CultureInfo.InvariantCulture));

    private IReadOnlyList<string> StoreKeys()
    {
        using var store = new SqliteSettingsStore(Path.Combine(_game.DataDir, SqliteSettingsStore.FileName));
        return store.Keys();
    }

    /// <summary>The highest progress of the timeline's rows but the last (that one may be from the frame the kill fell in).</summary>
    private static Progress Shown(string path)
    {
        var best = new Progress(0, 0, 0);
        if (!File.Exists(path)) return best;
        var rows = File.ReadAllLines(path).Skip(1).Where(l => l.EndsWith(',') == false).ToArray();
        foreach (var row in rows.Take(Math.Max(0, rows.Length - 1)))
        {
            var c = row.Split(',');
            if (c.Length < 10 || c[3].Length == 0) continue;
            best = Progress.Max(best, new Progress(int.Parse(c[3], CultureInfo.InvariantCulture), int.Parse(c[4], CultureInfo.InvariantCulture), int.Parse(c[5], CultureInfo.InvariantCulture)));
        }
        return best;
    }
}
