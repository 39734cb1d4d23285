namespace MergeDefense.Engine.Skeleton;

/// <summary>
/// An animation playing on one track of a <see cref="SkeletonAnimationState"/>. Each track keeps one entry
/// and hands it out again, reset, whenever an animation is started on it, so hold an entry only while its
/// animation plays there (ask <see cref="SkeletonAnimationState.GetCurrent"/> again after the track was set
/// or cleared).
/// </summary>
public sealed class TrackEntry
{
    public int TrackIndex { get; }
    public SkeletonAnimation Animation { get; private set; }
    public bool Loop { get; set; }
    /// <summary>Seconds played so far (not wrapped).</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1f;

    internal TrackEntry(int track, SkeletonAnimation animation, bool loop) { TrackIndex = track; Animation = animation; Loop = loop; }

    /// <summary>Starts <paramref name="animation"/> from its beginning, as a new entry would.</summary>
    internal void Restart(SkeletonAnimation animation, bool loop)
    {
        Animation = animation;
        Loop = loop;
        TrackTime = 0f;
        TimeScale = 1f;
    }

    /// <summary>A non-looping animation is complete once it has played its whole duration.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;
}
