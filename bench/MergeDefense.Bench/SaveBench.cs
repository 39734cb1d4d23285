using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Board;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.PhoneLottery;
using MergeDefense.Game.SevenGoal;

namespace MergeDefense.Bench;

/// <summary>
/// One DataManager.SavePlayerData of a record a few days into the game (12 board entries, 50 ledger
/// lines, 40 task entries, 7 goals a day for 7 days), into the desktop's SQLite store and into the
/// in-memory store (the cost of the record alone). Two jobs: "Throughput" gives the median and the bytes
/// allocated per save; "PerSave" times every save on its own (one save per iteration, 2,000 of them) so
/// that its P99 column is the 99th percentile of single saves. Goals: median under 250 us, P99 under 1 ms.
///   dotnet run -c Release --project bench/MergeDefense.Bench -- --filter '*SaveBench*'
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SaveBenchConfig))]
public class SaveBench
{
    [Params("Sqlite", "Memory")]
    public string Store = "Sqlite";

    private EngineLoop _loop = null!;
    private DataManager _data = null!;
    private FixedClock _clock = null!;
    private ISettingsStore _store = null!;
    private string? _folder;

    [GlobalSetup]
    public void Setup()
    {
        if (Store == "Sqlite")
        {
            _folder = Path.Combine(Path.GetTempPath(), "md-savebench-" + Guid.NewGuid().ToString("N"));
            _store = new SqliteSettingsStore(Path.Combine(_folder, SqliteSettingsStore.FileName));
        }
        else _store = new MemorySettingsStore();
        _clock = new FixedClock(new DateTime(2026, 3, 2, 10, 0, 0));
        _loop = new EngineLoop(new EngineOptions { Seed = 1, Clock = _clock, Settings = _store });
        Env.Attach(_loop);
        _data = _loop.Scenes.Active.CreateObject("Services").AddComponent<DataManager>();
        _data.Init();
        Fill(_data.PlayerData);
        _data.SavePlayerData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Shutdown();
        Env.Detach(_loop);
        (_store as IDisposable)?.Dispose();
        if (_folder != null) Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void SavePlayerData()
    {
        // The record changes a little between saves, as it does in play.
        _data.PlayerData.Money++;
        _clock.Now = _clock.Now.AddMilliseconds(16);
        _data.SavePlayerData();
    }

    /// <summary>The record of a player some days in.</summary>
    public static void Fill(PlayerData p)
    {
        string Time(int i) => new DateTime(2026, 3, 2, 10, 0, 0).AddMinutes(-i).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        p.PlayerLevel = 14; p.Level = 27; p.GameLevel = 63; p.Exp = 1234;
        p.Money = 45_678_901; p.Energy = 83; p.TotalADCount = 57;
        p.TodayOnlineTime = 2345.678f; p.TotalOnlineTime = 98765.4321f;
        p.InGuide = false; p.GuideStep = 12; p.BindWeChat = true;
        p.OpenId = "oK3x9s0fL2mQ7vY1bN4cD8eR6tU5"; p.UserId = "u_120398471";
        for (int i = 0; i < 12; i++)
            p.ItemDatas.Add(new PackageData { index = i, itemData = new ItemData { Index = i, ItemType = i % 5 == 4 ? ItemType.Bag : ItemType.Item, Level = i % 5 == 4 ? 0 : 20 + i } });
        for (int i = 0; i < 50; i++)
            p.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord(Time(i * 7), 1234.5f + i * 17, 1 + i % 12));
        p.WithDrawData.WithDrawList.AddRange(new[] { 1, 2, 3 });
        p.WithDrawData.WithDrawSignList.AddRange(new[] { 3, 0, 5 });
        for (int i = 0; i < 40; i++)
            p.TaskData.Tasks.Add(new TaskItemData { TaskId = "task_" + i.ToString(CultureInfo.InvariantCulture), Count = i * 3, Rewarded = i % 3 == 0 });
        var goals = p.SevenGoalDatas;
        goals.StartTime = "2026-02-27";
        goals.LastDay = 4;
        goals.CurrentProgress = 140;
        goals.Goals.Clear();
        for (int day = 1; day <= 7; day++)
            for (int type = 1; type <= 7; type++)
                goals.Goals.Add(new SevenGoalItemData { Day = day, Type = type, CurrentProgress = day <= 4 ? type : 0, MaxProgress = 5 + type, Status = day < 3 ? 2 : 0 });
        goals.WithDraws.Clear();
        goals.WithDraws.Add(new WithDrawInfo(10, 1));
        goals.WithDraws.Add(new WithDrawInfo(11, 0));
        for (int i = 0; i < 6; i++) p.WithDrawVideoDataList.Add(new WithDrawVideoData { Progress = i * 0.37f, Finished = i < 2 });
        for (int i = 2; i <= 14; i++) p.LevelUpRewardData.RewardRecords.Add(i);
        p.SignData.SignTimeList.AddRange(new[] { "2026-02-27", "2026-02-28", "2026-03-01", "2026-03-02" });
        p.WinPhoneData.HasSignCount = 4; p.WinPhoneData.PlayCount = 9; p.WinPhoneData.PhoneChipCount = 37;
        for (int i = 0; i < 5; i++) p.WinPhoneData.DrawCountList.Add(new WinPhoneDrawCount(i, i + 1));
    }
}

/// <summary>The two jobs of <see cref="SaveBench"/> and the P99 column.</summary>
public sealed class SaveBenchConfig : ManualConfig
{
    public SaveBenchConfig()
    {
        AddJob(Job.Default.WithId("Throughput"));
        // Every single save counts here, the slow ones most of all: nothing is removed as an outlier.
        AddJob(Job.Default.WithId("PerSave").WithInvocationCount(1).WithUnrollFactor(1)
            .WithWarmupCount(200).WithIterationCount(3000).WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
    }
}

/// <summary>A percentile of the measured iterations, in microseconds.</summary>
public sealed class PercentileColumn : IColumn
{
    private readonly int _percentile;

    public PercentileColumn(int percentile) => _percentile = percentile;

    public string Id => "P" + _percentile.ToString(CultureInfo.InvariantCulture);
    public string ColumnName => Id;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 100;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => _percentile.ToString(CultureInfo.InvariantCulture) + "th percentile of the iterations";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats == null) return "NA";
        return (stats.Percentiles.Percentile(_percentile) / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " us";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
