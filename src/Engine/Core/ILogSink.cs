/*
 * Receives each entry from Log.Write, which swallows whatever an implementation throws.
 */
namespace MergeDefense.Engine.Core;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
