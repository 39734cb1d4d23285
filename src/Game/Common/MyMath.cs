namespace MergeDefense.Game.Common;

/// <summary>64-bit helpers.</summary>
public static class MyMath
{
    /// <summary>The smallest whole number not below <paramref name="value"/> (2.1 → 3, −2.1 → −2).</summary>
    public static long CeilToLong(double value) => (long)Math.Ceiling(value);

    public static long Max(long v1, long v2) => v1 > v2 ? v1 : v2;
}
