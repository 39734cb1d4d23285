namespace MergeDefense.Engine.Animation;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once and holds the last pose; a legacy Animation stops playing at the end.</summary>
    Once,
    /// <summary>Starts over at the beginning.</summary>
    Loop,
    /// <summary>Runs forwards, then backwards, then forwards again.</summary>
    PingPong,
    /// <summary>Holds the last pose and keeps counting as playing.</summary>
    ClampForever,
}

/// <summary>A named callback at a clip time; players hand <see cref="Name"/> to their Action&lt;string&gt; handlers.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A named, fixed-length animation: keyframe tracks on objects of a tree (addressed by path from the
/// animated root) and events at clip times. Clips are immutable once built and can be shared by any
/// number of players. Build them with <see cref="Create"/> or load them with <see cref="FromJson"/>.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>No player walks more passes than this in one step (a huge frame on a tiny looping clip).</summary>
    public const int MaxPassesPerStep = 1000;

    private readonly AnimationTrack[] _tracks;
    private readonly AnimationEvent[] _events;

    public AnimationClip(string name, float length, WrapMode wrapMode, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name ?? "";
        WrapMode = wrapMode;
        _tracks = tracks.ToArray();
        _events = (events ?? Array.Empty<AnimationEvent>()).OrderBy(e => e.Time).ToArray();
        if (!(length > 0))
        {
            // no length given: the clip ends at its last key or event
            length = 0;
            foreach (var t in _tracks) length = MathF.Max(length, t.EndTime);
            foreach (var e in _events) length = MathF.Max(length, e.Time);
        }
        Length = MathF.Max(length, MinLength);
    }

    /// <summary>The shortest length a clip can have; a clip of only time-0 keys gets it.</summary>
    public const float MinLength = 1f / 1000f;

    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    public WrapMode WrapMode { get; }
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Starts a clip built in code.</summary>
    public static AnimationClipBuilder Create(string name, float length = 0) => new(name, length);

    /// <summary>Reads a clip document (format in <see cref="AnimationClipJson"/>); null, with a logged error, when it is not usable.</summary>
    public static AnimationClip? FromJson(string json, Core.Log? log = null, string? fallbackName = null)
        => AnimationClipJson.Parse(json, log, fallbackName);

    /// <summary>The clip time (0..Length) shown at <paramref name="time"/> seconds since the clip started.</summary>
    public float WrapTime(double time) => WrapTime(time, WrapMode);

    /// <summary>As <see cref="WrapTime(double)"/> with another wrap mode (a legacy state may override the clip's).</summary>
    public float WrapTime(double time, WrapMode mode)
    {
        double len = Length;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                double m = time % len;
                if (m < 0) m += len;
                return (float)m;
            }
            case WrapMode.PingPong:
            {
                double m = time % (2 * len);
                if (m < 0) m += 2 * len;
                return (float)(m <= len ? m : 2 * len - m);
            }
            default:
                return (float)Math.Clamp(time, 0, len);
        }
    }

    /// <summary>
    /// Hands the sink every event whose moment lies in (<paramref name="from"/>,
    /// <paramref name="to"/>] of play time, or [from, to] when <paramref name="includeFrom"/> (the first step
    /// after a Play). Looping clips fire each event once per pass (ping-pong passes run backwards every
    /// other time and do not repeat an event at the turn); other clips fire only in their single pass.
    /// Stops early when the sink returns false (the handler restarted the player).
    /// </summary>
    internal void VisitEvents(double from, double to, bool includeFrom, IClipEventSink sink, WrapMode mode)
    {
        if (_events.Length == 0 || to < from) return;
        double len = Length;
        if (mode is not (WrapMode.Loop or WrapMode.PingPong))
        {
            foreach (var e in _events)
                if (In(e.Time, from, to, includeFrom) && !sink.OnClipEvent(e.Name)) return;
            return;
        }
        long first = (long)Math.Floor(from / len), last = (long)Math.Floor(to / len);
        if (last - first > MaxPassesPerStep) first = last - MaxPassesPerStep;
        bool ping = mode == WrapMode.PingPong;
        for (long k = first; k <= last; k++)
        {
            double passStart = k * len;
            bool backwards = ping && (k & 1) == 1;
            int n = _events.Length;
            for (int j = 0; j < n; j++)
            {
                var e = backwards ? _events[n - 1 - j] : _events[j];
                double offset = backwards ? len - e.Time : e.Time;
                // a ping-pong turn is shared by the pass that ends there and the one that starts there
                if (ping && k > 0 && offset <= 0) continue;
                if (In(passStart + offset, from, to, includeFrom) && !sink.OnClipEvent(e.Name)) return;
            }
        }

        static bool In(double t, double a, double b, bool inclusive) => (inclusive ? t >= a : t > a) && t <= b;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {WrapMode})";
}

/// <summary>Receives a clip's events while a player steps; false stops the walk (the player was restarted).</summary>
internal interface IClipEventSink
{
    bool OnClipEvent(string name);
}
