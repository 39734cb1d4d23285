/*
 * Runs the hub game with its cash-out windows while payouts travel over real HTTP to a loopback
 * server. The constructor loads the tables and configuration first, then sets the server's answer,
 * the payout address and the secret, and adds the sending WeChatUtil last. A test opens a window,
 * clicks paths under its panel and uses RunUntil to let answers arrive. Player is the live record
 * and Stored the one read back from the settings store, so comparing them shows what has been
 * saved.
 */
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.UI;
using MergeDefense.Tests.Data;
using MergeDefense.Tests.MainPage;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.CashOut;

/// <summary>
/// The hub fixture with the shipped texts and cash-out tables, the payout sender pointed at a loopback
/// payout stand-in (answering "paid" unless told otherwise) and the default app secret from the host.
/// </summary>
public sealed class CashOutWindows : IDisposable
{
    public const string TransferPath = "api/promotion/transfers";
    public const string Paid = """{"code":0,"msg":"ok","data":{"trade_no":"T1"}}""";

    public HubFixture Hub { get; }
    public LoopbackServer Server { get; } = new();
    public WeChatUtil Util { get; private set; } = null!;

    /// <param name="payoutBaseUrl">Where payouts go; the fixture's own loopback stand-in when null.</param>
    public CashOutWindows(IDictionary<string, string?>? config = null, string? videoTable = null, string? payoutBaseUrl = null,
        MergeDefense.Engine.Storage.ISettingsStore? settings = null)
    {
        Hub = new HubFixture(settings: settings, tables: s =>
        {
            HubFixture.ShippedTable(s, "WithDraw");
            if (videoTable != null) MergeDefense.Game.Tables.TableManager.RefreshTbl("WithDrawVideo", videoTable);
            else HubFixture.ShippedTable(s, "WithDrawVideo");
            if (config != null)
            {
                // The given entries are laid over the defaults, so a test that passes one key
                // keeps the rest of the configuration.
                var all = SaveFixture.DefaultConfig.ToDictionary(kv => kv.Key, kv => (string?)kv.Value);
                foreach (var kv in config) all[kv.Key] = kv.Value;
                s.SetConfig(all);
            }
        });
        LocalizationManager.Instance!.Init();                   // the shipped texts
        Server.Answer(TransferPath, 200, Paid);
        // With an address passed in, payouts bypass Server, and its request count then says
        // nothing about them.
        Hub.Save.Sdk.PayoutBaseUrl = payoutBaseUrl ?? Server.BaseUrl;
        Hub.Host.Texts["getAs"] = CashOutFixture.SecretEnciphered;
        // Added after the address and secret are in place, since handed-in settings may already
        // hold a pending payout to send.
        Hub.Game.Build(s => Util = s.CreateObject("Payout").AddComponent<WeChatUtil>());
        Hub.Game.Frames();
    }

    public TestGame Game => Hub.Game;
    public PlayerData Player => Hub.Player;
    public string Toast => Hub.Tips.TipsText?.Value ?? "";
    public static string Text(string key) => LocalizationManager.Instance!.GetString(key);

    public void Bind()
    {
        Player.BindWeChat = true;
        Player.OpenId = "oPayTest_openid01";
        Player.UserId = "u10001";
    }

    public T Open<T>(string window) where T : UIBase
    {
        Hub.UI.ShowUI(window);
        Game.Frames();
        return Hub.Current<T>();
    }

    /// <summary>Clicks the object at <paramref name="path"/> under the window's panel.</summary>
    public void Click(UIBase view, string path)
    {
        // A wrong path throws and a hidden object fails the assertion, so a test cannot press what
        // the player could not see.
        var go = view.Transform.Find("Panel/" + path)?.GameObject ?? throw new InvalidOperationException("no " + path);
        Assert.True(go.ActiveInHierarchy, path + " is not shown");
        Game.Click(go);
    }

    public GameObject? Find(UIBase view, string path) => view.Transform.Find("Panel/" + path)?.GameObject;

    public PlayerData Stored() => Hub.Save.Data.GetRijndaelCipher().Read(Hub.Save.Settings.GetString(DataManager.PlayerKey, ""), StoredForm.PlayerInfo)!;

    /// <summary>
    /// The condition is checked after a frame, so one frame runs even if it already holds. The
    /// sleep gives HTTP answers real time to arrive.
    /// </summary>
    public bool RunUntil(Func<bool> done, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Game.Frames();
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    public void Dispose()
    {
        // The game goes first, so it is not left running against a server that has been closed.
        Hub.Dispose();
        Server.Dispose();
    }
}
