/*
 * Appends formatted log lines to one file per day, under one lock. Each Write has EnsureWriter
 * supply a stream that fits the entry's date, flushes the line, and closes the stream once the
 * file is past the limit, so the next Write picks a path again. Opening a file also prunes old
 * ones.
 */
using System.Text;

namespace MergeDefense.Engine.Core;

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
            // Checked after the write, so a file ends up past the limit by part of its last line.
            if (_writer.BaseStream.Length > _maxBytes) { _writer.Dispose(); _writer = null; _currentPath = null; }
        }
    }

    private void EnsureWriter(DateTime now)
    {
        var baseName = $"game-{now:yyyyMMdd}";
        // The prefix also matches the day's numbered files, so an open writer is replaced only
        // when the entry's date changes.
        if (_writer != null && _currentPath != null && Path.GetFileName(_currentPath).StartsWith(baseName, StringComparison.Ordinal)) return;
        _writer?.Dispose();
        var path = Path.Combine(_folder, baseName + ".log");
        // With the base file and .1 both over the limit, .2 is opened; a file not over it is
        // appended to.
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
