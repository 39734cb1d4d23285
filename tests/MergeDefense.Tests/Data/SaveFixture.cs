using System.Globalization;
using System.Text;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Data;

/// <summary>
/// A headless game with small tables (settings, three player levels, a few tasks, seven-day goals) and
/// the two services the player record talks to: SDKManager (over Env.Host; without one it logs its calls) and DataManager (not yet
/// initialised). The settings store can be handed in so that a second fixture plays the next run.
/// Dispose clears the class-wide table registry.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    public static readonly DateTime DefaultNow = new(2026, 3, 2, 10, 0, 0);

    public TestGame Game { get; }
    public DataManager Data { get; private set; } = null!;
    public SDKManager Sdk { get; private set; } = null!;

    public SaveFixture(DateTime? now = null, ISettingsStore? settings = null, IDictionary<string, string?>? config = null,
        int[]? levelNeeds = null, IHostActivity? host = null)
    {
        Game = new TestGame(now ?? DefaultNow, settings: settings, host: host);
        var cfg = DefaultConfig.ToDictionary(kv => kv.Key, kv => (string?)kv.Value);
        if (config != null) foreach (var kv in config) cfg[kv.Key] = kv.Value;
        SetConfig(cfg);
        SetLevels(levelNeeds ?? new[] { 100, 200, 300 });
        TableManager.RefreshTbl("Task", """
            [{"taskId":"d_money","tabType":1,"taskType":8,"needCount":1000000,"desc":"","rewardType":1,"rewardCount":1,"rewardIcon":"","rewardName":"","window":"","sort":1},
             {"taskId":"d_ad","tabType":1,"taskType":2,"needCount":5,"desc":"","rewardType":1,"rewardCount":1,"rewardIcon":"","rewardName":"","window":"","sort":2},
             {"taskId":"a_ad","tabType":2,"taskType":2,"needCount":5,"desc":"","rewardType":1,"rewardCount":1,"rewardIcon":"","rewardName":"","window":"","sort":3}]
            """);
        var goals = new StringBuilder("[");
        for (int day = 1; day <= 7; day++)
            for (int type = 1; type <= 5; type++)
                goals.Append(goals.Length > 1 ? "," : "").Append(CultureInfo.InvariantCulture,
                    $$"""{"day":{{day}},"type":{{type}},"desc":"x","maxProgress":{{(type == 2 ? 5 : 3)}},"score":10,"money":100}""");
        TableManager.RefreshTbl("SevenGoal", goals.Append(']').ToString());
        TableManager.RefreshTbl("SevenGoalWithDrawItem", """[{"id":10,"maxProgress":100,"amount":1,"actualAmount":1},{"id":11,"maxProgress":300,"amount":5,"actualAmount":5}]""");
        AddServices();
    }

    public static readonly IReadOnlyDictionary<string, string> DefaultConfig = new Dictionary<string, string>
    {
        ["NewPlayerEnergy"] = "40",
        ["EnergyDailyCount"] = "50",
        ["CreateEnergyTime"] = "300",
        ["MaxEnergy"] = "100",
        ["LevelUpExp_1"] = "11",
        ["LevelUpExp_2"] = "12",
        ["LevelUpExp_3"] = "13",
        ["LevelUpExp_4"] = "14",
        ["LevelUpExp_5"] = "15",
        ["LevelUpExp_6"] = "16",
        ["LevelUpExp_7"] = "17",
    };

    public FixedClock Clock => Game.Clock;
    public ISettingsStore Settings => Game.Settings;
    public MemoryLogSink Log => Game.LogSink;
    public PlayerData Player => Data.PlayerData;

    /// <summary>Replaces the settings table; a null value leaves the key out.</summary>
    public void SetConfig(IDictionary<string, string?> values)
    {
        var rows = values.Where(kv => kv.Value != null).Select(kv => $$"""{"key":"{{kv.Key}}","value":"{{kv.Value}}","desc":""}""");
        TableManager.RefreshTbl("Config", "[" + string.Join(",", rows) + "]");
    }

    /// <summary>Replaces the "LevelUp" table with one row per need, levels counting from 1.</summary>
    public void SetLevels(int[] needs)
    {
        var rows = needs.Select((n, i) => $$"""{"Level":{{i + 1}},"LevelUpExp":{{n}},"LevelUpRewardType":1,"LevelUpRewardCount":1,"LevelUpAddExp":0}""");
        TableManager.RefreshTbl("LevelUp", "[" + string.Join(",", rows) + "]");
    }

    private void AddServices()
    {
        Game.Build(s =>
        {
            var services = s.CreateObject("Services");
            Sdk = services.AddComponent<SDKManager>();
            Data = services.AddComponent<DataManager>();
        });
    }

    /// <summary>Log lines (any level) that contain <paramref name="text"/>.</summary>
    public IEnumerable<LogEntry> Lines(string text) => Log.Entries.Where(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
    }
}
