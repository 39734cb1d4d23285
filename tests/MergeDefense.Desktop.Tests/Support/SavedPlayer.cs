using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;

namespace MergeDefense.Desktop.Tests.Support;

/// <summary>
/// Writes a player record into a data folder before the game starts, through the game's own save path.
/// The window benchmark links this file too (SavedPlayer.Read.cs holds the test-only part).
/// </summary>
public static partial class SavedPlayer
{
    /// <summary>
    /// Saves a player who finished the guide, at battle level <paramref name="gameLevel"/> with the record
    /// level <paramref name="record"/>; the board's first slots hold <paramref name="slots"/> in order
    /// (a unit's level, or 0 for a red bag). The player has signed in today and spent this period's roulette
    /// spins, so the sign-in and roulette windows that greet a returning player stay shut.
    /// </summary>
    public static void Save(string dataDir, int gameLevel, int record, params int[] slots)
        => Save(dataDir, gameLevel, record, dailyDone: true, slots);

    /// <summary>As above; with <paramref name="dailyDone"/> false the day's sign-in and spins are still to come.</summary>
    public static void Save(string dataDir, int gameLevel, int record, bool dailyDone, params int[] slots)
        => Save(dataDir, gameLevel, record, dailyDone, null, slots);

    /// <summary>As above, with <paramref name="edit"/> given the record last, just before it is saved.</summary>
    public static void Save(string dataDir, int gameLevel, int record, bool dailyDone, Action<PlayerData>? edit, params int[] slots)
    {
        var store = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.FileName));
        var loop = new EngineLoop(new EngineOptions { Settings = store, Seed = 5 });
        Env.Attach(loop);
        try
        {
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
            if (dailyDone)
            {
                p.SignData.SignTimeList.Add(DataTime.FormatDate(DataTime.Now));
                p.RouletteData.TodayCount = Config.Get("RouletteCount", 5);
            }
            p.ItemDatas = slots.Select((level, i) => new PackageData
            {
                index = i,
                itemData = new ItemData { Index = i, ItemType = level == 0 ? ItemType.Bag : ItemType.Item, Level = level, SubType = 0 },
            }).ToList();
            edit?.Invoke(p);
            data.SavePlayerData();
        }
        finally
        {
            loop.Shutdown();
            Env.Detach(loop);
            store.Dispose();
        }
    }
}
