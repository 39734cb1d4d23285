namespace MergeDefense.Engine.Storage;

/// <summary>
/// The key/value settings store: texts and integers under string keys. A key holds one kind of value;
/// reading it as the other kind gives the default.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>
    /// Stores a text given as its UTF-8 bytes, as <see cref="SetString"/> stores the same text. A store
    /// that keeps texts as strings makes one; the SQLite store writes the bytes as they are.
    /// </summary>
    void SetUtf8String(string key, ReadOnlySpan<byte> utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8));
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    /// <summary>All keys, for diagnostics and backups.</summary>
    IReadOnlyList<string> Keys();
}
