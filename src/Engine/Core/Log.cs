namespace MergeDefense.Engine.Core;

/// <summary>
/// The engine's log. Every line goes to every sink; a sink that throws is dropped from that write only,
/// so logging can never take the game down.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<DateTime> _now;

    public Log(Func<DateTime>? now = null) => _now = now ?? (() => DateTime.Now);

    public void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its full stack; <paramref name="context"/> says where it was caught.</summary>
    public void Exception(Exception ex, string? context = null)
        => Write(LogLevel.Exception, context == null ? ex.ToString() : context + ": " + ex);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(_now(), level, message);
        ILogSink[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(entry); } catch { /* a broken sink must not break the caller */ }
        }
    }

    public static string Format(in LogEntry e)
    {
        var level = e.Level switch
        {
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => "EXCEPTION",
        };
        return $"{e.Time:yyyy-MM-dd HH:mm:ss.fff} [{level}] {e.Message}";
    }
}
