using System.Diagnostics;
using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Bench;

/// <summary>
/// The battle at its heaviest, headless: every board slot holds a level-72 unit, the big hero is level 72
/// and the battle level stays at 90 (it is put back after every win or loss). With
/// <see cref="HoldWave"/> the enemies get health no shot can exhaust, so the whole wave walks the road
/// to the base under constant fire, projectiles always in flight, and every attempt ends in a defeat and
/// a restart; without it the enemies keep their table health and die as they come.
/// </summary>
public sealed class BattleSoak : IDisposable
{
    public const int LEVEL = 90;
    public const float DT = 1f / 60f;

    private readonly EngineLoop _loop;
    private readonly FixedClock _clock = new(new DateTime(2026, 3, 2, 10, 0, 0));
    private readonly UnitConfig _tough = new() { Attack = 0, Health = long.MaxValue / 4, Critical = 0 };
    private readonly DataManager _data;

    private readonly ISettingsStore _store;
    private readonly CountingStore _counted;
    private readonly string? _storeFolder;

    public bool HoldWave { get; }
    public bool QuietAudio { get; }
    /// <summary>Whether the records go to the desktop's SQLite store (in a fresh temporary folder) rather than the in-memory one.</summary>
    public bool SqliteStore { get; }
    public BattleManager Battle { get; }
    public BulletPool Pool { get; }
    public MemoryLogSink LogSink { get; } = new();

    /// <param name="holdWave">keep the whole wave on the road (see the class notes)</param>
    /// <param name="quietAudio">play sounds through <see cref="QuietAudioBackend"/> instead of the engine's headless backend, which
    /// allocates a voice handle for every sound it starts; this separates the battle's own allocations from the backend's</param>
    /// <param name="sqliteStore">save into the desktop's SQLite store, as the game does, instead of the in-memory store</param>
    public BattleSoak(bool holdWave, bool quietAudio = false, bool sqliteStore = false)
    {
        HoldWave = holdWave;
        QuietAudio = quietAudio;
        SqliteStore = sqliteStore;
        if (sqliteStore)
        {
            _storeFolder = Path.Combine(Path.GetTempPath(), "md-battlesoak-" + Guid.NewGuid().ToString("N"));
            _store = new SqliteSettingsStore(Path.Combine(_storeFolder, SqliteSettingsStore.FileName));
        }
        else _store = new MemorySettingsStore();
        var log = new Log(() => _clock.Now);
        log.AddSink(LogSink);
        _loop = new EngineLoop(new EngineOptions
        {
            Log = log, Clock = _clock, Seed = 90, Settings = _counted = new CountingStore(_store),
            Audio = quietAudio ? new QuietAudioBackend() : null,
        });
        Env.Attach(_loop);
        TableManager.Init();
        DataManager data = null!;
        using (_loop.World.Batch())
        {
            var services = _loop.Scenes.Active.CreateObject("Services");
            services.AddComponent<SDKManager>();
            data = services.AddComponent<DataManager>();
            services.AddComponent<AudioManager>();
            services.AddComponent<LocalizationManager>();
        }
        _data = data;
        data.Init();
        data.PlayerData.GameLevel = LEVEL;
        data.PlayerData.Level = 72;
        BattleManager battle = null!;
        using (_loop.World.Batch())
        {
            var canvas = _loop.Scenes.Active.CreateObject("Canvas");
            canvas.Transform.SizeDelta = new Vector2(720, 1280);
            var field = new GameObject("Battlefield", canvas);
            field.Transform.LocalPosition = new Vector3(0, 320, 0);
            field.Transform.SizeDelta = BattleLayout.Size;
            battle = BattleLayout.Build(field.Transform);
        }
        Battle = battle;
        Pool = BulletPool.Instance!;
        for (int i = 0; i < battle.HeroList.Count; i++) battle.GenerateHero(i, 72);
        battle.GenerateBigHero(72);
    }

    /// <summary>One frame of 1/60 s of game and wall-clock time.</summary>
    public void Frame()
    {
        var player = _data.PlayerData;
        if (player.GameLevel != LEVEL) player.GameLevel = LEVEL;
        if (HoldWave) Toughen(Battle.Enemies);
        if (HoldWave) Toughen(Battle.Bosses);
        _clock.Now = _clock.Now.AddTicks(TimeSpan.TicksPerSecond / 60);
        _loop.Tick(DT);
    }

    private void Toughen(IReadOnlyList<Enemy> enemies) => Toughen(enemies, _tough);

    /// <summary>Gives every enemy walking the road health no shot can exhaust.</summary>
    public static void Toughen(IReadOnlyList<Enemy> enemies, UnitConfig _tough)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            var c = e.EnemyCombat;
            if (c != null && e.State is EnemyState.Born or EnemyState.Move && c.MaxHealth != _tough.Health) c.Recover(_tough);
        }
    }

    public int EnemiesOnRoad()
    {
        int n = 0;
        n += Count(Battle.Enemies, EnemyState.Move);
        n += Count(Battle.Bosses, EnemyState.Move);
        return n;
    }

    private int Dying()
    {
        int n = 0;
        n += Count(Battle.Enemies, EnemyState.Dead);
        n += Count(Battle.Bosses, EnemyState.Dead);
        return n;
    }

    public int BulletsInFlight()
    {
        int n = 0;
        var bullets = Pool.Bullets;
        for (int i = 0; i < bullets.Count; i++) if (bullets[i].State == BulletState.Fly) n++;
        return n;
    }

    // indexed loops: the counters must not allocate inside the measured window
    private static int Count(IReadOnlyList<Enemy> list, EnemyState state)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].State == state) n++;
        return n;
    }

    /// <summary>What a run of <paramref name="frames"/> frames after <paramref name="warmup"/> warm-up frames measured.</summary>
    public SoakReport Run(int frames, int warmup)
    {
        for (int i = 0; i < warmup; i++) Frame();
        var ticks = new long[frames];
        int allocatingFrames = 0, lateAllocating = 0;
        long maxFrameBytes = 0, lateBytes = 0;
        int maxOnRoad = 0, maxInFlight = 0, maxBullets = 0;
        long roadSum = 0, flightSum = 0;
        int levelEnds = 0, kills = 0;
        long writes0 = _counted.Writes;
        bool countDown = Battle.CountDown;
        GC.Collect();
        // every thread counts (precise: each thread's allocation context is flushed into the figure)
        long before = GC.GetTotalAllocatedBytes(true);
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetTotalAllocatedBytes(true);
            long t0 = Stopwatch.GetTimestamp();
            int deadBefore = Dying();
            Frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            if (Battle.CountDown && !countDown) levelEnds++;
            countDown = Battle.CountDown;
            int dead = Dying();
            if (dead > deadBefore) kills += dead - deadBefore;
            long bytes = GC.GetTotalAllocatedBytes(true) - a0;
            if (bytes > 0) { allocatingFrames++; if (bytes > maxFrameBytes) maxFrameBytes = bytes; }
            // the second half: once the pools have filled, what a frame still allocates
            if (bytes > 0 && i >= frames / 2) { lateAllocating++; lateBytes += bytes; }
            int road = EnemiesOnRoad(), flight = BulletsInFlight();
            roadSum += road; flightSum += flight;
            if (road > maxOnRoad) maxOnRoad = road;
            if (flight > maxInFlight) maxInFlight = flight;
            if (Pool.Bullets.Count > maxBullets) maxBullets = Pool.Bullets.Count;
        }
        long total = GC.GetTotalAllocatedBytes(true) - before;
        Array.Sort(ticks);
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return new SoakReport(
            HoldWave, QuietAudio, SqliteStore, frames,
            ms(ticks[frames / 2]), ms(ticks[(int)(frames * 0.99)]), ms(ticks[^1]),
            (double)total / frames, allocatingFrames, maxFrameBytes, GC.CollectionCount(0) - gen0, lateBytes, lateAllocating,
            Battle.Enemies.Count, Battle.Bosses.Count, Pool.Bullets.Count, maxBullets,
            (double)roadSum / frames, maxOnRoad, (double)flightSum / frames, maxInFlight,
            levelEnds, kills, _counted.Writes - writes0, _data.PlayerData.GameLevel, LogSink.Entries.Count(e => e.Level >= LogLevel.Error));
    }

    public void Dispose()
    {
        _loop.Shutdown();
        Env.Detach(_loop);
        (_store as IDisposable)?.Dispose();
        if (_storeFolder != null) Directory.Delete(_storeFolder, true);
    }
}

public sealed record SoakReport(
    bool HoldWave, bool QuietAudio, bool SqliteStore, int Frames,
    double MedianMs, double P99Ms, double MaxMs,
    double BytesPerFrame, int AllocatingFrames, long MaxFrameBytes, int Gen0Collections, long SecondHalfBytes, int SecondHalfAllocatingFrames,
    int EnemyPool, int BossPool, int Bullets, int MaxBullets,
    double MeanOnRoad, int MaxOnRoad, double MeanInFlight, int MaxInFlight,
    int LevelEnds, int Kills, long StoreWrites, int GameLevel, int ErrorLines)
{
    public override string ToString()
        => $"battle soak ({(HoldWave ? "wave held on the road" : "table health")}, {(QuietAudio ? "quiet" : "headless")} audio, {(SqliteStore ? "SQLite" : "memory")} store), {Frames} frames: "
         + $"median {MedianMs:0.0000} ms, p99 {P99Ms:0.0000} ms, max {MaxMs:0.000} ms; "
         + $"{BytesPerFrame:0.0} B/frame ({AllocatingFrames} frames allocated, largest {MaxFrameBytes} B, {Gen0Collections} gen0 GCs; second half {SecondHalfBytes} B in {SecondHalfAllocatingFrames} frames); "
         + $"pools: {EnemyPool} enemies, {BossPool} bosses, {Bullets} projectiles (most {MaxBullets}); "
         + $"on the road {MeanOnRoad:0.0} (most {MaxOnRoad}), in flight {MeanInFlight:0.0} (most {MaxInFlight}); "
         + $"{LevelEnds} level ends, {Kills} kills, {StoreWrites} record writes; level {GameLevel}; {ErrorLines} error lines";
}

/// <summary>A settings store that counts the texts written through it (the saved records) and passes everything on.</summary>
public sealed class CountingStore : ISettingsStore
{
    private readonly ISettingsStore _inner;
    public long Writes { get; private set; }
    public CountingStore(ISettingsStore inner) => _inner = inner;
    public bool HasKey(string key) => _inner.HasKey(key);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8) { Writes++; _inner.SetUtf8String(key, utf8); }
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public IReadOnlyList<string> Keys() => _inner.Keys();
}

/// <summary>An audio backend that starts nothing and hands out one shared, never-playing voice.</summary>
public sealed class QuietAudioBackend : IAudioBackend
{
    private sealed class Silent : IAudioVoice
    {
        public bool IsPlaying => false;
        public float Volume { get; set; }
        public bool Loop { get; set; }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
    }

    private readonly Silent _voice = new();
    public int PlayCount { get; private set; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        return _voice;
    }

    public void Update(float unscaledDt) { }
}
