using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeDefense.Engine.Skeleton;

/// <summary>
/// The skeleton document (Skeletons/NAME/NAME_SkeletonData.json), written by tools/AssetGen:
/// <code>
/// { "name": "enemy_1",
///   "bones": [ { "name": "root", "parent": "", "x": 0, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1 },
///              { "name": "body", "parent": "root", "x": 0, "y": 40, ... } ],
///   "slots": [ { "name": "leg_l", "bone": "leg_l", "attachment": "enemy_1_leg_l", "x": 0, "y": 0, "rotation": 0 } ],
///   "animations": [ { "name": "walk", "duration": 0.8,
///                     "timelines": [ { "bone": "leg_l", "type": "rotate",
///                                      "keys": [ { "time": 0, "value": 20 }, { "time": 0.4, "value": -20 } ] } ] } ] }
/// </code>
/// Units are canvas pixels with y up; rotations are degrees, counter-clockwise. Bones are listed parents
/// first. Slots are listed in draw order (first drawn below); an attachment is a sprite name drawn at its
/// bone's origin by the sprite's own pivot, moved by the slot's offset. Timelines: "rotate" (key value,
/// degrees added to the setup rotation), "translate" (key x, y added to the setup position) and "scale"
/// (key x, y multiplying the setup scale); keys are in time order and interpolate linearly unless a key is
/// "stepped" (held until the next key).
/// </summary>
public sealed class SkeletonFile
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("bones")] public List<BoneEntry> Bones { get; set; } = new();
    [JsonPropertyName("slots")] public List<SlotEntry> Slots { get; set; } = new();
    [JsonPropertyName("animations")] public List<AnimationEntry> Animations { get; set; } = new();

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    public static SkeletonFile Parse(string json)
        => JsonSerializer.Deserialize<SkeletonFile>(json) ?? throw new JsonException("empty skeleton document");

    public string ToJson() => JsonSerializer.Serialize(this, WriteOptions);
}

public sealed class BoneEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>Empty for the root bone.</summary>
    [JsonPropertyName("parent")] public string Parent { get; set; } = "";
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("rotation")] public float Rotation { get; set; }
    [JsonPropertyName("scaleX")] public float ScaleX { get; set; } = 1f;
    [JsonPropertyName("scaleY")] public float ScaleY { get; set; } = 1f;
}

public sealed class SlotEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("bone")] public string Bone { get; set; } = "";
    /// <summary>Sprite name; empty = nothing drawn.</summary>
    [JsonPropertyName("attachment")] public string Attachment { get; set; } = "";
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("rotation")] public float Rotation { get; set; }
}

public sealed class AnimationEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("duration")] public float Duration { get; set; }
    [JsonPropertyName("timelines")] public List<TimelineEntry> Timelines { get; set; } = new();
}

public sealed class TimelineEntry
{
    [JsonPropertyName("bone")] public string Bone { get; set; } = "";
    /// <summary>"rotate", "translate" or "scale".</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = "";
    [JsonPropertyName("keys")] public List<KeyEntry> Keys { get; set; } = new();
}

public sealed class KeyEntry
{
    [JsonPropertyName("time")] public float Time { get; set; }
    [JsonPropertyName("value")] public float Value { get; set; }
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("stepped")] public bool Stepped { get; set; }
}
