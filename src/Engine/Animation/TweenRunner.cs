using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// Runs the tweens of one object; <see cref="Tween"/> adds it on first use. Tweens step in this
/// behaviour's LateUpdate (after every Update and routine of the frame, like the animators), so they
/// pause while the object is inactive and end when it is destroyed. A runner added this frame starts
/// stepping next frame.
/// </summary>
public sealed class TweenRunner : Behaviour
{
    private readonly List<TweenHandle> _tweens = new();

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(TweenHandle t) => _tweens.Add(t);

    /// <summary>Kills every tween of this object (optionally completing them).</summary>
    public void KillAll(bool complete = false)
    {
        // completion callbacks may start new tweens; those survive
        var n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++) _tweens[i].Kill(complete);
    }

    protected internal override void LateUpdate()
    {
        var time = Loop.Time;
        // tweens added during this pass (by completion callbacks) first step next frame
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            t.Step(t.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            if (IsDestroyed) return;
        }
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) _tweens[w++] = _tweens[i];
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    protected internal override void OnDestroy() => KillAll();
}
