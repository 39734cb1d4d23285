/*
 * Checks when heroes pick targets and shoot, and how their shots, facing and sounds turn out.
 * Field replaces the hero table with three known rows and builds a battle; the tests then place
 * heroes and advance time in small frames. An idle hero takes a target and fires in the same
 * frame, then waits for its interval of 0.5 seconds, so the frame counts in the tests are tied to
 * that value. The shared pool shows which shots were fired and by whom.
 */
using System.Numerics;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Battle;

public sealed class HeroTests
{
    private static BattleFixture Field(out BattleManager battle, int enemies = 3)
    {
        var f = new BattleFixture();
        f.SetLevels((1, 1, enemies, 1));
        // Attack 1 x 0.5 is cut to 0 and each hit deals the minimum of 1, so enemies wear down
        // slowly. Level 2 differs from level 1 in its projectile kind but keeps the voice; level 3
        // changes the voice.
        TableManager.RefreshTbl("Hero", """
            [{"Level":1,"ImageName":"hero_1","Attack":1,"AttackSpeed":0.5,"Critical":0,"BulletType":1,"BulletSpeed":1.0,"AttackVoice":"attack_1"},
             {"Level":2,"ImageName":"hero_2","Attack":1,"AttackSpeed":0.5,"Critical":0,"BulletType":4,"BulletSpeed":1.0,"AttackVoice":"attack_1"},
             {"Level":3,"ImageName":"hero_3","Attack":1,"AttackSpeed":0.5,"Critical":0,"BulletType":1,"BulletSpeed":1.0,"AttackVoice":"attack_2"}]
            """);
        battle = f.Build(1);
        return f;
    }

    [Fact]
    public void An_idle_hero_shoots_at_once_then_at_its_rhythm()
    {
        using var f = Field(out var battle);
        battle.GenerateHero(0, 1);
        var hero = battle.HeroList[0];
        f.Game.Frames(1, 0.1f);
        Assert.Equal(HeroState.Idle, hero.State); // the first enemy only starts walking now
        f.Game.Frames(1, 0.1f);
        Assert.Equal(HeroState.Attack, hero.State);
        Assert.NotNull(hero.Target);
        Assert.Single(f.Pool.Bullets);
        // 0.4 seconds after the first shot, still short of the interval, so there must be no
        // second one.
        f.Game.Frames(4, 0.1f);
        Assert.Single(f.Pool.Bullets, b => b.State is BulletState.Fly or BulletState.Explode);
        f.Game.Frames(1, 0.1f); // 0.5 s after the first shot
        // Counts flying and exploding projectiles, since the first may already have hit.
        Assert.Equal(2, f.Pool.Bullets.Count(b => b.State is BulletState.Fly or BulletState.Explode));
        Assert.All(f.Pool.Bullets, b => Assert.Same(hero, b.Shooter));
        Assert.True(hero.Animator!.IsPlayingState("hero2"));
        f.Game.Frames(3, 0.1f); // the recoil is over: breathing again
        Assert.True(hero.Animator.IsPlayingState("hero"));
    }

    [Fact]
    public void A_hero_whose_target_dies_waits_for_its_next_shot_then_picks_another_a_frame_later()
    {
        using var f = Field(out var battle);
        // 1.5 seconds, so that a second enemy is there to be picked once the first is dead.
        f.Game.Frames(6, 0.25f); // two enemies walking
        battle.GenerateHero(0, 1);
        var hero = battle.HeroList[0];
        f.Game.Frames(1, 0.1f);
        var first = hero.Target!;
        Assert.Equal(HeroState.Attack, hero.State);
        // Two seconds of silence outlast the frames checked here, so IsPlaying tells whether the
        // sound was started and cannot turn false by running out.
        hero.AttackAudio!.Clip = BattleFixture.Silence("attack_1", 2f);
        first.EnemyCombat!.SetDead();
        // The dead target is not noticed between shots: the hero stays in Attack and keeps it
        // until its interval is over.
        f.Game.Frames(4, 0.1f);
        Assert.Equal(HeroState.Attack, hero.State);
        Assert.Same(first, hero.Target);
        Assert.False(hero.AttackAudio.IsPlaying);
        f.Game.Frames(1, 0.1f); // the shot time: the dead target is dropped, the sound still plays once
        Assert.Equal(HeroState.Idle, hero.State);
        Assert.Null(hero.Target);
        Assert.True(hero.AttackAudio.IsPlaying);
        f.Game.Frames(1, 0.1f);
        Assert.Equal(HeroState.Attack, hero.State);
        Assert.NotSame(first, hero.Target);
    }

    [Fact]
    public void The_big_heros_projectiles_are_drawn_larger_and_a_fast_kind_ignores_the_speed()
    {
        using var f = Field(out var battle);
        // The big hero fires kind 1 and the small one, at level 2, kind 4. Both rows have a speed
        // of 1.0, so the 2000 comes from the kind.
        battle.GenerateBigHero(1);
        battle.GenerateHero(0, 2);
        f.Game.Frames(2, 0.1f);
        var big = f.Pool.Bullets.Single(b => b.Shooter == battle.BigHero);
        var line = f.Pool.Bullets.Single(b => b.Shooter == battle.HeroList[0]);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), big.BulletImage!.Transform.LocalScale);
        Assert.Equal(Vector3.One, line.BulletImage!.Transform.LocalScale);
        Assert.Equal(600f, big.Speed);
        Assert.IsType<LineBullet>(line);
        Assert.Equal(2000f, line.Speed);
    }

    [Fact]
    public void Heroes_turn_to_face_a_target_left_of_the_middle()
    {
        using var f = Field(out var battle);
        battle.GenerateHero(5, 1);
        var hero = battle.HeroList[5];
        f.Game.Frames(2, 0.1f);
        Assert.True(hero.Target!.Transform.LocalPosition.X <= 0);
        Assert.True(hero.IsMirrored);
        // Moves the target to the right half and calls UpdateRotation directly, so no frame walks
        // the enemy on in between.
        hero.Target.Transform.LocalPosition = new Vector3(100, 230, 0);
        hero.UpdateRotation();
        Assert.False(hero.IsMirrored);
    }

    [Fact]
    public void The_attack_sound_is_reloaded_only_when_the_voice_changes_and_follows_the_effect_switch()
    {
        using var f = Field(out var battle);
        f.Game.Frames(1);
        var voice1 = f.Game.Loop.Assets.LoadAudio("Sounds/attackAudio/attack_1");
        battle.GenerateHero(0, 1);
        var hero = battle.HeroList[0];
        var source = hero.AttackAudio!;
        Assert.NotNull(voice1);
        Assert.Same(voice1, source.Clip);
        // a clip of that name already in place is kept (the asset store would hand back voice1)
        var sameName = BattleFixture.Silence("attack_1");
        // A different object with the same name: going from level 1 to 2 keeps the voice attack_1,
        // and Same fails if the clip is loaded again.
        source.Clip = sameName;
        battle.LevelUpHero(0);
        Assert.Same(sameName, source.Clip);
        Assert.Equal(1f, source.Volume);

        f.Audio.ChangeSoundEffectStates(false);
        Assert.Equal(0f, source.Volume);
        // Created while the effects are off, so a new hero has to take over the current switch and
        // not just react to its next change.
        battle.GenerateBigHero(2);
        Assert.Equal(0f, battle.BigHero!.AttackAudio!.Volume);
        f.Audio.ChangeSoundEffectStates(true);
        Assert.Equal(1f, source.Volume);
        Assert.Equal(1f, battle.BigHero.AttackAudio.Volume);
        // Level 3 has the voice attack_2, so this time the clip is replaced.
        battle.LevelUpHero(0);
        Assert.Same(f.Game.Loop.Assets.LoadAudio("Sounds/attackAudio/attack_2"), source.Clip);
        Assert.Equal("attack_2", source.Clip!.Name);
    }

    [Fact]
    public void Hidden_heroes_neither_target_nor_shoot()
    {
        using var f = Field(out var battle);
        battle.GenerateHero(0, 1);
        battle.HideHero(0);
        // Two seconds are four shot intervals, enough for a visible hero to have fired.
        f.Game.Frames(8, 0.25f);
        Assert.Empty(f.Pool.Bullets);
        Assert.Null(battle.HeroList[0].Target);
    }
}
