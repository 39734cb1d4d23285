using System.Text.Json.Serialization;

namespace MergeDefense.Game.Tables;

/// <summary>
/// A table holder: <c>list</c> holds the records in document order. Reading a document replaces the list
/// with the document's array. Lookups are linear scans in list order, so the first match wins.
/// The registry hands the same holder to every caller; callers treat the records as read-only.
/// </summary>
public abstract class TableClass<T> : TableHolder where T : class
{
    public List<T> list = new();

    [JsonIgnore]
    public override Type RecordType => typeof(T);
    [JsonIgnore]
    public override int Count => list?.Count ?? 0;
    internal override bool HasNullRecord => list != null && list.Contains(null!);
    internal override bool IsListMissing => list == null;

    /// <summary>Lookup by integer key; holders keyed by an integer override it.</summary>
    public virtual T? GetConfig(int id)
    {
        Env.Log.Error("请在子类中实现查找方法");
        throw new NotImplementedException("请在子类中实现查找方法");
    }

    /// <summary>Lookup by text key; holders keyed by a text override it.</summary>
    public virtual T? GetConfig(string id)
    {
        Env.Log.Error("请在子类中实现查找方法");
        throw new NotImplementedException("请在子类中实现查找方法");
    }

    /// <summary>The first record for which <paramref name="match"/> holds, or null.</summary>
    public T? GetConfig(Predicate<T> match)
    {
        foreach (var item in list)
            if (match(item)) return item;
        return null;
    }

    /// <summary>A new list of every record for which <paramref name="match"/> holds, in document order (never null).</summary>
    public List<T> GetConfigAll(Predicate<T> match)
    {
        var result = new List<T>();
        foreach (var item in list)
            if (match(item)) result.Add(item);
        return result;
    }
}
