using System.Text.Json;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.CashOut;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Tests.Data;
using MergeDefense.Tests.Tables;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.CashOut;

/// <summary>
/// A headless game for the cash-out rules and the payout request: the save fixture's tables and records,
/// the shipped texts and withdrawal tables, the toast, the payout sender, and a scripted host that hands
/// out the default enciphered app secret and the payout address given (a loopback server in most tests).
/// The settings store can be handed in so that a second fixture plays the next start.
/// </summary>
public sealed class CashOutFixture : IDisposable
{
    /// <summary>The pinned payout request worked out outside .NET (tests/vectors).</summary>
    public static readonly JsonElement Vector = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.RepoRoot, "tests", "vectors", "payout-signature.json"))).RootElement;

    public static string Secret => Vector.GetProperty("secret").GetString()!;
    public static string SecretEnciphered => Vector.GetProperty("secret_enciphered").GetString()!;

    public ScriptedHost Host { get; }
    public SaveFixture Save { get; }
    public WeChatUtil Util { get; private set; } = null!;
    public TipsView Tips { get; private set; } = null!;

    public CashOutFixture(string? payoutBaseUrl, ISettingsStore? settings = null, DateTime? now = null,
        IDictionary<string, string?>? config = null, string? withDrawTable = null, Action<CashOutFixture>? beforeLoad = null)
    {
        Host = new ScriptedHost();
        Host.Texts["getAs"] = SecretEnciphered;
        if (payoutBaseUrl != null) Host.Settings["payoutBaseUrl"] = payoutBaseUrl;
        Save = new SaveFixture(now, settings, config, host: Host);
        if (withDrawTable != null) TableManager.RefreshTbl("WithDraw", withDrawTable);
        else MainPage.HubFixture.ShippedTable(Save, "WithDraw");
        MainPage.HubFixture.ShippedTable(Save, "WithDrawVideo");
        Save.Game.Build(s =>
        {
            var services = s.CreateObject("CashOutServices");
            services.AddComponent<LocalizationManager>();
            Tips = TipsView.Build(services);
            Util = services.AddComponent<WeChatUtil>();
        });
        beforeLoad?.Invoke(this);
        Save.Data.Init();
        Save.Game.Frames();
    }

    public TestGame Game => Save.Game;
    public PlayerData Player => Save.Player;
    public MergeDefense.Engine.Core.MemoryLogSink Log => Save.Log;

    /// <summary>The text of the toast shown last ("" before any).</summary>
    public string Toast => Tips.TipsText?.Value ?? "";

    public static string Text(string key) => LocalizationManager.Instance!.GetString(key);

    /// <summary>Binds the player to WeChat as the desktop login does.</summary>
    public void Bind(string openId = "oPayTest_openid01", string userId = "u10001")
    {
        Player.BindWeChat = true;
        Player.OpenId = openId;
        Player.UserId = userId;
    }

    /// <summary>The player record as it is stored now.</summary>
    public PlayerData Stored() => Save.Data.GetRijndaelCipher().Read(Save.Settings.GetString(DataManager.PlayerKey, ""), StoredForm.PlayerInfo)!;

    /// <summary>Runs frames (with real time passing, for HTTP answers) until <paramref name="done"/> holds; false after the time-out.</summary>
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

    /// <summary>Lets every request under way come back.</summary>
    public void Settle(double seconds = 15) => Assert.True(RunUntil(() => Util.InFlightCount == 0, seconds), "a payout request did not come back");

    public void Dispose()
    {
        Save.Dispose();
    }
}
