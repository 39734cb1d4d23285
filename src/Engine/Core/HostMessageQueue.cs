using System.Collections.Concurrent;

namespace MergeDefense.Engine.Core;

/// <summary>
/// Anything that arrives from outside the frame (HTTP completions, host answers) is posted here from any
/// thread and runs on the main thread at the start of the next frame, in arrival order.
/// </summary>
public sealed class HostMessageQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs the messages queued before this call; ones posted while running wait for the next frame.</summary>
    internal void Deliver(Log log)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { log.Exception(ex, "host message"); }
        }
    }
}
