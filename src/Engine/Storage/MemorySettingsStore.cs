/*
 * Holds texts and boxed integers in one dictionary, so the last write to a key decides its kind
 * and nothing outlives the object.
 */
namespace MergeDefense.Engine.Storage;

/// <summary>In-memory settings store for tests and headless runs.</summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public virtual bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// After SetInt("a", 5) the type test fails here, giving defaultValue although HasKey("a") is
    /// true.
    /// </summary>
    public virtual string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public virtual void SetString(string key, string value) => _values[key] = value ?? "";
    public virtual int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public virtual void SetInt(string key, int value) => _values[key] = value;
    public virtual void DeleteKey(string key) => _values.Remove(key);
    /// <summary>
    /// Copied, so a caller can delete keys while looping over the result.
    /// </summary>
    public virtual IReadOnlyList<string> Keys() => _values.Keys.ToArray();
}
