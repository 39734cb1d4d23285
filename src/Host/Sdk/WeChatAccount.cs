using System.Security.Cryptography;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Host.Sdk;

/// <summary>
/// The simulated WeChat account of this data folder: made once, on the first login, and kept in the
/// settings store, so every later login answers the same "openid:userid" code.
/// </summary>
public static class WeChatAccount
{
    public const string SettingsKey = "host.wechatAccount";

    public static string Code(ISettingsStore store)
    {
        var code = store.GetString(SettingsKey, "");
        if (IsValid(code)) return code;
        code = "o" + RandomNumberGenerator.GetHexString(27, lowercase: true) + ":" + RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000);
        store.SetString(SettingsKey, code);
        return code;
    }

    /// <summary>"openid:userid": two non-empty parts of letters and digits.</summary>
    public static bool IsValid(string code)
    {
        int colon = code.IndexOf(':');
        if (colon <= 0 || colon == code.Length - 1 || code.IndexOf(':', colon + 1) >= 0) return false;
        foreach (var c in code) if (c != ':' && !char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
