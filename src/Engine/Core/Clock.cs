namespace MergeDefense.Engine.Core;

/// <summary>Local wall-clock time as the game sees it. Nothing in the game reads DateTime.Now directly.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local time, optionally shifted (QA option --clock-offset).</summary>
public sealed class SystemClock : IClock
{
    public TimeSpan Offset { get; set; }
    public SystemClock(TimeSpan offset = default) => Offset = offset;
    public DateTime Now => DateTime.Now + Offset;
}

/// <summary>A clock that only moves when told to; tests use it.</summary>
public sealed class FixedClock : IClock
{
    public DateTime Now { get; set; }
    public FixedClock(DateTime now) => Now = now;
    public void Advance(TimeSpan by) => Now += by;
}
