using System.Security.Cryptography;
using System.Text;

namespace PayoutServer;

/// <summary>
/// The app secret as the host hands it out: Base64 of AES-128 in ECB mode with PKCS#7 padding, keyed by the
/// UTF-8 bytes of a 16-character app key, over the UTF-8 text of the secret.
/// </summary>
public static class SecretCipher
{
    /// <summary>The app key and the enciphered secret the game ships with (host.json "appSecret").</summary>
    public const string DefaultAppKey = "5c3d9fa27be6041e";
    public const string DefaultEnciphered = "qgFhHn6p47+LOUotGbmLAnNlbpWempVekF+Qb8PvRns=";

    /// <summary>The secret, or null with a reason when the text is not Base64 or not enciphered under the key.</summary>
    public static string? TryDecipher(string enciphered, string appKey, out string? error)
    {
        error = null;
        var key = Encoding.UTF8.GetBytes(appKey);
        if (key.Length != 16) { error = "the app key must be 16 bytes (AES-128)"; return null; }
        byte[] cipher;
        try { cipher = Convert.FromBase64String(enciphered.Trim()); }
        catch (FormatException) { error = "the enciphered secret is not Base64"; return null; }
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception ex) when (ex is CryptographicException or DecoderFallbackException)
        {
            error = "the enciphered secret does not decipher under the app key";
            return null;
        }
    }
}
