using System.Security.Cryptography;
using System.Text;

namespace MergeDefense.Tests.Data;

/// <summary>
/// The stored form done with nothing but the platform's AES and Base64, as another tool would: AES-256
/// (the UTF-8 bytes of the 32-character key), ECB, PKCS#7, standard Base64. Used to check the game's text
/// from outside and to hand the game records written elsewhere.
/// </summary>
public static class ExternalAes
{
    public const string GameKey = "60514230965071194403162559082036";

    public static byte[] DecipherBytes(string stored, string key = GameKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.DecryptEcb(Convert.FromBase64String(stored), PaddingMode.PKCS7);
    }

    public static string Decipher(string stored, string key = GameKey)
        => new UTF8Encoding(false, true).GetString(DecipherBytes(stored, key));

    public static string Encipher(string json, string key = GameKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(json), PaddingMode.PKCS7));
    }
}
