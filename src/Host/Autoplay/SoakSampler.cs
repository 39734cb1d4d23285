using System.Diagnostics;
using System.Globalization;
using MergeDefense.Engine.Core;

namespace MergeDefense.Host.Autoplay;

/// <summary>
/// The soak's samples, one row every <see cref="EverySeconds"/> of wall time: resident size, managed heap,
/// the mean and worst frame of the period (wall milliseconds a frame takes at full speed) and the live
/// behaviours of the world (pools that grow without bound show here).
/// </summary>
public sealed class SoakSampler : IDisposable
{
    public const double EverySeconds = 1;
    public const string Header = "wall_seconds,play_seconds,rss_mb,heap_mb,frame_ms_mean,frame_ms_max,behaviours";

    private readonly StreamWriter _out;
    private readonly EngineLoop _loop;
    private readonly Process _self = Process.GetCurrentProcess();
    private double _next = EverySeconds, _lastWall, _periodStart, _worst;
    private long _frames;

    public SoakSampler(string path, EngineLoop loop)
    {
        _loop = loop;
        _out = new StreamWriter(path, append: false) { AutoFlush = true };
        _out.WriteLine(Header);
    }

    /// <summary>Called before each frame with the play and wall time so far.</summary>
    public void Frame(double play, double wall)
    {
        if (_frames > 0) _worst = Math.Max(_worst, wall - _lastWall);
        _lastWall = wall;
        _frames++;
        if (wall < _next) return;
        _self.Refresh();
        double mean = (wall - _periodStart) / Math.Max(1, _frames);
        _out.WriteLine(string.Join(',',
            wall.ToString("0.0", CultureInfo.InvariantCulture), play.ToString("0.0", CultureInfo.InvariantCulture),
            (_self.WorkingSet64 / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture),
            (GC.GetTotalMemory(false) / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture),
            (mean * 1000).ToString("0.000", CultureInfo.InvariantCulture), (_worst * 1000).ToString("0.000", CultureInfo.InvariantCulture),
            _loop.World.BehaviourCount.ToString(CultureInfo.InvariantCulture)));
        _periodStart = wall;
        _frames = 0;
        _worst = 0;
        _next = wall + EverySeconds;
    }

    public void Dispose()
    {
        _out.Dispose();
        _self.Dispose();
    }
}
