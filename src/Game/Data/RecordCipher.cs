using System.Buffers.Text;
using System.Security.Cryptography;

namespace MergeDefense.Game.Data;

/// <summary>
/// The cipher of the stored records: AES (128-bit block) in ECB mode with PKCS#7 padding under the UTF-8
/// bytes of the key text, written as standard Base64 ("=" padding, no line breaks). Any standard AES tool
/// reads the result. One instance belongs to DataManager and is used on the main thread only; it keeps
/// its output buffers between calls, so that a save written as UTF-8 (<see cref="EncryptToUtf8"/>) allocates nothing.
/// </summary>
public sealed class RecordCipher : IDisposable
{
    private const int Block = 16;
    private readonly Aes _aes;
    // ECB has no chaining state, so one transform without padding serves every save; the PKCS#7 padding
    // is added to a copy of the plain bytes here, so enciphering allocates nothing
    private readonly ICryptoTransform _encryptor;
    private byte[] _plainBuffer = new byte[4096];
    private byte[] _cipherBuffer = new byte[4096];
    private byte[] _base64Buffer = new byte[8192];

    /// <param name="key">The key text; its UTF-8 bytes must be 16, 24 or 32 long (32 gives AES-256).</param>
    /// <exception cref="ArgumentException">The key has another length.</exception>
    public RecordCipher(string key)
    {
        var keyBytes = System.Text.Encoding.UTF8.GetBytes(key);
        if (!IsValidKey(keyBytes.Length))
            throw new ArgumentException("the record key must be 16, 24 or 32 bytes of UTF-8, not " + keyBytes.Length, nameof(key));
        _aes = Aes.Create();
        _aes.Key = keyBytes;
        _aes.Mode = CipherMode.ECB;
        // DecryptEcb names its padding; the property only shapes the encryptor
        _aes.Padding = PaddingMode.None;
        _encryptor = _aes.CreateEncryptor();
    }

    public static bool IsValidKey(int byteCount) => byteCount is 16 or 24 or 32;

    /// <summary>Enciphers <paramref name="plain"/> and returns it as Base64.</summary>
    public string Encrypt(ReadOnlySpan<byte> plain)
    {
        int written = EncipherIntoBuffer(plain);     // may replace the buffer: read it only after
        return Convert.ToBase64String(_cipherBuffer, 0, written);
    }

    /// <summary>
    /// Enciphers <paramref name="plain"/> and returns the Base64 text as UTF-8 bytes (the same characters
    /// <see cref="Encrypt"/> returns), in a buffer this cipher keeps: valid until its next call.
    /// </summary>
    public ReadOnlySpan<byte> EncryptToUtf8(ReadOnlySpan<byte> plain)
    {
        int written = EncipherIntoBuffer(plain);
        int needed = Base64.GetMaxEncodedToUtf8Length(written);
        if (_base64Buffer.Length < needed) _base64Buffer = new byte[Math.Max(needed, _base64Buffer.Length * 2)];
        Base64.EncodeToUtf8(_cipherBuffer.AsSpan(0, written), _base64Buffer, out _, out int length);
        return _base64Buffer.AsSpan(0, length);
    }

    private int EncipherIntoBuffer(ReadOnlySpan<byte> plain)
    {
        int pad = Block - plain.Length % Block;        // 1..16: a whole block of padding after whole blocks
        int total = plain.Length + pad;
        if (_plainBuffer.Length < total) _plainBuffer = new byte[Math.Max(total, _plainBuffer.Length * 2)];
        if (_cipherBuffer.Length < total) _cipherBuffer = new byte[Math.Max(total, _cipherBuffer.Length * 2)];
        plain.CopyTo(_plainBuffer);
        _plainBuffer.AsSpan(plain.Length, pad).Fill((byte)pad);
        int written = _encryptor.TransformBlock(_plainBuffer, 0, total, _cipherBuffer, 0);
        if (written != total) throw new CryptographicException("the cipher wrote " + written + " of " + total + " bytes");
        return written;
    }

    /// <summary>Enciphers the UTF-8 bytes (no byte-order mark) of <paramref name="text"/>.</summary>
    public string EncryptText(string text) => Encrypt(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The plain bytes of a stored text. Throws FormatException when the text is not Base64 and
    /// CryptographicException when it was not enciphered under this key (bad length or padding).
    /// </summary>
    public byte[] Decrypt(string base64)
    {
        var cipher = Convert.FromBase64String(base64);
        return _aes.DecryptEcb(cipher, PaddingMode.PKCS7);
    }

    /// <summary>The plain text (UTF-8) of a stored text; throws as <see cref="Decrypt"/> does.</summary>
    public string DecryptText(string base64) => System.Text.Encoding.UTF8.GetString(Decrypt(base64));

    public void Dispose()
    {
        _encryptor.Dispose();
        _aes.Dispose();
    }
}
