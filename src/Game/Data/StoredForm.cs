using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace MergeDefense.Game.Data;

/// <summary>
/// Writes a record as its stored text and reads it back: JSON without indentation (public fields in
/// declaration order, text as UTF-8 without a byte-order mark, non-ASCII characters written as they
/// are), enciphered by <see cref="RecordCipher"/>. The JSON buffer and writer, and the cipher's buffers, are reused between saves.
/// Main thread only.
/// </summary>
public sealed class StoredForm
{
    private readonly RecordCipher _cipher;
    private readonly ArrayBufferWriter<byte> _json = new(16 * 1024);
    private readonly Utf8JsonWriter _writer;

    public StoredForm(RecordCipher cipher)
    {
        _cipher = cipher;
        _writer = new Utf8JsonWriter(_json, new JsonWriterOptions
        {
            Indented = false,
            // Only quotes, backslashes and control characters are escaped; Chinese text stays readable UTF-8.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }

    public RecordCipher Cipher => _cipher;

    public static JsonTypeInfo<PlayerData> PlayerInfo => SaveJsonContext.Default.PlayerData;
    public static JsonTypeInfo<PublicData> PublicInfo => SaveJsonContext.Default.PublicData;

    /// <summary>The record's JSON as UTF-8 bytes; the span is valid until the next call.</summary>
    public ReadOnlySpan<byte> WriteJson<T>(T record, JsonTypeInfo<T> info)
    {
        _json.ResetWrittenCount();
        _writer.Reset(_json);
        JsonSerializer.Serialize(_writer, record, info);
        _writer.Flush();
        return _json.WrittenSpan;
    }

    /// <summary>The stored text of a record.</summary>
    public string Write<T>(T record, JsonTypeInfo<T> info) => _cipher.Encrypt(WriteJson(record, info));

    /// <summary>The stored text of a record as UTF-8 bytes, in the cipher's buffer: valid until the next call.</summary>
    public ReadOnlySpan<byte> WriteUtf8<T>(T record, JsonTypeInfo<T> info) => _cipher.EncryptToUtf8(WriteJson(record, info));

    /// <summary>
    /// Reads a stored text. Throws on text that is not Base64, was enciphered under another key, or is
    /// not JSON of the record; the JSON literal null gives null. A leading byte-order mark is tolerated.
    /// </summary>
    public T? Read<T>(string stored, JsonTypeInfo<T> info) where T : class
    {
        ReadOnlySpan<byte> json = _cipher.Decrypt(stored);
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        return JsonSerializer.Deserialize(json, info);
    }
}
