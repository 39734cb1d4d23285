/*
 * Turns an offset typed by hand into a TimeSpan through TryParse, which tries the unit form first
 * and the colon form second. A false result goes with a zero span.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace PayoutServer;

/// <summary>Time spans on the command line: +1d, -2h, 90m, 30s, 1d12h, or a plain TimeSpan (-01:30:00, 1.02:00:00).</summary>
public static partial class Durations
{
    [GeneratedRegex(@"^(?<sign>[+-])?(?:(?<d>\d+)d)?(?:(?<h>\d+)h)?(?:(?<m>\d+)m)?(?:(?<s>\d+)s)?$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitForm();

    public static bool TryParse(string? text, out TimeSpan span)
    {
        span = TimeSpan.Zero;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        var match = UnitForm().Match(text);
        // Each unit in the pattern is optional, so a lone "+" matches too; at least one unit must
        // be present.
        if (match.Success && (match.Groups["d"].Success || match.Groups["h"].Success || match.Groups["m"].Success || match.Groups["s"].Success))
        {
            try
            {
                long Part(string name) => match.Groups[name].Success ? long.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture) : 0;
                var total = checked(TimeSpan.FromDays(Part("d")) + TimeSpan.FromHours(Part("h")) + TimeSpan.FromMinutes(Part("m")) + TimeSpan.FromSeconds(Part("s")));
                // The sign covers the whole sum: "-1d12h" gives minus 36 hours.
                span = match.Groups["sign"].Value == "-" ? total.Negate() : total;
                return true;
            }
            catch (Exception ex) when (ex is OverflowException or ArgumentOutOfRangeException)
            {
                return false;
            }
        }
        var plain = text.StartsWith('+') ? text[1..] : text;
        // TimeSpan would read a bare "5" as five days, so a colon is required.
        return plain.Contains(':') && TimeSpan.TryParse(plain, CultureInfo.InvariantCulture, out span);
    }
}
