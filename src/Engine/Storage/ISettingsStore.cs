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
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    /// <summary>All keys, for diagnostics and backups.</summary>
    IReadOnlyList<string> Keys();
}
