/*
 * Collects keys and events through chained calls and turns them into an AnimationClip. The typed
 * methods pack their values into a Keyframe and pass it, directly or through an overload, to Key,
 * which files it under its path and property. Wrap mode and events are kept beside the tracks
 * until Build hands everything to the clip's constructor, which sorts the events and settles the
 * length.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// Builds a clip in code, one key at a time; keys of the same path and property form one track.
/// <code>
/// var clip = AnimationClip.Create("hurtNum1", 0.8f)
///     .Position("", 0f, 0, 0).Position("", 0.8f, 0, 80, KeyInterpolation.EaseInOut)
///     .Alpha("Label", 0.5f, 1f).Alpha("Label", 0.8f, 0f)
///     .Event(0.8f, "OnEnd")
///     .Build();
/// </code>
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly string _name;
    /// <summary>
    /// Zero or less makes the clip's constructor take the latest track end or event time instead.
    /// </summary>
    private readonly float _length;
    private WrapMode _wrap = WrapMode.Once;
    /// <summary>
    /// Each tuple holds a reference to its key list, so adding through the loop copy in Key still
    /// reaches the stored track.
    /// </summary>
    private readonly List<(string Path, TrackProperty Property, List<Keyframe> Keys)> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    internal AnimationClipBuilder(string name, float length) { _name = name; _length = length; }

    /// <summary>
    /// The last call wins, so Loop() followed by PingPong() gives a ping-pong clip.
    /// </summary>
    public AnimationClipBuilder Wrap(WrapMode mode) { _wrap = mode; return this; }
    public AnimationClipBuilder Loop() => Wrap(WrapMode.Loop);
    public AnimationClipBuilder PingPong() => Wrap(WrapMode.PingPong);
    public AnimationClipBuilder ClampForever() => Wrap(WrapMode.ClampForever);

    /// <summary>
    /// A null path counts as "", the animated object itself. Paths match case-sensitively, so
    /// "Label" and "label" become two tracks. Tracks keep the order in which their first keys
    /// arrived.
    /// </summary>
    public AnimationClipBuilder Key(string path, TrackProperty property, Keyframe key)
    {
        path ??= "";
        foreach (var t in _tracks)
            if (t.Path == path && t.Property == property) { t.Keys.Add(key); return this; }
        _tracks.Add((path, property, new List<Keyframe> { key }));
        return this;
    }

    public AnimationClipBuilder Position(string path, float time, float x, float y, KeyInterpolation ease = KeyInterpolation.Linear)
        => Key(path, TrackProperty.Position, Keyframe.Pair(time, x, y, ease));

    public AnimationClipBuilder Position(string path, float time, Vector2 p, KeyInterpolation ease = KeyInterpolation.Linear)
        => Position(path, time, p.X, p.Y, ease);

    public AnimationClipBuilder Scale(string path, float time, float x, float y, KeyInterpolation ease = KeyInterpolation.Linear)
        => Key(path, TrackProperty.Scale, Keyframe.Pair(time, x, y, ease));

    /// <summary>A uniform scale key.</summary>
    public AnimationClipBuilder Scale(string path, float time, float s, KeyInterpolation ease = KeyInterpolation.Linear)
        => Scale(path, time, s, s, ease);

    public AnimationClipBuilder Rotation(string path, float time, float degrees, KeyInterpolation ease = KeyInterpolation.Linear)
        => Key(path, TrackProperty.Rotation, Keyframe.Number(time, degrees, ease));

    public AnimationClipBuilder Alpha(string path, float time, float alpha, KeyInterpolation ease = KeyInterpolation.Linear)
        => Key(path, TrackProperty.Alpha, Keyframe.Number(time, alpha, ease));

    public AnimationClipBuilder Colour(string path, float time, Colour c, KeyInterpolation ease = KeyInterpolation.Linear)
        => Key(path, TrackProperty.Colour, new Keyframe(time, c.ToVector4(), ease));

    /// <summary>Shows the named sprite from this time on (resolved through the asset store when the clip is bound).</summary>
    public AnimationClipBuilder Sprite(string path, float time, string spriteName)
        => Key(path, TrackProperty.Sprite, new Keyframe(time, Vector4.Zero, KeyInterpolation.Stepped, spriteName));

    /// <summary>
    /// Stored as 1 or 0 and stepped, so the flag has no in-between values.
    /// </summary>
    public AnimationClipBuilder Active(string path, float time, bool active)
        => Key(path, TrackProperty.Active, Keyframe.Number(time, active ? 1 : 0, KeyInterpolation.Stepped));

    /// <summary>
    /// Calls may come in any time order. The clip's sort is stable, so events at the same time fire
    /// in call order on a forward pass.
    /// </summary>
    public AnimationClipBuilder Event(float time, string name) { _events.Add(new AnimationEvent(time, name)); return this; }

    /// <summary>
    /// The tracks are created when the clip's constructor enumerates this Select. With length 0,
    /// tracks ending at 0.5 and an event at 0.8 give a clip of 0.8 s.
    /// </summary>
    public AnimationClip Build()
        => new(_name, _length, _wrap, _tracks.Select(t => new AnimationTrack(t.Path, t.Property, t.Keys)), _events);
}
