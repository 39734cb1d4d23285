using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Battle;

/// <summary>
/// A headless battlefield: the shipped tables (tests may replace single tables before building), the
/// save, audio and text services with a loaded player record, and the battle layout under a canvas.
/// Building is separate from construction so that a test can set the tables and the battle level first.
/// Dispose clears the class-wide registry.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public TestGame Game { get; }
    public DataManager Data { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public BattleManager Battle { get; private set; } = null!;
    public BulletPool Pool => BulletPool.Instance!;
    public GameObject Canvas { get; private set; } = null!;

    public BattleFixture(int seed = 1234)
    {
        Game = new TestGame(seed: seed);
        TableManager.Init();
        Game.Build(s =>
        {
            var services = s.CreateObject("Services");
            services.AddComponent<SDKManager>();
            Data = services.AddComponent<DataManager>();
            Audio = services.AddComponent<AudioManager>();
            Audio.AudioClipList = AudioManager.DefaultClipNames.Select(n => Silence(n)).ToList();
            var loc = services.AddComponent<LocalizationManager>();
            loc.Text = new TextAsset("zhhans", Dictionary);
            loc.Text_Audit = new TextAsset("zhhans_audit", Dictionary);
        });
        Data.Init();
    }

    /// <summary>The texts the battle shows, in the dictionaries' key=value form.</summary>
    public const string Dictionary = "game_level=第{0}章-{1}\ncriticalHurt=暴击{0}\nbattle_boss_coming=BOSS\nbattle_victory=WIN\nbattle_defeat=LOSE\n";

    /// <summary>Silence (a tenth of a second unless told) under <paramref name="name"/>.</summary>
    public static AudioClip Silence(string name, float seconds = 0.1f) => new(name, 22050, 1, 16, new byte[(int)(22050 * seconds) * 2]);

    public PlayerData Player => Data.PlayerData;
    public MemoryLogSink Log => Game.LogSink;
    public FixedClock Clock => Game.Clock;

    /// <summary>Replaces the level table's rows.</summary>
    public void SetLevels(params (int Id, int Type, int Num, int Level)[] rows)
        => TableManager.RefreshTbl("Level", "[" + string.Join(",", rows.Select(r => $$"""{"id":{{r.Id}},"type":{{r.Type}},"num":{{r.Num}},"level":{{r.Level}}}""")) + "]");

    /// <summary>Builds the battlefield; its controller starts the player's battle level on the next frame.</summary>
    public BattleManager Build(int? gameLevel = null)
    {
        if (gameLevel != null) Player.GameLevel = gameLevel.Value;
        Game.Build(s =>
        {
            Canvas = s.CreateObject("Canvas");
            Battle = BattleLayout.Build(Canvas.Transform);
        });
        return Battle;
    }

    public IEnumerable<Enemy> AllEnemies => Battle.Enemies.Concat(Battle.Bosses);
    public IEnumerable<Enemy> Walking => AllEnemies.Where(e => e.State == EnemyState.Move);

    public IEnumerable<string> Errors => Log.Errors;

    public void Dispose()
    {
        Game.Dispose();
    }
}
