using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Data;
using MergeDefense.Game.Dividends;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

namespace MergeDefense.Bench;

/// <summary>
/// The first start of the dividend pool: no device-wide record yet, so loading it makes a new one and the
/// schedule catches up every day from the default opening day (SDKManager.BonusOpenTime, 2026-01-01) to
/// today, at this machine's clock, with the shipped robot and dividend tables: the cast is taken, the
/// draws and joins of each day run, the record is saved, and today's noon is scheduled. Goal: under 20 ms.
/// "Sqlite" saves into the desktop's store and logs to the desktop's rolling log file, as a player's first
/// start does; "Memory" is the schedule alone (in-memory store, no log sink). The default job is the
/// steady cost; the cold-start job is one first start per fresh process: as in the game, the boot has logged
/// and the player record was loaded just before (so the clock, the log, the store, the cipher and the JSON
/// writer are warm), and the schedule's own code is compiled on the measured call.
///   dotnet run -c Release --project bench/MergeDefense.Bench -- --filter '*DividendCatchUpBench*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, invocationCount: 1, id: "ColdStart")]
public class DividendCatchUpBench
{
    [Params("Sqlite", "Memory")]
    public string Store = "Sqlite";

    /// <summary>False: the same first load of the device-wide record without the dividend components, the part of the cost that is not the catch-up.</summary>
    [Params(true, false)]
    public bool Robots = true;

    private EngineLoop _loop = null!;
    private DataManager _data = null!;
    private ISettingsStore _store = null!;
    private RollingFileLogSink? _file;
    private string? _folder;
    private int _days;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log();
        if (Store == "Sqlite")
        {
            _folder = Path.Combine(Path.GetTempPath(), "md-dividendbench-" + Guid.NewGuid().ToString("N"));
            _store = new SqliteSettingsStore(Path.Combine(_folder, SqliteSettingsStore.FileName));
            _file = new RollingFileLogSink(Path.Combine(_folder, "logs"));
            log.AddSink(_file);
        }
        else _store = new MemorySettingsStore();
        // today, late in the afternoon: every day up to and including today's noon is settled at start
        var clock = new FixedClock(DateTime.Today.AddHours(17));
        _loop = new EngineLoop(new EngineOptions { Seed = 1, Clock = clock, Settings = _store, Log = log });
        Env.Attach(_loop);
        TableManager.Init();
        var services = _loop.Scenes.Active.CreateObject("Services");
        var sdk = services.AddComponent<SDKManager>();
        _data = services.AddComponent<DataManager>();
        if (Robots)
        {
            services.AddComponent<RobotTask>();
            services.AddComponent<BonusRobotTask>();
        }
        // a start has logged its boot and loaded the player record first: the clock, the log, the store,
        // the cipher and the JSON writer are warm by then
        log.Info("dividend bench: the player record loads first");
        _data.LoadPlayerData();
        _days = (int)(clock.Now - DateTime.Parse(sdk.BonusOpenTime, System.Globalization.CultureInfo.InvariantCulture)).TotalDays + 1;
    }

    [Benchmark]
    public int FirstStart()
    {
        _store.DeleteKey(DataManager.PublicKey);
        _data.LoadPublicData();
        return _data.PublicData.TimerMap.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // checked after the runs, so the first measured start of a cold process stays cold
        int settled = _data.PublicData.TimerMap.Count;
        _loop.Shutdown();
        Env.Detach(_loop);
        _file?.Dispose();
        (_store as IDisposable)?.Dispose();
        if (_folder != null) Directory.Delete(_folder, true);
        if (!Robots) return;
        if (settled != _days) throw new InvalidOperationException($"the catch-up settled {settled} days, not the {_days} since the opening day");
        Console.WriteLine($"// dividend catch-up: {_days} days settled per first start");
    }
}
