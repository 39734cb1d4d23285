using System.Diagnostics;

namespace MergeDefense.Bench;

/// <summary>
/// The held battle (<see cref="BattleSoak"/> with the wave held on the road, quiet audio) at 1x, 4x and 16x
/// load in one process: load N is N whole games side by side, each with its own engine loop and its own
/// attachment (an execution context of its own, so their single-instance services stay apart), each a
/// full battlefield at battle level 90: 12 board heroes and the big hero of level 72 (13 x N heroes), its
/// wave walking the road under fire, its projectiles in flight. One frame of load N ticks each of its N
/// games once (1/60 s); its time is the sum, the whole battle update of that frame (every phase of the
/// frame, the draw list included, through a renderer that draws nothing). The three loads are built
/// first and then run frame by frame in turn (1x, 4x, 16x, 1x, ...), so each sees the same machine load.
/// Printed per load: median, p90, p99 and max frame over FRAMES frames after a 600-frame warm-up, the
/// mix it held (heroes shown, mean enemies walking, mean projectiles in flight), and the growth of the
/// median and p99 from 1x to 16x (16 = the cost grows as the load does).
/// Run: dotnet run -c Release --project bench/MergeDefense.Bench -- battle-load [FRAMES]
/// </summary>
public static class BattleLoadBench
{
    public static readonly int[] Loads = { 1, 4, 16 };
    public const int WARMUP = 600;

    private sealed class Game
    {
        public required BattleSoak Soak;
        public required ExecutionContext Context;
    }

    private sealed class Load
    {
        public required int N;
        public required Game[] Games;
        public double[] Ms = Array.Empty<double>();
        public long RoadSum, FlightSum;
        public int Heroes;
    }

    private static readonly ContextCallback s_frame = s => ((BattleSoak)s!).Frame();

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1]) : 6000;
        var loads = Loads.Select(n => new Load { N = n, Games = Enumerable.Range(0, n).Select(_ => NewGame()).ToArray() }).ToArray();
        foreach (var l in loads)
        {
            l.Ms = new double[frames];
            l.Heroes = l.Games.Sum(g => HeroesShown(g.Soak));
        }
        for (int i = 0; i < WARMUP; i++) foreach (var l in loads) Tick(l);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int i = 0; i < frames; i++)
        {
            foreach (var l in loads)
            {
                long t0 = Stopwatch.GetTimestamp();
                Tick(l);
                l.Ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                foreach (var g in l.Games) { l.RoadSum += g.Soak.EnemiesOnRoad(); l.FlightSum += g.Soak.BulletsInFlight(); }
            }
        }
        Console.WriteLine($"battle-load: held battle at level {BattleSoak.LEVEL}, {frames} frames per load after {WARMUP} warm-up frames, loads run frame by frame in turn");
        Console.WriteLine("| load | heroes | enemies walking (mean) | projectiles in flight (mean) | median ms | p90 ms | p99 ms | max ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var l in loads)
        {
            var s = (double[])l.Ms.Clone();
            Array.Sort(s);
            Console.WriteLine($"| {l.N}x | {l.Heroes} | {(double)l.RoadSum / frames:0.0} | {(double)l.FlightSum / frames:0.0} | {At(s, 0.5):0.000} | {At(s, 0.9):0.000} | {At(s, 0.99):0.000} | {s[^1]:0.000} |");
        }
        double Med(Load l) { var s = (double[])l.Ms.Clone(); Array.Sort(s); return At(s, 0.5); }
        double P99(Load l) { var s = (double[])l.Ms.Clone(); Array.Sort(s); return At(s, 0.99); }
        Console.WriteLine($"growth 16x / 1x: median {Med(loads[2]) / Med(loads[0]):0.0}x, p99 {P99(loads[2]) / P99(loads[0]):0.0}x (load 16x)");
        int errors = loads.Sum(l => l.Games.Sum(g => g.Soak.LogSink.Entries.Count(e => e.Level >= MergeDefense.Engine.Core.LogLevel.Error)));
        Console.WriteLine($"error lines logged: {errors}");
        foreach (var l in loads) foreach (var g in l.Games) ExecutionContext.Run(g.Context, s => ((BattleSoak)s!).Dispose(), g.Soak);
        return 0;
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

    private static void Tick(Load l)
    {
        var games = l.Games;
        for (int i = 0; i < games.Length; i++) ExecutionContext.Run(games[i].Context, s_frame, games[i].Soak);
    }

    // each game attaches in a flow of its own; the captured context carries that attachment to every frame
    private static Game NewGame()
    {
        Game? made = null;
        var t = new Thread(() =>
        {
            var soak = new BattleSoak(holdWave: true, quietAudio: true);
            made = new Game { Soak = soak, Context = ExecutionContext.Capture()! };
        });
        t.Start();
        t.Join();
        return made!;
    }

    private static int HeroesShown(BattleSoak s)
    {
        int n = s.Battle.BigHero != null && s.Battle.BigHero.GameObject.ActiveSelf ? 1 : 0;
        foreach (var h in s.Battle.HeroList) if (h.GameObject.ActiveSelf) n++;
        return n;
    }
}
