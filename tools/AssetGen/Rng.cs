namespace MergeDefense.AssetGen;

/// <summary>A tiny seeded generator (xorshift) for scattering decorations: the same seed gives the same
/// picture on every machine and runtime.</summary>
internal sealed class Rng
{
    private ulong _s;
    public Rng(ulong seed) => _s = seed * 0x9E3779B97F4A7C15UL + 1;

    public ulong Next()
    {
        _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17;
        return _s;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) / (float)(1UL << 24);
    public float Range(float a, float b) => a + (b - a) * Float();
    public int Int(int a, int bExclusive) => a + (int)(Next() % (ulong)(bExclusive - a));
}
