using System.Globalization;

namespace MergeDefense.Game.Common;

/// <summary>Stateless helpers: time stamps and date differences, compact number text, nicknames, random draws.</summary>
public static class Utils
{
    private static readonly DateTime UnixEpochUtc = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly (float Limit, float Div, string Suffix)[] Ranges =
    {
        (1e6f, 1e3f, "K"), (1e9f, 1e6f, "M"), (1e12f, 1e9f, "B"), (1e15f, 1e12f, "T"), (1e18f, 1e15f, "P"),
    };

    /// <summary>
    /// Milliseconds from 1970-01-01 00:00:00 UTC to the local time <paramref name="t"/> (a UTC time is
    /// taken as it is). The local offset is the one in force at <paramref name="t"/>, so the result is the
    /// Unix time in milliseconds also in summer time.
    /// </summary>
    public static long GetTimeStamp(DateTime t)
    {
        long utcTicks = t.Kind == DateTimeKind.Utc
            ? t.Ticks
            : t.Ticks - TimeZoneInfo.Local.GetUtcOffset(DateTime.SpecifyKind(t, DateTimeKind.Local)).Ticks;
        return (utcTicks - UnixEpochUtc.Ticks) / TimeSpan.TicksPerMillisecond;
    }

    /// <summary>(a − b) in days, with the fraction.</summary>
    public static double DateDiffDay(DateTime a, DateTime b) => (a - b).TotalDays;

    /// <summary>(a − b) in whole seconds, the fraction cut off toward zero.</summary>
    public static long DateDiffSecond(DateTime a, DateTime b) => (a - b).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>
    /// Compact number text: below 1000 the plain number; above, one decimal and K, M, B, T, P or G
    /// (1234 → "1.2K"; the range is chosen before rounding, so 999999 → "1000.0K").
    /// </summary>
    public static string GetString(float value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (value < 1000f) return value.ToString(inv);
        foreach (var (limit, div, suffix) in Ranges)
        {
            if (value < limit) return string.Format(inv, "{0}{1}", (value / div).ToString("0.0", inv), suffix);
        }
        return string.Format(inv, "{0}{1}", (value / 1e18f).ToString("0.0", inv), "G");
    }

    /// <summary>The first 7 characters of a longer name; shorter names unchanged; no ellipsis.</summary>
    public static string SubNickName(string? nickName)
    {
        if (nickName == null) return "";
        return nickName.Length > 7 ? nickName.Substring(0, 7) : nickName;
    }

    /// <summary>A percent chance: true with probability <paramref name="prob"/> / 100 (0 never, 100 always).</summary>
    public static bool RandomResult(int prob) => Env.Random.Range(0, 100) < prob;

    /// <summary>A chance given as a fraction: draws r in [0, 1] and returns r ≤ <paramref name="prob"/>.</summary>
    public static bool RandomResult(float prob) => Env.Random.Range(0f, 1f) <= prob;

    /// <summary>An integer from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public static int RandomRange(int from, int to) => Env.Random.Range(from, to + 1);
}
