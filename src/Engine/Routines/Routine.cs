using System.Collections;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Routines;

/// <summary>
/// A running routine (coroutine) owned by one behaviour. Yield <c>null</c> for the next frame, a
/// <see cref="Wait"/> instruction, another IEnumerator (runs nested to its end) or a Routine (waits
/// until it finishes). A routine never resumes in the frame step that made it wait.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _current;
    private long _yieldFrame;
    private YieldStart _yieldStart;
    private bool _yieldedAtEndOfFrame;

    public bool IsDone { get; private set; }
    public object Owner { get; }

    internal Routine(object owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public void Stop() { IsDone = true; _stack.Clear(); _current = null; }

    /// <summary>Moves the routine on if its wait is over. Exceptions (of the body or of a wait's condition) end the routine and are logged.</summary>
    internal void Step(Time time, Log log, bool endOfFramePhase)
    {
        if (IsDone) return;
        bool ready;
        try { ready = Ready(time, endOfFramePhase); }
        catch (Exception ex)
        {
            log.Exception(ex, "wait condition of a routine of " + Owner);
            Stop();
            return;
        }
        if (ready) Advance(time, log, endOfFramePhase);
    }

    private bool Ready(Time time, bool eof)
    {
        bool laterFrame = time.FrameCount > _yieldFrame;
        switch (_current)
        {
            case YieldInstruction { EndOfFrame: true }:
                return eof && (laterFrame || !_yieldedAtEndOfFrame);
            case YieldInstruction y:
                return !eof && laterFrame && !y.KeepWaiting(time, _yieldStart);
            case Routine r:
                return !eof && r.IsDone;
            default:
                return !eof && laterFrame;
        }
    }

    /// <summary>Runs the body until its next wait.</summary>
    internal void Advance(Time time, Log log, bool endOfFramePhase)
    {
        _current = null;
        _yieldFrame = time.FrameCount;
        _yieldedAtEndOfFrame = endOfFramePhase;
        _yieldStart = new YieldStart(time.GameTime, time.Realtime);
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                log.Exception(ex, "routine of " + Owner);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            _current = y;
            return;
        }
        IsDone = true;
    }
}
