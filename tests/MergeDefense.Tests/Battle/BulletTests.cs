/*
 * Fires projectiles by hand at one enemy and follows them through flight, hit, end and reuse.
 * Range builds the battle and Fire takes a projectile from the pool and starts it with Init. Most
 * tests then call Step with chosen times instead of running frames, which keeps the enemy still.
 * The pool tests rely on the game clock, which stamps the moment a projectile ends and decides
 * when it may be destroyed.
 */
using System.Numerics;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Battle;

public sealed class BulletTests
{
    /// <summary>One walking enemy, and a hidden hero (it does not shoot by itself) to fire from.</summary>
    private static BattleFixture Range(out Hero hero, out Enemy enemy, int critical = 0)
    {
        var f = new BattleFixture();
        f.SetLevels((1, 1, 1, 1));
        // With attack 10 and an interval of 1.0 each shot deals 10, or double if critical. In this
        // $$ string the doubled braces insert the value and the single ones are plain JSON.
        TableManager.RefreshTbl("Hero", $$"""[{"Level":1,"ImageName":"hero_1","Attack":10,"AttackSpeed":1.0,"Critical":{{critical}},"BulletType":1,"BulletSpeed":1.0,"AttackVoice":"attack_1"}]""");
        var battle = f.Build(1);
        // Two frames bring the enemy out and set it walking; Single below throws unless there is
        // exactly one.
        f.Game.Frames(2, 0.1f);
        battle.GenerateHero(0, 1);
        // Hiding keeps the hero from firing, so the projectiles in the pool are the ones a test
        // fired.
        battle.HideHero(0);
        hero = battle.HeroList[0];
        enemy = f.Walking.Single();
        return f;
    }

    private static Bullet Fire(BattleFixture f, Hero hero, Enemy enemy, int type = 1, float speed = 1f)
    {
        var b = f.Pool.GenerateBullet(type)!;
        b.Init(hero, enemy, speed, false);
        return b;
    }

    /// <summary>
    /// Kind 1 scales with the factor, 600 x 1.5 = 900, while kind 4 stays at 2000 even with a
    /// factor of 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, 600f)]
    [InlineData(1, 1.5f, 900f)]
    [InlineData(4, 1.0f, 2000f)]
    [InlineData(4, 3.0f, 2000f)]
    public void Projectiles_fly_at_600_units_per_speed_point_and_the_fast_kind_at_2000(int type, float speedFactor, float unitsPerSecond)
    {
        using var f = Range(out var hero, out var enemy);
        enemy.Transform.LocalPosition = new Vector3(-390, 230, 0);
        enemy.EnemyCombat!.Recover(new UnitConfig { Health = 1000 });
        var b = Fire(f, hero, enemy, type, speedFactor);
        Assert.Equal(hero.Transform.Position + new Vector3(0, 60, 0), b.Transform.Position);
        var start = b.Transform.Position;
        // A short step, 6, 9 or 20 units long, so that the projectile covers its full distance
        // instead of stopping at the enemy.
        b.Step(0.01f);
        Assert.Equal(unitsPerSecond * 0.01f, Vector3.Distance(start, b.Transform.Position), 2);
    }

    [Fact]
    public void A_hit_applies_the_damage_shows_the_number_then_the_effect_for_a_second()
    {
        using var f = Range(out var hero, out var enemy);
        long health = enemy.EnemyCombat!.Health;
        var b = Fire(f, hero, enemy);
        // The bound of 100 steps, 2 seconds of flight, keeps a projectile that misses from hanging
        // the test; the state check after the loop then fails.
        for (int i = 0; i < 100 && b.State == BulletState.Fly; i++) b.Step(0.02f);
        Assert.Equal(BulletState.Explode, b.State);
        Assert.Equal(health - 10, enemy.EnemyCombat.Health);
        Assert.Contains(enemy.HurtNums, n => n.GameObject.ActiveSelf && n.HurtText!.Value == "10");
        Assert.True(b.Hit!.ActiveSelf);
        Assert.False(b.BulletImage!.GameObject.ActiveSelf);
        b.Step(0.5f);
        Assert.Equal(BulletState.Explode, b.State);
        // OverDateTime is compared with the clock after this jump, so a stamp taken at the hit
        // would not pass.
        f.Game.Clock.Advance(TimeSpan.FromSeconds(5));
        b.Step(0.5f);
        Assert.True(b.IsOver);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal(f.Game.Clock.Now, b.OverDateTime);
    }

    [Fact]
    public void A_second_projectile_to_an_enemy_the_first_one_kills_ends_without_a_hit()
    {
        using var f = Range(out var hero, out var enemy);
        enemy.EnemyCombat!.Recover(new UnitConfig { Health = 5 });
        var first = Fire(f, hero, enemy);
        var second = Fire(f, hero, enemy);
        // Both fly at the same speed, so the extra distance makes the first one land first.
        second.Transform.Position += new Vector3(0, 200, 0); // further away
        for (int i = 0; i < 100 && first.State == BulletState.Fly; i++) { first.Step(0.02f); second.Step(0.02f); }
        Assert.Equal(BulletState.Explode, first.State);
        Assert.True(enemy.EnemyCombat.IsDead);
        // The second may have been stepped in the same round in which the first one hit, or just
        // stopped short of noticing it; this step makes it meet the dead target.
        second.Step(0.02f);
        Assert.True(second.IsOver);
        Assert.Null(second.Target);
        Assert.Single(enemy.HurtNums.Concat(enemy.CriHurtNums), n => n.GameObject.ActiveSelf);
        // One hit of 10 on 5 health leaves -5; a second hit would leave -15 and show another
        // number.
        Assert.Equal(-5, enemy.EnemyCombat.Health);
    }

    [Fact]
    public void A_projectile_to_an_enemy_sent_back_to_the_pool_ends_without_a_hit()
    {
        using var f = Range(out var hero, out var enemy);
        var b = Fire(f, hero, enemy);
        enemy.RecoverState();
        // Gives the pooled enemy health again, so the projectile cannot end merely because its
        // target has none. It has to notice that the enemy was sent back.
        enemy.EnemyCombat!.Recover(new UnitConfig { Health = 50 });
        b.Step(0.02f);
        Assert.True(b.IsOver);
        Assert.Equal(50, enemy.EnemyCombat.Health);
    }

    [Fact]
    public void After_a_lost_level_every_projectile_is_over_and_the_next_shot_reuses_the_last_of_its_kind()
    {
        using var f = Range(out var hero, out var enemy);
        enemy.EnemyCombat!.Recover(new UnitConfig { Health = 100000 });
        var a = Fire(f, hero, enemy, 0);
        var b = Fire(f, hero, enemy, 1);
        var c = Fire(f, hero, enemy, 0);
        Assert.Equal(3, f.Pool.Bullets.Count);
        f.Battle.GameFail();
        Assert.All(f.Pool.Bullets, x => Assert.True(x.IsOver));
        Assert.All(f.Pool.Bullets, x => Assert.Null(x.Target));
        // Of the two idle projectiles of kind 0 the pool hands out c, the one added later, and the
        // count stays at 3 because nothing new is made.
        Assert.Same(c, f.Pool.GenerateBullet(0));
        Assert.Same(b, f.Pool.GenerateBullet(1));
        Assert.Equal(3, f.Pool.Bullets.Count);
        // Ending a projectile and hiding its object are separate steps: the objects are checked
        // after a frame. The two just taken from the pool were not given a new Init, so they are
        // hidden as well.
        f.Game.Frames(1);
        Assert.All(f.Pool.Bullets, x => Assert.False(x.GameObject.ActiveSelf));
        Assert.NotSame(a, c);
    }

    /// <summary>
    /// Exactly 3 minutes is enough. The 61 minute case shows that the whole idle time counts: its
    /// minutes part alone is 1, which would look too short.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(61, true)]
    [InlineData(125, true)]
    public void The_clean_up_destroys_projectiles_idle_for_three_minutes_or_more(int minutes, bool destroyed)
    {
        using var f = Range(out var hero, out var enemy);
        var b = Fire(f, hero, enemy);
        b.SetBulletOver();
        f.Game.Frames(1); // hidden, idle from now
        // Remembered to show that neither the waiting nor the clean up stamps the end time anew.
        var idleSince = b.OverDateTime;
        f.Game.Clock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(destroyed, b.CanClear);
        f.Pool.ClearBullet();
        f.Game.Frames(1);
        Assert.Equal(destroyed, b.IsDestroyed || b.GameObject.IsDestroyed);
        Assert.Equal(destroyed ? 0 : 1, f.Pool.Bullets.Count);
        Assert.Equal(idleSince, b.OverDateTime);
    }

    [Fact]
    public void The_clean_up_runs_once_a_minute_and_spares_projectiles_in_use()
    {
        using var f = Range(out var hero, out var enemy);
        enemy.EnemyCombat!.Recover(new UnitConfig { Health = 100000 });
        var idle = Fire(f, hero, enemy);
        idle.SetBulletOver();
        f.Game.Frames(1);
        var busy = Fire(f, hero, enemy, 2);
        // Five minutes pass for both projectiles, but busy has not ended, so its age does not
        // matter.
        f.Game.Clock.Advance(TimeSpan.FromMinutes(5));
        // The argument is elapsed seconds: 59 do not trigger a clean up, one more does, and
        // CheckTime reads 60 after it.
        f.Pool.UpdateClearBullet(59f);
        Assert.Equal(2, f.Pool.Bullets.Count);
        f.Pool.UpdateClearBullet(1f);
        Assert.Same(busy, f.Pool.Bullets.Single());
        Assert.Equal(60f, f.Pool.CheckTime);
    }

    /// <summary>
    /// An unknown kind gives null and a logged error rather than an exception, so callers have to
    /// expect null.
    /// </summary>
    [Fact]
    public void A_kind_without_a_template_is_logged_and_gives_nothing()
    {
        using var f = Range(out _, out _);
        Assert.Null(f.Pool.GenerateBullet(9));
        Assert.Contains("no projectile template for kind 9", f.Errors);
    }
}
