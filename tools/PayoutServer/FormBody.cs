using System.Text;

namespace PayoutServer;

/// <summary>
/// The raw form body of a payout request: UTF-8 text, pairs split on '&amp;', each pair split on its first '='.
/// Nothing is percent-decoded and '+' stays '+': the signature covers the text exactly as sent.
/// </summary>
public static class FormBody
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static Dictionary<string, string>? TryParse(ReadOnlySpan<byte> body, out string? error)
    {
        error = null;
        if (body.IsEmpty) { error = "empty body"; return null; }
        string text;
        try { text = StrictUtf8.GetString(body); }
        catch (DecoderFallbackException) { error = "the body is not UTF-8"; return null; }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in text.Split('&'))
        {
            var eq = pair.IndexOf('=');
            if (eq < 0) { error = pair.Length == 0 ? "an empty pair" : $"a pair without '=': {Clip(pair)}"; return null; }
            var key = pair[..eq];
            if (key.Length == 0) { error = "a pair without a key"; return null; }
            if (!fields.TryAdd(key, pair[(eq + 1)..])) { error = $"the field {Clip(key)} appears twice"; return null; }
        }
        return fields;
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
