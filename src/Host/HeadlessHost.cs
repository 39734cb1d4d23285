using System.Diagnostics;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Game;
using MergeDefense.Host.Scripting;

namespace MergeDefense.Host;

/// <summary>
/// Runs the game without a window: the null renderer, the headless audio backend, frames of 1/60 s as
/// fast as the machine goes, or with --realtime paced at 60 a second of wall time (so that a server's
/// answer arrives after as many frames as in play). Stops after --frames, when the script ends (without
/// --frames) or fails, or when the game asks to quit.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    private readonly HostContext _ctx;
    private readonly InputScript? _script;

    public HeadlessHost(HostContext ctx, InputScript? script) { _ctx = ctx; _script = script; }

    public int Run()
    {
        var o = _ctx.Options;
        var loop = _ctx.CreateLoop(new HeadlessAudioBackend(), new NullRenderer());
        var host = _ctx.StartGame(loop);
        var runner = _script == null ? null : new ScriptRunner(loop, _script, null, host);
        if (o.Frames == 0 && runner == null)
            _ctx.Log.Info("headless: no --frames or --script given; running until the game quits");

        if (o.Realtime) _ctx.Log.Info("headless: real time, 60 frames a second");

        var watch = Stopwatch.StartNew();
        int frames = 0;
        double due = 0;
        try
        {
            while (true)
            {
                if (o.Frames > 0 && frames >= o.Frames) break;
                if (runner != null)
                {
                    runner.Step();
                    if (runner.Failed) break;
                    if (runner.IsFinished && o.Frames == 0) break;
                }
                if (loop.QuitRequested) break;
                if (o.Realtime) due = Pace(watch, due);
                loop.Tick(FrameTime);
                frames++;
            }
        }
        finally
        {
            watch.Stop();
            _ctx.Log.Info($"headless: {frames} frames in {watch.Elapsed.TotalSeconds:0.00} s");
            runner?.Dispose();
            GameApp.Detach(loop);
        }
        if (runner is { IsFinished: false, Failed: false })
            _ctx.Log.Warning("script: not finished when the run ended");
        return runner?.Failed == true ? 1 : 0;
    }

    /// <summary>Sleeps until the next frame is due; returns when the one after it is. After a stall of
    /// more than a few frames the schedule starts afresh instead of racing to catch up.</summary>
    private static double Pace(Stopwatch watch, double due)
    {
        double now = watch.Elapsed.TotalSeconds;
        if (due - now > 0.001) Thread.Sleep(TimeSpan.FromSeconds(due - now));
        now = watch.Elapsed.TotalSeconds;
        if (now - due > 5 * FrameTime) due = now;
        return due + FrameTime;
    }
}
