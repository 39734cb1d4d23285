namespace MergeDefense.Engine.Core;

/// <summary>Frame timing of one engine loop.</summary>
public sealed class Time
{
    /// <summary>Game seconds of the current frame (scaled).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame (not scaled).</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since the loop started.</summary>
    public double GameTime { get; internal set; }
    /// <summary>Real seconds since the loop started.</summary>
    public double Realtime { get; internal set; }
    public long FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>The frame rate the host should aim for; the game sets 60.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>When false only one pointer is tracked (the desktop always has one).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    internal void Advance(float dt)
    {
        if (dt < 0) dt = 0;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        GameTime += DeltaTime;
        Realtime += dt;
        FrameCount++;
    }
}
