using System.Globalization;

namespace MergeDefense.Game.Data;

/// <summary>
/// The text forms in which the saved records keep moments and dates ("yyyy-MM-dd HH:mm:ss" and
/// "yyyy-MM-dd", local time, invariant digits), and the game's clock. Parsing never throws: a text that
/// does not match the pattern reads as <see cref="DateTime.MinValue"/> (long ago), so a damaged field
/// makes its daily rule start afresh instead of stopping the load.
/// </summary>
public static class DataTime
{
    public const string DateTimePattern = "yyyy-MM-dd HH:mm:ss";
    public const string DatePattern = "yyyy-MM-dd";

    /// <summary>The game's local time (the engine clock; tests and --clock-offset move it).</summary>
    public static DateTime Now => Env.Clock.Now;

    public static string Format(DateTime time) => time.ToString(DateTimePattern, CultureInfo.InvariantCulture);

    public static string FormatDate(DateTime time) => time.ToString(DatePattern, CultureInfo.InvariantCulture);

    /// <summary>A "yyyy-MM-dd HH:mm:ss" text, or DateTime.MinValue when it does not match.</summary>
    public static DateTime Parse(string? text) => ParseExact(text, DateTimePattern);

    /// <summary>A "yyyy-MM-dd" text as local midnight, or DateTime.MinValue when it does not match.</summary>
    public static DateTime ParseDate(string? text) => ParseExact(text, DatePattern);

    private static DateTime ParseExact(string? text, string pattern)
        => DateTime.TryParseExact(text, pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : DateTime.MinValue;
}
