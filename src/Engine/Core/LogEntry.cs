namespace MergeDefense.Engine.Core;

/// <summary>One written log line, as sinks receive it.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);
