using System.Globalization;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Platform;

public delegate void RewardVideoCallback();
public delegate void InteractionCallback();
public delegate void FullScreenCallback(bool skip);

/// <summary>
/// The only place that talks to the host activity: adverts, account reports, the WeChat login, audit mode and
/// the app secret. Calls go out by method name; the host answers with named messages that arrive at the
/// start of a frame (<see cref="OnHostMessage"/>). Each kind of request has one pending slot: a new request
/// replaces the older one. Without a host (tests, or a launcher that gives none) the calls are logged and
/// nothing answers.
/// </summary>
public sealed class SDKManager : SingletonBehaviour<SDKManager>
{
    /// <summary>Settings key of the app-secret cipher key; the default is the key the host enciphers with.</summary>
    public const string CryptionKeySetting = "AppSecretKey";
    public const string DefaultCryptionKey = "5c3d9fa27be6041e";

    private bool _inAudit;

    /// <summary>The content version built into the package; DataManager.Version falls back to it.</summary>
    public int Version = 1;
    /// <summary>Address of the version document the boot screen fetches.</summary>
    public string VersionURL = "";
    /// <summary>Opening date of the dividend pool, "yyyy-MM-dd".</summary>
    public string BonusOpenTime = "2026-01-01";
    /// <summary>Base address of the payout server.</summary>
    public string PayoutBaseUrl = "";

    private IHostActivity? activity;
    private RewardVideoCallback? _rewardVideoCallback;
    // a rewarded video was asked for and the host has not answered yet
    private bool _videoPending;
    private Action? _rewardVideoFailCallback;
    private InteractionCallback? _interactionCallback;
    private FullScreenCallback? _fullScreenCallback;
    private Action<string>? _wloginCallback;

    /// <summary>
    /// Audit mode of the running bridge (false without one): while true the audit table and text sets are
    /// used and the money features are hidden. It is state of the bridge, set only through <see cref="SetAudit"/>.
    /// </summary>
    public static bool InAudit => Instance is { } sdk && sdk._inAudit;

    /// <summary>Audit mode of this bridge: <see cref="InAudit"/> while it is the running one.</summary>
    public bool Audit => _inAudit;

    /// <summary>Switches audit mode (the boot screen's version document, the stored entry, the audit day).</summary>
    public void SetAudit(bool inAudit) => _inAudit = inAudit;

    /// <summary>The host this bridge talks to (null without one).</summary>
    public IHostActivity? Activity => activity;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        activity = Env.IsAttached ? Env.Host : null;
        if (activity != null)
        {
            activity.MessageReceiver = OnHostMessage;
            ApplyHostSettings(activity);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (activity != null && activity.MessageReceiver == OnHostMessage) activity.MessageReceiver = null;
        Unfollow();
    }

    private void ApplyHostSettings(IHostActivity host)
    {
        if (int.TryParse(host.GetSetting("version"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) Version = v;
        VersionURL = host.GetSetting("versionUrl") ?? VersionURL;
        BonusOpenTime = host.GetSetting("bonusOpenTime") ?? BonusOpenTime;
        PayoutBaseUrl = host.GetSetting("payoutBaseUrl") ?? PayoutBaseUrl;
    }

    // ---- calls into the host -------------------------------------------------------------------------

    private void Call(string method, params object[] args)
    {
        if (activity == null)
        {
            Loop.Log.Info("host call " + method + (args.Length > 0 ? "(" + string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")" : ""));
            return;
        }
        try { activity.Call(method, args); }
        catch (Exception ex) { Loop.Log.Exception(ex, "host call " + method); }
    }

    private bool CallBool(string method)
    {
        if (activity == null) return false;
        try { return activity.CallBool(method); }
        catch (Exception ex) { Loop.Log.Exception(ex, "host call " + method); return false; }
    }

    private string CallString(string method)
    {
        if (activity == null) return "";
        try { return activity.CallString(method) ?? ""; }
        catch (Exception ex) { Loop.Log.Exception(ex, "host call " + method); return ""; }
    }

    public bool BeCheckAudit() => CallBool("checkAudit");
    public string GetAuditTime() => CallString("auditTime");
    public bool BeCheckUpdate() => CallBool("checkUpdate");
    public bool isWAppInstalled() => CallBool("isWAppInstalled");

    /// <summary>
    /// Asks for a rewarded video; the mask stays up until the host answers. <paramref name="callback"/> runs
    /// when the video was watched to the end; <paramref name="onFailed"/> runs instead when it failed or was
    /// closed early, and also when a newer request takes this one's place before the host answered, so a
    /// caller that waits for the answer can always let go of its waiting state.
    /// </summary>
    public void PlayVideoAd(AdType adType, RewardVideoCallback? callback, Action? onFailed = null)
    {
        var replaced = _rewardVideoFailCallback;
        Mask.Instance?.ShowMask();
        _videoPending = true;
        _rewardVideoCallback = callback;
        _rewardVideoFailCallback = onFailed;
        Notify(replaced, "replaced video request");
        Call("playVideoAd", (int)adType);
    }

    private void Notify(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Loop.Log.Exception(ex, what); }
    }

    public void PlayFullScreenAd(FullScreenCallback? callback)
    {
        _fullScreenCallback = callback;
        Call("playFullScreen");
    }

    public void PlayInteractionAd(InteractionCallback? callback)
    {
        _interactionCallback = callback;
        Call("showInteractionAd");
    }

    public void PlayFeedAd() => Call("showFeedAd");
    public void CloseFeedAd() => Call("closeFeedAd");
    public void PlayBannerAd() => Call("showBannerAd");
    public void CloseBannerAd() => Call("closeBannerAd");

    /// <summary>Registers a new installation's GUID with the host. Called once per new player record.</summary>
    public void SDKRegister(string playerId) => Call("SDKRegister", playerId);
    /// <summary>Reports the record's GUID when the main page starts.</summary>
    public void SDKLogin(string playerId) => Call("SDKLogin", playerId);
    /// <summary>Reports a new player level.</summary>
    public void LevelUp(int level) => Call("levelUp", level);

    private PlayerData? _followed;

    /// <summary>
    /// Reports <paramref name="player"/>'s level-ups and income to the host from now on (and stops
    /// reporting the record followed before); the data service calls it when it loads a record.
    /// </summary>
    public void Follow(PlayerData player)
    {
        Unfollow();
        _followed = player;
        player.LeveledUp += LevelUp;
        player.Earned += OnEarned;
    }

    private void Unfollow()
    {
        if (_followed == null) return;
        _followed.LeveledUp -= LevelUp;
        _followed.Earned -= OnEarned;
        _followed = null;
    }

    private void OnEarned(long amount) => GetRedPocket(amount);
    /// <summary>Reports an income in balance units.</summary>
    public void GetRedPocket(float amount) => Call("getRedPocket", amount);
    /// <summary>Reports the tutorial step that starts.</summary>
    public void Guide(int guideStep) => Call("guide", guideStep);
    public void ShowRecommendationList() => Call("showRecommendationList");

    public void WLogin(Action<string>? callback)
    {
        _wloginCallback = callback;
        Call("wLogin");
    }

    /// <summary>The app secret: the host's enciphered text deciphered under <see cref="GetCryptionKey"/>. Throws for a text that is not valid.</summary>
    public string GetAs()
    {
        using var cryption = new Cryption(GetCryptionKey());
        return cryption.ConductDecrypt(CallString("getAs"));
    }

    public string GetCryptionKey()
    {
        var key = Loop.Settings.GetString(CryptionKeySetting, DefaultCryptionKey);
        return string.IsNullOrEmpty(key) ? DefaultCryptionKey : key;
    }

    /// <summary>
    /// Audit mode at boot: a stored "InAudit" entry decides; otherwise audit applies while the host's audit
    /// day has not begun. An audit date that does not parse is logged and leaves the flag as it is.
    /// </summary>
    public void CheckAuditTime()
    {
        if (Loop.Settings.HasKey("InAudit"))
        {
            SetAudit(Loop.Settings.GetInt("InAudit", 0) == 1);
            return;
        }
        var text = GetAuditTime();
        if (DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            if (day > Loop.Clock.Now) SetAudit(true);
        }
        else
        {
            Loop.Log.Warning("audit time not in yyyy-MM-dd: " + text);
        }
    }

    // ---- messages from the host ----------------------------------------------------------------------

    /// <summary>Routes a host message by name. Unknown names are logged and ignored.</summary>
    public void OnHostMessage(string name, string? arg)
    {
        switch (name)
        {
            case "PlayVideoCallBack": PlayVideoCallBack(arg); break;
            case "PlayFullScreenCallBack": PlayFullScreenCallBack(arg); break;
            case "PlayInteractionCallBack": PlayInteractionCallBack(); break;
            case "WLoginCallBack": WLoginCallBack(arg); break;
            case "GameQuit": GameQuit(); break;
            default: Loop.Log.Warning("unknown host message " + name); break;
        }
    }

    public void PlayVideoCallBack(string? adChannel)
    {
        // an answer the game never asked for (or a second one) counts no advert: the count feeds the withdrawal rules
        if (!_videoPending)
        {
            Loop.Log.Warning("reward video answer '" + (adChannel ?? "") + "' with no video asked for; ignored");
            return;
        }
        _videoPending = false;
        var callback = _rewardVideoCallback;
        // this answer settles the request's failure notice: a callback that asks for another video brings its own
        var onFailed = _rewardVideoFailCallback;
        _rewardVideoFailCallback = null;
        try
        {
            if (!string.IsNullOrEmpty(adChannel))
            {
                Loop.Log.Info("reward video success");
                Mask.Instance?.HideMask();
                var dm = DataManager.Instance;
                if (dm != null && dm.HasPlayerData)
                {
                    dm.PlayerData.AddAdCount();
                    dm.PlayerData.AddExp(ELevelUpExpType.PlayAd);
                }
                dm?.ResetADCDTime();
                callback?.Invoke();
            }
            else
            {
                Loop.Log.Info("reward video fail");
                Mask.Instance?.HideMask();
                var text = LocalizationManager.Instance?.GetString("rewardadfail") ?? "rewardadfail";
                TipsView.Instance?.Show(text);
                Notify(onFailed, "reward video failure callback");
            }
        }
        finally
        {
            // a callback that asked for another video has already replaced the slot
            if (_rewardVideoCallback == callback) _rewardVideoCallback = null;
        }
    }

    public void PlayFullScreenCallBack(string? msg)
    {
        Loop.Log.Info("full screen callback");
        var callback = _fullScreenCallback;
        if (callback == null) return;
        _fullScreenCallback = null;
        callback(string.Equals(msg, "true", StringComparison.Ordinal));
    }

    public void PlayInteractionCallBack()
    {
        Loop.Log.Info("interaction callback");
        var callback = _interactionCallback;
        if (callback == null) return;
        _interactionCallback = null;
        callback();
    }

    public void WLoginCallBack(string? code)
    {
        var callback = _wloginCallback;
        _wloginCallback = null;
        callback?.Invoke(code ?? "");
    }

    /// <summary>The host asks to quit: the quit dialog on the main screen; on the boot screen, which has no dialogs, the game ends at once.</summary>
    public void GameQuit()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.ShowUI("ui_gamequit");
        else Loop.Quit();
    }
}
