using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Core;

/// <summary>What an engine loop is built from; anything left empty gets a headless default.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }
    public IClock? Clock { get; init; }
    public int? Seed { get; init; }
    public ISettingsStore? Settings { get; init; }
    public string? AssetsRoot { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IRenderer? Renderer { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>Whether this runs inside the development editor (never, in this game's builds).</summary>
    public bool IsEditor { get; init; }
}

/// <summary>
/// One running game: the clock, random source, log, settings, assets, audio, input, scenes and the
/// frame. Tick(dt) runs one frame in this fixed order:
/// scene switch asked for last frame → host messages → pointer and key events → Start of new
/// components → Update → routines → LateUpdate → end-of-frame routines → destruction → frame-end
/// hooks → audio → DrawList build.
/// </summary>
public sealed class EngineLoop
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    public EngineLoop(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new Log(() => Clock.Now);
        Random = new GameRandom(options.Seed);
        Settings = options.Settings ?? new MemorySettingsStore();
        Assets = new AssetStore(options.AssetsRoot ?? AssetStore.FindRoot(), Log);
        Audio = options.Audio ?? new HeadlessAudioBackend();
        Renderer = options.Renderer ?? new NullRenderer();
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "MergeDefense");
        IsEditor = options.IsEditor;
        World = new World(this);
        Scenes = new SceneManager(this);
        Input = new EventSystem(this);
        Canvas = new CanvasBuilder(this);
    }

    public Time Time { get; } = new();
    public IClock Clock { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public ISettingsStore Settings { get; }
    public AssetStore Assets { get; }
    public IAudioBackend Audio { get; }
    public IRenderer Renderer { get; }
    public string DataFolder { get; }
    public bool IsEditor { get; }
    public World World { get; }
    public SceneManager Scenes { get; }
    public EventSystem Input { get; }
    public HostMessageQueue Messages { get; } = new();
    public CanvasBuilder Canvas { get; }
    public DrawList DrawList => Canvas.DrawList;

    /// <summary>Set by the desktop host: opens an address in the system browser.</summary>
    public Action<string>? OpenUrlHandler { get; set; }
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url)
    {
        if (OpenUrlHandler == null) Log.Info("open url: " + url);
        else OpenUrlHandler(url);
    }

    public void Quit() => QuitRequested = true;

    private readonly List<Action> _frameEndHooks = new();

    /// <summary>True while <see cref="Tick"/> runs the frame's game code (up to the frame-end hooks).</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Adds a hook run once at the end of every frame, after destruction, also when the frame's code
    /// threw (work asked for during a frame, such as a save, is done there once). A hook that throws is
    /// logged and the others still run.
    /// </summary>
    public void AddFrameEndHook(Action hook)
    {
        if (!_frameEndHooks.Contains(hook)) _frameEndHooks.Add(hook);
    }

    public void RemoveFrameEndHook(Action hook) => _frameEndHooks.Remove(hook);

    private void RunFrameEndHooks()
    {
        for (int i = 0; i < _frameEndHooks.Count; i++)
        {
            try { _frameEndHooks[i](); }
            catch (Exception ex) { Log.Exception(ex, "frame-end hook"); }
        }
    }

    /// <summary>
    /// Destroys every object of every scene at once (OnDisable/OnDestroy run), so class-wide instances
    /// clear. Hosts call it when the game ends; tests call it between cases.
    /// </summary>
    public void Shutdown()
    {
        foreach (var root in Scenes.Active.Roots.ToArray()) World.DestroyNow(root);
        foreach (var root in Scenes.Persistent.Roots.ToArray()) World.DestroyNow(root);
        World.RunDestruction();
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Tick(float dt)
    {
        Time.Advance(dt);
        InFrame = true;
        try
        {
            Scenes.ApplyPending();
            Messages.Deliver(Log);
            Input.Dispatch();
            World.RunStarts();
            World.RunUpdates(late: false);
            World.RunRoutines(endOfFrame: false);
            World.RunUpdates(late: true);
            World.RunRoutines(endOfFrame: true);
            World.RunDestruction();
        }
        finally
        {
            InFrame = false;
            RunFrameEndHooks();
        }
        Audio.Update(Time.UnscaledDeltaTime);
        Canvas.Build();
    }

    /// <summary>Runs <paramref name="frames"/> frames of dt each (tests and headless runs).</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Runs frames of dt until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float dt = 1f / 60f)
    {
        for (float t = 0; t <= maxSeconds; t += dt)
        {
            if (condition()) return true;
            Tick(dt);
        }
        return condition();
    }
}
