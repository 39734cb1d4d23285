using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Skeleton;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Battle;

/// <summary>
/// An enemy walking the road from its first point to the base, drawn by its skeleton with a life bar over
/// it. The battle controller creates enemies once and pools them (state Reset). "Hidden" means its
/// child "View" (skeleton and life bar) is switched off while the enemy itself keeps running, so the
/// short wait between death and return to the pool needs no routine. Positions are local to the enemies'
/// parent, the space of the road points.
/// </summary>
public sealed class Enemy : Behaviour
{
    public enum MoveDirection
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
    }

    public const string skeleName = "_SkeletonData";
    public const string SkeletonFolder = "Skeletons/";
    public const string WalkAnimation = "walk";
    /// <summary>Seconds between death and the return to the pool.</summary>
    public const float RecoverDelay = 0.3f;
    public const int HurtNumCount = 5;
    public const int CriHurtNumCount = 2;

    public Prefab? HurtNumObj;
    public Prefab? CriHurtNumObj;
    public Transform? HurtNumContent;
    public SkeletonView? SkeletonView;
    /// <summary>The part that is hidden and shown (skeleton and life bar); the object itself when unset.</summary>
    public GameObject? View;
    private Combat? _combat;
    private Vector3 _target;
    private int _positionIndex;
    private Transform _transform = null!;
    private float speed;
    private EnemyState _enemyState = EnemyState.Reset;
    private MoveDirection _moveDirection;
    private TopBar? _bar;
    private readonly Queue<HurtNum> _hurtNums = new();
    private readonly Queue<HurtNum> _criHurtNums = new();
    private SkeletonAnimationState? _state;
    private int _level;
    private int _type;
    private EnemyConfig? _enemyConfig;
    private float _deadTime;
    private readonly UnitConfig _unitConfig = new();
    private Action? _addRedPocket;

    public EnemyState State => _enemyState;
    public MoveDirection Direction => _moveDirection;
    public Combat? EnemyCombat => _combat;
    public float MoveSpeed => speed;
    public int Level => _level;
    public int Type => _type;
    public int PositionIndex => _positionIndex;
    public Vector3 Target => _target;
    public EnemyConfig? Config => _enemyConfig;
    public TopBar? Bar => _bar;
    public IReadOnlyCollection<HurtNum> HurtNums => _hurtNums;
    public IReadOnlyCollection<HurtNum> CriHurtNums => _criHurtNums;
    public bool IsBoss => _enemyConfig != null && _enemyConfig.isBoss == 1;

    /// <summary>True while the enemy's picture and life bar are shown.</summary>
    public bool IsVisible => (View ?? GameObject).ActiveSelf;

    protected override void Awake()
    {
        _transform = Transform;
        _combat = GetComponent<Combat>();
        _bar = GameObject.GetComponentInChildren<TopBar>(true);
        SkeletonView ??= GameObject.GetComponentInChildren<SkeletonView>(true);
        _addRedPocket = AddRedPocket;
    }

    private BattleManager? Battle => BattleManager.Instance;

    /// <summary>First use of a new enemy: placed at the road's first point, walking to the second.</summary>
    public void Init(int type, int level)
    {
        _state = SkeletonView?.AnimationState;
        _transform.LocalPosition = RoadPoint(0);
        SetCombat(type, level);
        if (_hurtNums.Count == 0 && _criHurtNums.Count == 0 && HurtNumContent != null)
        {
            for (int i = 0; i < HurtNumCount; i++) AddNumber(HurtNumObj, _hurtNums);
            for (int i = 0; i < CriHurtNumCount; i++) AddNumber(CriHurtNumObj, _criHurtNums);
        }
        _positionIndex = 1;
        _enemyState = EnemyState.Born;
        SetTarget(RoadPoint(1));
        _bar?.SetLife(LifeOf());
        SetVisible(true);
    }

    private void AddNumber(Prefab? template, Queue<HurtNum> queue)
    {
        if (template == null || HurtNumContent == null) return;
        var go = template.Instantiate(HurtNumContent, false);
        var num = go.GetComponent<HurtNum>();
        if (num != null) queue.Enqueue(num);
    }

    /// <summary>Reuse of a pooled enemy for a new wave entry.</summary>
    public void ResetState(int type, int level)
    {
        SetCombat(type, level);
        _enemyState = EnemyState.Born;
        SetVisible(true);
    }

    /// <summary>Back to the pool: hidden, no health, at the road's start.</summary>
    public void RecoverState()
    {
        SetVisible(false);
        _combat?.SetDead();
        foreach (var n in _hurtNums) n.GameObject.SetActive(false);
        foreach (var n in _criHurtNums) n.GameObject.SetActive(false);
        _transform.LocalPosition = RoadPoint(0);
        _positionIndex = 1;
        SetTarget(RoadPoint(1));
        _deadTime = 0;
        _enemyState = EnemyState.Reset;
    }

    /// <summary>Numbers and looks of enemy kind <paramref name="type"/> at <paramref name="level"/>.</summary>
    public void SetCombat(int type, int level)
    {
        _level = level;
        _type = type;
        _enemyConfig = BattleTables.Enemy(type);
        if (_enemyConfig == null)
        {
            Loop.Log.Error("enemy type has no row in the enemy table: " + type);
            _unitConfig.Attack = 0; _unitConfig.Health = 1; _unitConfig.Critical = 0;
            _combat?.Init(_unitConfig);
            speed = 70f;
            return;
        }
        var cfg = _enemyConfig;
        LoadSkeleton(cfg.ImageName);
        speed = cfg.moveSpeed * 70f;
        var hero = HeroRowFor(level);
        long health = 0;
        if (hero != null) health = (long)(cfg.baseHealth * (float)hero.Attack * (float)cfg.healthRadio);
        _unitConfig.Attack = 0;
        _unitConfig.Health = health;
        _unitConfig.Critical = 0;
        _combat?.Init(_unitConfig);
    }

    /// <summary>
    /// The hero row whose level equals the enemy level. Levels past the table's last row (reachable from
    /// battle level 51 on) use the highest row, and levels below 1 the lowest.
    /// </summary>
    public static HeroConfig? HeroRowFor(int level)
    {
        var row = BattleTables.Hero(level);
        if (row != null) return row;
        var table = TableManager.GetTable<HeroTbl>();
        if (table == null || table.list.Count == 0) return null;
        HeroConfig best = table.list[0];
        foreach (var r in table.list)
        {
            if (level > best.Level ? r.Level > best.Level : r.Level < best.Level) best = r;
        }
        return best;
    }

    private void LoadSkeleton(string imageName)
    {
        if (SkeletonView == null) return;
        var current = SkeletonView.SkeletonData;
        if (current != null && current.Name.Length == imageName.Length + skeleName.Length
            && current.Name.StartsWith(imageName, StringComparison.Ordinal) && current.Name.EndsWith(skeleName, StringComparison.Ordinal))
        {
            _state = SkeletonView.AnimationState;
            return;
        }
        var data = Battle != null ? Battle.GetSkeleton(imageName) : LoadSkeletonData(Loop, imageName);
        if (data == null) return;
        SkeletonView.SkeletonData = data;
        SkeletonView.Initialize();
        _state = SkeletonView.AnimationState;
    }

    /// <summary>Reads "Skeletons/NAME/NAME_SkeletonData"; null (logged) when it is missing or unreadable.</summary>
    public static SkeletonData? LoadSkeletonData(Engine.Core.EngineLoop loop, string imageName)
        => SkeletonData.Load(loop.Assets, SkeletonFolder + imageName + "/" + imageName + skeleName, loop.Log);

    /// <summary>Aims at the next road point and picks the walking direction (a horizontal gap of 0.1 or less counts as none).</summary>
    public void SetTarget(Vector3 target)
    {
        _target = target;
        var pos = _transform.LocalPosition;
        float dx = pos.X - target.X;
        if (dx >= -0.1f && dx <= 0.1f) dx = 0;
        if (dx > 0)
        {
            _moveDirection = MoveDirection.Left;
        }
        else if (dx < 0)
        {
            _moveDirection = MoveDirection.Right;
            SetMirrored(false);
        }
        else
        {
            float dy = pos.Y - target.Y;
            if (dy > 0)
            {
                _moveDirection = MoveDirection.Down;
                SetMirrored(true);
            }
            else if (dy < 0)
            {
                _moveDirection = MoveDirection.Up;
                _transform.SetAsLastSibling();
                SetMirrored(false);
            }
        }
    }

    private void SetMirrored(bool mirrored)
    {
        if (SkeletonView != null) SkeletonView.FlipX = mirrored;
    }

    /// <summary>Shows a damage number at <paramref name="position"/> (in the numbers' parent space), reusing the oldest one.</summary>
    public void CreateHurtNum(long hurt, Vector3 position, bool isCritical)
    {
        var queue = isCritical ? _criHurtNums : _hurtNums;
        if (queue.Count == 0) return;
        var num = queue.Dequeue();
        queue.Enqueue(num);
        num.Init(hurt, position);
    }

    /// <summary>Pays the kill reward (the arrival action of the kill's flying red pocket).</summary>
    public void AddRedPocket()
    {
        long reward;
        // both settings must be present: without them nothing is paid (the settings lookup logs which key is missing)
        try { reward = KillReward(_level, Tables.Config.Get<float>("LevelRewardCoe"), Tables.Config.Get<long>("LevelRewardMax")); }
        catch (Exception ex) when (ex is KeyNotFoundException or FormatException) { return; }
        MainPageLink.ShowJumpMoney(reward);
        var data = Game.Data.DataManager.Instance;
        if (data == null || !data.HasPlayerData) return;
        data.PlayerData.AddMoney(reward, Game.Data.EGetMoneyType.Enemy);
        data.SavePlayerData();
    }

    /// <summary>The kill reward of an enemy of <paramref name="level"/>: coefficient x (3 x (level / 5) + 5), truncated, at most <paramref name="max"/>.</summary>
    public static long KillReward(int level, float coefficient, long max)
    {
        int n = (int)MathF.Floor(level / 5.0f);
        long reward = (long)(coefficient * (float)(3 * n + 5));
        return Math.Min(reward, max);
    }

    protected override void Update()
    {
        _bar?.SetLife(LifeOf());
        switch (_enemyState)
        {
            case EnemyState.Born:
                StartWalk();
                _enemyState = EnemyState.Move;
                break;
            case EnemyState.Move:
                Move(Loop.Time.DeltaTime);
                break;
            case EnemyState.Dead:
                if (IsVisible)
                {
                    SetVisible(false);
                    var data = Game.Data.DataManager.Instance;
                    if (data != null && data.HasPlayerData) data.PlayerData.TaskData.AddTaskCount(Activities.ETaskType.KillEnemy, 1);
                    MainPageLink.GenerateFlyRed(_transform.Position, _addRedPocket!);
                }
                _deadTime += Loop.Time.DeltaTime;
                if (_deadTime >= RecoverDelay) RecoverState();
                break;
            case EnemyState.Arrive:
                Battle?.GameFail();
                RecoverState();
                break;
        }
    }

    private void StartWalk()
    {
        if (_state == null) return;
        var current = _state.GetCurrent(0);
        if (current != null && current.Loop && current.Animation.Name == WalkAnimation) current.TrackTime = 0;
        else _state.SetAnimation(0, WalkAnimation, true);
    }

    /// <summary>One walking step of <paramref name="deltaTime"/> seconds along the road.</summary>
    public void Move(float deltaTime)
    {
        if (_combat == null || _combat.Health < 1)
        {
            _enemyState = EnemyState.Dead;
            _deadTime = 0;
            Battle?.CheckGameVectory();
            return;
        }
        float step = speed * deltaTime;
        var pos = _transform.LocalPosition;
        if (Vector3.Distance(pos, _target) < step)
        {
            _transform.LocalPosition = _target;
            _positionIndex++;
            int max = Battle?.MaxRoadIndex ?? 0;
            if (_positionIndex > max) _enemyState = EnemyState.Arrive;
            else SetTarget(RoadPoint(_positionIndex));
            return;
        }
        pos += _moveDirection switch
        {
            MoveDirection.Left => new Vector3(-step, 0, 0),
            MoveDirection.Right => new Vector3(step, 0, 0),
            MoveDirection.Up => new Vector3(0, step, 0),
            _ => new Vector3(0, -step, 0),
        };
        _transform.LocalPosition = pos;
        KeepDrawingOrder();
    }

    private void KeepDrawingOrder()
    {
        if (_moveDirection != MoveDirection.Up && _moveDirection != MoveDirection.Down) return;
        var battle = Battle;
        if (battle == null) return;
        var closest = battle.GetClosestEnemy(this, _moveDirection);
        if (closest == null || !(speed > closest.speed)) return;
        int mine = _transform.GetSiblingIndex();
        int theirs = closest._transform.GetSiblingIndex();
        if (_moveDirection == MoveDirection.Up && theirs < mine) closest._transform.SetSiblingIndex(mine);
        else if (_moveDirection == MoveDirection.Down && theirs > mine) _transform.SetSiblingIndex(theirs);
    }

    private float LifeOf() => _combat == null ? 0f : _combat.GetLife();

    private void SetVisible(bool visible) => (View ?? GameObject).SetActive(visible);

    private Vector3 RoadPoint(int index)
    {
        var roads = Battle?.Roads;
        if (roads == null || roads.Count == 0) return Vector3.Zero;
        return roads[Math.Clamp(index, 0, roads.Count - 1)];
    }
}
