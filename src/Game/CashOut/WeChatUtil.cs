using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.CashOut;

/// <summary>
/// Asks the payout server to transfer a granted withdrawal to the player's WeChat wallet. A payout is
/// checked before anything changes (<see cref="CheckPayout"/>), then the grant and the signed request are
/// saved together in the player record's outbox, and only then is the request sent. The server's answer
/// decides what happens to it: a transfer accepted ("code" 0) leaves the outbox; a certain refusal (another
/// code, a 404 endpoint, an HTTP 4xx, no connection at all) undoes the grant and tells the player; anything
/// else (time-out, 5xx, an empty or unreadable answer, a connection lost) keeps the request, which is sent
/// again unchanged when the record is loaded at the next start and every 60 seconds while the game runs
/// (a minute after the last try came back) — an unknown outcome is never undone, as the transfer may have
/// been made.
/// </summary>
public sealed class WeChatUtil : SingletonBehaviour<WeChatUtil>
{
    public const string TransferPath = "/api/promotion/transfers";
    /// <summary>Seconds between two sends of the requests still pending.</summary>
    public const float ResendSeconds = 60f;

    public const string OrdinaryKind = "普通提现";
    public const string SevenKind = "新人豪礼";
    public const string VideoKind = "每日福利提现";

    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private bool _sentAtStart;
    private float _sinceResend;

    /// <summary>The full address of the payout endpoint: the payout base address (a host setting) and the transfer path.</summary>
    public string PAYURLStage => StageUrl(SDKManager.Instance?.PayoutBaseUrl ?? "");

    /// <summary>The endpoint under <paramref name="baseUrl"/>; a trailing '/' of the base does not double the slash.</summary>
    public static string StageUrl(string baseUrl) => baseUrl.Length == 0 ? "" : baseUrl.TrimEnd('/') + TransferPath;

    /// <summary>Requests sent and not answered yet (by order id).</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>How many requests have been settled (paid or given back) in this run; open windows follow it.</summary>
    public int SettledCount { get; private set; }

    protected override void Update()
    {
        var data = DataManager.Instance;
        if (data == null || !data.HasPlayerData) return;
        if (!_sentAtStart)
        {
            _sentAtStart = true;
            _sinceResend = 0;
            SendPending(data.PlayerData);
            return;
        }
        _sinceResend += Loop.Time.UnscaledDeltaTime;
        if (_sinceResend < ResendSeconds) return;
        _sinceResend = 0;
        SendPending(data.PlayerData);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
        _inFlight.Clear();
    }

    // ---- before a grant --------------------------------------------------------------------------------

    /// <summary>
    /// Whether a payout can be sent at all: the endpoint is an https address (plain http only to this
    /// machine), the app secret deciphers, and the player's WeChat ids are set. Otherwise the reason is
    /// logged, the player sees "withdraw_unavailable", nothing is changed and false comes back.
    /// </summary>
    public bool CheckPayout(PlayerData player)
    {
        string? problem = null;
        var url = PAYURLStage;
        if (!IsAllowedPayoutUrl(url))
            problem = url.Length == 0 ? "no payout address is set (payoutBaseUrl)" : "the payout address " + url + " is not https (plain http is taken only for this machine)";
        else if (!TryGetSecret(out _))
            problem = "the app secret could not be deciphered";
        else if (string.IsNullOrEmpty(player.OpenId) || string.IsNullOrEmpty(player.UserId))
            problem = "the player's WeChat ids are not set";
        if (problem == null) return true;
        Loop.Log.Error("payout refused before sending: " + problem);
        WithDrawData.Toast("withdraw_unavailable");
        return false;
    }

    /// <summary>An absolute https address, or an http one whose host is a loopback address.</summary>
    public static bool IsAllowedPayoutUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme == Uri.UriSchemeHttps) return true;
        return u.Scheme == Uri.UriSchemeHttp && IsLoopbackHost(u);
    }

    private static bool IsLoopbackHost(Uri u)
        => u.IsLoopback || (IPAddress.TryParse(u.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private bool TryGetSecret(out string secret)
    {
        secret = "";
        var sdk = SDKManager.Instance;
        if (sdk == null) return false;
        try { secret = sdk.GetAs(); }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
        return secret.Length > 0;
    }

    // ---- the grant and the request ---------------------------------------------------------------------

    /// <summary>
    /// Grants a withdrawal and sends its payout: <paramref name="money"/> is the amount requested in currency
    /// units, <paramref name="withDrawType"/> the caller's kind label (not sent). The caller has run
    /// <see cref="CheckPayout"/>. Returns false, changing nothing, when the request could not be built.
    /// </summary>
    public bool WithDrawExt(float money, string withDrawType, PayoutGrantKind kind, int grantId, long grantMoney = 0)
        => StageWithDraw(money, withDrawType, kind, grantId, grantMoney);

    /// <summary>Builds and signs the request, applies the grant and saves both at once, then sends.</summary>
    public bool StageWithDraw(float money, string withDrawType, PayoutGrantKind kind, int grantId, long grantMoney = 0)
    {
        long time = Utils.GetTimeStamp(Loop.Clock.Now);
        var data = DataManager.Instance;
        if (data == null || !data.HasPlayerData) return false;
        var player = data.PlayerData;
        PayoutRequest request;
        try
        {
            var map = new SortedDictionary<string, string>(StringComparer.Ordinal)
            {
                ["cp_order_id"] = getNonceStr(),
                ["openid"] = player.OpenId ?? "",
                ["user_id"] = player.UserId ?? "",
                ["amount"] = FenText(money),
                ["time"] = time.ToString(CultureInfo.InvariantCulture),
                ["desc"] = LocalizationManager.Instance?.GetString("appdesc") ?? "appdesc",
            };
            if (!TryGetSecret(out var appSecret)) throw new InvalidOperationException("the app secret could not be deciphered");
            map["sign"] = getSdkStageSign(map, appSecret);
            request = new PayoutRequest
            {
                CpOrderId = map["cp_order_id"], OpenId = map["openid"], UserId = map["user_id"], Amount = map["amount"],
                Time = map["time"], Desc = map["desc"], Sign = map["sign"],
                WithDrawType = withDrawType, GrantKind = kind, GrantId = grantId, GrantMoney = grantMoney,
            };
        }
        catch (Exception ex)
        {
            Loop.Log.Error(ex.Message);
            return false;
        }

        ApplyGrant(player, request);
        player.PayoutOutbox.Add(request);
        // durable before the request leaves the game
        data.SavePlayerDataNow();
        Send(request);
        return true;
    }

    /// <summary>The amount in fen: currency units × 100 as a float, rounded half to even, as a whole number.</summary>
    public static string FenText(float money)
    {
        float fen = money * 100f;
        return Math.Round((double)fen, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A fresh order id: a new GUID as 32 lower-case hexadecimal digits.</summary>
    public static string getNonceStr() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// The signature: the entries in key order, less empty values and the keys "sign" and "key", written
    /// "k=v" and joined by '&amp;', then ':' and the app secret, through MD5. The signed text holds the secret:
    /// it is never logged.
    /// </summary>
    public static string getSdkStageSign(IDictionary<string, string> map, string appSecret)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in map.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (string.IsNullOrEmpty(value) || key == "sign" || key == "key") continue;
            if (sb.Length > 0) sb.Append('&');
            sb.Append(key).Append('=').Append(value);
        }
        sb.Append(':').Append(appSecret);
        return GetMD5(sb.ToString());
    }

    /// <summary>MD5 of the UTF-8 bytes, as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5(string myString) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(myString)));

    // ---- sending and answers ---------------------------------------------------------------------------

    /// <summary>Sends every pending request that is not under way already.</summary>
    public void SendPending(PlayerData player)
    {
        foreach (var request in player.PayoutOutbox.ToArray()) Send(request);
    }

    private void Send(PayoutRequest request)
    {
        if (_inFlight.Contains(request.CpOrderId)) return;
        var url = PAYURLStage;
        if (!IsAllowedPayoutUrl(url))
        {
            Loop.Log.Error("payout " + request.CpOrderId + " not sent: the payout address \"" + url + "\" is not usable; it stays pending");
            return;
        }
        // whatever was granted earlier in this frame is stored before a request that may pay it goes out
        DataManager.Instance?.FlushSaves();
        _inFlight.Add(request.CpOrderId);
        StartRoutine(NetWork.PostForm(url, request.Fields(), r => OnAnswer(request.CpOrderId, url, r)));
    }

    private enum Outcome { Paid, Refused, Unknown }

    private void OnAnswer(string orderId, string url, NetWork.Result r)
    {
        _inFlight.Remove(orderId);
        var outcome = Judge(url, r);
        var data = DataManager.Instance;
        if (data == null || !data.HasPlayerData) return;
        var player = data.PlayerData;
        var request = player.PayoutOutbox.Find(p => p.CpOrderId == orderId);
        if (request == null) return;
        switch (outcome)
        {
            case Outcome.Paid:
                player.PayoutOutbox.Remove(request);
                data.SavePlayerData();
                SettledCount++;
                break;
            case Outcome.Refused:
                UndoGrant(player, request);
                player.PayoutOutbox.Remove(request);
                data.SavePlayerData();
                Loop.Log.Info("payout " + orderId + " refused; the withdrawal is given back");
                SettledCount++;
                WithDrawData.Toast("withdraw_refused");
                break;
            default:
                Loop.Log.Warning("payout " + orderId + " outcome unknown; it stays pending and is sent again");
                // the next try comes a full minute after this one came back
                _sinceResend = 0;
                break;
        }
    }

    private Outcome Judge(string url, NetWork.Result r)
    {
        var log = Loop.Log;
        if (r.IsHttpError || r.IsNetworkError || r.Code != 200)
        {
            log.Error("连接失败，stageWithDraw");
            return r.NotConnected || (r.Code >= 400 && r.Code < 500) ? Outcome.Refused : Outcome.Unknown;
        }
        if (r.Body.Length == 0) return Outcome.Unknown;
        log.Info(NetWork.LogPrefix(r.Body));
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(r.Body);
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            log.Error("payout answer is not JSON");
            return Outcome.Unknown;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Error("payout answer is not a JSON object");
            return Outcome.Unknown;
        }
        if (root.TryGetProperty("status_code", out var status) && status.ValueKind == JsonValueKind.Number
            && status.TryGetInt32(out int statusCode) && statusCode == 404)
        {
            log.Info("url无法访问，url:" + url);
            return Outcome.Refused;
        }
        if (!root.TryGetProperty("code", out var codeElement) || codeElement.ValueKind != JsonValueKind.Number || !codeElement.TryGetInt32(out int code))
        {
            log.Error("payout answer has no whole-number \"code\"");
            return Outcome.Unknown;
        }
        var player = DataManager.Instance?.HasPlayerData == true ? DataManager.Instance.PlayerData : null;
        if (code == 0)
        {
            log.Info(string.Format(CultureInfo.InvariantCulture, "withdraw success,openId:{0},userId:{1},trade_no:{2}",
                player?.OpenId, player?.UserId, TradeNo(root)));
            return Outcome.Paid;
        }
        string msg = root.TryGetProperty("msg", out var m) ? (m.ValueKind == JsonValueKind.String ? m.GetString() ?? "" : m.GetRawText()) : "";
        log.Info("msg:" + msg + ",code:" + code.ToString(CultureInfo.InvariantCulture));
        return Outcome.Refused;
    }

    /// <summary>"trade_no" of "data", which is an object or a text holding one; empty when it has none.</summary>
    private static string TradeNo(JsonElement root)
    {
        if (!root.TryGetProperty("data", out var data)) return "";
        try
        {
            if (data.ValueKind == JsonValueKind.String)
            {
                using var inner = JsonDocument.Parse(data.GetString() ?? "");
                return inner.RootElement.ValueKind == JsonValueKind.Object && inner.RootElement.TryGetProperty("trade_no", out var t1) ? t1.ToString() : "";
            }
            return data.ValueKind == JsonValueKind.Object && data.TryGetProperty("trade_no", out var t2) ? t2.ToString() : "";
        }
        catch (JsonException) { return ""; }
    }

    // ---- grants ----------------------------------------------------------------------------------------

    private void ApplyGrant(PlayerData player, PayoutRequest request)
    {
        switch (request.GrantKind)
        {
            case PayoutGrantKind.Ordinary:
                player.UseMoney(request.GrantMoney, EGetMoneyType.WithDraw);
                player.WithDrawData.WithDrawList.Add(request.GrantId);
                break;
            case PayoutGrantKind.Seven:
                var info = player.SevenGoalDatas.GetWithDrawInfo(request.GrantId);
                if (info != null) info.Status = 2;
                else player.SevenGoalDatas.WithDraws.Add(new WithDrawInfo(request.GrantId, 2));
                break;
            case PayoutGrantKind.Video:
                if (request.GrantId >= 0 && request.GrantId < player.WithDrawVideoDataList.Count)
                    player.WithDrawVideoDataList[request.GrantId].Finished = true;
                break;
        }
    }

    /// <summary>
    /// Gives a refused withdrawal back: the balance with a ledger line of its own (not an income, so not
    /// through AddMoney), the id out of WithDrawList, a seven-day withdrawal back to reached, a video item
    /// cashable again.
    /// </summary>
    private void UndoGrant(PlayerData player, PayoutRequest request)
    {
        switch (request.GrantKind)
        {
            case PayoutGrantKind.Ordinary:
                player.Money = SaturatingAdd(player.Money, request.GrantMoney);
                player.WithDrawData.AddRecord(new RedPocketRecord(DataTime.Format(DataTime.Now), request.GrantMoney, (int)EGetMoneyType.WithDrawRefund));
                int at = player.WithDrawData.WithDrawList.LastIndexOf(request.GrantId);
                if (at >= 0) player.WithDrawData.WithDrawList.RemoveAt(at);
                break;
            case PayoutGrantKind.Seven:
                var info = player.SevenGoalDatas.GetWithDrawInfo(request.GrantId);
                if (info != null && info.Status == 2) info.Status = 1;
                break;
            case PayoutGrantKind.Video:
                if (request.GrantId >= 0 && request.GrantId < player.WithDrawVideoDataList.Count)
                    player.WithDrawVideoDataList[request.GrantId].Finished = false;
                break;
        }
    }

    private static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        return ((a ^ sum) & (b ^ sum)) < 0 ? (b > 0 ? long.MaxValue : long.MinValue) : sum;
    }
}
