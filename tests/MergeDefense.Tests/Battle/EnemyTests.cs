/*
 * Follows an enemy through its states: born, walking the road, then dead or arrived, and finally
 * reset for reuse from the pool. OneEnemy builds a battle and runs one frame, and the tests then
 * set position, health or target directly and step on with Frames or Move. Since a state change
 * often takes effect a frame after its cause, the number and order of the frames matter. Other
 * tests cover the health and reward formulas and the damage numbers that an enemy owns and reuses.
 */
using System.Numerics;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Battle;

public sealed class EnemyTests
{
    /// <summary>A battlefield with one enemy of kind 1 sent and walking.</summary>
    private static BattleFixture OneEnemy(out Enemy enemy, int level = 1, int count = 1)
    {
        var f = new BattleFixture();
        // The last two values are how many enemies come and their level; the first two stay at 1
        // here.
        f.SetLevels((1, 1, count, level));
        f.Build(1);
        f.Game.Frames(1, 0.1f);
        // First and not Single, because a test may ask for more than one enemy.
        enemy = f.AllEnemies.First();
        return f;
    }

    [Fact]
    public void A_new_enemy_starts_on_the_first_road_point_with_full_health_and_its_numbers()
    {
        using var f = OneEnemy(out var enemy, level: 5);
        var battle = f.Battle;
        Assert.Equal(battle.Roads[0], enemy.Transform.LocalPosition);
        // The index names the point being walked to, not the one left behind, so it starts at 1
        // while the enemy stands on point 0.
        Assert.Equal(1, enemy.PositionIndex);
        Assert.Equal(battle.Roads[1], enemy.Target);
        Assert.Equal(Enemy.MoveDirection.Right, enemy.Direction);
        var cfg = BattleTables.Enemy(1)!;
        var hero = BattleTables.Hero(5)!;
        // The casts follow the game's float arithmetic. The product is cut to a long, so another
        // precision or order could come out one lower or higher.
        Assert.Equal((long)(cfg.baseHealth * (float)hero.Attack * (float)cfg.healthRadio), enemy.EnemyCombat!.Health);
        // One point of moveSpeed is 70 units per second.
        Assert.Equal(cfg.moveSpeed * 70f, enemy.MoveSpeed);
        Assert.Equal(5, enemy.HurtNums.Count);
        Assert.Equal(2, enemy.CriHurtNums.Count);
        Assert.True(enemy.IsVisible);
        Assert.Equal(EnemyState.Move, enemy.State); // born and set walking in its first frame
    }

    /// <summary>
    /// A minimal skeleton whose one animation is called walk, so an enemy that starts walking has
    /// something to play.
    /// </summary>
    private const string Skeleton = """
        { "name": "enemy_1",
          "bones": [ { "name": "root", "parent": "" }, { "name": "leg", "parent": "root", "y": 10 } ],
          "slots": [ { "name": "leg", "bone": "leg", "attachment": "" } ],
          "animations": [ { "name": "walk", "duration": 0.8,
                            "timelines": [ { "bone": "leg", "type": "rotate", "keys": [ { "time": 0, "value": 20 }, { "time": 0.4, "value": -20 } ] } ] } ] }
        """;

    [Fact]
    public void A_reused_enemy_keeps_its_skeleton_and_walks_with_the_looping_walk_on_track_0()
    {
        using var f = OneEnemy(out var enemy);
        var view = enemy.SkeletonView!;
        var data = MergeDefense.Engine.Skeleton.SkeletonData.Parse(Skeleton, "enemy_1_SkeletonData");
        view.SkeletonData = data;
        view.Initialize();
        // Sends the enemy back and takes it out again as kind 1, level 2. The skeleton must
        // survive both calls, and the walk starts in the next frame, when Born turns into Move.
        enemy.RecoverState();
        enemy.ResetState(1, 2);
        Assert.Equal(EnemyState.Born, enemy.State);
        Assert.True(enemy.IsVisible);
        f.Game.Frames(1, 0.1f);
        Assert.Equal(EnemyState.Move, enemy.State);
        var track = view.AnimationState!.GetCurrent(0)!;
        Assert.Equal("walk", track.Animation.Name);
        Assert.True(track.Loop);
        Assert.Same(data, view.SkeletonData);
        Assert.Equal(2, enemy.Level);
    }

    /// <summary>
    /// 72 is the highest row of the table, so 73 and 200 fall back to it, and level 0 is raised to
    /// row 1. Without this an enemy would have no row to take its health from.
    /// </summary>
    [Theory]
    [InlineData(72, 72)]
    [InlineData(73, 72)]
    [InlineData(200, 72)]
    [InlineData(0, 1)]
    public void Enemy_levels_past_the_hero_table_use_its_highest_row(int level, int row)
    {
        using var f = OneEnemy(out var enemy, level: level);
        Assert.Equal(row, Enemy.HeroRowFor(level)!.Level);
        var cfg = BattleTables.Enemy(1)!;
        Assert.Equal((long)(cfg.baseHealth * (float)BattleTables.Hero(row)!.Attack * (float)cfg.healthRadio), enemy.EnemyCombat!.MaxHealth);
        Assert.True(enemy.EnemyCombat.Health >= 1);
    }

    [Fact]
    public void Battle_level_90_gives_every_enemy_health()
    {
        using var f = new BattleFixture();
        f.Build(90);
        // 40 frames of half a second are 20 seconds of battle, time for enemies to appear.
        f.Game.Frames(40, 0.5f);
        Assert.NotEmpty(f.AllEnemies);
        // Enemies in the Reset state are waiting in the pool and are left out.
        Assert.All(f.AllEnemies.Where(e => e.State != EnemyState.Reset), e => Assert.True(e.EnemyCombat!.MaxHealth >= 1));
        Assert.DoesNotContain(f.Errors, e => e.Contains("Hero", StringComparison.Ordinal));
    }

    /// <summary>
    /// The target is at (100, 20). A gap of 0.05 or 0.1 across is ignored and the height decides;
    /// at 0.2 the sideways direction wins, although the target is also 20 units higher.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, Enemy.MoveDirection.Up)]
    [InlineData(-0.1f, 50f, Enemy.MoveDirection.Down)]
    [InlineData(0.2f, 0f, Enemy.MoveDirection.Left)]
    [InlineData(-0.2f, 0f, Enemy.MoveDirection.Right)]
    public void Walking_direction_counts_a_small_horizontal_gap_as_none(float dx, float y, Enemy.MoveDirection direction)
    {
        using var f = OneEnemy(out var enemy);
        enemy.Transform.LocalPosition = new Vector3(100 + dx, y, 0);
        enemy.SetTarget(new Vector3(100, 20, 0));
        Assert.Equal(direction, enemy.Direction);
        // Of the four directions, Down is the one drawn flipped.
        Assert.Equal(direction == Enemy.MoveDirection.Down, enemy.SkeletonView!.FlipX);
    }

    [Fact]
    public void Walking_up_draws_the_enemy_above_the_others()
    {
        using var f = OneEnemy(out var enemy, count: 3);
        f.Game.Frames(25, 0.1f);
        // Put behind its siblings first, so that ending up last proves SetTarget moved it. Later
        // siblings are drawn over earlier ones.
        enemy.Transform.SetAsFirstSibling();
        enemy.Transform.LocalPosition = new Vector3(0, -10, 0);
        enemy.SetTarget(new Vector3(0, 40, 0));
        Assert.Equal(enemy.Transform.Parent!.ChildCount - 1, enemy.Transform.GetSiblingIndex());
    }

    [Fact]
    public void An_overshooting_step_lands_on_the_point_and_turns_in_the_same_frame()
    {
        using var f = OneEnemy(out var enemy);
        f.Game.Frames(1, 0.1f);
        var corner = f.Battle.Roads[1];
        // The corner is 3 units away and a step is 7. The enemy stops on the corner and the other
        // 4 units are dropped, since the next step ends exactly 7 below it.
        enemy.Transform.LocalPosition = corner - new Vector3(3, 0, 0);
        enemy.Move(0.1f); // 7 units: past the corner
        Assert.Equal(corner, enemy.Transform.LocalPosition);
        Assert.Equal(2, enemy.PositionIndex);
        Assert.Equal(Enemy.MoveDirection.Down, enemy.Direction);
        enemy.Move(0.1f);
        Assert.Equal(corner - new Vector3(0, 7, 0), enemy.Transform.LocalPosition);
    }

    [Fact]
    public void Reaching_the_base_loses_the_level_and_pools_the_enemy()
    {
        using var f = OneEnemy(out var enemy);
        f.Player.GameLevel = 4;
        f.Game.Frames(1, 0.1f);
        var roads = f.Battle.Roads;
        enemy.Transform.LocalPosition = roads[^1] + new Vector3(1, 0, 0);
        // Sets the private field by name to skip the walk along the whole road. If the field is
        // renamed, GetField returns null and this line throws.
        typeof(Enemy).GetField("_positionIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(enemy, roads.Count - 1);
        enemy.SetTarget(roads[^1]);
        // The last point is 1 unit away, so this frame reaches it and gives Arrive; the next one
        // loses the level, 4 to 3, and puts the enemy back at the start of the road.
        f.Game.Frames(1, 0.1f);
        Assert.Equal(EnemyState.Arrive, enemy.State);
        f.Game.Frames(1, 0.1f);
        Assert.Equal(EnemyState.Reset, enemy.State);
        Assert.Equal(3, f.Player.GameLevel);
        Assert.False(enemy.IsVisible);
        Assert.Equal(roads[0], enemy.Transform.LocalPosition);
    }

    [Fact]
    public void A_kill_counts_once_pays_once_and_the_enemy_is_reusable_after_a_short_wait()
    {
        using var f = OneEnemy(out var enemy, level: 12, count: 2);
        f.Game.Frames(1, 0.1f);
        long money = f.Player.Money;
        int kills = KillCount(f);
        // Killed without a hit, so that what follows depends on the death alone.
        enemy.EnemyCombat!.SetDead();
        f.Game.Frames(1, 0.1f);
        Assert.Equal(EnemyState.Dead, enemy.State);
        f.Game.Frames(1, 0.1f);
        Assert.False(enemy.IsVisible);
        Assert.Equal(kills + 1, KillCount(f));
        long reward = Enemy.KillReward(12, Config.Get<float>("LevelRewardCoe", 1f), Config.Get<long>("LevelRewardMax", long.MaxValue));
        Assert.Equal(money + reward, f.Player.Money);
        f.Game.Frames(1, 0.1f);
        Assert.Equal(EnemyState.Dead, enemy.State);
        f.Game.Frames(1, 0.1f); // 0.3 s after death
        Assert.Equal(EnemyState.Reset, enemy.State);
        // Checked again after the wait, because the enemy spends several frames in Dead and must
        // not be counted or paid in each.
        Assert.Equal(kills + 1, KillCount(f));
        Assert.Equal(money + reward, f.Player.Money);
        Assert.Same(enemy, f.Battle.CheckEnemyPool(false));
        Assert.Null(f.Battle.CheckEnemyPool(true));
    }

    /// <summary>Progress of the shipped daily task that counts kills.</summary>
    private static int KillCount(BattleFixture f) => f.Player.TaskData.GetTask("daily_kill").Count;

    /// <summary>
    /// In these rows the base is 5 and grows by 3 with each five full levels, so level 12 gives 11.
    /// The coefficient comes next, 11 x 2.5 = 27.5, cut to 27, and the cap last: with a cap of 6, 5
    /// stays 5 and 8 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, 5)]
    [InlineData(4, 1.0f, 5)]
    [InlineData(5, 1.0f, 8)]
    [InlineData(9, 1.0f, 8)]
    [InlineData(10, 1.0f, 11)]
    [InlineData(12, 2.5f, 27)]
    public void Kill_rewards_follow_the_enemy_level(int level, float coefficient, long reward)
    {
        Assert.Equal(reward, Enemy.KillReward(level, coefficient, long.MaxValue));
        Assert.Equal(Math.Min(reward, 6), Enemy.KillReward(level, coefficient, 6));
    }

    /// <summary>
    /// A level 12 kill would pay more than 3, so the first row shows the cap. If either setting is
    /// missing or unreadable, nothing is paid and the exact text is logged; these strings must
    /// match the game's messages character for character.
    /// </summary>
    [Theory]
    [InlineData("LevelRewardMax", "3", 3L, null)]
    [InlineData("LevelRewardCoe", null, 0L, "不存在的配置,key:LevelRewardCoe")]
    [InlineData("LevelRewardMax", null, 0L, "不存在的配置,key:LevelRewardMax")]
    [InlineData("LevelRewardCoe", "lots", 0L, "配置值无法转换,key:LevelRewardCoe,value:lots,type:Single")]
    public void A_kill_reward_is_capped_by_its_settings_and_not_paid_without_them(string key, string? value, long paid, string? error)
    {
        using var f = OneEnemy(out var enemy, level: 12);
        var row = TableManager.GetTable<ConfigTbl>()!.list.Single(r => r.key == key);
        // Renaming the key makes the lookup fail as if the row did not exist.
        if (value == null) row.key = "gone"; else row.value = value;
        long money = f.Player.Money;
        enemy.AddRedPocket();
        Assert.Equal(money + paid, f.Player.Money);
        if (error != null) Assert.Contains(error, f.Errors);
        else Assert.Empty(f.Errors);
    }

    [Fact]
    public void Damage_numbers_are_reused_in_turn_and_critical_ones_use_their_own_text_and_clip()
    {
        using var f = OneEnemy(out var enemy);
        var first = enemy.HurtNums.First();
        // Five numbers use each of the five texts once, so first still reads 10. The sixth call
        // below comes round to it again and replaces its text.
        for (int i = 0; i < 5; i++) enemy.CreateHurtNum(10 + i, new Vector3(5, 6, 0), false);
        Assert.Equal("10", first.HurtText!.Value);
        // The number appears 50 units above the given position.
        Assert.Equal(new Vector3(5, 56, 0), first.Transform.LocalPosition);
        Assert.True(first.HurtAnimation!.IsPlayingClip("hurtNum1") || first.HurtAnimation.IsPlayingClip("hurtNum2"));
        Assert.False(first.GetCri());
        enemy.CreateHurtNum(1234, Vector3.Zero, false);
        Assert.Equal("1.2K", first.HurtText.Value);

        // Critical numbers come from their own list, so this one leaves the five ordinary texts
        // alone.
        var crit = enemy.CriHurtNums.First();
        enemy.CreateHurtNum(40, Vector3.Zero, true);
        Assert.Equal("暴击40", crit.HurtText!.Value);
        Assert.True(crit.HurtAnimation!.IsPlayingClip("CriHurt"));
        Assert.True(crit.GetCri());
        Assert.True(crit.GameObject.ActiveSelf);
        enemy.RecoverState();
        Assert.All(enemy.HurtNums.Concat(enemy.CriHurtNums), n => Assert.False(n.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_damage_number_shows_each_amount_and_builds_the_text_of_a_recent_amount_only_once()
    {
        using var f = OneEnemy(out var enemy);
        var num = enemy.HurtNums.First();
        num.Init(1234, Vector3.Zero);
        var big = num.HurtText!.Value;
        num.Init(20, Vector3.Zero);
        num.Init(1234, Vector3.Zero);
        Assert.Equal("1.2K", num.HurtText.Value);
        // Same compares references: equal text in a new string would fail.
        Assert.Same(big, num.HurtText.Value);                  // the big hero and a unit in turn: no new text
        // more amounts than it keeps: the oldest is built again, and every amount still reads right
        long[] amounts = { 1, 2, 3, 4, 5, 1234, 2_500_000 };
        foreach (var a in amounts)
        {
            num.Init(a, Vector3.Zero);
            Assert.Equal(MergeDefense.Game.Common.Utils.GetString(a), num.HurtText.Value);
        }
        Assert.Equal("2.5M", num.HurtText.Value);
    }
}
