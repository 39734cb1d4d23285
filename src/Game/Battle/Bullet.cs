using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.Battle;

/// <summary>
/// A projectile: flies from its hero to one enemy, following it while it walks, applies the damage
/// formula on arrival, shows its hit effect for a second and then is free for reuse (state Over). A
/// projectile whose enemy died or went back to the pool on the way ends without a hit. Owned by
/// <see cref="BulletPool"/>; positions are canvas positions.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>Units per second per point of a hero's projectile speed.</summary>
    public const float SPEED_UNIT = 600f;
    public const float EXPLODE_TIME = 1f;
    public static readonly Vector3 LaunchOffset = new(0, 60, 0);

    public int Type;
    public Image? BulletImage;
    public GameObject? Hit;
    private Hero? _hero;
    private Transform? _transformCache;
    private Enemy? _target;
    protected float _speed;
    private BulletState _state;
    private float _explodeTime;
    private DateTime _overDateTime;

    private Transform _transform => _transformCache ??= Transform;

    public BulletState State => _state;
    public bool IsOver => _state == BulletState.Over;
    public int BulletType => Type;
    public Enemy? Target => _target;
    public Hero? Shooter => _hero;
    public float Speed => _speed;
    public DateTime OverDateTime => _overDateTime;

    protected override void Awake()
    {
        _state = BulletState.Init;
        _explodeTime = 0;
        _overDateTime = Loop.Clock.Now;
    }

    /// <summary>Starts a flight from <paramref name="hero"/> to <paramref name="enemy"/>; the big hero's projectile is drawn 1.5 times larger.</summary>
    public virtual void Init(Hero hero, Enemy enemy, float speed, bool big)
    {
        _state = BulletState.Fly;
        _speed = speed * SPEED_UNIT;
        if (BulletImage != null) BulletImage.Transform.LocalScale = big ? new Vector3(1.5f, 1.5f, 1f) : Vector3.One;
        _transform.Position = hero.Transform.Position + LaunchOffset;
        _hero = hero;
        _target = enemy;
        Hit?.SetActive(false);
        BulletImage?.GameObject.SetActive(true);
        GameObject.SetActive(true);
        FaceTarget();
    }

    public void SetBulletOver()
    {
        _state = BulletState.Over;
        _explodeTime = 0;
        _target = null;
    }

    /// <summary>True when the projectile is finished and has been idle for 3 minutes or more (the whole idle time counts, so an hour's idling qualifies too).</summary>
    public bool CanClear => _state == BulletState.Over && Loop.Clock.Now - _overDateTime >= BulletPool.IdleLimit;

    protected override void Update() => Step(Loop.Time.DeltaTime);

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        switch (_state)
        {
            case BulletState.Fly:
                Fly(deltaTime);
                break;
            case BulletState.Explode:
                _explodeTime += deltaTime;
                if (_explodeTime >= EXPLODE_TIME)
                {
                    Hit?.SetActive(false);
                    GameObject.SetActive(false);
                    _state = BulletState.Over;
                    _explodeTime = 0;
                    _overDateTime = Loop.Clock.Now;
                }
                break;
            case BulletState.Over:
                _overDateTime = Loop.Clock.Now;
                _hero?.StopAudio();
                GameObject.SetActive(false);
                break;
        }
    }

    private void Fly(float deltaTime)
    {
        var target = _target;
        var combat = target?.EnemyCombat;
        if (target == null || combat == null || combat.Health < 1 || target.State == EnemyState.Reset)
        {
            SetBulletOver();
            return;
        }
        float step = _speed * deltaTime;
        var here = _transform.Position;
        var there = target.Transform.Position;
        var to = new Vector2(there.X - here.X, there.Y - here.Y);
        float dist = to.Length();
        if (step < dist)
        {
            var move = to / dist * step;
            _transform.Position = new Vector3(here.X + move.X, here.Y + move.Y, here.Z);
            FaceTarget();
            return;
        }
        _transform.Position = new Vector3(there.X, there.Y, here.Z);
        if (!target.IsDestroyed && combat.Health >= 1 && _hero?.HeroCombat != null)
        {
            var info = combat.Hit(_hero.HeroCombat);
            target.CreateHurtNum((long)info.Damage, target.Transform.LocalPosition, info.IsCritical);
        }
        BulletImage?.GameObject.SetActive(false);
        Hit?.SetActive(true);
        _state = BulletState.Explode;
        _explodeTime = 0;
    }

    // the picture points along the flight
    private void FaceTarget()
    {
        if (BulletImage == null || _target == null) return;
        var here = _transform.Position;
        var there = _target.Transform.Position;
        float dx = there.X - here.X, dy = there.Y - here.Y;
        if (dx * dx + dy * dy < 1e-6f) return;
        BulletImage.Transform.LocalRotation = MathF.Atan2(dy, dx) * (180f / MathF.PI) - 90f;
    }
}
