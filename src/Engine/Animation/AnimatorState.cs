namespace MergeDefense.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: the clip it plays, its speed, and where it goes when its clip ends.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip) { Name = name; Clip = clip; }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>The state entered when this state's clip reaches its end (its first pass, for looping clips); null = stay.</summary>
    public string? NextOnEnd { get; set; }

    /// <summary>Sets <see cref="NextOnEnd"/>.</summary>
    public AnimatorState Then(string nextState) { NextOnEnd = nextState; return this; }

    public AnimatorState WithSpeed(float speed) { Speed = speed; return this; }
}

/// <summary>
/// What a layer of an animator is playing. <c>normalizedTime</c> is the time in the state divided by the
/// clip's length: 0.5 is half way through the first pass, and it keeps growing past 1 (2.25 = a quarter
/// into the third pass of a looping clip; a clip that plays once reads above 1 once it has ended).
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, double time, float length, float speed, bool loop)
    {
        Name = name;
        normalizedTime = length > 0 ? (float)(time / length) : 0f;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>The state's name ("" when nothing plays).</summary>
    public string Name { get; }
    public readonly float normalizedTime;
    /// <summary>Seconds of one pass of the state's clip.</summary>
    public readonly float length;
    /// <summary>The state's speed times the animator's.</summary>
    public readonly float speed;
    public readonly bool loop;

    public float NormalizedTime => normalizedTime;
    /// <summary>The state plays once and has reached its end (normalized time 1 or more).</summary>
    public bool IsFinished => Name.Length > 0 && !loop && normalizedTime >= 1f;
    public bool IsName(string name) => Name.Length > 0 && Name == name;
    public override string ToString() => $"{Name} @ {normalizedTime:0.###}";
}
