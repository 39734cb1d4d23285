namespace MergeDefense.Engine.Skeleton;

/// <summary>
/// Tracks of animations for one skeleton. Update advances every track; Apply poses the skeleton from its
/// setup pose with the tracks in index order, so a higher track overrides the bones it keys.
/// </summary>
public sealed class SkeletonAnimationState
{
    private readonly SkeletonData _data;
    // the entry playing on each track, or null
    private readonly List<TrackEntry?> _tracks = new();
    // each track's own entry, kept when the track is cleared: starting an animation reuses it
    private readonly List<TrackEntry?> _kept = new();

    public SkeletonAnimationState(SkeletonData data) => _data = data;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Starts the named animation on a track from its beginning; null (nothing changes) when the
    /// skeleton has no animation of that name. The entry returned is the track's own, reset (see
    /// <see cref="TrackEntry"/>).</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var anim = _data.FindAnimation(animationName);
        if (anim == null || trackIndex < 0) return null;
        while (_tracks.Count <= trackIndex) { _tracks.Add(null); _kept.Add(null); }
        var entry = _kept[trackIndex];
        if (entry == null) _kept[trackIndex] = entry = new TrackEntry(trackIndex, anim, loop);
        else entry.Restart(anim, loop);
        _tracks[trackIndex] = entry;
        return entry;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Count) _tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) _tracks[i] = null;
    }

    public void Update(float deltaTime)
    {
        foreach (var t in _tracks)
            if (t != null) t.TrackTime += deltaTime * TimeScale * t.TimeScale;
    }

    /// <summary>Poses <paramref name="skeleton"/> (setup pose plus every track) and updates its world matrices.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        foreach (var t in _tracks)
            t?.Animation.Apply(skeleton, t.TrackTime, t.Loop);
        skeleton.UpdateWorldTransform();
    }
}
