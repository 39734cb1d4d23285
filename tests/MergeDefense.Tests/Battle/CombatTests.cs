/*
 * Checks the damage rules between two Combat components and the numbers a hero hands to its own.
 * Pair builds an attacker and a target without any battle, and Hit is called on the target with
 * the attacker as argument. The last test goes through a real battle, to show how a row of the
 * hero table becomes the attack value of one shot.
 */
using MergeDefense.Game.Battle;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Battle;

public sealed class CombatTests
{
    private static (Combat Attacker, Combat Target) Pair(TestGame game, long attack, int critical, long health = 1000)
    {
        var a = game.Create("Attacker").AddComponent<Combat>();
        var t = game.Create("Target").AddComponent<Combat>();
        a.Init(new UnitConfig { Attack = attack, Health = 0, Critical = critical });
        t.Init(new UnitConfig { Attack = 0, Health = health, Critical = 0 });
        return (a, t);
    }

    /// <summary>
    /// The minimum of 1 is applied after doubling: 0 attack with a critical hit gives 0 x 2 = 0,
    /// raised to 1, and not 2. Such a hit is still flagged as critical.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 50, false)]
    [InlineData(50, 100, 100, true)]
    [InlineData(2, 0, 2, false)]
    [InlineData(2, 100, 4, true)]
    [InlineData(0, 0, 1, false)]
    [InlineData(0, 100, 1, true)]
    public void Hit_doubles_critical_attacks_and_deals_at_least_1(long attack, int critical, float damage, bool isCritical)
    {
        using var game = new TestGame();
        var (a, t) = Pair(game, attack, critical);
        var info = t.Hit(a);
        Assert.Equal(damage, info.Damage);
        Assert.Equal(isCritical, info.IsCritical);
        Assert.Equal(1000 - (long)damage, t.Health);
        Assert.Same(info, t.LastHit);
        // Hit returns the same object each time, so a result is good until the target's next hit;
        // copy the values to keep them.
        Assert.Same(info, t.Hit(a));
    }

    [Fact]
    public void Critical_chance_is_a_percent_draw_on_the_attacker()
    {
        // The fixed seed makes the draws repeatable. 30 percent of 4000 is 1200, and the range
        // allows 200 either way; the huge health outlasts all the hits.
        using var game = new TestGame(seed: 77);
        var (a, t) = Pair(game, 10, 30, health: long.MaxValue / 2);
        int crits = 0;
        for (int i = 0; i < 4000; i++) if (t.Hit(a).IsCritical) crits++;
        Assert.InRange(crits, 1000, 1400);
    }

    /// <summary>
    /// The first hit leaves 10 of 40, a life of 0.25, and the second leaves -20, as Hit does not
    /// stop at zero. SetDead, in contrast, sets health to exactly 0.
    /// </summary>
    [Fact]
    public void Health_can_go_below_zero_and_life_is_the_fraction_left()
    {
        using var game = new TestGame();
        var (a, t) = Pair(game, 30, 0, health: 40);
        t.Hit(a);
        Assert.Equal(0.25f, t.GetLife());
        Assert.True(t.IsHurt);
        Assert.False(t.IsDead);
        t.Hit(a);
        Assert.Equal(-20, t.Health);
        Assert.True(t.IsDead);
        t.Recover(new UnitConfig { Attack = 0, Health = 40, Critical = 0 });
        Assert.False(t.IsHurt);
        t.SetDead();
        Assert.Equal(0, t.Health);
    }

    /// <summary>
    /// 7 x 0.3 = 2.1 is cut to 2, and 1 x 0.5 = 0.5 is cut to 0. The attack value may thus be 0,
    /// and Hit then raises the damage to 1.
    /// </summary>
    [Theory]
    [InlineData(100, 0.5f, 50)]
    [InlineData(7, 0.3f, 2)]
    [InlineData(1, 0.5f, 0)]
    public void A_heros_shot_carries_its_attack_per_second_times_its_interval_truncated(long attack, float speed, long perShot)
    {
        using var f = new BattleFixture();
        // The invariant culture writes 0.5 with a point; a culture with a decimal comma would
        // break the JSON.
        TableManager.RefreshTbl("Hero", $$"""[{"Level":1,"ImageName":"hero_1","Attack":{{attack}},"AttackSpeed":{{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"Critical":0,"BulletType":1,"BulletSpeed":1.0,"AttackVoice":"attack_1"}]""");
        var battle = f.Build();
        battle.GenerateHero(0, 1);
        var hero = battle.HeroList[0].HeroCombat!;
        Assert.Equal(perShot, hero.AttackValue);
        Assert.Equal(0, hero.MaxHealth);
        var target = f.Game.Create("T").AddComponent<Combat>();
        target.Init(new UnitConfig { Health = 100 });
        Assert.Equal(Math.Max(1, perShot), target.Hit(hero).Damage);
    }
}
