namespace MergeDefense.Game.Common;

/// <summary>A comparer from several comparison functions: the first one that tells two items apart decides.</summary>
public sealed class Sort<T> : IComparer<T>
{
    public Func<T, T, int>[] Comparers { get; set; } = Array.Empty<Func<T, T, int>>();

    /// <summary>A comparer that applies <paramref name="comparers"/> in the order given.</summary>
    public static Sort<T> By(params Func<T, T, int>[] comparers) => new() { Comparers = comparers };

    public int Compare(T? x, T? y)
    {
        foreach (var c in Comparers)
        {
            int r = c(x!, y!);
            if (r != 0) return r;
        }
        return 0;
    }
}
