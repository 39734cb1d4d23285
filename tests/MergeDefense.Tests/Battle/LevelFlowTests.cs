/*
 * Checks how a battle level is looked up, sent, won, lost and captioned. Most tests write their
 * own level rows with SetLevels before Build, then move the game on with Frames and read the
 * battle, the player record, the enemies and the sounds. Frames of 0.25 s let the tests count the
 * spawn interval and the countdown in whole frames. Walking and AllEnemies give the enemies, and
 * SetDead stands for a kill, so no hero has to fight.
 */
using System.Numerics;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Data;
using MergeDefense.Game.UI;

namespace MergeDefense.Tests.Battle;

public sealed class LevelFlowTests
{
    /// <summary>
    /// Levels 1 to 50 are their own table level in these samples; beyond that they run through rows
    /// 11 to 50 again, a cycle of 40, so 51 and 91 both give 11. The bonus does not restart with
    /// the cycle: from 51 on the values equal level / 5 in whole numbers, 10 for 51 and 18 for both
    /// 90 and 91. Bosses come on multiples of five, on either side of 50.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, false)]
    [InlineData(4, 4, 0, false)]
    [InlineData(5, 5, 0, true)]
    [InlineData(23, 23, 0, false)]
    [InlineData(45, 45, 0, true)]
    [InlineData(49, 49, 0, false)]
    [InlineData(50, 50, 0, true)]
    [InlineData(51, 11, 10, false)]
    [InlineData(60, 20, 12, true)]
    [InlineData(90, 50, 18, true)]
    [InlineData(91, 11, 18, false)]
    public void Battle_levels_map_onto_table_levels(int level, int tableLevel, int bonus, bool boss)
    {
        Assert.Equal(tableLevel, BattleManager.TableLevel(level));
        Assert.Equal(bonus, BattleManager.LevelBonus(level));
        Assert.Equal(boss, BattleManager.IsBossLevel(level));
    }

    [Fact]
    public void Every_level_below_50_uses_its_own_table_level()
    {
        // The samples above touch only a few low levels; this walks all of them, so a cycle that
        // began too early would fail at the level where it starts.
        for (int level = 1; level <= 49; level++) Assert.Equal(level, BattleManager.TableLevel(level));
    }

    [Theory]
    [InlineData(50, 50, 0)]
    [InlineData(51, 11, 10)]
    [InlineData(60, 20, 12)]
    [InlineData(90, 50, 18)]
    [InlineData(91, 11, 18)]
    public void StartLevel_copies_the_table_rows_and_raises_their_enemy_levels(int level, int tableLevel, int bonus)
    {
        using var f = new BattleFixture();
        // The third row belongs to another table level (11, or 12 when 11 is under test) and holds
        // nine enemies, so a missing filter on the id would show in the sums below.
        f.SetLevels((tableLevel, 1, 3, 4), (tableLevel, 2, 2, 6), (tableLevel == 11 ? 12 : 11, 1, 9, 1));
        var battle = f.Build(level);
        f.Game.Frames(1);
        var sent = f.AllEnemies.Single();
        // The first enemy may come from either row, so both raised levels are accepted: for level
        // 60 these are 4 + 12 = 16 and 6 + 12 = 18.
        Assert.Contains(sent.Level, new[] { 4 + bonus, 6 + bonus });
        // The two rows hold 3 + 2 = 5 enemies and the first frame has sent one, which leaves 4.
        // With the foreign row it would be 13.
        Assert.Equal(4, battle.LevelConfigs.Sum(c => c.num));
        Assert.All(battle.LevelConfigs, c => Assert.Equal(tableLevel, c.id));
        var table = Game.Battle.BattleTables.Hero(1);
        // the registry's rows are untouched
        var rows = Game.Tables.TableManager.GetTable<Game.Tables.LevelTbl>()!.list.Where(r => r.id == tableLevel).ToList();
        // Sending uses up the counts and the bonus raises the levels, so both must happen on
        // copies. Changed registry rows would make a replay of the same table level start with
        // fewer and stronger enemies.
        Assert.Equal(new[] { 3, 2 }, rows.Select(r => r.num));
        Assert.Equal(new[] { 4, 6 }, rows.Select(r => r.level));
        Assert.NotNull(table);
    }

    /// <summary>
    /// Level 90 shows that the rule still holds once the table rows repeat: its table level is 50,
    /// and both are multiples of five.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    [InlineData(90, true)]
    public void A_fifth_level_opens_with_the_boss_warning_and_the_alarm(int level, bool warned)
    {
        using var f = new BattleFixture();
        var battle = f.Build(level);
        f.Game.Frames(1);
        Assert.Equal(warned, battle.BossComingFx!.ActiveSelf);
        Assert.Equal(warned, f.Audio.Players.Any(p => p.Clip?.Name == "alarm" && p.IsPlaying));
    }

    /// <summary>
    /// The samples fall at 0.25 s, 1.25 s, 2.25 s and so on, each a quarter second past a whole
    /// one. The fifth enemy is there at 4.25 s, and the three later samples prove that no sixth
    /// follows.
    /// </summary>
    [Fact]
    public void A_wave_sends_exactly_its_enemies_the_first_at_once_then_one_a_second()
    {
        using var f = new BattleFixture();
        f.SetLevels((1, 1, 3, 1), (1, 2, 2, 1));
        var battle = f.Build(1);
        var counts = new List<int>();
        f.Game.Frames(1, 0.25f);
        counts.Add(f.AllEnemies.Count(e => e.State != EnemyState.Reset));
        for (int second = 1; second <= 7; second++)
        {
            // A quarter second is exact in binary floating point, so four frames add up to
            // precisely one second and no rounding can push a spawn into the next sample.
            f.Game.Frames(4, 0.25f);
            counts.Add(f.AllEnemies.Count(e => e.State != EnemyState.Reset));
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5, 5, 5 }, counts);
        Assert.Equal(3, f.AllEnemies.Count(e => e.Type == 1));
        Assert.Equal(2, f.AllEnemies.Count(e => e.Type == 2));
        Assert.False(battle.GeneratingEnemies);
        Assert.Empty(battle.LevelConfigs);
    }

    [Fact]
    public void Victory_needs_the_whole_wave_sent_and_every_enemy_down()
    {
        using var f = new BattleFixture();
        f.SetLevels((1, 1, 3, 1));
        var battle = f.Build(1);
        f.Game.Frames(1, 0.25f);
        f.Game.Frames(4, 0.25f);
        // After 1.25 s two of the three enemies have come. Killing both leaves the field empty
        // while one is still to be sent, which must not count as a win.
        foreach (var e in f.Walking.ToList()) e.EnemyCombat!.SetDead();
        f.Game.Frames(1, 0.25f);
        Assert.False(battle.CountDown);
        Assert.Equal(1, f.Player.GameLevel);

        // This reaches 2.25 s. Both earlier enemies are down, so Single finds just the newcomer.
        f.Game.Frames(3, 0.25f); // the third enemy comes
        var last = f.Walking.Single();
        f.Game.Frames(1, 0.25f);
        Assert.False(battle.CountDown);
        last.EnemyCombat!.SetDead();
        f.Game.Frames(1, 0.25f);
        Assert.True(battle.CountDown);
        Assert.True(battle.GameSuccessFx!.ActiveSelf);
        Assert.Equal(2, f.Player.GameLevel);
        Assert.Contains(f.Audio.Players, p => p.Clip?.Name == "reward");
        // The caption moves to stage 2 at the victory itself, while the countdown still runs.
        Assert.Equal("第1章-2", battle.StageCaption);
    }

    [Fact]
    public void A_level_shown_again_reuses_its_caption_until_the_texts_change()
    {
        using var f = new BattleFixture();
        f.SetLevels((7, 1, 1, 1));
        var battle = f.Build(7);
        battle.SetGameLevelText();
        string first = battle.StageCaption;
        Assert.Equal("第2章-2", first);
        // Levels 6, 5, 8 and 9 push the caption of level 7 out of the kept ones before 7 returns.
        // They also cross the chapter border: 5 is the last stage of chapter 1, 6 the first of
        // chapter 2.
        foreach (var (level, caption) in new[] { (6, "第2章-1"), (5, "第1章-5"), (8, "第2章-3"), (9, "第2章-4"), (7, "第2章-2") })
        {
            f.Player.GameLevel = level;
            battle.SetGameLevelText();
            Assert.Equal(caption, battle.StageCaption);
        }
        // more levels than it keeps came between: built again, same text
        Assert.NotSame(first, battle.StageCaption);
        string again = battle.StageCaption;
        battle.SetGameLevelText();
        // Same compares references, not text: a second call for an unchanged level has to hand
        // back the very same string instead of formatting a new one.
        Assert.Same(again, battle.StageCaption);

        // The level stays 7 here, so a caption kept by level alone would still show the old text;
        // new texts must make the kept captions invalid.
        LocalizationManager.Instance!.RefreshDic("game_level=Stage {0}-{1}\n");
        battle.SetGameLevelText();
        Assert.Equal("Stage 2-2", battle.StageCaption);
    }

    [Fact]
    public void Two_enemies_dying_in_one_frame_win_the_level_once()
    {
        using var f = new BattleFixture();
        f.SetLevels((1, 1, 2, 1));
        var battle = f.Build(1);
        // Five frames make 1.25 s, enough for the enemy sent at once and the one a second later.
        f.Game.Frames(5, 0.25f);
        var both = f.Walking.ToList();
        Assert.Equal(2, both.Count);
        // Both die before the next frame runs, so one update sees two deaths. Counting a win per
        // death would give level 3 and a second reward sound.
        foreach (var e in both) e.EnemyCombat!.SetDead();
        f.Game.Frames(1, 0.25f);
        Assert.Equal(2, f.Player.GameLevel);
        Assert.Equal(1, f.Audio.Players.Count(p => p.Clip?.Name == "reward"));
    }

    [Fact]
    public void The_next_level_starts_two_seconds_after_a_victory()
    {
        using var f = new BattleFixture();
        f.SetLevels((1, 1, 1, 1), (2, 2, 2, 1));
        var battle = f.Build(1);
        f.Game.Frames(1, 0.25f);
        f.Walking.Single().EnemyCombat!.SetDead();
        f.Game.Frames(1, 0.25f);
        Assert.True(battle.CountDown);
        // The frame before this noticed the kill and began the countdown. Seven frames bring it to
        // 1.75 s, still short; the eighth makes it 2 s. The player's level has risen by then, but
        // CurrentLevel changes only when the next level starts.
        f.Game.Frames(7, 0.25f); // 1.75 s
        Assert.Equal(1, battle.CurrentLevel);
        f.Game.Frames(1, 0.25f);
        Assert.False(battle.CountDown);
        Assert.Equal(2, battle.CurrentLevel);
        Assert.False(battle.GameSuccessFx!.ActiveSelf);
        // Only the row of level 2 has type 2, so the type shows which row the new wave was read
        // from.
        Assert.Equal(2, f.AllEnemies.Single(e => e.State != EnemyState.Reset).Type);
    }

    /// <summary>
    /// At level 1 there is nothing to lower, so the stored text and the caption stay as they were;
    /// from 2 or 3 both change.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(2, 1, true)]
    [InlineData(1, 1, false)]
    public void Defeat_lowers_the_level_but_never_below_1(int level, int after, bool saved)
    {
        using var f = new BattleFixture();
        f.SetLevels((level, 1, 5, 1));
        var battle = f.Build(level);
        // A road of only 20 units, set before the first frame, lets an enemy reach its end within
        // the four frames (1 s) that this test runs.
        battle.Roads = new List<Vector3> { new(0, 0, 0), new(20, 0, 0) };
        f.Game.Frames(1, 0.25f);
        // Saving here gives a baseline that matches the record in memory, so a later difference in
        // the stored text comes from the defeat.
        f.Data.SavePlayerData();
        string before = f.Game.Settings.GetString(DataManager.PlayerKey);
        string captionBefore = battle.StageCaption;
        f.Game.Frames(3, 0.25f);
        Assert.True(battle.CountDown);
        Assert.True(battle.GameFailFx!.ActiveSelf);
        Assert.Equal(after, f.Player.GameLevel);
        Assert.Equal(saved, f.Game.Settings.GetString(DataManager.PlayerKey) != before);
        Assert.Equal(saved, battle.StageCaption != captionBefore);
        // Defeat clears the field at once, even though the wave of five has not been fully sent.
        Assert.All(f.AllEnemies, e => Assert.Equal(EnemyState.Reset, e.State));
        Assert.Contains(f.Audio.Players, p => p.Clip?.Name == "lose");
    }

    /// <summary>
    /// The samples fit chapter (level - 1) / 5 + 1 and stage (level - 1) % 5 + 1: 91 gives 90 / 5 +
    /// 1 = 19 and 0 + 1 = 1. Levels 5 and 10 guard the border, where leaving out the - 1 would open
    /// the next chapter too early.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 2, 1)]
    [InlineData(10, 2, 5)]
    [InlineData(91, 19, 1)]
    public void Stage_caption_numbers(int level, int chapter, int stage)
        => Assert.Equal((chapter, stage), BattleManager.ChapterAndStage(level));

    [Fact]
    public void A_hero_with_no_walking_enemy_gets_no_target_and_targets_prefer_the_nearest()
    {
        using var f = new BattleFixture();
        f.SetLevels((1, 1, 3, 1));
        var battle = f.Build(1);
        // No frame has run yet, so no enemy has been sent and there is nothing to aim at.
        Assert.Null(battle.GetTargetEnemy(Vector3.Zero));
        f.Game.Frames(9, 0.25f);
        var walking = f.Walking.ToList();
        Assert.Equal(3, walking.Count);
        var here = walking[1].Transform.Position;
        // Asking from the middle enemy's own position makes its distance zero. A search that
        // simply took the first or last in the list would return another one.
        Assert.Same(walking[1], battle.GetTargetEnemy(here));
        foreach (var e in walking) e.RecoverState();
        Assert.Null(battle.GetTargetEnemy(here));
        battle.GenerateHero(0, 1);
        f.Game.Frames(2, 0.25f); // the wave is spent: nothing walks
        Assert.Equal(HeroState.Idle, battle.HeroList[0].State);
        Assert.Null(battle.HeroList[0].Target);
        Assert.Empty(f.Pool.Bullets);
    }

    [Fact]
    public void A_road_without_two_points_is_logged()
    {
        using var f = new BattleFixture();
        f.SetLevels((1, 1, 1, 1));
        var battle = f.Build(1);
        // One point gives no stretch to walk along; the message carries the number of points
        // found, here 1.
        battle.Roads = new List<Vector3> { Vector3.Zero };
        f.Game.Frames(1);
        Assert.Contains("the battlefield road needs at least two points; it has 1", f.Errors);
    }

    [Fact]
    public void Clone_copies_records_into_new_objects()
    {
        var rows = new List<Game.Tables.LevelConfig> { new() { id = 3, type = 2, num = 4, level = 5 } };
        var copy = BattleManager.Clone<Game.Tables.LevelConfig>(rows);
        Assert.NotSame(rows[0], copy[0]);
        Assert.Equal((3, 2, 4, 5), (copy[0].id, copy[0].type, copy[0].num, copy[0].level));
        // Changing the copy proves that it is a separate object: a shared one would turn the
        // source row's 4 into 0 as well. StartLevel relies on this when a wave uses up its counts.
        copy[0].num = 0;
        Assert.Equal(4, rows[0].num);
    }
}
