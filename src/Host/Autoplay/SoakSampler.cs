using System.Diagnostics;
using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using MergeDefense.Game.UI;

namespace MergeDefense.Host.Autoplay;

/// <summary>
/// The soak's samples, one row every <see cref="EverySeconds"/> of wall time: resident size, managed heap,
/// the mean and worst frame of the period (wall milliseconds a whole step takes at full speed, the player's
/// look at the screen included) and the game's own share of it (the engine tick alone), the objects and
/// behaviours alive, the pools (enemies, projectiles, red pockets, sound players) with how many of them are
/// busy, the battle and record level the load comes from, and the collector's work (collections of each
/// generation and bytes allocated in the period), the size of the stored player record and, on Linux, the
/// parts of the resident size. Once a minute it also writes the live components by type
/// to <c>FILE.types.csv</c>, so a kind that only grows stands out.
/// </summary>
public sealed class SoakSampler : IDisposable
{
    public const double EverySeconds = 1;
    public const double TypesEverySeconds = 60;
    public const string Header = "wall_seconds,play_seconds,rss_mb,heap_mb,frame_ms_mean,frame_ms_max,behaviours,"
        + "tick_ms_mean,objects,objects_active,battle_level,record_level,enemies,enemies_busy,bullets,bullets_busy,"
        + "fly_reds,sound_players,gc0,gc1,gc2,alloc_kb,record_kb,rss_anon_mb,rss_file_mb,rss_shmem_mb";
    public const string TypesHeader = "wall_seconds,type,count";

    private readonly StreamWriter _out, _types;
    private readonly EngineLoop _loop;
    private readonly Process _self = Process.GetCurrentProcess();
    private readonly List<Scene> _scenes = new();
    private readonly Dictionary<Type, int> _byType = new();
    private double _next = EverySeconds, _nextTypes, _lastWall, _periodStart, _worst, _tickSeconds;
    private long _frames, _ticks, _allocated = GC.GetTotalAllocatedBytes();
    private int _objects, _objectsActive;

    public SoakSampler(string path, EngineLoop loop)
    {
        _loop = loop;
        _out = new StreamWriter(path, append: false) { AutoFlush = true };
        _out.WriteLine(Header);
        _types = new StreamWriter(path + ".types.csv", append: false) { AutoFlush = true };
        _types.WriteLine(TypesHeader);
    }

    /// <summary>Called after each engine tick with the wall seconds the tick alone took.</summary>
    public void Ticked(double seconds)
    {
        _tickSeconds += seconds;
        _ticks++;
    }

    /// <summary>Called before each frame with the play and wall time so far.</summary>
    public void Frame(double play, double wall)
    {
        if (_frames > 0) _worst = Math.Max(_worst, wall - _lastWall);
        _lastWall = wall;
        _frames++;
        if (wall < _next) return;
        _self.Refresh();
        double mean = (wall - _periodStart) / Math.Max(1, _frames);
        double tick = _tickSeconds / Math.Max(1, _ticks);
        bool types = wall >= _nextTypes;
        CountObjects(types);
        if (types)
        {
            string w = F(wall, "0.0");
            foreach (var (type, count) in _byType.OrderByDescending(p => p.Value).ThenBy(p => p.Key.Name, StringComparer.Ordinal))
                _types.WriteLine(string.Join(',', w, type.Name, count.ToString(CultureInfo.InvariantCulture)));
            _nextTypes = wall + TypesEverySeconds;
        }
        var battle = BattleManager.Instance;
        var bullets = BulletPool.Instance;
        var dm = DataManager.Instance;
        var player = dm is { HasPlayerData: true } ? dm.PlayerData : null;
        int enemies = 0, enemiesBusy = 0, bulletsBusy = 0;
        if (battle != null)
            foreach (var list in new[] { battle.Enemies, battle.Bosses })
                foreach (var e in list) { enemies++; if (e.State != EnemyState.Reset) enemiesBusy++; }
        if (bullets != null) foreach (var b in bullets.Bullets) if (!b.IsOver) bulletsBusy++;
        long allocated = GC.GetTotalAllocatedBytes();
        _out.WriteLine(string.Join(',',
            F(wall, "0.0"), F(play, "0.0"), F(_self.WorkingSet64 / 1048576.0, "0.0"), F(GC.GetTotalMemory(false) / 1048576.0, "0.0"),
            F(mean * 1000, "0.000"), F(_worst * 1000, "0.000"), I(_loop.World.BehaviourCount),
            F(tick * 1000, "0.000"), I(_objects), I(_objectsActive), I(player?.GameLevel ?? 0), I(player?.Level ?? 0),
            I(enemies), I(enemiesBusy), I(bullets?.Bullets.Count ?? 0), I(bulletsBusy),
            I(MainPage.Instance?.FlyReds.Count ?? 0), I(AudioManager.Instance?.Players.Count ?? 0),
            I(GC.CollectionCount(0)), I(GC.CollectionCount(1)), I(GC.CollectionCount(2)), I((int)((allocated - _allocated) / 1024)),
            F(_loop.Settings.GetString(DataManager.PlayerKey).Length / 1024.0, "0.0"), ResidentParts()));
        _allocated = allocated;
        _periodStart = wall;
        _frames = 0;
        _ticks = 0;
        _tickSeconds = 0;
        _worst = 0;
        _next = wall + EverySeconds;
    }

    private void CountObjects(bool byType)
    {
        _objects = _objectsActive = 0;
        _byType.Clear();
        _loop.Scenes.GetLoadedScenes(_scenes);
        foreach (var scene in _scenes)
            foreach (var root in scene.Roots) Count(root.Transform, byType);
    }

    private void Count(Transform t, bool byType)
    {
        var go = t.GameObject;
        _objects++;
        if (go.ActiveInHierarchy) _objectsActive++;
        if (byType)
            foreach (var c in go.Components)
                _byType[c.GetType()] = _byType.TryGetValue(c.GetType(), out int n) ? n + 1 : 1;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), byType);
    }

    // Linux splits the resident size into anonymous memory (heaps), mapped files (assemblies, libraries)
    // and shared memory (the runtime maps its generated code that way): which part grows tells a leak
    // from code and pages coming in. Empty columns elsewhere.
    private static string ResidentParts()
    {
        string anon = "", file = "", shmem = "";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kilobytes(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kilobytes(line);
                else if (line.StartsWith("RssShmem:", StringComparison.Ordinal)) shmem = Kilobytes(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return string.Join(',', anon, file, shmem);
    }

    private static string Kilobytes(string line)
        => long.TryParse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb)
            ? F(kb / 1024.0, "0.0") : "";

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _out.Dispose();
        _types.Dispose();
        _self.Dispose();
    }
}
