using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>
/// The battle in the real window: a player saved at a boss level with units on the board enters the main
/// scene, sees the boss warning, and a few seconds later the wave on the road with damage numbers.
/// Set MERGEDEFENSE_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class BattleDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void A_boss_level_opens_with_its_warning_then_the_wave_walks_under_fire_with_damage_numbers()
    {
        SavedPlayer.Save(_game.DataDir, gameLevel: 20, record: 5, 3, 2, 3, 2, 1, 2, 1, 3);
        var boss = _game.PathFor("battle-boss.png");
        var wave = _game.PathFor("battle-wave.png");
        var script = _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 130",
            $"screenshot \"{boss}\"",
            "wait 420",
            $"screenshot \"{wave}\"",
            "wait 2");
        var run = _game.Run("--script", script);
        _game.KeepShots(boss, wave);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("scene main loaded"), run.Output);
        Assert.DoesNotContain(run.Errors, l => l.Contains("hero", StringComparison.OrdinalIgnoreCase) || l.Contains("skeleton", StringComparison.Ordinal)
            || l.Contains("enemy", StringComparison.Ordinal) || l.Contains("projectile", StringComparison.Ordinal));
        var a = Png.Load(boss);
        var b = Png.Load(wave);
        Assert.Equal((720, 1280), (a.Width, a.Height));
        // the battlefield (canvas rows 80..560 from the top) changes between the two pictures: the banner
        // has faded and enemies, projectiles and numbers move
        int changed = 0;
        for (int y = 90; y < 550; y++)
            for (int x = 10; x < 710; x++)
                if (a[x, y] != b[x, y]) changed++;
        Assert.True(changed > 5000, $"{changed} battlefield pixels changed");
        // the warning banner is red, in the middle of the battlefield
        int red = a.Count(160, 240, 400, 160, c => c.R > 180 && c.G < 90 && c.B < 90);
        Assert.True(red > 2000, $"{red} red pixels where the boss warning stands");
        int redLater = b.Count(160, 240, 400, 160, c => c.R > 180 && c.G < 90 && c.B < 90);
        Assert.True(redLater < red / 2, $"the warning should have faded ({redLater} red pixels left of {red})");
    }
}
