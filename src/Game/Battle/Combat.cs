using MergeDefense.Engine.Scenes;

namespace MergeDefense.Game.Battle;

/// <summary>
/// Health and attack of a hero or an enemy. <see cref="Hit"/> is the game's one damage formula; every hit
/// overwrites and returns this component's own <see cref="HitInfo"/>, so hitting allocates nothing.
/// </summary>
public sealed class Combat : Behaviour
{
    /// <summary>The outcome of the last hit taken.</summary>
    public sealed class HitInfo
    {
        public float Damage;
        public bool IsCritical;
    }

    private long _attack;
    private long _maxHealth;
    private int _critical;
    private long _health;
    private HitInfo _hitInfo = new();

    public long AttackValue => _attack;
    public long MaxHealth => _maxHealth;
    public long Health => _health;
    public int CriticalChance => _critical;
    public HitInfo LastHit => _hitInfo;

    public bool IsDead => _health < 1;
    public bool IsHurt => _health < _maxHealth;

    /// <summary>Starts from <paramref name="config"/> with a cleared hit record (the record object is kept, so a pooled unit's restart allocates nothing).</summary>
    public void Init(UnitConfig config)
    {
        Recover(config);
        _hitInfo.Damage = 0;
        _hitInfo.IsCritical = false;
    }

    public void Recover(UnitConfig config)
    {
        _attack = config.Attack;
        _maxHealth = _health = config.Health;
        _critical = config.Critical;
    }

    /// <summary>
    /// Takes one hit from <paramref name="source"/>: a draw of 1..100 at most the attacker's critical chance
    /// doubles the attack; the damage is rounded up and is at least 1. Health may go below 0.
    /// </summary>
    public HitInfo Hit(Combat source)
    {
        int roll = Loop.Random.Range(1, 101);
        bool critical = roll <= source._critical;
        float factor = critical ? 2f : 1f;
        float raw = factor * (float)source._attack;
        long damage = (long)MathF.Ceiling(raw);
        if (damage < 1) damage = 1;
        _health -= damage;
        _hitInfo.Damage = damage;
        _hitInfo.IsCritical = critical;
        return _hitInfo;
    }

    /// <summary>Health as a fraction of the maximum (NaN when the maximum is 0, which the life bar treats as empty).</summary>
    public float GetLife() => (float)_health / (float)_maxHealth;

    /// <summary>A critical draw on this component's own chance.</summary>
    public bool CheckCritical() => Loop.Random.Range(1, 101) <= _critical;

    public void SetDead() => _health = 0;
}
