using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Boot;

namespace MergeDefense.Game.Battle;

/// <summary>
/// Creates projectiles by kind, hands finished ones out again and, once a minute, destroys those that
/// have stayed finished for 3 minutes or more. Projectiles live under the pool's object.
/// </summary>
public sealed class BulletPool : SingletonBehaviour<BulletPool>
{
    public static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(3);

    /// <summary>Projectile templates indexed by the hero table's projectile kind.</summary>
    public List<Prefab?> BulletObjList = new();
    private readonly List<Bullet> _bullets = new();
    private float _checkTime = 60f;
    private float _updateTime;
    private readonly List<Bullet> _clearList = new();

    public IReadOnlyList<Bullet> Bullets => _bullets;
    public float CheckTime => _checkTime;

    /// <summary>A finished projectile of kind <paramref name="type"/>, or a new one; null (logged) for a kind without a template.</summary>
    public Bullet? GenerateBullet(int type)
    {
        var bullet = CheckBulletPool(type);
        if (bullet != null) return bullet;
        var template = type >= 0 && type < BulletObjList.Count ? BulletObjList[type] : null;
        if (template == null)
        {
            Loop.Log.Error("no projectile template for kind " + type);
            return null;
        }
        var go = template.Instantiate(Transform);
        bullet = go.GetComponent<Bullet>();
        if (bullet == null)
        {
            Loop.Log.Error("projectile template " + template.Name + " has no Bullet component");
            GameObject.Destroy(go);
            return null;
        }
        bullet.Type = type;
        _bullets.Add(bullet);
        return bullet;
    }

    /// <summary>The last finished projectile of kind <paramref name="type"/> in creation order, or null.</summary>
    public Bullet? CheckBulletPool(int type)
    {
        for (int i = _bullets.Count - 1; i >= 0; i--)
        {
            var b = _bullets[i];
            if (b.Type == type && b.IsOver) return b;
        }
        return null;
    }

    /// <summary>Destroys every projectile that has been finished for 3 minutes or more.</summary>
    public void ClearBullet()
    {
        _clearList.Clear();
        foreach (var b in _bullets) if (b.CanClear) _clearList.Add(b);
        foreach (var b in _clearList)
        {
            _bullets.Remove(b);
            GameObject.Destroy(b.GameObject);
        }
        _clearList.Clear();
    }

    /// <summary>Ends every flight at once (a lost level).</summary>
    public void StopAllBullet()
    {
        foreach (var b in _bullets) b.SetBulletOver();
    }

    protected override void Update() => UpdateClearBullet(Loop.Time.DeltaTime);

    public void UpdateClearBullet(float deltaTime)
    {
        _updateTime += deltaTime;
        if (_updateTime >= _checkTime)
        {
            ClearBullet();
            _updateTime = 0;
        }
    }
}
