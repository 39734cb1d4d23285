using System.Globalization;

namespace MergeDefense.Game.Tables;

/// <summary>
/// Lookups of the settings table. Values are stored as text and converted at every call; T is int, long,
/// float, double or string. Numbers are read in the invariant culture (the tables are written with '.'
/// as the decimal point), so a player's regional settings never change what a setting means.
/// </summary>
public static class Config
{
    /// <summary>
    /// The setting <paramref name="key"/> as T. A missing key logs "不存在的配置,key:" + key and throws
    /// KeyNotFoundException; a value that does not convert logs the key and the value and throws
    /// FormatException. Keys read this way must be present in every shipped set.
    /// </summary>
    public static T Get<T>(string key)
    {
        var row = TableManager.GetTable<ConfigTbl>()?.GetConfig(key);
        if (row == null)
        {
            Env.Log.Error("不存在的配置,key:" + key);
            throw new KeyNotFoundException("不存在的配置,key:" + key);
        }
        return Convert<T>(key, row.value);
    }

    /// <summary>The setting <paramref name="key"/> as T, or <paramref name="defaultValue"/> (silently) when the key is missing.</summary>
    public static T Get<T>(string key, T defaultValue)
    {
        var row = TableManager.GetTable<ConfigTbl>()?.GetConfig(key);
        if (row == null) return defaultValue;
        return Convert<T>(key, row.value);
    }

    private static T Convert<T>(string key, string? value)
    {
        if (TryConvert(value, out T result)) return result;
        string message = "配置值无法转换,key:" + key + ",value:" + value + ",type:" + typeof(T).Name;
        Env.Log.Error(message);
        throw new FormatException(message);
    }

    // (T)(object)v of a value type is no box once the method is compiled for that T: a lookup allocates nothing
    private static bool TryConvert<T>(string? value, out T result)
    {
        var inv = CultureInfo.InvariantCulture;
        result = default!;
        if (typeof(T) == typeof(string)) { result = (T)(object)(value ?? ""); return true; }
        if (typeof(T) == typeof(int)) { bool ok = int.TryParse(value, NumberStyles.Integer, inv, out var v); result = (T)(object)v; return ok; }
        if (typeof(T) == typeof(long)) { bool ok = long.TryParse(value, NumberStyles.Integer, inv, out var v); result = (T)(object)v; return ok; }
        if (typeof(T) == typeof(float)) { bool ok = float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, inv, out var v); result = (T)(object)v; return ok; }
        if (typeof(T) == typeof(double)) { bool ok = double.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, inv, out var v); result = (T)(object)v; return ok; }
        if (typeof(T) == typeof(bool)) { bool ok = bool.TryParse(value?.Trim(), out var v); result = (T)(object)v; return ok; }
        return false;
    }
}
