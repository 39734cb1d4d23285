using System.Diagnostics;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Game;
using MergeDefense.Host.Scripting;

namespace MergeDefense.Host;

/// <summary>
/// Runs the game without a window: the null renderer, the headless audio backend, frames of 1/60 s as
/// fast as the machine goes. Stops after --frames, when the script ends (without --frames) or fails, or
/// when the game asks to quit.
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

        var watch = Stopwatch.StartNew();
        int frames = 0;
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
}
