using System.Buffers.Binary;
using System.Security.Cryptography;

namespace MergeDefense.Game.Common;

/// <summary>
/// A weighted choice over a fixed list: an item is chosen with probability weight / total. The draw uses
/// the game's random source, so seeded runs repeat their draws.
/// </summary>
public sealed class RandomByWeight<T> where T : IRandomWeight
{
    private readonly int _totalWeight;
    private readonly List<T> _items;

    public RandomByWeight(List<T> items)
    {
        _items = new List<T>(items);
        foreach (var item in _items) _totalWeight += item.Weight();
    }

    public int TotalWeight => _totalWeight;

    /// <summary>One item chosen by weight; when no weight is positive, logs the fault and gives the first item.</summary>
    public T Random()
    {
        if (_items.Count == 0)
        {
            Env.Log.Error("权重随机配置有问题，请检查:" + typeof(T).Name);
            return default!;
        }
        return Pick(Env.Random.Range(0, _totalWeight));
    }

    /// <summary>The item that the draw <paramref name="r"/> (0 ≤ r &lt; total weight) lands on, walking the list in order.</summary>
    public T Pick(int r)
    {
        foreach (var item in _items)
        {
            int w = item.Weight();
            if (r < w) return item;
            r -= w;
        }
        Env.Log.Error("权重随机配置有问题，请检查:" + typeof(T).Name);
        return _items.Count > 0 ? _items[0] : default!;
    }

    /// <summary>Four bytes of a cryptographically strong source as a little-endian signed integer.</summary>
    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }
}
