using System.Security.Cryptography;
using System.Text;

namespace PayoutServer;

/// <summary>
/// The request signature: the non-empty fields other than "sign" and "key" as key=value in ordinal key order
/// joined by '&amp;', then ':' and the app secret; MD5 of its UTF-8 bytes in lower-case hex.
/// The signed text holds the secret: it is never logged or stored.
/// </summary>
public static class Signature
{
    public static string Compute(IReadOnlyDictionary<string, string> fields, string secret)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in fields.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (string.IsNullOrEmpty(value) || key == "sign" || key == "key") continue;
            if (text.Length > 0) text.Append('&');
            text.Append(key).Append('=').Append(value);
        }
        text.Append(':').Append(secret);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>Compares in constant time, so the answer time tells nothing about how much of a forged sign matched.</summary>
    public static bool Matches(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
}
