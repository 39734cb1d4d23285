using System.Numerics;

namespace MergeDefense.Engine.Animation;

/// <summary>What a track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Transform.LocalPosition x and y (z is left alone).</summary>
    Position,
    /// <summary>Transform.LocalScale x and y (z is left alone).</summary>
    Scale,
    /// <summary>Transform.LocalRotation in degrees.</summary>
    Rotation,
    /// <summary>A CanvasGroup's Alpha when the object has one, else the alpha of its Graphic's colour.</summary>
    Alpha,
    /// <summary>The Graphic's colour (all four channels).</summary>
    Colour,
    /// <summary>The Image's sprite, by name through the asset store; always stepped.</summary>
    Sprite,
    /// <summary>The object's active flag (value 0 or 1); always stepped.</summary>
    Active,
}

/// <summary>
/// The keys of one property of one object of an animated tree. <see cref="Path"/> names the object from
/// the animated root: "" is the root itself, "Icon/Glow" a descendant. Keys are kept sorted by time.
/// Before the first key the track holds the first value, after the last key the last value.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, TrackProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float StartTime => _keys[0].Time;
    public float EndTime => _keys[^1].Time;

    /// <summary>Sprite and active tracks never blend.</summary>
    public bool IsDiscrete => Property is TrackProperty.Sprite or TrackProperty.Active;

    /// <summary>The index of the last key at or before <paramref name="time"/> (0 before the first key).</summary>
    public int KeyIndexAt(float time)
    {
        int lo = 0, hi = _keys.Length - 1;
        if (time <= _keys[0].Time) return 0;
        if (time >= _keys[hi].Time) return hi;
        // invariant: keys[lo].Time <= time < keys[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The track's value at a clip time, blended by the interpolation of the key that starts the segment.</summary>
    public Vector4 Evaluate(float time)
    {
        int i = KeyIndexAt(time);
        ref readonly var a = ref _keys[i];
        if (i == _keys.Length - 1 || IsDiscrete || a.Interpolation == KeyInterpolation.Stepped || time <= a.Time) return a.Value;
        ref readonly var b = ref _keys[i + 1];
        float span = b.Time - a.Time;
        float u = span <= 0 ? 1f : (time - a.Time) / span;
        if (a.Interpolation == KeyInterpolation.EaseInOut) u = u * u * (3f - 2f * u);
        return Vector4.Lerp(a.Value, b.Value, u);
    }
}
