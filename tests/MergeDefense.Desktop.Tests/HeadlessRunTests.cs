/*
 * Runs the game as a separate process and judges it from outside: by its exit code, its log and
 * the files in its data folder. Each test passes command-line options, and often a small script,
 * to GameProcess.Run and checks the result that comes back. The exit code is 0 for a normal end, 1
 * when the start fails, 2 for bad options, and simply not 0 for a failed script. The shared xUnit
 * collection keeps these tests from running in parallel with one another.
 */
using System.Globalization;
using MergeDefense.Engine.Storage;
using MergeDefense.Tests.TestSupport;
using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>The real executable with --headless: no window, frames of 1/60 s as fast as the machine goes.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case, theory rows included, so no
    /// two cases share a GameProcess.
    /// </summary>
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Six_hundred_headless_frames_end_with_exit_code_0_and_log_their_duration()
    {
        var run = _game.Run("--headless", "--frames", "600");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Matches(@"headless: 600 frames in \d+\.\d\d s", run.Output);
        Assert.Empty(run.HostErrors);
    }

    [Fact]
    public void The_package_version_is_printed_by_its_option_and_logged_at_start()
    {
        var version = _game.Run("--version");
        Assert.True(version.ExitCode == 0, version.Output);
        // Both anchors after Trim mean the option may print this one line and nothing more; a
        // suffix such as 1.2.3-beta fails too.
        var match = System.Text.RegularExpressions.Regex.Match(version.Output.Trim(), @"^MergeDefense (\d+\.\d+\.\d+)$");
        Assert.True(match.Success, version.Output);
        Assert.NotEqual("0.0.0", match.Groups[1].Value);

        var run = _game.Run("--headless", "--frames", "5");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains($"MergeDefense {match.Groups[1].Value} starting", run.Output);
    }

    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("click 10", "click needs")]
    [InlineData("wait -1", "wait needs")]
    [InlineData("tap \"Start", "a quote is not closed")]
    [InlineData("tap Missing", "no active, visible object named 'Missing' appeared within 10 s")]
    [InlineData("dragto StartBtn Missing 5", "dragto Missing: no active, visible object named 'Missing'")]
    [InlineData("waitlog \"no such line\" 0.5s", "line 2: waitlog: no log line containing 'no such line' within 0.5 s")]
    public void A_script_that_fails_makes_the_exit_code_non_zero(string line, string message)
    {
        var run = _game.Run("--headless", "--script", _game.Script("wait 2", line));

        Assert.NotEqual(0, run.ExitCode);
        Assert.True(run.Logged(message), run.Output);
    }

    [Fact]
    public void Headless_script_drives_clicks_drags_and_keys_to_the_end()
    {
        var run = _game.Run("--headless", "--script", _game.Script(
            "wait 3",
            "drag 100 100 300 400 6",
            "key F5",
            "dragto Title StartBtn 3",
            "screenshot unused.png",
            "tap Canvas/StartBtn"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(run.Lines, l => l.Contains("script: click reached ") && l.EndsWith("/StartBtn", StringComparison.Ordinal));
        Assert.True(run.Logged("script: screenshot unused.png skipped (no window)"), run.Output);
        // Six commands were given and six are counted: the screenshot skipped for lack of a window
        // neither fails the script nor drops out of the count.
        Assert.True(run.Logged("script: finished (6 commands)"), run.Output);
    }

    /// <summary>
    /// Unparsable values, a zero frame count and an unknown name end alike. Read as days, +3000000d
    /// is over 8,200 years, which takes a present-day date past 9999, the last year a DateTime
    /// holds.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "x")]
    [InlineData("--clock-offset", "soon")]
    [InlineData("--clock-offset", "+3000000d")]
    [InlineData("--no-such-option")]
    public void Bad_options_exit_with_the_usage_code_and_print_the_usage(params string[] args)
    {
        var run = _game.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.True(run.Logged("Usage: MergeDefense [options]"), run.Output);
    }

    [Fact]
    public void A_missing_script_file_makes_the_start_fail()
    {
        var run = _game.Run("--headless", "--script", _game.PathFor("none.txt"));

        // 1 and not 2, because the option itself is well formed and only reading the file it names
        // fails.
        Assert.Equal(1, run.ExitCode);
        Assert.True(run.Logged("could not be read"), run.Output);
    }

    [Theory]
    [InlineData("auto", "host: answer PlayVideoCallBack(desktop)")]
    [InlineData("fail", "host: answer PlayVideoCallBack()")]
    public void The_ads_flag_decides_the_answer_without_input(string mode, string answer)
    {
        // The script has no tap or key, so the answer can only come from the mode. The last wait
        // has to outlast the one-second advert, or the run would end before auto mode pays.
        var run = _game.Run("--headless", "--ads", mode, "--ad-seconds", "1", "--script", _game.Script(
            "wait 5",
            "host playVideoAd 1",
            "wait 90"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged(answer), run.Output);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "host.json")));
    }

    [Fact]
    public void Esc_closes_the_advert_and_does_not_reach_the_game()
    {
        var run = _game.Run("--headless", "--script", _game.Script(
            "wait 5",
            "host playFullScreen",
            "wait 5",
            "key Escape",
            "wait 5"));

        Assert.True(run.ExitCode == 0, run.Output);
        // An advert that runs its full time answers false, so true rules out that it merely timed
        // out.
        Assert.True(run.Logged("host: answer PlayFullScreenCallBack(true)"), run.Output);
    }

    [Fact]
    public void A_bad_host_json_is_logged_and_the_game_runs_on_the_defaults()
    {
        // The JSON breaks off after the colon. The last assertion wants the same text afterwards:
        // the defaults serve the run but are not written over the file.
        File.WriteAllText(Path.Combine(_game.DataDir, "host.json"), "{ \"adSeconds\": ");
        var run = _game.Run("--headless", "--frames", "30");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("is not valid JSON"), run.Output);
        Assert.Equal("{ \"adSeconds\": ", File.ReadAllText(Path.Combine(_game.DataDir, "host.json")));
    }

    [Fact]
    public void A_realtime_headless_script_waits_for_a_table_update_from_a_loopback_server()
    {
        using var server = new LoopbackServer();
        server.Answer("version.json", 200,
            $$"""{"Version":2,"UpdateType":1,"UpdateURL":"{{server.Url("tables.json")}}","Audit":0}""");
        var heroes = """[{"Level":1,"Name":"新学徒","ImageName":"hero_1","Attack":777}]""";
        // heroes is JSON carried as a string inside JSON, so the serializer escapes its quotes and
        // the Chinese name; the store must later hold the unescaped text exactly.
        server.Answer("tables.json", 200, System.Text.Json.JsonSerializer.Serialize(
            new { TableList = new[] { new { TableName = "Hero", TableValue = heroes } } }));

        // The server answers in wall time, so the frames are held to 60 a second; unpaced, they
        // could run far ahead of the replies.
        var run = _game.Run("--headless", "--realtime", "--check-update", "true", "--version-url", server.Url("version.json"),
            "--script", _game.Script(
                "tap StartBtn",
                "waitlog \"更新完成，进入游戏\" 10s",
                // the bar fills and the main scene comes up with the new tables
                "waitlog \"scene main loaded\" 10s"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("headless: real time, 60 frames a second"), run.Output);
        Assert.True(run.Logged("script: waitlog found \"更新完成，进入游戏\""), run.Output);
        Assert.Equal(new[] { "version.json", "tables.json" }, server.Requests.Select(r => r.Path));
        using (var store = new SqliteSettingsStore(Path.Combine(run.DataDir, SqliteSettingsStore.FileName)))
        {
            Assert.Equal(2, store.GetInt("Version"));
            Assert.Equal(heroes, store.GetString("Hero"));
        }
        // paced: the frames took at least their own length of wall time
        var m = System.Text.RegularExpressions.Regex.Match(run.Output, @"headless: (\d+) frames in ([\d.]+) s");
        Assert.True(m.Success, run.Output);
        double frames = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), secs = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // For example, 300 frames must take at least 300 / 60 * 0.95 = 4.75 s; the 5 % allowance
        // absorbs rounding in the logged time.
        Assert.True(secs >= frames / 60 * 0.95, $"{frames} frames in {secs} s");
    }
}
