using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Platform;

namespace MergeDefense.Host.Sdk;

/// <summary>
/// The host activity of the desktop build: it plays the part of the phone's advert and account SDK. Calls
/// arrive by method name on the main thread; every answer is posted to the loop's message queue and so
/// reaches <see cref="MessageReceiver"/> at the start of a later frame, never from inside the call. The
/// flags and texts the game asks for come from host.json (<see cref="HostSettings"/>, command-line flags
/// already applied); adverts follow the <see cref="AdMode"/>.
/// </summary>
public sealed class DesktopHost : IHostActivity
{
    /// <summary>The advert channel a successful rewarded video reports.</summary>
    public const string RewardChannel = "desktop";

    private readonly EngineLoop _loop;
    private readonly ISettingsStore _store;

    public DesktopHost(EngineLoop loop, HostSettings settings, AdMode mode, ISettingsStore store)
    {
        _loop = loop;
        _store = store;
        Settings = settings;
        Mode = mode;
        LoginMode = mode;
        Overlay = HostOverlay.Create(loop, this);
    }

    public HostSettings Settings { get; }
    public AdMode Mode { get; }
    /// <summary>How the WeChat login is answered: as adverts are unless set (the autoplay player asks, and allows it on the overlay).</summary>
    public AdMode LoginMode { get; set; }
    public HostOverlay Overlay { get; }

    public Action<string, string?>? MessageReceiver { get; set; }

    /// <summary>Length of the short adverts: the usual few seconds, or less when videos are set shorter.</summary>
    private float ShortSeconds => MathF.Min(HostOverlay.ShortAdSeconds, Settings.AdSeconds);

    public void Call(string method, params object[] args)
    {
        args ??= Array.Empty<object>();
        switch (method)
        {
            case "playVideoAd":
                _loop.Log.Info($"host: playVideoAd({IntArg(method, args)})");
                if (Mode == AdMode.Fail) Send("PlayVideoCallBack", "");
                else Overlay.ShowVideo(Settings.AdSeconds, auto: Mode == AdMode.Auto);
                break;
            case "playFullScreen":
                _loop.Log.Info("host: playFullScreen");
                if (Mode == AdMode.Fail) Send("PlayFullScreenCallBack", "true");
                else Overlay.ShowFullScreen(ShortSeconds);
                break;
            case "showInteractionAd":
                _loop.Log.Info("host: showInteractionAd");
                if (Mode == AdMode.Fail) Send("PlayInteractionCallBack", "");
                else Overlay.ShowInteraction(ShortSeconds);
                break;
            case "showFeedAd":
                if (Mode == AdMode.Fail) _loop.Log.Info("host: showFeedAd (no advert in fail mode)");
                else Overlay.ShowFeed();
                break;
            case "closeFeedAd": Overlay.CloseFeed(); break;
            case "showBannerAd":
                if (Mode == AdMode.Fail) _loop.Log.Info("host: showBannerAd (no advert in fail mode)");
                else Overlay.ShowBanner();
                break;
            case "closeBannerAd": Overlay.CloseBanner(); break;
            case "SDKRegister":
            case "SDKLogin":
                _loop.Log.Info($"host: {method}({TextArg(method, args)})");
                break;
            case "levelUp":
            case "guide":
                _loop.Log.Info($"host: {method}({IntArg(method, args)})");
                break;
            case "getRedPocket":
                _loop.Log.Info($"host: getRedPocket({FloatArg(method, args).ToString(CultureInfo.InvariantCulture)})");
                break;
            case "showRecommendationList":
                _loop.Log.Info("host: showRecommendationList");
                break;
            case "wLogin":
                WLogin();
                break;
            default:
                _loop.Log.Warning($"host: unknown call '{method}' ignored");
                break;
        }
    }

    public bool CallBool(string method)
    {
        switch (method)
        {
            case "checkAudit": return Settings.CheckAudit;
            case "checkUpdate": return Settings.CheckUpdate;
            case "isWAppInstalled": return Settings.WechatInstalled;
            default:
                _loop.Log.Warning($"host: unknown call '{method}' answered false");
                return false;
        }
    }

    public string CallString(string method)
    {
        switch (method)
        {
            case "auditTime": return Settings.AuditTime;
            case "getAs": return Settings.AppSecret;
            default:
                _loop.Log.Warning($"host: unknown call '{method}' answered with an empty text");
                return "";
        }
    }

    public string? GetSetting(string key) => key switch
    {
        "version" => Settings.Version.ToString(CultureInfo.InvariantCulture),
        "versionUrl" => Settings.VersionUrl,
        "bonusOpenTime" => Settings.BonusOpenTime,
        "payoutBaseUrl" => Settings.PayoutBaseUrl,
        "adSeconds" => Settings.AdSeconds.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// The window is being closed: when the game listens, it gets "GameQuit" and decides (it opens its quit
    /// dialog and calls loop.Quit to really end). False when nobody listens, and the window closes at once.
    /// </summary>
    public bool RequestQuit()
    {
        if (MessageReceiver == null) return false;
        Send("GameQuit", null);
        return true;
    }

    /// <summary>A key the host takes before the game sees it: Esc closes the top overlay. True when taken.</summary>
    public bool TakeKey(string key) => key == "Escape" && Overlay.CloseTop();

    /// <summary>Posts a message for the game; it is delivered at the start of the next frame.</summary>
    public void Send(string name, string? arg)
    {
        // the login code is an account id: it is not written to the log
        _loop.Log.Info(name == "WLoginCallBack"
            ? $"host: answer {name} ({(string.IsNullOrEmpty(arg) ? "declined" : "code given")})"
            : $"host: answer {name}({arg})");
        _loop.Messages.Post(() => MessageReceiver?.Invoke(name, arg));
    }

    private void WLogin()
    {
        _loop.Log.Info("host: wLogin");
        if (!Settings.WechatInstalled)
        {
            _loop.Log.Info("host: WeChat is not installed (host.json wechatInstalled)");
            Send("WLoginCallBack", "");
            return;
        }
        switch (LoginMode)
        {
            case AdMode.Fail: Send("WLoginCallBack", ""); break;
            case AdMode.Auto: AnswerLogin(allow: true); break;
            default: Overlay.ShowWLogin(); break;
        }
    }

    internal void AnswerLogin(bool allow) => Send("WLoginCallBack", allow ? WeChatAccount.Code(_store) : "");

    private int IntArg(string method, object[] args)
    {
        if (args.Length > 0)
        {
            try { return Convert.ToInt32(args[0], CultureInfo.InvariantCulture); }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { }
        }
        _loop.Log.Warning($"host: {method} expects a whole number, got '{Describe(args)}'; 0 used");
        return 0;
    }

    private float FloatArg(string method, object[] args)
    {
        if (args.Length > 0)
        {
            try
            {
                var f = Convert.ToSingle(args[0], CultureInfo.InvariantCulture);
                if (float.IsFinite(f)) return f;
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { }
        }
        _loop.Log.Warning($"host: {method} expects a number, got '{Describe(args)}'; 0 used");
        return 0;
    }

    private string TextArg(string method, object[] args)
    {
        if (args.Length > 0 && args[0] is string s) return s;
        _loop.Log.Warning($"host: {method} expects a text, got '{Describe(args)}'");
        return args.Length > 0 ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "" : "";
    }

    private static string Describe(object[] args)
        => args.Length == 0 ? "nothing" : string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)));
}
