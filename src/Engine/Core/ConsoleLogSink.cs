/*
 * Drops entries below the minimum level and prints the rest, sending those at Error and above to
 * standard error.
 */
namespace MergeDefense.Engine.Core;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _min;
    public ConsoleLogSink(LogLevel min = LogLevel.Info) => _min = min;
    public void Write(in LogEntry entry)
    {
        if (entry.Level < _min) return;
        var line = Log.Format(entry);
        if (entry.Level >= LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
    }
}
