using System.Security.Cryptography;
using System.Text;

namespace MergeDefense.Game.Platform;

/// <summary>A text cipher: text in, Base64 out and back.</summary>
public interface ICryption
{
    string ConductEncryption(string input);
    string ConductDecrypt(string input);
}

/// <summary>
/// AES in ECB mode with PKCS#7 padding over UTF-8 text, Base64 outside. The key is the UTF-8 bytes of the
/// key text (16 characters: AES-128). Throws FormatException / CryptographicException for input that is not
/// Base64 or not enciphered under this key; callers decide how to recover.
/// </summary>
public sealed class Cryption : ICryption, IDisposable
{
    private readonly Aes _aes;
    private readonly ICryptoTransform _encryptor;
    private readonly ICryptoTransform _decryptor;

    public Cryption(string key)
    {
        _aes = Aes.Create();
        _aes.Key = Encoding.UTF8.GetBytes(key);
        _aes.Mode = CipherMode.ECB;
        _aes.Padding = PaddingMode.PKCS7;
        _encryptor = _aes.CreateEncryptor();
        _decryptor = _aes.CreateDecryptor();
    }

    public string ConductEncryption(string input)
    {
        var plain = Encoding.UTF8.GetBytes(input);
        return Convert.ToBase64String(_encryptor.TransformFinalBlock(plain, 0, plain.Length));
    }

    public string ConductDecrypt(string input)
    {
        var cipher = Convert.FromBase64String(input);
        return Encoding.UTF8.GetString(_decryptor.TransformFinalBlock(cipher, 0, cipher.Length));
    }

    public void Dispose()
    {
        _encryptor.Dispose();
        _decryptor.Dispose();
        _aes.Dispose();
    }
}
