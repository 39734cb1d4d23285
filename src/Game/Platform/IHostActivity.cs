namespace MergeDefense.Game.Platform;

/// <summary>
/// The host activity that carries the advert and account SDK. The game calls its methods by name; the host
/// answers later with named messages (at most one text argument each) that it posts to the engine loop's
/// message queue, so they reach <see cref="SDKManager"/> on the main thread at the start of a frame and never
/// from inside the request.
/// </summary>
public interface IHostActivity
{
    /// <summary>
    /// Where the host sends its messages ("PlayVideoCallBack", "WLoginCallBack", "GameQuit", ...). Set by
    /// SDKManager when it is created and cleared when it is destroyed. The host must post each call through
    /// the loop's message queue.
    /// </summary>
    Action<string, string?>? MessageReceiver { get; set; }

    /// <summary>A call without a result ("playVideoAd" with an int, "getRedPocket" with a float, ...).</summary>
    void Call(string method, params object[] args);

    /// <summary>A call answering a bool ("checkAudit", "checkUpdate", "isWAppInstalled").</summary>
    bool CallBool(string method);

    /// <summary>A call answering a text ("auditTime", "getAs"); empty text when the host has none.</summary>
    string CallString(string method);

    /// <summary>
    /// A host setting the game's bridge reads at start: "version", "versionUrl", "bonusOpenTime",
    /// "payoutBaseUrl". Null when the host has no value, and the game keeps its built-in default.
    /// </summary>
    string? GetSetting(string key);
}
