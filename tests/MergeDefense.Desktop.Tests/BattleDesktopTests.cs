using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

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

    /// <summary>Saves a player who finished the guide, at battle level <paramref name="gameLevel"/>, with the given unit levels on the first slots.</summary>
    private void SavePlayer(int gameLevel, int record, params int[] units)
    {
        var store = new SqliteSettingsStore(Path.Combine(_game.DataDir, SqliteSettingsStore.FileName));
        var loop = new EngineLoop(new EngineOptions { Settings = store, Seed = 5 });
        Env.Attach(loop);
        try
        {
            TableManager.allDics.Clear();
            SDKManager.InAudit = false;
            TableManager.Init();
            DataManager data;
            using (loop.World.Batch())
            {
                var services = loop.Scenes.Active.CreateObject("Services");
                services.AddComponent<SDKManager>();
                data = services.AddComponent<DataManager>();
            }
            data.Init();
            var p = data.PlayerData;
            p.GameLevel = gameLevel;
            p.Level = record;
            p.InGuide = false;
            p.IsNewPlayer = false;
            p.ItemDatas = units.Select((level, i) => new PackageData
            {
                index = i,
                itemData = new ItemData { Index = i, ItemType = ItemType.Item, Level = level, SubType = 0 },
            }).ToList();
            data.SavePlayerData();
        }
        finally
        {
            loop.Shutdown();
            Env.Detach(loop);
            TableManager.allDics.Clear();
            (store as IDisposable)?.Dispose();
        }
    }

    private void Keep(params string[] shots)
    {
        var folder = Environment.GetEnvironmentVariable("MERGEDEFENSE_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var s in shots) File.Copy(s, Path.Combine(folder, Path.GetFileName(s)), overwrite: true);
    }

    [DisplayFact]
    public void A_boss_level_opens_with_its_warning_then_the_wave_walks_under_fire_with_damage_numbers()
    {
        SavePlayer(gameLevel: 20, record: 5, 3, 2, 3, 2, 1, 2, 1, 3);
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
        Keep(boss, wave);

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
