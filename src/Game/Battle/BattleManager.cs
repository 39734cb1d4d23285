using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Battle;

/// <summary>
/// The battle controller of the main scene: runs the current battle level (its wave from the level table,
/// one enemy a second along <see cref="Roads"/>), owns the heroes (one per board slot in slot order, plus
/// the big hero), picks the heroes' targets, decides victory and defeat, moves the player's battle level
/// and starts the next attempt 2 s after a level ends.
///
/// The battlefield under it (background, road, hero places, base, enemies, projectiles, banners) is built
/// by <see cref="BattleLayout.Build"/>, which the main scene calls with the parent transform.
/// </summary>
public sealed class BattleManager : SingletonBehaviour<BattleManager>
{
    /// <summary>Battle levels from here on cycle through the table levels 11 to 50.</summary>
    public const int CYCLE_START = 50;
    /// <summary>Seconds between two enemies of a wave.</summary>
    public const float ENEMY_INTERVAL = 1f;
    /// <summary>Seconds from the end of a level to the start of the next.</summary>
    public const float RESTART_DELAY = 2f;
    public const string StageTextKey = "game_level";

    public Prefab? EnemyObj;
    public Prefab? BossObj;
    public GameObject? EnemyContent;
    public List<Vector3> Roads = new();
    public List<Hero> HeroList = new();
    public Hero? BigHero;
    public GameObject? BossComingFx;
    public GameObject? GameFailFx;
    public GameObject? GameSuccessFx;
    /// <summary>Parent of the enemies' damage numbers (drawn above every enemy, same space as <see cref="EnemyContent"/>).</summary>
    public Transform? HurtNumContent;

    private List<Enemy> _enemies = null!;
    private List<Enemy> _bossList = null!;
    private float _updateEnemyTime;
    private float _updateFailTime;
    private bool _countDown;
    private bool _generateEnemy;
    private bool _vectory;
    private List<LevelConfig> _levelConfigs = null!;
    private DataManager? _dataManager;
    // copies of level rows handed back by finished waves, reused by the next level's copy
    private readonly List<LevelConfig> _spareConfigs = new();
    private Action<bool>? _soundEffectHandler;
    // skeleton data by enemy picture name, read once (null: missing, logged once)
    private readonly Dictionary<string, Engine.Skeleton.SkeletonData?> _skeletons = new(StringComparer.Ordinal);
    private int _levelNumber;
    private string _stageCaption = "";

    public IReadOnlyList<Enemy> Enemies => _enemies;
    public IReadOnlyList<Enemy> Bosses => _bossList;
    public IReadOnlyList<LevelConfig> LevelConfigs => _levelConfigs;
    public bool CountDown => _countDown;
    public bool GeneratingEnemies => _generateEnemy;
    public bool Vectory => _vectory;
    /// <summary>The battle level the running wave was built for.</summary>
    public int CurrentLevel => _levelNumber;
    /// <summary>The stage caption last written.</summary>
    public string StageCaption => _stageCaption;
    public int MaxRoadIndex => Roads.Count - 1;

    protected override void Awake()
    {
        base.Awake();
        _enemies = new List<Enemy>();
        _bossList = new List<Enemy>();
        _levelConfigs = new List<LevelConfig>();
        _dataManager = DataManager.Instance;
        _countDown = false;
        _generateEnemy = false;
        _vectory = false;
        _updateEnemyTime = 0;
        _updateFailTime = 0;
    }

    protected override void Start()
    {
        _dataManager ??= DataManager.Instance;
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            _soundEffectHandler = on => { if (on) OpenAllHeroAudio(); else CloseAllHeroAudio(); };
            audio.SoundEffectStateChanged += _soundEffectHandler;
        }
        if (Roads.Count < 2) Loop.Log.Error("the battlefield road needs at least two points; it has " + Roads.Count);
        SetGameLevelText();
        StartLevel(GameLevel);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_soundEffectHandler != null && AudioManager.Instance != null) AudioManager.Instance.SoundEffectStateChanged -= _soundEffectHandler;
        _soundEffectHandler = null;
    }

    private PlayerData? Player => _dataManager != null && _dataManager.HasPlayerData ? _dataManager.PlayerData : null;

    /// <summary>The player's battle level (1 without a player record).</summary>
    public int GameLevel => Player?.GameLevel ?? 1;

    /// <summary>The level table's level used by battle level <paramref name="level"/>.</summary>
    public static int TableLevel(int level) => level < CYCLE_START ? level : (level - 11) % 40 + 11;

    /// <summary>What battle level <paramref name="level"/> adds to every enemy level of its wave.</summary>
    public static int LevelBonus(int level) => level > CYCLE_START ? level / 5 : 0;

    /// <summary>True when battle level <paramref name="level"/> opens with the boss warning.</summary>
    public static bool IsBossLevel(int level) => level % 5 == 0;

    /// <summary>Builds and starts the wave of battle level <paramref name="level"/>: the first enemy comes at once.</summary>
    public void StartLevel(int level)
    {
        _levelNumber = level;
        foreach (var c in _levelConfigs) _spareConfigs.Add(c);
        _levelConfigs.Clear();
        CopyWave(TableLevel(level));
        int bonus = LevelBonus(level);
        if (bonus != 0) foreach (var c in _levelConfigs) c.level += bonus;
        if (IsBossLevel(level))
        {
            BossComingFx?.SetActive(true);
            AudioManager.Instance?.Alarm();
        }
        // a defeat leaves the old wave's timer running; the new wave's second enemy still comes a full second after its first
        _updateEnemyTime = 0;
        GenerateEnemy();
        _generateEnemy = true;
    }

    // a private copy of the table level's rows (their counters are consumed as enemies are sent)
    private void CopyWave(int tableLevel)
    {
        var t = TableManager.GetTable<LevelTbl>();
        if (t?.list == null) return;
        foreach (var row in t.list)
        {
            if (row.id != tableLevel) continue;
            LevelConfig copy;
            if (_spareConfigs.Count > 0) { copy = _spareConfigs[^1]; _spareConfigs.RemoveAt(_spareConfigs.Count - 1); }
            else copy = new LevelConfig();
            copy.id = row.id; copy.type = row.type; copy.num = row.num; copy.level = row.level;
            _levelConfigs.Add(copy);
        }
        if (_levelConfigs.Count == 0) Loop.Log.Error("the level table has no rows for level " + tableLevel);
    }

    /// <summary>Picks a wave entry at random, consumes one of its enemies and returns it; null when the wave is spent.</summary>
    public LevelConfig? GetRandomEnemyList()
    {
        if (_levelConfigs.Count == 0) return null;
        int i = Loop.Random.Range(0, _levelConfigs.Count);
        var entry = _levelConfigs[i];
        entry.num -= 1;
        if (entry.num < 1)
        {
            _levelConfigs.RemoveAt(i);
            _spareConfigs.Add(entry);
        }
        return entry;
    }

    /// <summary>Sends the next enemy of the wave (a pooled one when there is one), drawn below the others.</summary>
    public void GenerateEnemy()
    {
        var entry = GetRandomEnemyList();
        if (entry == null)
        {
            _generateEnemy = false;
            return;
        }
        int type = entry.type, level = entry.level;
        var cfg = BattleTables.Enemy(type);
        if (cfg == null) Loop.Log.Error("enemy type has no row in the enemy table: " + type);
        bool boss = cfg != null && cfg.isBoss == 1;
        var enemy = CheckEnemyPool(boss);
        if (enemy == null)
        {
            var template = boss ? BossObj : EnemyObj;
            if (template == null || EnemyContent == null)
            {
                Loop.Log.Error("the battlefield has no enemy template or enemy parent");
                return;
            }
            var go = template.Instantiate(EnemyContent);
            enemy = go.GetComponent<Enemy>();
            if (enemy == null)
            {
                Loop.Log.Error("enemy template " + template.Name + " has no Enemy component");
                GameObject.Destroy(go);
                return;
            }
            enemy.HurtNumContent ??= HurtNumContent;
            enemy.Init(type, level);
            (boss ? _bossList : _enemies).Add(enemy);
        }
        else
        {
            enemy.ResetState(type, level);
        }
        enemy.Transform.SetAsFirstSibling();
    }

    /// <summary>The last pooled enemy of the kind, or null.</summary>
    public Enemy? CheckEnemyPool(bool boss)
    {
        var list = boss ? _bossList : _enemies;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].State == EnemyState.Reset) return list[i];
        return null;
    }

    protected override void Update()
    {
        float dt = Loop.Time.DeltaTime;
        if (_generateEnemy)
        {
            _updateEnemyTime += dt;
            if (_updateEnemyTime >= ENEMY_INTERVAL)
            {
                _updateEnemyTime = 0;
                GenerateEnemy();
            }
        }
        if (_countDown)
        {
            _updateFailTime += dt;
            if (_updateFailTime >= RESTART_DELAY)
            {
                RecoverAll(onlyActive: true);
                GameFailFx?.SetActive(false);
                GameSuccessFx?.SetActive(false);
                BossComingFx?.SetActive(false);
                StartLevel(GameLevel);
                _updateFailTime = 0;
                _countDown = false;
            }
        }
    }

    private void RecoverAll(bool onlyActive)
    {
        foreach (var e in _enemies) if (!onlyActive || e.State != EnemyState.Reset) e.RecoverState();
        foreach (var e in _bossList) if (!onlyActive || e.State != EnemyState.Reset) e.RecoverState();
    }

    /// <summary>
    /// Called by every enemy that dies: the level is won once the wave is spent and no enemy has health
    /// left. Ignored while the restart count-down runs, so two enemies dying in one frame win the level once.
    /// </summary>
    public void CheckGameVectory()
    {
        if (_countDown) return;
        _vectory = true;
        foreach (var e in _enemies) if (e.EnemyCombat != null && e.EnemyCombat.Health >= 1) { _vectory = false; break; }
        if (_vectory)
            foreach (var e in _bossList) if (e.EnemyCombat != null && e.EnemyCombat.Health >= 1) { _vectory = false; break; }
        if (_levelConfigs.Count == 0 && _vectory) GameSuccess();
        if (_levelConfigs.Count != 0) _vectory = false;
    }

    public void GameSuccess()
    {
        GameSuccessFx?.SetActive(true);
        AudioManager.Instance?.PlayEffectAudio("reward", 1f, false);
        var player = Player;
        if (player != null)
        {
            player.GameLevel += 1;
            _dataManager!.SavePlayerData();
        }
        SetGameLevelText();
        _countDown = true;
    }

    /// <summary>Called by an enemy that reaches the base: the level is lost and replayed one level lower (never below 1).</summary>
    public void GameFail()
    {
        GameFailFx?.SetActive(true);
        AudioManager.Instance?.PlayEffectAudio("lose", 1f, false);
        var player = Player;
        if (player != null && player.GameLevel > 1)
        {
            player.GameLevel -= 1;
            _dataManager!.SavePlayerData();
            SetGameLevelText();
        }
        _vectory = false;
        RecoverAll(onlyActive: false);
        BulletPool.Instance?.StopAllBullet();
        _countDown = true;
    }

    /// <summary>Writes the stage caption: chapter g / 5 + 1 and stage g mod 5, where a stage of 0 is stage 5 of chapter g / 5.</summary>
    public void SetGameLevelText()
    {
        _stageCaption = CaptionOf(GameLevel);
        MainPageLink.SetStage(_stageCaption);
    }

    // the captions of the last few levels shown with their text template (a lost level is played again,
    // so the same captions come back); another language's template is another string, so it misses
    private readonly (int Level, string? Template, string? Caption)[] _captions = new (int, string?, string?)[4];
    private int _nextCaption;

    private string CaptionOf(int gameLevel)
    {
        var (chapter, stage) = ChapterAndStage(gameLevel);
        var loc = LocalizationManager.Instance;
        if (loc == null) return chapter + "-" + stage;
        // a missing text is logged by the formatting each time, as before
        if (!loc.HasKey(StageTextKey)) return loc.GetStringFormat(StageTextKey, chapter, stage);
        var template = loc.GetString(StageTextKey);
        foreach (var c in _captions)
            if (c.Caption != null && c.Level == gameLevel && ReferenceEquals(c.Template, template)) return c.Caption;
        var caption = loc.GetStringFormat(StageTextKey, chapter, stage);
        _captions[_nextCaption] = (gameLevel, template, caption);
        _nextCaption = (_nextCaption + 1) % _captions.Length;
        return caption;
    }

    public static (int Chapter, int Stage) ChapterAndStage(int gameLevel)
    {
        int chapter = gameLevel / 5, stage = gameLevel % 5;
        if (stage == 0) stage = 5; else chapter += 1;
        return (chapter, stage);
    }

    /// <summary>The walking enemy nearest to <paramref name="position"/> (canvas space); ordinary enemies first, an equal distance keeps the earlier one.</summary>
    public Enemy? GetTargetEnemy(Vector3 position)
    {
        Enemy? best = null;
        float bestDist = float.MaxValue;
        var p = new Vector2(position.X, position.Y);
        Nearest(_enemies, p, ref best, ref bestDist);
        Nearest(_bossList, p, ref best, ref bestDist);
        return best;
    }

    private static void Nearest(List<Enemy> list, Vector2 p, ref Enemy? best, ref float bestDist)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.State != EnemyState.Move) continue;
            var ep = e.Transform.Position;
            float d = Vector2.Distance(p, new Vector2(ep.X, ep.Y));
            if (best == null || d < bestDist) { best = e; bestDist = d; }
        }
    }

    /// <summary>The nearest other ordinary enemy walking in <paramref name="direction"/> closer than 10, or null.</summary>
    public Enemy? GetClosestEnemy(Enemy enemy, Enemy.MoveDirection direction)
    {
        Enemy? best = null;
        float bestDist = 10f;
        var p = enemy.Transform.LocalPosition;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e == enemy || e.Direction != direction) continue;
            float d = Vector3.Distance(p, e.Transform.LocalPosition);
            if (d < bestDist) { best = e; bestDist = d; }
        }
        return best;
    }

    /// <summary>The skeleton of enemy picture <paramref name="imageName"/>, read from the asset store the first time it is asked for.</summary>
    public Engine.Skeleton.SkeletonData? GetSkeleton(string imageName)
    {
        if (_skeletons.TryGetValue(imageName, out var data)) return data;
        data = Enemy.LoadSkeletonData(Loop, imageName);
        _skeletons[imageName] = data;
        return data;
    }

    public void GenerateHero(int index, int level)
    {
        if (!CheckHeroIndex(index)) return;
        HeroList[index].Init(level, false);
    }

    public void HideHero(int index)
    {
        if (!CheckHeroIndex(index)) return;
        HeroList[index].Hide();
    }

    public void LevelUpHero(int index)
    {
        if (!CheckHeroIndex(index)) return;
        HeroList[index].LevelUp();
    }

    public void GenerateBigHero(int level)
    {
        if (BigHero == null) { Loop.Log.Error("the battlefield has no big hero"); return; }
        BigHero.Init(level, true);
    }

    private bool CheckHeroIndex(int index)
    {
        if (index >= 0 && index < HeroList.Count) return true;
        Loop.Log.Error("no hero for board slot " + index + " (the battlefield has " + HeroList.Count + ")");
        return false;
    }

    public void OpenAllHeroAudio()
    {
        foreach (var h in HeroList) h.ResumeAttackAudio();
        BigHero?.ResumeAttackAudio();
    }

    public void CloseAllHeroAudio()
    {
        foreach (var h in HeroList) h.CloseAttackAudio();
        BigHero?.CloseAttackAudio();
    }

    /// <summary>A deep copy of a list of records: new record objects whose public fields equal the originals'.</summary>
    public static List<T> Clone<T>(object list) where T : class, new()
    {
        var result = new List<T>();
        if (list is not IEnumerable<T> items) return result;
        var fields = typeof(T).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
        foreach (var item in items)
        {
            if (item == null) continue;
            var copy = new T();
            foreach (var f in fields) f.SetValue(copy, f.GetValue(item));
            result.Add(copy);
        }
        return result;
    }
}
