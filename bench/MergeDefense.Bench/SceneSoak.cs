using System.Diagnostics;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Game;
using MergeDefense.Game.Battle;
using MergeDefense.Host;
using MergeDefense.Host.Scripting;

namespace MergeDefense.Bench;

/// <summary>
/// The battle inside the whole game, headless: the desktop host (its SQLite store in a fresh data folder,
/// the simulated SDK), the main scene with its hub, board and battlefield, a player at battle level 90 with
/// every board slot holding a level-60 unit (<see cref="BusyPlayer"/>), the DrawList built every frame.
/// "held" keeps the wave on the road (enemies cannot die); "kills" leaves the table health, so enemies die,
/// fly their red pockets to the hub and pay. After the start (tap StartBtn) and a warm-up, FRAMES frames are
/// counted: bytes allocated per frame on every thread, frames that allocated, the largest frame, kills and
/// level ends, median and 99th percentile of the frame. The held wave's pools (enemies, the boss) are full
/// only after its first two waves: WARMUP 7200 leaves their growth out of the count.
///   dotnet run -c Release --project bench/MergeDefense.Bench -- scene-soak [FRAMES] [held|kills] [WARMUP]
/// </summary>
public static class SceneSoak
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1]) : 18_000;
        bool hold = args.Length <= 2 || args[2] != "kills";
        int warmup = args.Length > 3 ? int.Parse(args[3]) : 1800;
        var dir = Path.Combine(Path.GetTempPath(), "md-scenesoak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            BusyPlayer.Save(dir);
            var options = HostOptions.Parse(new[] { "--data-dir", dir, "--check-update", "false", "--ads", "auto", "--seed", "7", "--headless" }, out var error)
                ?? throw new InvalidOperationException(error);
            using var ctx = HostContext.Create(options);
            var loop = ctx.CreateLoop(new HeadlessAudioBackend(), new NullRenderer());
            var host = ctx.StartGame(loop);
            var runner = new ScriptRunner(loop, InputScript.Parse("wait 5\ntap StartBtn\nwait 60\n"), null, host);
            var tough = new UnitConfig { Attack = 0, Health = long.MaxValue / 4, Critical = 0 };
            BattleManager? battle = null;
            void Frame()
            {
                if (!runner.IsFinished) runner.Step();
                battle ??= loop.World.FindObjectsOfType<BattleManager>().FirstOrDefault();
                if (battle != null && hold)
                {
                    BattleSoak.Toughen(battle.Enemies, tough);
                    BattleSoak.Toughen(battle.Bosses, tough);
                }
                loop.Tick(HeadlessHost.FrameTime);
            }
            for (int i = 0; i < 20_000 && (battle == null || !runner.IsFinished); i++) Frame();
            if (runner.Failed || battle == null) { Console.WriteLine("scene soak: the main scene did not start: " + runner.FailureMessage); return 1; }
            for (int i = 0; i < warmup; i++) Frame();   // pools fill, caches build (30 s by default)

            var ticks = new long[frames];
            int allocating = 0, kills = 0, levelEnds = 0, lateAllocating = 0;
            long largest = 0, lateBytes = 0;
            bool countDown = battle.CountDown;
            GC.Collect();
            int gen0 = GC.CollectionCount(0);
            long total0 = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < frames; i++)
            {
                int dead = Dead(battle);
                long a0 = GC.GetTotalAllocatedBytes(true);
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetTotalAllocatedBytes(true) - a0;
                if (bytes > 0) { allocating++; if (bytes > largest) largest = bytes; }
                // the second half: once the pools have filled, what a frame still allocates
                if (bytes > 0 && i >= frames / 2) { lateAllocating++; lateBytes += bytes; }
                int after = Dead(battle);
                if (after > dead) kills += after - dead;
                if (battle.CountDown && !countDown) levelEnds++;
                countDown = battle.CountDown;
            }
            long total = GC.GetTotalAllocatedBytes(true) - total0;
            Array.Sort(ticks);
            double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine($"scene soak ({(hold ? "wave held on the road" : "table health")}, main scene, SQLite store), {frames} frames after {warmup}: "
                + $"median {Ms(ticks[frames / 2]):0.0000} ms, p99 {Ms(ticks[(int)(frames * 0.99)]):0.0000} ms; "
                + $"{(double)total / frames:0.0} B/frame ({allocating} frames allocated, largest {largest} B, {GC.CollectionCount(0) - gen0} gen0 GCs; second half {lateBytes} B in {lateAllocating} frames); "
                + $"{levelEnds} level ends, {kills} kills");
            GameApp.Detach(loop);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Dead(BattleManager battle)
    {
        int n = 0;
        for (int i = 0; i < battle.Enemies.Count; i++) if (battle.Enemies[i].State == EnemyState.Dead) n++;
        for (int i = 0; i < battle.Bosses.Count; i++) if (battle.Bosses[i].State == EnemyState.Dead) n++;
        return n;
    }
}
