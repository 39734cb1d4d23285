using System.Numerics;

namespace MergeDefense.Engine.Animation;

/// <summary>How a track moves from one key to the next. The interpolation belongs to the key that starts the segment.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight blend towards the next key.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key's time.</summary>
    Stepped,
    /// <summary>Smoothstep blend (slow out of this key, slow into the next).</summary>
    EaseInOut,
}

/// <summary>
/// One key of a track: its time in clip seconds and its value. Numeric tracks use the components of
/// <see cref="Value"/> they need (x, y for position and scale; x for rotation, alpha and active; r, g, b, a
/// for colour); sprite tracks use <see cref="Text"/>.
/// </summary>
public readonly record struct Keyframe(float Time, Vector4 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear, string? Text = null)
{
    public static Keyframe Number(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear)
        => new(time, new Vector4(value, 0, 0, 0), interpolation);

    public static Keyframe Pair(float time, float x, float y, KeyInterpolation interpolation = KeyInterpolation.Linear)
        => new(time, new Vector4(x, y, 0, 0), interpolation);
}
