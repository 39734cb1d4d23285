using System.Text.Json;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Skeleton;

/// <summary>A bone of the setup pose; ParentIndex is -1 for the root and always below the bone's own index.</summary>
public sealed record BoneData(int Index, string Name, int ParentIndex, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>A slot in draw order: which bone carries it, the sprite name it shows and its offset from the bone.</summary>
public sealed record SlotData(int Index, string Name, int BoneIndex, string Attachment, float X, float Y, float Rotation);

public enum TimelineKind { Rotate, Translate, Scale }

/// <summary>Keyframes of one bone property; times ascending.</summary>
public sealed class BoneTimeline
{
    public int BoneIndex { get; }
    public TimelineKind Kind { get; }
    public float[] Times { get; }
    /// <summary>Rotate: the angle; translate/scale: x.</summary>
    public float[] A { get; }
    /// <summary>Translate/scale: y (unused for rotate).</summary>
    public float[] B { get; }
    public bool[] Stepped { get; }

    // the same keys side by side, so a sample reads one array
    private readonly TimelineKey[] _keys;

    public BoneTimeline(int boneIndex, TimelineKind kind, float[] times, float[] a, float[] b, bool[] stepped)
    {
        BoneIndex = boneIndex; Kind = kind; Times = times; A = a; B = b; Stepped = stepped;
        _keys = new TimelineKey[times.Length];
        for (int i = 0; i < times.Length; i++) _keys[i] = new TimelineKey { Time = times[i], A = a[i], B = b[i], Stepped = stepped[i] };
    }

    internal ReadOnlySpan<TimelineKey> Keys => _keys;

    /// <summary>The keyed value pair at <paramref name="time"/> (clamped to the first and last keys).</summary>
    public (float A, float B) Sample(float time) => TimelineKey.Sample(_keys, time);
}

/// <summary>One key of a bone timeline.</summary>
internal struct TimelineKey
{
    public float Time, A, B;
    public bool Stepped;

    /// <summary>The keyed value pair at <paramref name="time"/> (clamped to the first and last keys).</summary>
    public static (float A, float B) Sample(ReadOnlySpan<TimelineKey> k, float time)
    {
        int n = k.Length;
        if (time <= k[0].Time) return (k[0].A, k[0].B);
        if (time >= k[n - 1].Time) return (k[n - 1].A, k[n - 1].B);
        int i = 0;
        while (i + 1 < n && k[i + 1].Time <= time) i++;
        ref readonly var p = ref k[i];
        if (p.Stepped) return (p.A, p.B);
        ref readonly var q = ref k[i + 1];
        float span = q.Time - p.Time;
        float t = span <= 0 ? 1f : (time - p.Time) / span;
        return (p.A + (q.A - p.A) * t, p.B + (q.B - p.B) * t);
    }
}

/// <summary>A named animation: bone timelines over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonAnimation
{
    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<BoneTimeline> Timelines { get; }

    // posing walks every timeline each frame, so they are kept side by side: a head per timeline and all
    // their keys in one array
    private readonly TimelineHead[] _heads;
    private readonly TimelineKey[] _keys;

    private struct TimelineHead
    {
        public int Bone, First, Count;
        public TimelineKind Kind;
    }

    public SkeletonAnimation(string name, float duration, IReadOnlyList<BoneTimeline> timelines)
    {
        Name = name; Duration = duration; Timelines = timelines;
        _heads = new TimelineHead[timelines.Count];
        var keys = new List<TimelineKey>();
        for (int i = 0; i < timelines.Count; i++)
        {
            var tl = timelines[i];
            _heads[i] = new TimelineHead { Bone = tl.BoneIndex, Kind = tl.Kind, First = keys.Count, Count = tl.Keys.Length };
            foreach (var k in tl.Keys) keys.Add(k);
        }
        _keys = keys.ToArray();
    }

    /// <summary>Poses the skeleton's bones at <paramref name="time"/> on top of their setup values
    /// (a looping animation wraps the time into its duration).</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        if (loop && Duration > 0) { time %= Duration; if (time < 0) time += Duration; }
        else time = Math.Clamp(time, 0, Duration);
        var bones = skeleton.Bones;
        var keys = _keys;
        foreach (ref readonly var tl in _heads.AsSpan())
        {
            var bone = bones[tl.Bone];
            var (a, b) = TimelineKey.Sample(keys.AsSpan(tl.First, tl.Count), time);
            switch (tl.Kind)
            {
                case TimelineKind.Rotate: bone.Rotation = bone.SetupRotation + a; break;
                case TimelineKind.Translate: bone.X = bone.SetupX + a; bone.Y = bone.SetupY + b; break;
                case TimelineKind.Scale: bone.ScaleX = bone.SetupScaleX * a; bone.ScaleY = bone.SetupScaleY * b; break;
            }
        }
    }
}

/// <summary>
/// A parsed and checked skeleton document (see <see cref="SkeletonFile"/>). Shared by every view that shows
/// it; the per-view pose lives in <see cref="Skeleton"/>.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>The asset name ("enemy_1_SkeletonData"), or the document's name when built from text.</summary>
    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    private readonly Dictionary<string, SkeletonAnimation> _animations;

    private SkeletonData(string name, List<BoneData> bones, List<SlotData> slots, Dictionary<string, SkeletonAnimation> animations)
    {
        Name = name; Bones = bones; Slots = slots; _animations = animations;
    }

    public IEnumerable<SkeletonAnimation> Animations => _animations.Values;
    public SkeletonAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);
    public int FindBoneIndex(string name)
    {
        for (int i = 0; i < Bones.Count; i++) if (Bones[i].Name == name) return i;
        return -1;
    }

    /// <summary>Parses and checks a document. Throws InvalidDataException (or JsonException) when it is malformed:
    /// duplicate or unknown bone names, a parent listed after its child, an unknown timeline type, keys out of order.</summary>
    public static SkeletonData Parse(string json, string? assetName = null)
    {
        var file = SkeletonFile.Parse(json);
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<BoneData>();
        foreach (var b in file.Bones)
        {
            if (string.IsNullOrEmpty(b.Name) || index.ContainsKey(b.Name)) throw new InvalidDataException($"bone name '{b.Name}' is empty or repeated");
            int parent = -1;
            if (!string.IsNullOrEmpty(b.Parent) && !index.TryGetValue(b.Parent, out parent))
                throw new InvalidDataException($"bone {b.Name}: parent '{b.Parent}' is not listed before it");
            if (string.IsNullOrEmpty(b.Parent) && bones.Count > 0) throw new InvalidDataException($"bone {b.Name} has no parent; only the first bone is the root");
            index[b.Name] = bones.Count;
            bones.Add(new BoneData(bones.Count, b.Name, parent, b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY));
        }
        if (bones.Count == 0) throw new InvalidDataException("skeleton has no bones");
        var slots = new List<SlotData>();
        foreach (var s in file.Slots)
        {
            if (!index.TryGetValue(s.Bone, out int bi)) throw new InvalidDataException($"slot {s.Name}: unknown bone '{s.Bone}'");
            slots.Add(new SlotData(slots.Count, s.Name, bi, s.Attachment ?? "", s.X, s.Y, s.Rotation));
        }
        var anims = new Dictionary<string, SkeletonAnimation>(StringComparer.Ordinal);
        foreach (var a in file.Animations)
        {
            var timelines = new List<BoneTimeline>();
            foreach (var t in a.Timelines)
            {
                if (!index.TryGetValue(t.Bone, out int bi)) throw new InvalidDataException($"animation {a.Name}: unknown bone '{t.Bone}'");
                var kind = t.Type switch
                {
                    "rotate" => TimelineKind.Rotate,
                    "translate" => TimelineKind.Translate,
                    "scale" => TimelineKind.Scale,
                    _ => throw new InvalidDataException($"animation {a.Name}: unknown timeline type '{t.Type}'"),
                };
                if (t.Keys.Count == 0) throw new InvalidDataException($"animation {a.Name}: timeline of {t.Bone} has no keys");
                for (int k = 1; k < t.Keys.Count; k++)
                    if (t.Keys[k].Time < t.Keys[k - 1].Time) throw new InvalidDataException($"animation {a.Name}: keys of {t.Bone} are not in time order");
                timelines.Add(new BoneTimeline(bi, kind,
                    t.Keys.Select(k => k.Time).ToArray(),
                    t.Keys.Select(k => kind == TimelineKind.Rotate ? k.Value : k.X).ToArray(),
                    t.Keys.Select(k => k.Y).ToArray(),
                    t.Keys.Select(k => k.Stepped).ToArray()));
            }
            float duration = a.Duration > 0 ? a.Duration : timelines.Count == 0 ? 0 : timelines.Max(t => t.Times[^1]);
            anims[a.Name] = new SkeletonAnimation(a.Name, duration, timelines);
        }
        return new SkeletonData(assetName ?? file.Name, bones, slots, anims);
    }

    /// <summary>Loads "Skeletons/NAME/NAME_SkeletonData" (path without extension) from the asset store.
    /// Returns null and logs one error when the document is missing or malformed.</summary>
    public static SkeletonData? Load(AssetStore assets, string path, Log log)
    {
        var text = assets.LoadText(path);
        if (text == null) { log.Error($"skeleton {path} not found"); return null; }
        try { return Parse(text.Text, text.Name); }
        catch (Exception ex) when (ex is InvalidDataException or JsonException)
        {
            log.Error($"skeleton {path} could not be read: {ex.Message}");
            return null;
        }
    }
}
