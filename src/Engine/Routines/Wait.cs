namespace MergeDefense.Engine.Routines;

/// <summary>Something a routine can yield. Plain <c>null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once per frame in the routine phase; true when the routine may go on.</summary>
    internal abstract bool KeepWaiting(Core.Time time);
    internal virtual bool EndOfFrame => false;
}

/// <summary>The waits a routine can yield.</summary>
public static class Wait
{
    /// <summary>Waits this many game seconds (scaled time).</summary>
    public static YieldInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);
    /// <summary>Waits this many real seconds (ignores the time scale).</summary>
    public static YieldInstruction Realtime(float seconds) => new WaitSeconds(seconds, true);
    /// <summary>Resumes in the same frame, after LateUpdate, before destruction and drawing.</summary>
    public static readonly YieldInstruction EndOfFrame = new WaitEndOfFrame();
    public static YieldInstruction Until(Func<bool> condition) => new WaitUntil(condition, true);
    public static YieldInstruction While(Func<bool> condition) => new WaitUntil(condition, false);

    private sealed class WaitSeconds : YieldInstruction
    {
        private readonly bool _real;
        private double _left;
        public WaitSeconds(float s, bool real) { _left = s; _real = real; }
        // asked once in each frame after the one that yielded, so that frame's time counts
        internal override bool KeepWaiting(Core.Time time)
        {
            _left -= _real ? time.UnscaledDeltaTime : time.DeltaTime;
            return _left > 1e-6;
        }
    }

    private sealed class WaitEndOfFrame : YieldInstruction
    {
        internal override bool KeepWaiting(Core.Time time) => false;
        internal override bool EndOfFrame => true;
    }

    private sealed class WaitUntil : YieldInstruction
    {
        private readonly Func<bool> _condition;
        private readonly bool _until;
        public WaitUntil(Func<bool> c, bool until) { _condition = c; _until = until; }
        internal override bool KeepWaiting(Core.Time time) => _condition() != _until;
    }
}
