using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Engine.UI;
using MergeDefense.Game;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Bench;

/// <summary>
/// Frames of the main page's hub over the shipped tables and texts: its services, the window manager
/// with every window of the catalog, and the page with all its captions. "Quiet" is a frame where no
/// figure the hub shows has changed (the online chain is finished, so no count-down ticks); "Busy" changes
/// the balance and the energy every frame. Goal: a quiet frame allocates nothing.
/// Run: dotnet run -c Release --project bench/MergeDefense.Bench -- --filter '*HubBench*'
/// </summary>
[MemoryDiagnoser]
public class HubBench
{
    private EngineLoop _loop = null!;
    private PlayerData _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Seed = 1, Settings = new MemorySettingsStore() });
        Env.Attach(_loop);
        TableManager.Init();
        DataManager data = null!;
        using (_loop.World.Batch())
        {
            var services = _loop.Scenes.Active.CreateObject("Services");
            services.AddComponent<SDKManager>();
            data = services.AddComponent<DataManager>();
            services.AddComponent<LocalizationManager>();
            services.AddComponent<AtlasManager>();
            services.AddComponent<AudioManager>();
            TipsView.Build(services);
        }
        data.Init();
        _player = data.PlayerData;
        _player.IsNewPlayer = false;
        _player.SignData.SignTimeList.Add(DataTime.FormatDate(DataTime.Now));
        _player.RouletteData.TodayCount = 1000;
        _player.OnlineRewardData.RewardedId = TableManager.GetTable<OnlineRewardTbl>()!.list.Count;
        using (_loop.World.Batch())
        {
            var canvas = _loop.Scenes.Active.CreateObject("Canvas");
            canvas.Transform.SizeDelta = new Vector2(720, 1280);
            var bar = new GameObject("BoardBar", canvas);
            var energy = new GameObject("EnergyArea", bar);
            new GameObject("LeaveCount", energy).AddComponent<Text>();
            WindowCatalog.BuildManager(canvas);
            MainPageLayout.Build(canvas);
            MainPageLayout.BuildHub(canvas);
        }
        for (int i = 0; i < 120; i++) _loop.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Shutdown();
        Env.Detach(_loop);
    }

    [Benchmark(Baseline = true)]
    public void Quiet() => _loop.Tick(1f / 60f);

    [Benchmark]
    public void Busy()
    {
        _player.Money += 1;
        _player.Energy = _player.Energy == 10 ? 11 : 10;
        _loop.Tick(1f / 60f);
    }
}
