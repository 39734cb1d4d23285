using MergeDefense.Engine.Storage;
using MergeDefense.Game.CashOut;

namespace MergeDefense.Tests.CashOut;

/// <summary>
/// The test assembly run as a program (dotnet MergeDefense.Tests.dll payout-grant PATH URL): a game over the
/// SQLite store at PATH that binds, grants one ordinary withdrawal of 0.3 paid out at URL, prints
/// <see cref="Granted"/> once the grant is saved and then waits to be killed (or a minute) without running
/// another frame, so the answer, whether or not the request reached the server, is never taken in: the
/// request is still pending in the saved record. The test runner itself never calls this.
/// </summary>
public static class PayoutChild
{
    public const string Command = "payout-grant";
    public const string Granted = "granted";

    public static int Run(string[] args)
    {
        if (args.Length != 3 || args[0] != Command)
        {
            Console.Error.WriteLine("usage: MergeDefense.Tests " + Command + " <prefs.db> <payout base address>");
            return 64;
        }
        using var store = new SqliteSettingsStore(args[1]);
        using var f = new CashOutFixture(args[2], store);
        f.Bind("oE2E_openid", "u42");
        f.Player.Money = 10_000;
        if (!f.Util.CheckPayout(f.Player) || !f.Util.WithDrawExt(0.3f, WeChatUtil.OrdinaryKind, PayoutGrantKind.Ordinary, 1, 3000))
        {
            Console.Error.WriteLine(string.Join("\n", f.Log.Entries.Select(e => e.Message)));
            return 2;
        }
        Console.Out.WriteLine(Granted);
        Console.Out.Flush();
        Thread.Sleep(TimeSpan.FromSeconds(60));
        return 3;
    }
}
