using System.Globalization;
using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Host.Autoplay;

namespace MergeDefense.Desktop.Tests;

/// <summary>
/// "--autoplay": the real executable played by its own player through the input path, two short days.
/// The same seed must give the same timeline and the same actions, withdrawals against the payout server
/// included; a run with adverts off watches none.
/// </summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly GameProcess _a = new(), _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    private static GameRun Play(GameProcess game, params string[] extra)
    {
        var args = new List<string> { "--autoplay", "--days", "2", "--day-minutes", "1", "--sample-seconds", "5" };
        args.AddRange(extra);
        var run = game.Run(args.ToArray());
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[EXCEPTION]", run.Output, StringComparison.Ordinal);
        return run;
    }

    private static string[][] Rows(GameProcess game)
        => File.ReadAllLines(Path.Combine(game.DataDir, "autoplay-timeline.csv")).Skip(1).Select(l => l.Split(',')).ToArray();

    private static int Column(string[] row, int i) => int.Parse(row[i], CultureInfo.InvariantCulture);

    [Fact]
    public void The_same_seed_plays_the_same_two_days()
    {
        Play(_a, "--seed", "11");
        Play(_b, "--seed", "11");

        string timeline = File.ReadAllText(Path.Combine(_a.DataDir, "autoplay-timeline.csv"));
        Assert.Equal(timeline, File.ReadAllText(Path.Combine(_b.DataDir, "autoplay-timeline.csv")));
        var actions = File.ReadAllLines(Path.Combine(_a.DataDir, "autoplay-actions.log"));
        Assert.Equal(actions, File.ReadAllLines(Path.Combine(_b.DataDir, "autoplay-actions.log")));

        // it really played: bought, merged, took rewards, and the record and battle went up over both days
        Assert.Contains(actions, a => a.EndsWith("\ttap BuyBtn", StringComparison.Ordinal));
        Assert.Contains(actions, a => a.Contains("\tdragto Board/", StringComparison.Ordinal));
        var rows = Rows(_a);
        Assert.Contains(rows, r => r[1] == "2");
        var last = rows[^1];
        Assert.True(Column(last, 3) >= 4 && Column(last, 4) >= 4, "record and battle level at the end: " + string.Join(',', last));
        Assert.True(Column(last, 8) > 0, "adverts watched: " + last[8]);
    }

    [Fact]
    public void With_adverts_off_no_advert_is_watched()
    {
        var run = Play(_a, "--seed", "5", "--no-ads");
        Assert.True(run.Logged("autoplay: 2 day(s) of 1 minutes, adverts off"), run.Output);
        var rows = Rows(_a);
        Assert.All(rows.Where(r => r[8].Length > 0), r => Assert.Equal("0", r[8]));
        Assert.True(Column(rows[^1], 3) >= 3, "record level at the end: " + rows[^1][3]);
    }

    [Fact]
    public void A_player_with_money_binds_WeChat_and_withdraws_against_the_payout_server_the_same_way_for_the_same_seed()
    {
        // a saved player past the guide with 1 yuan; the clock file starts both runs at the same moment
        var morning = new DateTime(2027, 6, 1, 9, 0, 0);
        foreach (var game in new[] { _a, _b })
        {
            SavedPlayer.Save(game.DataDir, gameLevel: 1, record: 2, dailyDone: false, edit: p => p.Money = 10_000, 2);
            File.WriteAllText(Path.Combine(game.DataDir, AutoplayRun.ClockFile), morning.Ticks.ToString(CultureInfo.InvariantCulture));
            var run = Play(game, "--seed", "7", "--no-ads", "--day-minutes", "1.5");
            Assert.True(run.Logged("autoplay: payout server started at http://127.0.0.1:"), run.Output);
        }
        Assert.Equal(File.ReadAllText(Path.Combine(_a.DataDir, "autoplay-timeline.csv")), File.ReadAllText(Path.Combine(_b.DataDir, "autoplay-timeline.csv")));
        var actions = File.ReadAllLines(Path.Combine(_a.DataDir, "autoplay-actions.log"));
        Assert.Equal(actions, File.ReadAllLines(Path.Combine(_b.DataDir, "autoplay-actions.log")));

        // the first amount, the withdraw button, the WeChat login allowed on the host's dialog, the button again
        var lines = actions.Select(a => a.Split('\t')[1]).ToList();
        int login = lines.IndexOf("tap WLoginAllowBtn");
        Assert.True(login > 1, string.Join("\n", actions));
        Assert.EndsWith("/GetMoneyBtn", lines[login - 1], StringComparison.Ordinal);
        Assert.EndsWith("/GetMoneyBtn", lines[login + 1], StringComparison.Ordinal);
        Assert.Contains(lines.Take(login), l => l.EndsWith("ui_withdraw/Panel/Content/1/Button", StringComparison.Ordinal));

        // paid once by the server, granted once in the record, counted in the timeline
        var ledger = File.ReadAllText(Path.Combine(_a.DataDir, PayoutServerChild.LogFile));
        Assert.Single(ledger.Split('\n'), l => l.Contains(" paid 30 fen to ", StringComparison.Ordinal));
        var p = SavedPlayer.Read(_a.DataDir);
        Assert.Equal(1, p.WithDrawData.WithDrawList.Count(id => id == 1));
        Assert.Empty(p.PayoutOutbox);
        Assert.True(Column(Rows(_a)[^1], 7) >= 1, "withdrawals in the timeline");
    }
}
