using System.Text;

namespace MergeDefense.Engine.Core;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One written log line, as sinks receive it.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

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

/// <summary>Keeps every line in memory; tests assert on it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public void Clear() { lock (_entries) _entries.Clear(); }
    public bool Contains(string text, LogLevel? level = null)
        => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));
    public int Count(string text) => Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
    /// <summary>The messages written at error level, oldest first.</summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
}

/// <summary>
/// Writes to logs/game-yyyyMMdd.log in the data folder; a file that passes the size limit rolls over to
/// a numbered sibling. Keeps the newest few files.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string _folder;
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private StreamWriter? _writer;
    private string? _currentPath;
    private readonly object _gate = new();

    public RollingFileLogSink(string folder, long maxBytes = 4 * 1024 * 1024, int keepFiles = 10)
    {
        _folder = folder;
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
        Directory.CreateDirectory(folder);
    }

    public string? CurrentPath => _currentPath;

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            EnsureWriter(entry.Time);
            _writer!.WriteLine(Log.Format(entry));
            _writer.Flush();
            if (_writer.BaseStream.Length > _maxBytes) { _writer.Dispose(); _writer = null; _currentPath = null; }
        }
    }

    private void EnsureWriter(DateTime now)
    {
        var baseName = $"game-{now:yyyyMMdd}";
        if (_writer != null && _currentPath != null && Path.GetFileName(_currentPath).StartsWith(baseName, StringComparison.Ordinal)) return;
        _writer?.Dispose();
        var path = Path.Combine(_folder, baseName + ".log");
        for (int i = 1; File.Exists(path) && new FileInfo(path).Length > _maxBytes; i++)
            path = Path.Combine(_folder, $"{baseName}.{i}.log");
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        _currentPath = path;
        Prune();
    }

    private void Prune()
    {
        try
        {
            var files = new DirectoryInfo(_folder).GetFiles("game-*.log").OrderByDescending(f => f.LastWriteTimeUtc).Skip(_keepFiles);
            foreach (var f in files) f.Delete();
        }
        catch (IOException) { }
    }

    public void Dispose() { lock (_gate) { _writer?.Dispose(); _writer = null; } }
}
