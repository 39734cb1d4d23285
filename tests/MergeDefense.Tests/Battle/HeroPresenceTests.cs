/*
 * Checks how the battle shows and hides its heroes in answer to calls for a board slot, without
 * sending time through the battle. Each test builds a battle from the fixture, calls GenerateHero,
 * LevelUpHero, HideHero or GenerateBigHero and reads the hero's state and numbers straight away,
 * so these calls must take effect at once and not in a later frame.
 */
using MergeDefense.Game.Battle;

namespace MergeDefense.Tests.Battle;

public sealed class HeroPresenceTests
{
    [Fact]
    public void Layout_gives_one_hero_per_board_slot_plus_the_big_hero_all_hidden()
    {
        using var f = new BattleFixture();
        var battle = f.Build();
        Assert.Equal(BattleLayout.HERO_COUNT, battle.HeroList.Count);
        // Pins the number itself, as the line above would still hold if the constant changed.
        Assert.Equal(12, battle.HeroList.Count);
        Assert.NotNull(battle.BigHero);
        Assert.All(battle.HeroList, h => Assert.False(h.GameObject.ActiveSelf));
        // Names and order both follow the slot index, so HeroList[i] is the hero of slot i.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i.ToString()), battle.HeroList.Select(h => h.GameObject.Name));
        Assert.Same(battle, BattleManager.Instance);
        Assert.NotNull(f.Canvas.Find("Battle/EnemyContent"));
        Assert.NotNull(f.Canvas.Find("Battle/Base"));
        Assert.True(battle.Roads.Count >= 2);
    }

    [Theory]
    [InlineData(1, "hero_1")]
    [InlineData(9, "hero_9")]
    [InlineData(72, "hero_72")]
    public void GenerateHero_shows_the_unit_of_that_level(int level, string imageName)
    {
        using var f = new BattleFixture();
        var battle = f.Build();
        battle.GenerateHero(3, level);
        var hero = battle.HeroList[3];
        Assert.True(hero.GameObject.ActiveSelf);
        Assert.Equal(HeroState.Idle, hero.State);
        Assert.Equal(level, hero.Level);
        Assert.Equal(imageName, hero.HeroConfig!.ImageName);
        Assert.False(hero.IsBig);
        // The other eleven slots must stay hidden.
        Assert.All(battle.HeroList.Where((_, i) => i != 3), h => Assert.False(h.GameObject.ActiveSelf));
    }

    [Fact]
    public void LevelUp_raises_by_one_and_reloads_the_numbers_and_Hide_takes_the_hero_off()
    {
        using var f = new BattleFixture();
        var battle = f.Build();
        battle.GenerateHero(0, 4);
        battle.LevelUpHero(0);
        var hero = battle.HeroList[0];
        Assert.Equal(5, hero.Level);
        Assert.Equal("hero_5", hero.HeroConfig!.ImageName);
        var row = Game.Battle.BattleTables.Hero(5)!;
        // The same float product as in the game, attack per second times interval, cut to a long.
        // It shows that the combat values were reloaded and not just the level.
        Assert.Equal((long)((float)row.Attack * row.AttackSpeed), hero.HeroCombat!.AttackValue);
        Assert.Equal(row.AttackSpeed, hero.AttackTime);

        battle.HideHero(0);
        Assert.False(hero.GameObject.ActiveSelf);
        Assert.Equal(HeroState.Hide, hero.State);
    }

    [Fact]
    public void GenerateBigHero_marks_the_big_hero_and_bad_slot_indices_are_logged()
    {
        using var f = new BattleFixture();
        var battle = f.Build();
        battle.GenerateBigHero(7);
        Assert.True(battle.BigHero!.IsBig);
        Assert.Equal(7, battle.BigHero.Level);
        Assert.True(battle.BigHero.GameObject.ActiveSelf);

        // Valid slots are 0 to 11, so 12 is one past the end and -1 one before the start. Both
        // calls log an error and return without throwing, which the count of 2 confirms.
        battle.GenerateHero(12, 1);
        battle.HideHero(-1);
        Assert.Equal(2, f.Errors.Count(e => e.StartsWith("no hero for board slot", StringComparison.Ordinal)));
    }
}
