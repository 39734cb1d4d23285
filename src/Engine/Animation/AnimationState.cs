namespace MergeDefense.Engine.Animation;

/// <summary>One clip of a legacy <see cref="Animation"/> with its playback: speed, time and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip) { Name = name; Clip = clip; WrapMode = clip.WrapMode; }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Starts as the clip's; may be changed per state.</summary>
    public WrapMode WrapMode { get; set; }
    public bool IsPlaying { get; internal set; }
    public float Length => Clip.Length;

    internal double TimeValue;
    internal bool IncludeStart;
    internal ClipBinding? Binding;

    /// <summary>Seconds since the clip started (keeps growing on looping clips). Setting it moves the clip there: the next step poses it and fires the events from that time on.</summary>
    public float Time
    {
        get => (float)TimeValue;
        set { TimeValue = value; IncludeStart = true; }
    }

    /// <summary>Time divided by the clip's length.</summary>
    public float NormalizedTime
    {
        get => (float)(TimeValue / Clip.Length);
        set => Time = value * Clip.Length;
    }

    public override string ToString() => $"{Name} @ {Time:0.###} s{(IsPlaying ? " (playing)" : "")}";
}
