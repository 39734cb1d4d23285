using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeDefense.Engine.Core;

namespace MergeDefense.Host.Sdk;

/// <summary>
/// The simulated host's settings, kept in host.json in the data folder. A missing file is written with the
/// defaults; a file that does not parse is logged and left as it is while the defaults are used; a key with
/// a value of the wrong kind is logged and keeps its default, the other keys still apply.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "host.json";

    /// <summary>
    /// The default app secret, enciphered under the app key (AES-128-ECB, PKCS#7, Base64). Only the
    /// enciphered form is kept anywhere; the game deciphers it when it signs a payout request.
    /// </summary>
    public const string DefaultAppSecret = "qgFhHn6p47+LOUotGbmLAnNlbpWempVekF+Qb8PvRns=";
    public const float MaxAdSeconds = 600;

    public bool CheckAudit { get; set; }
    /// <summary>The first day outside audit, "yyyy-MM-dd".</summary>
    public string AuditTime { get; set; } = "2026-01-01";
    public bool CheckUpdate { get; set; }
    public bool WechatInstalled { get; set; } = true;
    public string AppSecret { get; set; } = DefaultAppSecret;
    public int Version { get; set; } = 1;
    public string VersionUrl { get; set; } = "";
    public string BonusOpenTime { get; set; } = "2026-01-01";
    public string PayoutBaseUrl { get; set; } = "";
    /// <summary>Length of a rewarded video's count-down in seconds.</summary>
    public float AdSeconds { get; set; } = 5;

    /// <summary>Reads host.json from the folder, writing the defaults first when there is none.</summary>
    public static HostSettings Load(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        var settings = new HostSettings();
        string text;
        try
        {
            if (!File.Exists(path))
            {
                File.WriteAllText(path, settings.ToJson());
                log.Info($"host: wrote the default settings to {path}");
                return settings;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"host: {path} could not be used ({ex.Message}); using the defaults");
            return settings;
        }

        JsonObject? obj;
        try
        {
            obj = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject;
            // the object fills its keys on first use: a key given twice fails here, not half way through Apply
            _ = obj?.Count;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            log.Error($"host: {path} is not valid JSON ({ex.Message}); using the defaults and leaving the file as it is");
            return settings;
        }
        if (obj == null)
        {
            log.Error($"host: {path} does not hold a JSON object; using the defaults and leaving the file as it is");
            return settings;
        }
        settings.Apply(obj, log);
        return settings;
    }

    private void Apply(JsonObject obj, Log log)
    {
        foreach (var (key, node) in obj)
        {
            switch (key)
            {
                case "checkAudit": CheckAudit = Bool(key, node, CheckAudit, log); break;
                case "auditTime": AuditTime = Day(key, node, AuditTime, log); break;
                case "checkUpdate": CheckUpdate = Bool(key, node, CheckUpdate, log); break;
                case "wechatInstalled": WechatInstalled = Bool(key, node, WechatInstalled, log); break;
                case "appSecret": AppSecret = Str(key, node, AppSecret, log); break;
                case "version":
                    if (node is JsonValue v && v.TryGetValue<int>(out var version) && version >= 0) Version = version;
                    else Wrong(key, "a whole number of at least 0", Version.ToString(CultureInfo.InvariantCulture), log);
                    break;
                case "versionUrl": VersionUrl = Url(key, node, VersionUrl, log); break;
                case "bonusOpenTime": BonusOpenTime = Day(key, node, BonusOpenTime, log); break;
                case "payoutBaseUrl": PayoutBaseUrl = Url(key, node, PayoutBaseUrl, log); break;
                case "adSeconds":
                    if (node is JsonValue a && a.TryGetValue<double>(out var secs) && secs >= 0 && secs <= MaxAdSeconds) AdSeconds = (float)secs;
                    else Wrong(key, $"a number of seconds from 0 to {MaxAdSeconds:0}", AdSeconds.ToString(CultureInfo.InvariantCulture), log);
                    break;
                default:
                    log.Warning($"host: {FileName} key '{key}' is not known; ignored");
                    break;
            }
        }
    }

    private static bool Bool(string key, JsonNode? node, bool fallback, Log log)
    {
        if (node is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        Wrong(key, "true or false", fallback ? "true" : "false", log);
        return fallback;
    }

    private static string Str(string key, JsonNode? node, string fallback, Log log)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        Wrong(key, "a text", key == "appSecret" ? "the default" : $"\"{fallback}\"", log);
        return fallback;
    }

    private static string Day(string key, JsonNode? node, string fallback, Log log)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s)
            && DateTime.TryParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return s;
        Wrong(key, "a day written yyyy-MM-dd", $"\"{fallback}\"", log);
        return fallback;
    }

    /// <summary>Empty, or an absolute http(s) address.</summary>
    private static string Url(string key, JsonNode? node, string fallback, Log log)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s) && (s.Length == 0 || IsHttpUrl(s))) return s;
        Wrong(key, "an http or https address (or empty)", $"\"{fallback}\"", log);
        return fallback;
    }

    public static bool IsHttpUrl(string s)
        => Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private static void Wrong(string key, string expected, string keeping, Log log)
        => log.Warning($"host: {FileName} key '{key}' must be {expected}; keeping {keeping}");

    /// <summary>The command-line flags that override host.json for this run (never written back).</summary>
    public void ApplyCommandLine(HostOptions o)
    {
        if (o.VersionUrl != null) VersionUrl = o.VersionUrl;
        if (o.PayoutUrl != null) PayoutBaseUrl = o.PayoutUrl;
        if (o.CheckUpdate is bool update) CheckUpdate = update;
        if (o.Audit is bool audit) CheckAudit = audit;
        if (o.AdSeconds is float secs) AdSeconds = secs;
    }

    /// <summary>The settings as host.json writes them (every key, indented).</summary>
    public string ToJson()
    {
        var o = new JsonObject
        {
            ["checkAudit"] = CheckAudit,
            ["auditTime"] = AuditTime,
            ["checkUpdate"] = CheckUpdate,
            ["wechatInstalled"] = WechatInstalled,
            ["appSecret"] = AppSecret,
            ["version"] = Version,
            ["versionUrl"] = VersionUrl,
            ["bonusOpenTime"] = BonusOpenTime,
            ["payoutBaseUrl"] = PayoutBaseUrl,
            ["adSeconds"] = AdSeconds,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }
}
