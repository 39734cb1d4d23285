using System.Globalization;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Rendering;
using MergeDefense.Game;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Host.Autoplay;

/// <summary>
/// "--autoplay": the game without a window, played by <see cref="AutoPlayer"/> at full speed for a number
/// of days of a given length of play each. The clock follows the play: it starts at 09:00 of a fixed day
/// and moves with the frames, and between two days it jumps to 09:00 of the next, so the same seed gives
/// the same run however fast the machine is. Writes the timeline (one row every
/// <see cref="AutoplayOptions.SampleSeconds"/> of play) and the action log into the data folder unless
/// told where.
/// </summary>
public static class AutoplayRun
{
    public const string TimelineHeader = "play_seconds,day,money,record_level,battle_level,player_level,energy,withdrawals,adverts,actions,sign_days,roulette_today,tasks_rewarded,seven_points,online_reward,withdrawn_yuan";
    public static readonly DateTime FirstMorning = new(2026, 3, 2, 9, 0, 0);

    public static int Run(AutoplayOptions a, HostContext ctx)
    {
        var loop = ctx.CreateLoop(new HeadlessAudioBackend(), new NullRenderer());
        string timelinePath = a.Timeline ?? Path.Combine(ctx.DataDir, "autoplay-timeline.csv");
        string actionsPath = a.Actions ?? Path.Combine(ctx.DataDir, "autoplay-actions.log");
        using var timeline = new StreamWriter(timelinePath, append: false) { AutoFlush = a.Flush };
        using var actions = new StreamWriter(actionsPath, append: false) { AutoFlush = a.Flush };
        timeline.WriteLine(TimelineHeader);

        // a run on a folder played before goes on from the clock it reached, never back
        string clockPath = Path.Combine(ctx.DataDir, ClockFile);
        var morning = ReadClock(clockPath) ?? FirstMorning;
        double play = 0;
        int day = 1;
        SetClock(ctx, morning, 0);
        using var server = StartPayoutServer(ctx, morning);
        var host = ctx.StartGame(loop);
        // the player allows the WeChat login on the host's own dialog, adverts on or off
        host.LoginMode = AdMode.Ask;
        using var player = new AutoPlayer(loop, host, a.Ads, ctx.Options.Seed ?? 1, actions);
        ctx.Log.Info($"autoplay: {a.Days} day(s) of {a.DayMinutes:0.#} minutes, adverts {(a.Ads ? "on" : "off")}");

        double dayLength = a.DayMinutes * 60, nextSample = 0, dayPlay = 0;
        long frames = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using var soak = a.Soak == null ? null : new SoakSampler(a.Soak, loop);
        try
        {
            while (day <= a.Days && !loop.QuitRequested)
            {
                if (a.WallSeconds > 0 && wall.Elapsed.TotalSeconds >= a.WallSeconds)
                {
                    ctx.Log.Info($"autoplay: {a.WallSeconds:0} s of wall time are up");
                    break;
                }
                soak?.Frame(play, wall.Elapsed.TotalSeconds);
                SetClock(ctx, morning, dayPlay);
                player.Step(play);
                long tickStart = System.Diagnostics.Stopwatch.GetTimestamp();
                loop.Tick(HeadlessHost.FrameTime);
                soak?.Ticked(System.Diagnostics.Stopwatch.GetElapsedTime(tickStart).TotalSeconds);
                // an answer (the payout server's) reaches the game on the frame after its request, however
                // long it took on the wall clock, so the run is the same on any machine
                if (NetWork.UnderWay > 0 && !NetWork.WaitForExchanges(ExchangeLimit))
                    ctx.Log.Warning("autoplay: an exchange was still under way after " + ExchangeLimit.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
                frames++;
                play = frames * (double)HeadlessHost.FrameTime;
                dayPlay += HeadlessHost.FrameTime;
                if (play >= nextSample)
                {
                    WriteClock(clockPath, morning.AddSeconds(dayPlay));
                    timeline.WriteLine(Row(play, day, player.Actions));
                    nextSample += a.SampleSeconds;
                }
                if (dayPlay >= dayLength)
                {
                    day++;
                    dayPlay = 0;
                    morning = morning.Date.AddDays(1).AddHours(9);
                    server?.SetClock(morning);
                    if (day <= a.Days) ctx.Log.Info($"autoplay: day {day} begins at {morning:yyyy-MM-dd HH:mm}");
                }
            }
            timeline.WriteLine(Row(play, Math.Min(day, a.Days), player.Actions));
        }
        finally
        {
            ctx.Log.Info($"autoplay: {frames} frames, {play:0} s of play, {player.Actions} actions");
            GameApp.Detach(loop);
        }
        return 0;
    }

    public const string ClockFile = "autoplay-clock.txt";

    /// <summary>Longest wall-clock wait for the exchanges of one frame (the game gives each 5 s).</summary>
    private static readonly TimeSpan ExchangeLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The payout server the withdrawals go to: the one --payout-url (or host.json) names, or else the
    /// repository's reference server started for this run on a free port, with its ledger in the data
    /// folder. Without either the run plays on and its withdrawals are refused before sending.
    /// </summary>
    private static PayoutServerChild? StartPayoutServer(HostContext ctx, DateTime clock)
    {
        if (ctx.Options.PayoutUrl != null)
        {
            ctx.Log.Info("autoplay: withdrawals go to the payout server at " + ctx.Options.PayoutUrl);
            return null;
        }
        var dll = PayoutServerChild.FindServer();
        if (dll == null)
        {
            ctx.Log.Warning("autoplay: no payout server (build tools/PayoutServer, or give --payout-url URL); withdrawals are refused before sending");
            return null;
        }
        var server = PayoutServerChild.Start(dll, ctx.DataDir, clock);
        ctx.HostSettings.PayoutBaseUrl = server.BaseUrl;
        ctx.Log.Info($"autoplay: payout server started at {server.BaseUrl}, ledger {Path.Combine(ctx.DataDir, PayoutServerChild.LedgerFolder)}");
        return server;
    }

    private static DateTime? ReadClock(string path)
    {
        try
        {
            return File.Exists(path) && long.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
                && ticks >= FirstMorning.Ticks && ticks < DateTime.MaxValue.Ticks ? new DateTime(ticks) : null;
        }
        catch (IOException) { return null; }
    }

    // written aside and moved over, so a kill leaves the old clock or the new one
    private static void WriteClock(string path, DateTime now)
    {
        File.WriteAllText(path + ".new", now.Ticks.ToString(CultureInfo.InvariantCulture));
        File.Move(path + ".new", path, overwrite: true);
    }

    /// <summary>The clock at <paramref name="morning"/> plus the play of the day, half a frame on so that a
    /// whole second never falls between setting it and reading it.</summary>
    private static void SetClock(HostContext ctx, DateTime morning, double dayPlay)
        => ctx.Clock.Offset = morning.AddSeconds(dayPlay + HeadlessHost.FrameTime / 2) - DateTime.Now;

    private static string Row(double play, int day, int actions)
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData)
            return string.Join(',', play.ToString("0.0", CultureInfo.InvariantCulture), day, "", "", "", "", "", "", "", actions, "", "", "", "", "", "");
        var p = dm.PlayerData;
        return string.Join(',', play.ToString("0.0", CultureInfo.InvariantCulture), day, p.Money, p.Level, p.GameLevel, p.PlayerLevel,
            p.Energy, Withdrawals(p), p.TotalADCount, actions,
            p.SignData.SignTimeList.Count, p.RouletteData.TodayCount, p.TaskData.Tasks.Count(t => t.Rewarded),
            p.SevenGoalDatas.CurrentProgress, p.OnlineRewardData.RewardedId, Withdrawn(p).ToString("0.##", CultureInfo.InvariantCulture));
    }

    /// <summary>What the withdrawals granted pay, in currency units (what is received, as the payout requests state it).</summary>
    public static double Withdrawn(PlayerData p)
    {
        double sum = 0;
        var ordinary = TableManager.GetTable<WithDrawTbl>();
        foreach (var id in p.WithDrawData.WithDrawList) sum += ordinary?.GetDrawItemById(id)?.actualAmount ?? 0;
        var seven = TableManager.GetTable<SevenGoalWithDrawItemTbl>();
        foreach (var w in p.SevenGoalDatas.WithDraws.Where(w => w.Status == 2)) sum += seven?.GetWithDrawItem(w.Id)?.actualAmount ?? 0;
        var video = TableManager.GetTable<WithDrawVideoTbl>()?.list;
        for (int i = 0; video != null && i < p.WithDrawVideoDataList.Count && i < video.Count; i++)
            if (p.WithDrawVideoDataList[i].Finished) sum += video[i].amount;
        return sum;
    }

    /// <summary>Withdrawals granted: ordinary amounts, seven-day amounts and daily-benefit items, paid or under way.</summary>
    public static int Withdrawals(PlayerData p)
        => p.WithDrawData.WithDrawList.Count + p.SevenGoalDatas.WithDraws.Count(w => w.Status == 2) + p.WithDrawVideoDataList.Count(v => v.Finished);
}

/// <summary>The options of an autoplay run, taken off the command line before the game's own.</summary>
public sealed class AutoplayOptions
{
    public int Days { get; init; } = 1;
    public double DayMinutes { get; init; } = 30;
    public double SampleSeconds { get; init; } = 10;
    public bool Ads { get; init; } = true;
    public string? Timeline { get; init; }
    public string? Actions { get; init; }
    /// <summary>Write each line as it comes (the kill harness reads the files of a killed run).</summary>
    public bool Flush { get; init; }
    /// <summary>Where to write the soak samples (resident size, frame time, live behaviours); null for none.</summary>
    public string? Soak { get; init; }
    /// <summary>Stop after this many seconds of wall time (0: when the days are played).</summary>
    public double WallSeconds { get; init; }

    public const string Usage =
        "autoplay: MergeDefense --autoplay [--days N] [--day-minutes M] [--sample-seconds S] [--no-ads]\n" +
        "          [--timeline FILE] [--actions FILE] [--flush] [--soak FILE] [--wall-seconds S]\n" +
        "          [game options: --data-dir, --seed, --payout-url URL, ...]\n" +
        "withdrawals go to --payout-url URL if given, else to tools/PayoutServer started on a free port\n" +
        "(its ledger in DATA/payout-server, its output in DATA/payout-server.log)\n";

    /// <summary>
    /// Takes the autoplay options out of <paramref name="args"/> and leaves the rest (with --headless and,
    /// when adverts are on and no --ads is given, --ads auto) for the game's own parser. Null with an
    /// error for a bad value.
    /// </summary>
    public static AutoplayOptions? Take(IReadOnlyList<string> args, List<string> rest, out string? error)
    {
        error = null;
        int days = 1;
        double minutes = 30, sample = 10;
        bool ads = true, flush = false, adsGiven = false;
        string? timeline = null, actions = null, soak = null;
        double wallSeconds = 0;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--autoplay": break;
                case "--no-ads": ads = false; break;
                case "--flush": flush = true; break;
                case "--days":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out days) || days < 1 || days > 365)
                    { error = "--days needs a whole number from 1 to 365"; return null; }
                    break;
                case "--day-minutes":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || !(minutes > 0) || minutes > 1440)
                    { error = "--day-minutes needs a number of minutes above 0, at most 1440"; return null; }
                    break;
                case "--sample-seconds":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out sample) || !(sample > 0))
                    { error = "--sample-seconds needs a number above 0"; return null; }
                    break;
                case "--timeline":
                    timeline = Value();
                    if (string.IsNullOrWhiteSpace(timeline)) { error = "--timeline needs a file name"; return null; }
                    break;
                case "--actions":
                    actions = Value();
                    if (string.IsNullOrWhiteSpace(actions)) { error = "--actions needs a file name"; return null; }
                    break;
                case "--soak":
                    soak = Value();
                    if (string.IsNullOrWhiteSpace(soak)) { error = "--soak needs a file name"; return null; }
                    break;
                case "--wall-seconds":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out wallSeconds) || !(wallSeconds > 0))
                    { error = "--wall-seconds needs a number above 0"; return null; }
                    break;
                case "--ads":
                    adsGiven = true;
                    rest.Add(arg);
                    if (i + 1 < args.Count) rest.Add(args[++i]);
                    break;
                default: rest.Add(arg); break;
            }
        }
        if (!rest.Contains("--headless")) rest.Add("--headless");
        if (ads && !adsGiven) { rest.Add("--ads"); rest.Add("auto"); }
        if (!ads && !adsGiven) { rest.Add("--ads"); rest.Add("fail"); }
        return new AutoplayOptions { Days = days, DayMinutes = minutes, SampleSeconds = sample, Ads = ads, Timeline = timeline, Actions = actions, Flush = flush,
            Soak = soak, WallSeconds = wallSeconds };
    }
}
