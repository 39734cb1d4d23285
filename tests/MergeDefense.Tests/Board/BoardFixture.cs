using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Scenes;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Board;

/// <summary>
/// The real main scene, headless: the shipped tables, the shared services of the boot scene (SDK bridge
/// over a scripted host, save storage with a new player, texts, sprites, audio, toast and mask) and the
/// scene built by MainScene. Chances that would make a test random are switched off by default (no
/// adverts, no free energy, no merge money dialog; the tutorial is over unless <c>guide</c> keeps it); tests
/// switch on what they need before <see cref="Start"/>. A settings store handed in carries the records of
/// an earlier run (a restart). Dispose destroys everything and clears the class-wide state.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public TestGame Game { get; }
    public ScriptedHost Host { get; }
    public DataManager Data { get; private set; } = null!;
    public PackageGrid Grid { get; private set; } = null!;
    public UIManager UI => UIManager.Instance!;

    public BoardFixture(int seed = 1234, bool inAudit = false, bool guide = false, ISettingsStore? settings = null)
    {
        Game = new TestGame(seed: seed, settings: settings);
        Host = new ScriptedHost(Game.Loop);
        Env.Attach(Game.Loop, Host);
        TableManager.Init();
        SetHero(r =>
        {
            r.BuyFSAdRate = 0;
            r.MergeFSAdPro = 0;
            r.MergeRedPocketPro = 0;
            r.LittleRedPocketPro = 0;
        });
        SetConfig("FreeEnergy", "-1");
        Game.Build(s =>
        {
            var services = s.CreateObject("Services");
            services.AddComponent<SDKManager>();
            Data = services.AddComponent<DataManager>();
            services.AddComponent<LocalizationManager>();
            services.AddComponent<AtlasManager>();
            services.AddComponent<AudioManager>();
            TipsView.Build(services);
            Mask.Build(services);
        });
        SDKManager.Instance!.SetAudit(inAudit);
        // the main page switches the texts when it starts in audit mode
        if (inAudit) LocalizationManager.Instance!.SwitchAudit();
        Data.Init();
        if (!guide) Player.InGuide = false;
    }

    public PlayerData Player => Data.PlayerData;
    public MemoryLogSink Log => Game.LogSink;
    public IReadOnlyList<PackageItem> Cells => Grid.Cells;
    public PackageItem Cell(int i) => Grid.Cells[i];

    /// <summary>Changes every row of the shipped hero table (the registry's own records; cleared at dispose).</summary>
    public void SetHero(Action<HeroConfig> change)
    {
        foreach (var r in TableManager.GetTable<HeroTbl>()!.list) change(r);
    }

    /// <summary>Sets (or adds) a settings row; a null value removes the key.</summary>
    public void SetConfig(string key, string? value)
    {
        var list = TableManager.GetTable<ConfigTbl>()!.list;
        list.RemoveAll(r => r.key == key);
        if (value != null) list.Add(new ConfigConfig { key = key, value = value, desc = "" });
    }

    /// <summary>Saves <paramref name="board"/> (slot index → type and level) as the player's board before the scene is built.</summary>
    public void SaveBoard(params (int Index, ItemType Type, int Level)[] board)
    {
        foreach (var (index, type, level) in board)
            Player.ItemDatas.Add(new PackageData { index = index, itemData = new ItemData { Index = index, ItemType = type, Level = level } });
    }

    /// <summary>
    /// Builds the main scene and runs its first frame (Start of every component). The battle controller is
    /// switched off unless <paramref name="battle"/>: its heroes still follow the board, but no enemies come,
    /// so kill rewards do not mix with the board's money and red pockets.
    /// </summary>
    public PackageGrid Start(bool battle = false)
    {
        Game.Build(MainScene.Build);
        Grid = Game.Loop.World.FindObjectsOfType<PackageGrid>().Single();
        if (!battle) MergeDefense.Game.Battle.BattleManager.Instance!.Enabled = false;
        Game.Frames(1);
        return Grid;
    }

    /// <summary>The saved content of slot <paramref name="index"/> as the player record holds it (the first entry of the index).</summary>
    public ItemData? Saved(int index) => Player.ItemDatas.FirstOrDefault(e => e.index == index)?.itemData;

    /// <summary>The record as it was last written to the settings store.</summary>
    public PlayerData Stored()
    {
        var text = Game.Settings.GetString(DataManager.PlayerKey);
        return Data.GetRijndaelCipher().Read(text, StoredForm.PlayerInfo)!;
    }

    public string? Current => UI.CurrentUI?.Name;

    public T Window<T>() where T : UIBase => UI.AllUI.OfType<T>().Single();

    public static Vector2 CentreOf(GameObject go) => go.Transform.TransformPoint(Vector2.Zero);

    /// <summary>A drag from the centre of slot <paramref name="from"/> to the centre of <paramref name="to"/>.</summary>
    public void DragCell(int from, GameObject to, int frames = 6) => Game.Drag(CentreOf(Cell(from).GameObject), CentreOf(to), frames);
    public void DragCell(int from, int to, int frames = 6) => DragCell(from, Cell(to).GameObject, frames);

    public void Click(GameObject go) => Game.Click(CentreOf(go));

    /// <summary>Error lines other than those of pictures and sounds the asset folder does not have (yet).</summary>
    public IEnumerable<string> Errors => Log.Errors.Where(m => !m.Contains("not found", StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
    }
}
