/*
 * Ranks a log line's severity; Log.Format prints any level beyond the first three as EXCEPTION.
 */
namespace MergeDefense.Engine.Core;

public enum LogLevel { Info, Warning, Error, Exception }
