namespace MergeDefense.Game.Tables;

/// <summary>
/// What every table holder shares, so the registry can keep holders of different record types side by
/// side. Concrete holders derive from <see cref="TableClass{T}"/>.
/// </summary>
public abstract class TableHolder
{
    /// <summary>The record type of this holder's list.</summary>
    public abstract Type RecordType { get; }

    /// <summary>How many records the holder has.</summary>
    public abstract int Count { get; }

    /// <summary>True when some record is missing (a null element of the document's array).</summary>
    internal abstract bool HasNullRecord { get; }

    /// <summary>True when the document set the list to null.</summary>
    internal abstract bool IsListMissing { get; }
}
