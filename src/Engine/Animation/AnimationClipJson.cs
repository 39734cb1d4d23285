using System.Globalization;
using System.Numerics;
using System.Text.Json;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// Reads clip documents. A clip file is named NAME.anim.json and sits in assets/Animations/ or beside the
/// atlases in assets/Sprites/:
/// <code>
/// {
///   "name": "hurtNum1",                  // optional, defaults to the file name without ".anim"
///   "length": 0.8,                       // seconds; optional, defaults to the last key or event
///   "wrap": "once",                      // "once" (default) | "loop" | "pingpong" | "clamp"
///   "tracks": [
///     { "path": "",      "position": [[0, 0, 0], [0.4, 0, 60, "ease"], [0.8, 0, 80]],
///                        "scale":    [[0, 0.5], [0.2, 1.2, 1.2, "ease"], [0.3, 1]],
///                        "rotation": [[0, 0], [0.8, 360]] },
///     { "path": "Label", "alpha":    [[0, 1], [0.6, 1], [0.8, 0]] },
///     { "path": "Icon",  "colour":   [[0, "#FFFFFF"], [0.3, "#FF404080", "step"], [0.5, 1, 1, 1, 0.5]] },
///     { "path": "Icon",  "sprite":   [[0, "coin_1"], [0.1, "coin_2"]] },
///     { "path": "Icon/Glow", "active": [[0, true], [0.5, false]] }
///   ],
///   "events": [[0.8, "OnJumpEnd"]]
/// }
/// </code>
/// Each track object has a "path" ("" = the animated object, "A/B" = a descendant) and one or more property
/// lists. A key is an array: the time, the value, then optionally the interpolation of the segment it
/// starts: "linear" (default), "step" or "ease" (smoothstep). Values: position x, y; scale x, y or one
/// number for both; rotation in degrees; alpha 0..1; colour "#RRGGBB", "#RRGGBBAA" or 3–4 numbers 0..1;
/// sprite a sprite name; active true/false or 1/0. Sprite and active keys are always stepped. "color" is
/// accepted for "colour". A key that cannot be read is logged and skipped; a document that cannot be read
/// at all gives no clip and one error line.
/// </summary>
public static class AnimationClipJson
{
    private static readonly (string Key, TrackProperty Property)[] PropertyNames =
    {
        ("position", TrackProperty.Position), ("scale", TrackProperty.Scale), ("rotation", TrackProperty.Rotation),
        ("alpha", TrackProperty.Alpha), ("colour", TrackProperty.Colour), ("color", TrackProperty.Colour),
        ("sprite", TrackProperty.Sprite), ("active", TrackProperty.Active),
    };

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static AnimationClip? Parse(string json, Log? log = null, string? fallbackName = null)
    {
        string where = fallbackName ?? "(unnamed)";
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName ?? "";
            if (name.Length == 0) throw new FormatException("the clip has no name");
            where = name;
            float length = root.TryGetProperty("length", out var l) && l.ValueKind == JsonValueKind.Number ? l.GetSingle() : 0;
            var wrap = WrapMode.Once;
            if (root.TryGetProperty("wrap", out var w) && w.ValueKind == JsonValueKind.String)
            {
                var parsed = ParseWrap(w.GetString()!);
                if (parsed == null) log?.Warning($"animation clip {where}: unknown wrap \"{w.GetString()}\", playing once");
                else wrap = parsed.Value;
            }

            var tracks = new List<AnimationTrack>();
            if (root.TryGetProperty("tracks", out var ts) && ts.ValueKind == JsonValueKind.Array)
            {
                foreach (var t in ts.EnumerateArray()) ReadTrack(t, tracks, where, log);
            }
            var events = new List<AnimationEvent>();
            if (root.TryGetProperty("events", out var es) && es.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in es.EnumerateArray())
                {
                    if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() >= 2 && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.String)
                        events.Add(new AnimationEvent(e[0].GetSingle(), e[1].GetString()!));
                    else log?.Warning($"animation clip {where}: event {e.GetRawText()} is not [time, \"name\"], skipped");
                }
            }
            return new AnimationClip(name, length, wrap, tracks, events);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            log?.Error($"animation clip {where} could not be read: {ex.Message}");
            return null;
        }
    }

    public static WrapMode? ParseWrap(string s) => s.ToLowerInvariant() switch
    {
        "once" or "default" => WrapMode.Once,
        "loop" => WrapMode.Loop,
        "pingpong" or "ping-pong" => WrapMode.PingPong,
        "clamp" or "clampforever" => WrapMode.ClampForever,
        _ => null,
    };

    private static void ReadTrack(JsonElement t, List<AnimationTrack> into, string where, Log? log)
    {
        if (t.ValueKind != JsonValueKind.Object) { log?.Warning($"animation clip {where}: track {t.GetRawText()} is not an object, skipped"); return; }
        string path = t.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
        foreach (var prop in t.EnumerateObject())
        {
            if (prop.NameEquals("path")) continue;
            TrackProperty? property = null;
            foreach (var (key, value) in PropertyNames)
                if (prop.Name.Equals(key, StringComparison.OrdinalIgnoreCase)) { property = value; break; }
            if (property == null) { log?.Warning($"animation clip {where}: unknown track property \"{prop.Name}\" on \"{path}\", skipped"); continue; }
            if (prop.Value.ValueKind != JsonValueKind.Array) { log?.Warning($"animation clip {where}: {prop.Name} of \"{path}\" is not a list of keys, skipped"); continue; }
            var keys = new List<Keyframe>();
            foreach (var k in prop.Value.EnumerateArray())
            {
                var key = ReadKey(k, property.Value);
                if (key == null) log?.Warning($"animation clip {where}: {prop.Name} key {k.GetRawText()} of \"{path}\" cannot be read, skipped");
                else keys.Add(key.Value);
            }
            if (keys.Count > 0) into.Add(new AnimationTrack(path, property.Value, keys));
        }
    }

    private static Keyframe? ReadKey(JsonElement k, TrackProperty property)
    {
        if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() < 2 || k[0].ValueKind != JsonValueKind.Number) return null;
        float time = k[0].GetSingle();
        int count = k.GetArrayLength();
        // a trailing string names the interpolation (not for sprites, whose value is a string)
        var interp = KeyInterpolation.Linear;
        int valueEnd = count;
        if (property != TrackProperty.Sprite && k[count - 1].ValueKind == JsonValueKind.String && !(property == TrackProperty.Colour && count == 2))
        {
            var parsed = ParseInterpolation(k[count - 1].GetString()!);
            if (parsed == null) return null;
            interp = parsed.Value;
            valueEnd = count - 1;
        }
        int values = valueEnd - 1;
        switch (property)
        {
            case TrackProperty.Position:
            case TrackProperty.Scale:
            {
                if (values == 1 && property == TrackProperty.Scale && Num(k[1], out var s)) return Keyframe.Pair(time, s, s, interp);
                if (values == 2 && Num(k[1], out var x) && Num(k[2], out var y)) return Keyframe.Pair(time, x, y, interp);
                return null;
            }
            case TrackProperty.Rotation:
            case TrackProperty.Alpha:
                return values == 1 && Num(k[1], out var v) ? Keyframe.Number(time, v, interp) : null;
            case TrackProperty.Colour:
            {
                if (values == 1 && k[1].ValueKind == JsonValueKind.String)
                {
                    var c = ParseHex(k[1].GetString()!);
                    return c == null ? null : new Keyframe(time, c.Value.ToVector4(), interp);
                }
                if (values is 3 or 4 && Num(k[1], out var r) && Num(k[2], out var g) && Num(k[3], out var b))
                {
                    float a = 1;
                    if (values == 4 && !Num(k[4], out a)) return null;
                    return new Keyframe(time, new Vector4(r, g, b, a), interp);
                }
                return null;
            }
            case TrackProperty.Sprite:
                return count == 2 && k[1].ValueKind == JsonValueKind.String
                    ? new Keyframe(time, Vector4.Zero, KeyInterpolation.Stepped, k[1].GetString())
                    : null;
            case TrackProperty.Active:
            {
                if (values != 1) return null;
                var e = k[1];
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return Keyframe.Number(time, e.GetBoolean() ? 1 : 0, KeyInterpolation.Stepped);
                if (Num(e, out var on)) return Keyframe.Number(time, on >= 0.5f ? 1 : 0, KeyInterpolation.Stepped);
                return null;
            }
        }
        return null;

        static bool Num(JsonElement e, out float v)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out v) && float.IsFinite(v)) return true;
            v = 0;
            return false;
        }
    }

    public static KeyInterpolation? ParseInterpolation(string s) => s.ToLowerInvariant() switch
    {
        "linear" => KeyInterpolation.Linear,
        "step" or "stepped" or "constant" => KeyInterpolation.Stepped,
        "ease" or "easeinout" or "smooth" => KeyInterpolation.EaseInOut,
        _ => null,
    };

    private static Colour? ParseHex(string s)
    {
        var h = s.TrimStart('#');
        if (h.Length is not (6 or 8)) return null;
        foreach (var ch in h) if (!Uri.IsHexDigit(ch)) return null;
        return Colour.FromHex(h);
    }
}
