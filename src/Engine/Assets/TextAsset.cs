using System.Text;

namespace MergeDefense.Engine.Assets;

/// <summary>A text document of the asset store: its file name without extension, its bytes and its text.</summary>
public sealed class TextAsset
{
    public string Name { get; }
    public byte[] Bytes { get; }
    private string? _text;

    public TextAsset(string name, byte[] bytes) { Name = name; Bytes = bytes; }
    public TextAsset(string name, string text) { Name = name; _text = text; Bytes = Encoding.UTF8.GetBytes(text); }

    /// <summary>UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    public static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}
