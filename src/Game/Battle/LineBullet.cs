namespace MergeDefense.Game.Battle;

/// <summary>The fast projectile: flies at 2000 units a second whatever its hero's speed.</summary>
public sealed class LineBullet : Bullet
{
    public const float LINE_SPEED = 2000f;

    /// <summary>The streak drawn behind it.</summary>
    public Engine.UI.Image? LineView;

    public override void Init(Hero hero, Enemy enemy, float speed, bool big)
    {
        base.Init(hero, enemy, speed, big);
        _speed = LINE_SPEED;
    }
}
