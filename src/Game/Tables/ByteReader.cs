using System.Text;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Game.Tables;

/// <summary>
/// Reads a UTF-8 document line by line straight from its bytes; <see cref="ReadDictionary"/> turns a
/// key=value document (the localization texts) into a map in one pass, one text allocation per line.
/// </summary>
public sealed class ByteReader
{
    private readonly byte[]? mBuffer;
    private int mOffset;

    public ByteReader(byte[]? bytes) { mBuffer = bytes; SkipByteOrderMark(); }
    public ByteReader(string text) { mBuffer = Encoding.UTF8.GetBytes(text); SkipByteOrderMark(); }
    public ByteReader(TextAsset asset) { mBuffer = asset.Bytes; SkipByteOrderMark(); }

    // A UTF-8 byte-order mark would otherwise become part of the first key.
    private void SkipByteOrderMark()
    {
        if (mBuffer is { Length: >= 3 } b && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) mOffset = 3;
    }

    /// <summary>A reader over the whole file at <paramref name="path"/>, or null when it cannot be read.</summary>
    public static ByteReader? Open(string path)
    {
        try { return new ByteReader(File.ReadAllBytes(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { return null; }
    }

    /// <summary>True while there is a buffer and the read position is before its end.</summary>
    public bool canRead => mBuffer != null && mOffset < mBuffer.Length;

    public string? ReadLine() => ReadLine(true);

    /// <summary>
    /// The next line (without its CR or LF), or null at the end. With <paramref name="skipEmptyLines"/>
    /// every byte below 0x20 before the line is skipped first; without it an empty line (and the second
    /// half of a CR LF pair) comes back as empty text.
    /// </summary>
    public string? ReadLine(bool skipEmptyLines)
    {
        if (mBuffer == null) return null;
        int max = mBuffer.Length;
        if (skipEmptyLines)
            while (mOffset < max && mBuffer[mOffset] < 32) ++mOffset;
        if (mOffset >= max)
        {
            mOffset = max;
            return null;
        }
        int end = mOffset;
        while (end < max && mBuffer[end] != (byte)'\r' && mBuffer[end] != (byte)'\n') ++end;
        string line = Encoding.UTF8.GetString(mBuffer, mOffset, end - mOffset);
        mOffset = end + 1;
        return line;
    }

    /// <summary>
    /// Reads every remaining line as key=value: "//" lines are comments, a line without a value is
    /// skipped, later "=" signs belong to the value, "\n" in a value becomes a line break, and a key seen
    /// again replaces the earlier value.
    /// </summary>
    public Dictionary<string, string> ReadDictionary()
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        while (canRead)
        {
            var line = ReadLine(true);
            if (line == null) break;
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;

            int keyStart = 0;
            while (keyStart < line.Length && line[keyStart] == '=') keyStart++;
            int eq = line.IndexOf('=', keyStart);
            if (keyStart >= line.Length || eq < 0) continue;
            int valueStart = eq;
            while (valueStart < line.Length && line[valueStart] == '=') valueStart++;
            if (valueStart >= line.Length) continue;

            string key = line.Substring(keyStart, eq - keyStart).Trim();
            string value = line.Substring(valueStart).Trim();
            if (value.Contains("\\n", StringComparison.Ordinal)) value = value.Replace("\\n", "\n", StringComparison.Ordinal);
            dict[key] = value;
        }
        return dict;
    }
}
