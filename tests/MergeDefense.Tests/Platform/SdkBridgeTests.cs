/*
 * Checks how SDKManager turns host messages into callbacks, player counts, toasts and log lines,
 * using a scripted host in place of a real one. A request made through the manager is recorded by
 * the host; the test then sends the answer by message name and runs frames, because messages are
 * handled at a frame and not inside Send. The mask and tips view are built in the constructor so
 * that their reaction can be read afterwards. Further tests cover the audit date, deciphering of
 * the app secret and the settings a host supplies at start.
 */
using System.Security.Cryptography;
using System.Text;
using MergeDefense.Game;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;
using MergeDefense.Tests.Data;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Platform;

/// <summary>The advert answers, audit mode and the app secret, against a scripted host.</summary>
public sealed class SdkBridgeTests : IDisposable
{
    private readonly SaveFixture _fx;
    private readonly ScriptedHost _host;
    private readonly Mask _mask;
    private readonly TipsView _tips;

    public SdkBridgeTests()
    {
        _host = new ScriptedHost();
        _fx = new SaveFixture(host: _host);
        _fx.Data.Init();
        // The locals carry the views out of the build lambda; the null-forgiving reads below rely
        // on Build having run it before returning.
        Mask? mask = null; TipsView? tips = null;
        _fx.Game.Build(s =>
        {
            var overlay = s.CreateObject("Overlay");
            mask = Mask.Build(overlay);
            tips = TipsView.Build(overlay);
        });
        _mask = mask!; _tips = tips!;
        _fx.Game.Frames();
    }

    public void Dispose()
    {
        _fx.Dispose();
    }

    private SDKManager Sdk => _fx.Sdk;

    [Fact]
    public void WatchedVideoPaysOnceCountsTheAdvertAndStartsTheCoolDown()
    {
        int paid = 0;
        // Counts are compared with a value taken before the request, so the test does not depend
        // on what the new record starts with.
        int ads = _fx.Player.TotalADCount;
        Sdk.PlayVideoAd(AdType.DoubleMoney, () => paid++);
        Assert.True(_mask.IsShowing);
        // The advert type travels to the host as the first argument, and DoubleMoney must arrive
        // there as 1.
        Assert.Equal(("playVideoAd", 1), (_host.Calls[^1].Method, (int)_host.Calls[^1].Args[0]));

        _host.Send("PlayVideoCallBack", "desktop");
        Assert.Equal(0, paid); // answers arrive at the next frame, never inside the request
        _fx.Game.Frames();
        Assert.Equal(1, paid);
        Assert.Equal(ads + 1, _fx.Player.TotalADCount);
        Assert.False(_mask.IsShowing);
        Assert.Single(_fx.Lines("reward video success"));
        Assert.True(_fx.Data.ADCDTimes > 0);

        _host.Send("PlayVideoCallBack", "desktop"); // a stray second answer has no callback left
        _fx.Game.Frames();
        Assert.Equal(1, paid);
        Assert.Equal(ads + 1, _fx.Player.TotalADCount);
    }

    [Fact]
    public void ASuccessAnswerNobodyAskedForCountsNoAdvertAndGivesNoExperience()
    {
        // Experience and level are compared along with the count, because a paid advert could
        // raise them as well.
        int ads = _fx.Player.TotalADCount, exp = _fx.Player.Exp, level = _fx.Player.PlayerLevel;
        _host.Send("PlayVideoCallBack", "desktop");
        _fx.Game.Frames();
        Assert.Equal((ads, exp, level), (_fx.Player.TotalADCount, _fx.Player.Exp, _fx.Player.PlayerLevel));
        Assert.False(_fx.Data.ADCDTimes > 0);
        Assert.Empty(_fx.Lines("reward video success"));
        Assert.Single(_fx.Lines("reward video answer 'desktop' with no video asked for; ignored"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void FailedVideoToastsCountsNothingAndTellsTheCaller(string? channel)
    {
        int paid = 0, failed = 0;
        int ads = _fx.Player.TotalADCount;
        Sdk.PlayVideoAd(AdType.FreeEnergy, () => paid++, () => failed++);
        // An empty and a null channel both mean failure; a channel name such as "desktop" means
        // the video was watched.
        _host.Send("PlayVideoCallBack", channel);
        _fx.Game.Frames();
        Assert.Equal(0, paid);
        Assert.Equal(1, failed);
        Assert.Equal(ads, _fx.Player.TotalADCount);
        Assert.False(_mask.IsShowing);
        Assert.True(_tips.Showing);
        Assert.Equal("rewardadfail", _tips.TipsText!.Value);
        Assert.Single(_fx.Lines("reward video fail"));
        _host.Send("PlayVideoCallBack", channel); // a stray second answer tells nobody again
        _fx.Game.Frames();
        Assert.Equal(1, failed);
    }

    [Fact]
    public void ASecondRequestReplacesThePendingOneAndTellsItsCallerItFailed()
    {
        var paid = new List<string>();
        Sdk.PlayVideoAd(AdType.Roulette, () => paid.Add("first"), () => paid.Add("first failed"));
        Sdk.PlayVideoAd(AdType.Seven, () => paid.Add("second"), () => paid.Add("second failed"));
        // Only one request can be pending. The replaced caller hears of its failure inside the
        // second PlayVideoAd call, before any frame runs or any answer arrives.
        Assert.Equal(new[] { "first failed" }, paid);
        _host.Send("PlayVideoCallBack", "desktop");
        _fx.Game.Frames();
        Assert.Equal(new[] { "first failed", "second" }, paid);
    }

    [Fact]
    public void ACallbackThatAsksForAnotherVideoKeepsItsNewRequest()
    {
        var paid = new List<string>();
        // The pending request has to be cleared before its callback runs. If it were cleared
        // afterwards, the request made in here would be wiped and the second answer would find
        // nobody to pay.
        Sdk.PlayVideoAd(AdType.WithDraw,
            () => { paid.Add("sign"); Sdk.PlayVideoAd(AdType.WithDraw, () => paid.Add("again"), () => paid.Add("again failed")); },
            () => paid.Add("sign failed"));
        _host.Send("PlayVideoCallBack", "desktop");
        _fx.Game.Frames();
        _host.Send("PlayVideoCallBack", "desktop");
        _fx.Game.Frames();
        // The first answer pays "sign" and leaves the nested request pending; the second pays
        // "again", and neither failure action runs.
        Assert.Equal(new[] { "sign", "again" }, paid);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    public void FullScreenSkipIsExactlyTrue(string msg, bool skip)
    {
        var answers = new List<bool>();
        Sdk.PlayFullScreenAd(s => answers.Add(s));
        _host.Send("PlayFullScreenCallBack", msg);
        // Both answers are queued before one frame, so the callback must be dropped after its
        // first use even within a single round of deliveries.
        _host.Send("PlayFullScreenCallBack", msg);
        _fx.Game.Frames();
        Assert.Equal(new[] { skip }, answers);
        // Each answer is logged, also the second one that no longer has a callback.
        Assert.Equal(2, _fx.Lines("full screen callback").Count());
    }

    [Fact]
    public void InteractionAndLoginAnswersRunTheirCallbackOnce()
    {
        int closed = 0;
        string? code = null;
        Sdk.PlayInteractionAd(() => closed++);
        Sdk.WLogin(c => code = c);
        // Sent twice to show that a repeated close within the same frame does not run the callback
        // again.
        _host.Send("PlayInteractionCallBack");
        _host.Send("PlayInteractionCallBack");
        _host.Send("WLoginCallBack", "openid:42");
        _fx.Game.Frames();
        Assert.Equal(1, closed);
        Assert.Equal("openid:42", code);
        Assert.Equal(1, _host.Count("showInteractionAd"));
        Assert.Equal(1, _host.Count("wLogin"));
    }

    [Theory]
    [InlineData(null, "2026-03-03", true)]   // audit day not begun yet
    [InlineData(null, "2026-03-02", false)]  // today has begun
    [InlineData(null, "03/05/2026", false)]  // not the pattern: left as it was
    [InlineData(0, "2030-01-01", false)]     // a stored entry decides
    [InlineData(1, "2020-01-01", true)]
    public void AuditModeAtBoot(int? stored, string auditDay, bool inAudit)
    {
        // Null leaves the entry absent, and only then does the date decide; a stored 0 or 1 wins
        // over any date.
        if (stored is int s) _fx.Settings.SetInt("InAudit", s);
        _host.Texts["auditTime"] = auditDay;
        Sdk.CheckAuditTime();
        // The flag is static, so the row with the unreadable date passes only if it was false
        // before the call.
        Assert.Equal(inAudit, SDKManager.InAudit);
    }

    [Fact]
    public void AppSecretIsDecipheredWithTheConfiguredKey()
    {
        const string secret = "app-secret-7f2c";
        _host.Texts["getAs"] = Encipher(secret, SDKManager.DefaultCryptionKey);
        Assert.Equal(secret, Sdk.GetAs());

        // A stored key replaces the default on the next GetAs call, with no restart of the
        // manager. It has 16 ASCII characters and so makes a 16-byte AES key.
        _fx.Settings.SetString(SDKManager.CryptionKeySetting, "0123456789abcdef");
        _host.Texts["getAs"] = Encipher(secret, "0123456789abcdef");
        Assert.Equal(secret, Sdk.GetAs());
        // The deciphered value must not reach the log on either path.
        Assert.DoesNotContain(_fx.Log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void CryptionMatchesStandardAesEcb()
    {
        using var c = new Cryption(SDKManager.DefaultCryptionKey);
        var text = "提现 secret ✓";
        // ECB uses no initialisation vector, so the same text and key give the same output and the
        // two results can be compared directly. The text holds non-ASCII characters, so the
        // encodings must agree too.
        Assert.Equal(Encipher(text, SDKManager.DefaultCryptionKey), c.ConductEncryption(text));
        Assert.Equal(text, c.ConductDecrypt(c.ConductEncryption(text)));
        Assert.ThrowsAny<Exception>(() => c.ConductDecrypt("not base64!"));
    }

    [Fact]
    public void GameQuitOpensTheQuitWindowAndUnknownMessagesAreLogged()
    {
        UIManager? ui = null;
        _fx.Game.Build(s => ui = WindowCatalog.BuildManager(s.CreateObject("Canvas")));
        _fx.Game.Frames();
        _host.Send("GameQuit");
        // A message with no handler must neither throw nor stop the quit message sent in the same
        // frame; it only leaves a log line.
        _host.Send("NoSuchMessage", "x");
        _fx.Game.Frames();
        Assert.Equal("ui_gamequit", ui!.CurrentUI?.Name);
        Assert.Single(_fx.Lines("unknown host message NoSuchMessage"));
    }

    /// <summary>
    /// Enciphers with the platform's AES, independently of Cryption: UTF-8 bytes, ECB, PKCS7
    /// padding, then Base64. The key must come to 16, 24 or 32 bytes or setting it throws. A text
    /// of 15 ASCII characters pads to one 16-byte block and gives 24 Base64 characters.
    /// </summary>
    private static string Encipher(string text, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var bytes = aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7);
        return Convert.ToBase64String(bytes);
    }
}

/// <summary>
/// Sets up its own game and host, since the settings have to be on the host before the manager
/// component is created.
/// </summary>
public sealed class SdkHostSettingsTests
{
    [Fact]
    public void HostSettingsOverrideTheBuiltInDefaults()
    {
        using var game = new TestGame();
        var host = new ScriptedHost(game.Loop);
        host.Settings["version"] = "7";
        host.Settings["versionUrl"] = "http://127.0.0.1:1/v.json";
        Env.Attach(game.Loop, host);
        SDKManager? sdk = null;
        game.Build(s => sdk = s.CreateObject("Sdk").AddComponent<SDKManager>());
        // The host supplies text, which the manager has parsed into a number by the time Build
        // returns.
        Assert.Equal(7, sdk!.Version);
        Assert.Equal("http://127.0.0.1:1/v.json", sdk.VersionURL);
        // Creating the manager must also register a receiver, or messages from the host would have
        // nowhere to go.
        Assert.NotNull(host.MessageReceiver);
        Assert.Same(host, sdk.Activity);
    }
}
