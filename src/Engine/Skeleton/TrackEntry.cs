namespace MergeDefense.Engine.Skeleton;

/// <summary>An animation playing on one track of a <see cref="SkeletonAnimationState"/>.</summary>
public sealed class TrackEntry
{
    public int TrackIndex { get; }
    public SkeletonAnimation Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds played so far (not wrapped).</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1f;

    internal TrackEntry(int track, SkeletonAnimation animation, bool loop) { TrackIndex = track; Animation = animation; Loop = loop; }

    /// <summary>A non-looping animation is complete once it has played its whole duration.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;
}
