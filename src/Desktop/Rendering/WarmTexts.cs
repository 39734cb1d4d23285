using System.Text;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Desktop.Rendering;

/// <summary>The characters worth rasterizing before the first frame: the Chinese characters of the game's tables, most frequent first.</summary>
public static class WarmTexts
{
    public const int MaxCharacters = 400;

    public static string From(AssetStore assets)
    {
        var counts = new Dictionary<char, int>();
        foreach (var folder in new[] { "Config", "Config_Audit" })
        {
            foreach (var doc in assets.LoadAllText(folder))
                foreach (var c in doc.Text)
                    if (c >= 0x2E80 && !char.IsSurrogate(c)) counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        var sb = new StringBuilder();
        foreach (var c in counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key).Take(MaxCharacters)) sb.Append(c.Key);
        return sb.ToString();
    }
}
