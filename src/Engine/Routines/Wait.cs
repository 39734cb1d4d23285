namespace MergeDefense.Engine.Routines;

/// <summary>The clocks at the moment a routine yielded an instruction.</summary>
internal readonly record struct YieldStart(double GameTime, double Realtime);

/// <summary>Something a routine can yield. Plain <c>null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>
    /// Asked once per frame in the routine phase, from the frame after the yield on; true while the routine
    /// must wait. <paramref name="since"/> is when the routine yielded this instruction, so one instruction
    /// can be kept in a field and yielded again, or by several routines at once.
    /// </summary>
    internal abstract bool KeepWaiting(Core.Time time, in YieldStart since);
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
        private readonly double _seconds;
        public WaitSeconds(float s, bool real) { _seconds = s; _real = real; }
        // the frames after the one that yielded count, each with its whole time
        internal override bool KeepWaiting(Core.Time time, in YieldStart since)
        {
            double passed = _real ? time.Realtime - since.Realtime : time.GameTime - since.GameTime;
            return _seconds - passed > 1e-6;
        }
    }

    private sealed class WaitEndOfFrame : YieldInstruction
    {
        internal override bool KeepWaiting(Core.Time time, in YieldStart since) => false;
        internal override bool EndOfFrame => true;
    }

    private sealed class WaitUntil : YieldInstruction
    {
        private readonly Func<bool> _condition;
        private readonly bool _until;
        public WaitUntil(Func<bool> c, bool until) { _condition = c; _until = until; }
        internal override bool KeepWaiting(Core.Time time, in YieldStart since) => _condition() != _until;
    }
}
