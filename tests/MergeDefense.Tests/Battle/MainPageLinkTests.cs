/*
 * Runs the battle and a main page in one world, so a kill can be followed from SetDead through the
 * flying red pocket to the player's money and the stored record. WithPage prepares a wave of two
 * enemies, builds the page and then the battle; the tests step frames of 0.1 s from there.
 */
using MergeDefense.Game.Battle;
using MergeDefense.Game.Hub;

namespace MergeDefense.Tests.Battle;

/// <summary>The battle with the real main page beside it: kill rewards fly before they are paid, the stage caption follows the level.</summary>
public sealed class MainPageLinkTests
{
    /// <summary>
    /// The page is built before the battle, so it exists when level 1 starts. The caller owns the
    /// returned fixture and has to dispose it.
    /// </summary>
    private static BattleFixture WithPage(out Game.Hub.MainPage page)
    {
        var f = new BattleFixture();
        f.SetLevels((1, 1, 2, 1));
        Game.Hub.MainPage? built = null;
        f.Game.Build(s =>
        {
            var hub = s.CreateObject("Hub");
            built = MainPageLayout.Build(hub);
            built.Stage = new MergeDefense.Engine.Scenes.GameObject("Stage", hub).AddComponent<MergeDefense.Engine.UI.Text>();
        });
        page = built!;
        f.Build(1);
        return f;
    }

    [Fact]
    public void A_kill_pays_when_its_red_pocket_lands_and_shows_the_jumping_amount()
    {
        using var f = WithPage(out var page);
        f.Game.Frames(2, 0.1f);
        var enemy = f.Walking.First();
        long money = f.Player.Money;
        enemy.EnemyCombat!.SetDead();
        f.Game.Frames(2, 0.1f);
        // Two frames after the kill, 0.2 s into the flight, the pocket is in the air and the money
        // unchanged.
        Assert.Single(page.FlyReds, r => r.Playing);
        Assert.Equal(money, f.Player.Money);
        f.Game.Frames(8, 0.1f); // the 0.7 s flight is over
        Assert.True(f.Player.Money > money);
        Assert.NotEqual(EnemyState.Dead, enemy.State);
    }

    [Fact]
    public void A_kill_pocket_still_in_flight_when_the_game_quits_is_paid_and_saved()
    {
        using var f = WithPage(out var page);
        f.Game.Frames(2, 0.1f);
        long money = f.Player.Money;
        f.Walking.First().EnemyCombat!.SetDead();
        f.Game.Frames(2, 0.1f);
        Assert.Single(page.FlyReds, r => r.Flying);

        // the services outlive the main scene, as in the game, where the scene switcher keeps them
        f.Game.Loop.Scenes.DontDestroyOnLoad(f.Data.GameObject);
        // Only 0.2 s of the 0.7 s flight have passed, so the pocket cannot have landed: the money
        // can reach the store only through the shutdown.
        f.Game.Loop.Shutdown();

        var text = f.Game.Settings.GetString(Game.Data.DataManager.PlayerKey);
        var stored = f.Data.GetRijndaelCipher().Read(text, Game.Data.StoredForm.PlayerInfo)!;
        Assert.True(stored.Money > money, $"stored {stored.Money}, before the kill {money}");
    }

    [Fact]
    public void The_stage_caption_follows_a_won_level()
    {
        using var f = WithPage(out var page);
        f.Game.Frames(1, 0.1f);
        Assert.Equal("第1章-1", page.Stage!.Value);
        // This brings the time to 1.1 s, when the second enemy has come too; killing both then
        // ends the wave.
        f.Game.Frames(10, 0.1f);
        foreach (var e in f.Walking.ToList()) e.EnemyCombat!.SetDead();
        f.Game.Frames(2, 0.1f);
        Assert.Equal(2, f.Player.GameLevel);
        Assert.Equal("第1章-2", page.Stage.Value);
    }
}
