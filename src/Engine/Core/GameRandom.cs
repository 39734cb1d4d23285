namespace MergeDefense.Engine.Core;

/// <summary>
/// The engine's random source. Integer ranges include the minimum and exclude the maximum; float ranges
/// include both ends. Seedable so tests and --seed runs repeat.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>min included, max excluded; when max &lt;= min the result is min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Both ends included; the arguments may come in either order.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0,1); scale over 2^24 steps including 1 so that max can come out.
        int step = _random.Next(0, (1 << 24) + 1);
        // rounding can carry the top steps a hair past max; the range is closed on both sides
        return Math.Clamp(min + (max - min) * (step / (float)(1 << 24)), min, max);
    }

    /// <summary>0..1, both included.</summary>
    public float Value => Range(0f, 1f);
}
