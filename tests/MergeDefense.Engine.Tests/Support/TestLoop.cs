using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Engine.Tests.Support;

/// <summary>
/// A headless engine loop for one test: in-memory settings, a fixed clock, a seeded random source and a
/// memory log, with helpers that step frames and press, drag and release the pointer. Dispose shuts the
/// loop down (destroying every object). The game's tests build their fixture on it (linked source).
/// </summary>
public class TestLoop : IDisposable
{
    public EngineLoop Loop { get; }
    public MemoryLogSink LogSink { get; } = new();
    public FixedClock Clock { get; }
    public ISettingsStore Settings { get; }

    public TestLoop(DateTime? now = null, int seed = 1234, ISettingsStore? settings = null, string? assetsRoot = null)
    {
        Clock = new FixedClock(now ?? new DateTime(2026, 3, 2, 10, 0, 0));
        Settings = settings ?? new MemorySettingsStore();
        var log = new Log(() => Clock.Now);
        log.AddSink(LogSink);
        Loop = new EngineLoop(new EngineOptions { Log = log, Clock = Clock, Seed = seed, Settings = Settings, AssetsRoot = assetsRoot });
    }

    public Scene Scene => Loop.Scenes.Active;

    /// <summary>A root object in the active scene.</summary>
    public GameObject Create(string name) => Scene.CreateObject(name);

    /// <summary>Builds objects with hooks deferred until the builder returns, as a scene load does.</summary>
    public void Build(Action<Scene> build)
    {
        using (Loop.World.Batch()) build(Scene);
    }

    public void Frames(int n = 1, float dt = 1f / 60f) => Loop.Run(n, dt);

    /// <summary>Advances both game time (frames) and the wall clock by the given seconds.</summary>
    public void Seconds(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < n; i++) { Clock.Advance(TimeSpan.FromSeconds(dt)); Loop.Tick(dt); }
    }

    /// <summary>Clicks at a canvas point (centre origin, y up): press and release in one frame.</summary>
    public void Click(Vector2 p)
    {
        Loop.Input.PointerPress(p);
        Loop.Input.PointerRelease(p);
        Frames();
    }

    /// <summary>Clicks the centre of an object as drawn last frame.</summary>
    public void Click(GameObject go) => Click(go.Transform.TransformPoint(Center(go.Transform)));

    /// <summary>Drags between canvas points over the given frames, one move per frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Loop.Input.PointerPress(from);
        Frames();
        for (int i = 1; i <= frames; i++) { Loop.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames)); Frames(); }
        Loop.Input.PointerRelease(to);
        Frames();
    }

    private static Vector2 Center(Transform t)
    {
        var r = t.LocalRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public virtual void Dispose() => Loop.Shutdown();
}
