using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Engine.UI;
using MergeDefense.Host.Scripting;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Desktop.Tests.Host;

/// <summary>
/// A headless engine loop with the simulated host on it and a receiver that records every message in
/// the order it arrives (the frame it arrived in too).
/// </summary>
public sealed class HostHarness
{
    public const float Dt = 1f / 60f;

    public EngineLoop Loop { get; }
    public MemoryLogSink LogSink { get; } = new();
    public DesktopHost Host { get; }
    public ISettingsStore Store { get; }
    public List<(string Name, string? Arg, long Frame)> Received { get; } = new();

    public HostHarness(AdMode mode = AdMode.Ask, float adSeconds = 2f, ISettingsStore? store = null, Action<HostSettings>? configure = null)
    {
        var log = new Log(() => new DateTime(2026, 5, 1, 12, 0, 0));
        log.AddSink(LogSink);
        Store = store ?? new MemorySettingsStore();
        Loop = new EngineLoop(new EngineOptions { Log = log, Seed = 1, Settings = Store, Clock = new FixedClock(new DateTime(2026, 5, 1, 12, 0, 0)) });
        var settings = new HostSettings { AdSeconds = adSeconds };
        configure?.Invoke(settings);
        Host = new DesktopHost(Loop, settings, mode, Store);
        Host.MessageReceiver = (name, arg) => Received.Add((name, arg, Loop.Time.FrameCount));
    }

    public void Tick(int frames = 1) => Loop.Run(frames, Dt);

    /// <summary>Runs frames of unscaled time until about the given seconds have passed.</summary>
    public void RunSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>The message names received so far, with their arguments.</summary>
    public List<(string, string?)> Messages => Received.Select(r => (r.Name, r.Arg)).ToList();

    public GameObject? Find(string name) => Loop.Scenes.Find(name);

    /// <summary>Presses and releases the pointer on the centre of an object, as the mouse would.</summary>
    public void ClickOn(string name)
    {
        var go = Find(name) ?? throw new InvalidOperationException(name + " is not there");
        var p = ScriptRunner.CentreOf(go);
        Loop.Input.PointerMove(p);
        Loop.Input.PointerPress(p);
        Tick();
        Loop.Input.PointerRelease(p);
        Tick();
    }

    /// <summary>A game button under everything the host draws: a full-canvas root of the active scene.</summary>
    public Button AddGameButton(out int[] clicks)
    {
        var counter = new int[1];
        clicks = counter;
        var root = Loop.Scenes.Active.CreateObject("GameButton");
        root.SortingOrder = 1000;
        root.Transform.SizeDelta = new Vector2(720, 1280);
        root.AddComponent<Image>();
        var b = root.AddComponent<Button>();
        b.OnClick.AddListener(() => counter[0]++);
        return b;
    }
}
