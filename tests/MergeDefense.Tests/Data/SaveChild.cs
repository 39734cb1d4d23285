using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;

namespace MergeDefense.Tests.Data;

/// <summary>
/// The test assembly run as a program (dotnet MergeDefense.Tests.dll save-loop PATH): the game's save
/// storage over the SQLite store at PATH, saving the player record in a loop until the process is killed (or a minute has passed).
/// After each save has returned it prints the balance it saved, so the parent knows what must survive.
/// The test runner itself never calls this.
/// </summary>
public static class SaveChild
{
    public const string Command = "save-loop";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == CashOut.PayoutChild.Command) return CashOut.PayoutChild.Run(args);
        if (args.Length != 2 || args[0] != Command)
        {
            Console.Error.WriteLine("usage: MergeDefense.Tests " + Command + " <prefs.db>");
            return 64;
        }
        using var store = new SqliteSettingsStore(args[1]);
        using var f = new SaveFixture(settings: store);
        f.Data.Init();
        var p = f.Player;
        Fill(p);
        long money = p.Money;
        var stdout = Console.Out;
        int linesAtStart = f.Log.Entries.Count;
        // A child whose parent is gone stops by itself.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            money++;
            p.Money = money;
            p.TaskData.Tasks[(int)(money % p.TaskData.Tasks.Count)].Count++;
            f.Clock.Advance(TimeSpan.FromMilliseconds(1));
            f.Data.SavePlayerData();
            if (f.Log.Entries.Skip(linesAtStart).Any(e => e.Level >= LogLevel.Error))
            {
                Console.Error.WriteLine(string.Join("\n", f.Log.Entries.Select(e => e.Message)));
                return 2;
            }
            stdout.WriteLine(money.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return 3;
    }

    /// <summary>Gives the record the size of a player's some days in: a full board, tasks and a ledger.</summary>
    private static void Fill(PlayerData p)
    {
        for (int i = p.ItemDatas.Count; i < 12; i++)
            p.ItemDatas.Add(new PackageData { index = i, itemData = new ItemData { Index = i, ItemType = ItemType.Item, Level = i + 1 } });
        for (int i = p.TaskData.Tasks.Count; i < 40; i++)
            p.TaskData.Tasks.Add(new TaskItemData { TaskId = "task_" + i.ToString(CultureInfo.InvariantCulture) });
        for (int i = p.WithDrawData.RedPocketRecordList.Count; i < 50; i++)
            p.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord("2026-03-02 10:00:00", 100 + i, (int)EGetMoneyType.Merge));
    }
}
