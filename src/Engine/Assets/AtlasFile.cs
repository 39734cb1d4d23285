using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// The atlas document format (Sprites/NAME.atlas.json), written by tools/AssetGen:
/// <code>
/// { "name": "Atlas_UI",
///   "pages": [ { "file": "Atlas_UI_0.png", "width": 2048, "height": 2048 } ],
///   "sprites": [ { "name": "btn_yellow", "page": 0, "x": 10, "y": 10, "w": 200, "h": 80,
///                  "pivotX": 0.5, "pivotY": 0.5, "border": [24, 24, 24, 24] } ] }
/// </code>
/// x, y, w, h are pixels of the page with y down; the pivot is normalised with (0,0) at the sprite's
/// bottom-left; border is the 9-slice inset in pixels: left, bottom, right, top (all 0 = not sliced).
/// </summary>
public sealed class AtlasFile
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("pages")] public List<AtlasPageEntry> Pages { get; set; } = new();
    [JsonPropertyName("sprites")] public List<AtlasSpriteEntry> Sprites { get; set; } = new();

    public static AtlasFile Parse(string json)
        => JsonSerializer.Deserialize<AtlasFile>(json) ?? throw new JsonException("empty atlas document");

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });
}

public sealed class AtlasPageEntry
{
    [JsonPropertyName("file")] public string File { get; set; } = "";
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}

public sealed class AtlasSpriteEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("page")] public int Page { get; set; }
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("w")] public int W { get; set; }
    [JsonPropertyName("h")] public int H { get; set; }
    [JsonPropertyName("pivotX")] public float PivotX { get; set; } = 0.5f;
    [JsonPropertyName("pivotY")] public float PivotY { get; set; } = 0.5f;
    [JsonPropertyName("border")] public int[] Border { get; set; } = new int[4];
}
