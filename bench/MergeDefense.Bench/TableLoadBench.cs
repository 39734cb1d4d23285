using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Bench;

/// <summary>
/// What every boot pays for its content: the registry rebuilt from every table document of the set (read
/// from disk, JSON into the holders) and the dictionary read into the text map. Goal: under 20 ms for the
/// shipped set. The default job gives the steady cost (files cached, code compiled); the cold-start job runs
/// one boot per fresh process, which is what a player's start really pays (JIT of the readers included).
/// Nothing the boot runs is run before the first measured call: the text service is created on an inactive
/// object, so its own start (which would read the dictionary) never happens, and every boot reads both
/// dictionary documents from disk as the text service's start does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, invocationCount: 1, id: "ColdStart")]
public class TableLoadBench
{
    private EngineLoop _loop = null!;
    private LocalizationManager _texts = null!;

    /// <summary>The normal set or the review set (which the boot reads in audit mode).</summary>
    [Params(false, true)]
    public bool Audit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Seed = 1, Settings = new MemorySettingsStore() });
        Env.Attach(_loop);
        var holder = _loop.Scenes.Active.CreateObject("Texts");
        holder.SetActive(false);
        _texts = holder.AddComponent<LocalizationManager>();
        _loop.Tick(1f / 60f);
    }

    [Benchmark]
    public int Boot()
    {
        TableManager.Init(Audit);
        _texts.Text = _loop.Assets.LoadText(LocalizationManager.DefaultTextPath);
        _texts.Text_Audit = _loop.Assets.LoadText(LocalizationManager.DefaultTextAuditPath);
        _texts.Init();
        if (Audit) _texts.SwitchAudit();
        return TableManager.allDics.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // checked after the runs, so the first measured boot of a cold process stays cold
        if (TableManager.allDics.Count != 20 || !_texts.HasKey("rewardadfail"))
            throw new InvalidOperationException($"content did not load: {TableManager.allDics.Count} tables from {_loop.Assets.Root}");
        _loop.Shutdown();
        Env.Detach(_loop);
    }
}
